using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// Counts left-button presses as the window system delivers them. The library reads the button
/// once a frame, so a press and its release that arrive between two frames (a touchpad tap, a
/// quick click) would leave no trace; this sees both. It hooks the window's button callback in
/// front of the library's own one, found through the library's symbol table; where that cannot be
/// done (another system, a stripped library) it stays off and the button is read as before.
/// </summary>
internal static unsafe class ClickCatcher
{
    private static delegate* unmanaged<IntPtr, int, int, int, void> _previous;
    private static int _presses;

    public static bool Active { get; private set; }

    /// <summary>Presses seen since the last <see cref="TakePresses"/>.</summary>
    public static int Pending => _presses;

    public static int TakePresses()
    {
        int n = _presses;
        _presses = 0;
        return n;
    }

    /// <summary>Hooks the open window; says in one line why not when it cannot.</summary>
    public static void Install(Action<string> log)
    {
        if (Active || !OperatingSystem.IsLinux())
            return;
        try
        {
            string? path = LoadedLibraryPath();
            if (path == null)
                return;
            var symbols = FunctionSymbols(File.ReadAllBytes(path), "GetWindowHandle", "glfwSetMouseButtonCallback");
            if (symbols == null || !NativeLibrary.TryLoad(path, out var library) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var known))
                return;
            var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)(known - (nint)symbols[0] + (nint)symbols[1]);
            var window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero)
                return;
            _previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
            Active = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException)
        {
            log($"quick clicks are read once a frame: {e.Message}");
        }
    }

    [UnmanagedCallersOnly]
    private static void OnButton(IntPtr window, int button, int action, int mods)
    {
        if (button == 0 && action == 1)
            _presses++;
        if (_previous != null)
            _previous(window, button, action, mods);
    }

    private static string? LoadedLibraryPath()
    {
        foreach (var line in File.ReadLines("/proc/self/maps"))
        {
            int slash = line.IndexOf('/', StringComparison.Ordinal);
            if (slash >= 0 && Path.GetFileName(line[slash..]).StartsWith("libraylib.so", StringComparison.Ordinal))
                return line[slash..];
        }
        return null;
    }

    /// <summary>The values of named function symbols of a 64-bit little-endian ELF file, or null if any is missing.</summary>
    internal static ulong[]? FunctionSymbols(byte[] elf, params string[] names)
    {
        try
        {
            return ReadFunctionSymbols(elf, names);
        }
        catch (Exception e) when (e is ArgumentException or OverflowException or IndexOutOfRangeException)
        {
            // A table that points outside the file.
            return null;
        }
    }

    private static ulong[]? ReadFunctionSymbols(byte[] elf, string[] names)
    {
        if (elf.Length < 64 || elf[0] != 0x7F || elf[1] != (byte)'E' || elf[2] != (byte)'L' || elf[3] != (byte)'F' || elf[4] != 2 || elf[5] != 1)
            return null;
        var span = elf.AsSpan();
        ulong shoff = BitConverter.ToUInt64(span[0x28..]);
        int shentsize = BitConverter.ToUInt16(span[0x3A..]);
        int shnum = BitConverter.ToUInt16(span[0x3C..]);
        var found = new ulong?[names.Length];
        for (int i = 0; i < shnum; i++)
        {
            var sh = span.Slice(checked((int)shoff + i * shentsize), 64);
            if (BitConverter.ToUInt32(sh[4..]) != 2) // the full symbol table
                continue;
            ulong symOff = BitConverter.ToUInt64(sh[0x18..]), symSize = BitConverter.ToUInt64(sh[0x20..]);
            int link = (int)BitConverter.ToUInt32(sh[0x28..]);
            var str = span.Slice(checked((int)shoff + link * shentsize), 64);
            int strOff = checked((int)BitConverter.ToUInt64(str[0x18..]));
            for (ulong s = 0; s + 24 <= symSize; s += 24)
            {
                var sym = span.Slice(checked((int)(symOff + s)), 24);
                if ((sym[4] & 0xF) != 2 || BitConverter.ToUInt16(sym[6..]) == 0) // defined functions only
                    continue;
                int nameAt = strOff + (int)BitConverter.ToUInt32(sym);
                int end = span[nameAt..].IndexOf((byte)0);
                string name = Encoding.ASCII.GetString(span.Slice(nameAt, end));
                int k = Array.IndexOf(names, name);
                if (k >= 0)
                    found[k] = BitConverter.ToUInt64(sym[8..]);
            }
        }
        return found.All(f => f.HasValue) ? found.Select(f => f!.Value).ToArray() : null;
    }
}
