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

    /// <summary>Set to 1, the hook stays off and the button is read once a frame.</summary>
    public const string OffSwitch = "AMAZONS_NO_CLICK_HOOK";

    /// <summary>Hooks the open window; says in one line why not when it cannot.</summary>
    public static void Install(Action<string> log)
    {
        if (Active)
            return;
        string? reason = TryInstall();
        if (reason != null)
            log($"quick clicks are read once a frame: {reason}");
    }

    private static string? TryInstall()
    {
        if (Environment.GetEnvironmentVariable(OffSwitch) == "1")
            return $"{OffSwitch} is set";
        if (!OperatingSystem.IsLinux())
            return "the button hook is made for Linux only";
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
            return "the window has no handle";
        if (WindowFunction("glfwSetMouseButtonCallback", out ulong target) is { } problem)
            return problem;
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, int, int, int, void>, IntPtr>)(nint)target;
        _previous = (delegate* unmanaged<IntPtr, int, int, int, void>)set(window, &OnButton);
        Active = true;
        return null;
    }

    /// <summary>
    /// The address of one of the window library's own functions, found through its symbol table and
    /// checked against the image mapped; why not when it cannot be had.
    /// </summary>
    internal static string? WindowFunction(string name, out ulong address)
    {
        address = 0;
        try
        {
            var image = MappedImage.Find(File.ReadLines("/proc/self/maps"), "libraylib.so");
            if (image == null)
                return "the window library is not mapped from a file";
            var symbols = FunctionSymbols(File.ReadAllBytes(image.Path), "GetWindowHandle", name);
            if (symbols == null)
                return $"the window library has no symbol table for {name}";
            // The file read must be the image mapped: same device and inode, checked after reading.
            if (!FileId(image.Path, out ulong device, out ulong inode))
                return "the window library's file cannot be examined";
            if (!NativeLibrary.TryLoad(image.Path, out var library) || !NativeLibrary.TryGetExport(library, "GetWindowHandle", out var known))
                return "the window library cannot be looked up";
            ulong? target = image.Check(device, inode, (ulong)known, symbols[0], symbols[1], out string? problem);
            if (target == null)
                return problem;
            address = target.Value;
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or BadImageFormatException or ArgumentException
                                      or EntryPointNotFoundException or DllNotFoundException)
        {
            return e.Message;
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

    /// <summary>
    /// What a frame reads of the left button once the presses the hook saw are counted in: a press
    /// that came and went between two frames becomes a press now and its release next frame, as
    /// the screen's buttons expect a click to come.
    /// </summary>
    internal static (bool down, bool up, bool held, bool owedRelease) Merge(bool down, bool up, bool held, int presses, bool owedRelease)
    {
        if (owedRelease)
            return (down, true, held, false);
        if (presses > 0 && !down && !up && !held)
            return (true, false, true, true);
        return (down, up, held, false);
    }

    internal static bool FileId(string path, out ulong device, out ulong inode)
    {
        // statx: the same layout on every 64-bit Linux; the device as major and minor at 136 and 140.
        var buffer = stackalloc byte[256];
        device = inode = 0;
        if (StatX(-100, path, 0, 0x100 /* STATX_INO */, buffer) != 0)
            return false;
        inode = *(ulong*)(buffer + 32);
        device = MappedImage.Device(*(uint*)(buffer + 136), *(uint*)(buffer + 140));
        return true;
    }

    [DllImport("libc", EntryPoint = "statx", SetLastError = true)]
    private static extern int StatX(int directory, [MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags, uint mask, byte* buffer);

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
