using System.Runtime.InteropServices;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// Puts boxes of the window's back buffer on the window without swapping the whole buffer
/// (GLX_MESA_copy_sub_buffer, which the CPU renderers offer): a clock's tick shows its box, not
/// 1920 by 1080 pixels. The back buffer is then never swapped, so it keeps every box put there.
/// None where the extension is missing; the window then swaps whole frames as before.
/// </summary>
internal sealed unsafe class WindowCopy
{
    private readonly IntPtr _display, _drawable, _window;
    private readonly delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> _copy;

    private WindowCopy(IntPtr display, IntPtr drawable, IntPtr window, delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void> copy)
    {
        _display = display;
        _drawable = drawable;
        _window = window;
        _copy = copy;
    }

    /// <summary>Set to 1, every shown frame is swapped whole.</summary>
    public const string OffSwitch = "AMAZONS_NO_BOX_COPY";

    /// <summary>For the window's current GLX context (on the frame thread); none, with the reason, without the extension.</summary>
    public static WindowCopy? Open(out string? why)
    {
        why = null;
        if (Environment.GetEnvironmentVariable(OffSwitch) == "1")
        {
            why = $"{OffSwitch} is set";
            return null;
        }
        if (!OperatingSystem.IsLinux())
        {
            why = "made for X only";
            return null;
        }
        try
        {
            IntPtr display = glXGetCurrentDisplay(), drawable = glXGetCurrentDrawable();
            if (display == IntPtr.Zero || drawable == IntPtr.Zero)
            {
                why = "the window has no GLX context";
                return null;
            }
            var extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? "";
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                why = "the display's GLX has no GLX_MESA_copy_sub_buffer";
                return null;
            }
            var copy = glXGetProcAddressARB("glXCopySubBufferMESA");
            if (copy == IntPtr.Zero)
            {
                why = "glXCopySubBufferMESA cannot be found";
                return null;
            }
            var handle = (IntPtr)Raylib.GetWindowHandle();
            if (handle == IntPtr.Zero || ClickCatcher.WindowFunction("glfwGetX11Window", out ulong x11Window) is { } problem)
            {
                why = "the window's X window cannot be found";
                return null;
            }
            var window = ((delegate* unmanaged<IntPtr, IntPtr>)(nint)x11Window)(handle);
            return new WindowCopy(display, drawable, window, (delegate* unmanaged<IntPtr, IntPtr, int, int, int, int, void>)copy);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            why = e.Message;
            return null;
        }
    }

    /// <summary>Shows a box of the back buffer (window pixels, top left origin) on the window.</summary>
    public void Show(Clip box, int windowHeight)
    {
        if (!box.IsEmpty)
            _copy(_display, _drawable, box.X, windowHeight - box.Bottom, box.W, box.H);
    }

    /// <summary>
    /// The window's pixels as the display shows them, rows from the top, 4 bytes a pixel in blue,
    /// green, red order; none when they cannot be read so (for the frame check).
    /// </summary>
    public byte[]? ReadWindow(int w, int h)
    {
        byte* image = (byte*)XGetImage(_display, _window, 0, 0, (uint)w, (uint)h, ~0UL, 2 /* ZPixmap */);
        if (image == null)
            return null;
        try
        {
            int width = *(int*)image, height = *(int*)(image + 4), stride = *(int*)(image + 44), bits = *(int*)(image + 48);
            ulong red = *(ulong*)(image + 56);
            byte* data = *(byte**)(image + 16);
            if (width != w || height != h || bits != 32 || red != 0xFF0000 || data == null)
                return null;
            var pixels = new byte[w * h * 4];
            for (int y = 0; y < h; y++)
                Marshal.Copy((IntPtr)(data + (long)y * stride), pixels, y * w * 4, w * 4);
            return pixels;
        }
        finally
        {
            // XDestroyImage is the image's own function.
            ((delegate* unmanaged<IntPtr, int>)(*(IntPtr*)(image + 96)))((IntPtr)image);
        }
    }

    /// <summary>The window's size as the display has it now.</summary>
    public (int w, int h) WindowSize()
    {
        if (XGetGeometry(_display, _window, out _, out _, out _, out uint w, out uint h, out _, out _) == 0)
            return (0, 0);
        return ((int)w, (int)h);
    }

    [DllImport("libX11.so.6")]
    private static extern int XGetGeometry(IntPtr display, IntPtr drawable, out IntPtr root, out int x, out int y, out uint width, out uint height, out uint border, out uint depth);

    [DllImport("libX11.so.6")]
    private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDisplay();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetCurrentDrawable();

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXQueryExtensionsString(IntPtr display, int screen);

    [DllImport("libGL.so.1")]
    private static extern IntPtr glXGetProcAddressARB([MarshalAs(UnmanagedType.LPStr)] string name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(IntPtr display);
}

/// <summary>
/// Notes when the window system says the window's picture was lost (it was covered and uncovered):
/// the window is drawn whole again, since only changed boxes are put on it otherwise.
/// </summary>
internal static unsafe class WindowDamage
{
    private static delegate* unmanaged<IntPtr, void> _previous;
    private static volatile int _damaged;

    public static bool Active { get; private set; }

    /// <summary>The window was damaged since the last <see cref="Take"/>.</summary>
    public static bool Pending => _damaged != 0;

    public static bool Take() => Interlocked.Exchange(ref _damaged, 0) != 0;

    /// <summary>Hooks the open window's refresh callback; the reason when it cannot.</summary>
    public static string? Install()
    {
        if (Active)
            return null;
        if (!OperatingSystem.IsLinux())
            return "made for Linux only";
        var window = (IntPtr)Raylib.GetWindowHandle();
        if (window == IntPtr.Zero)
            return "the window has no handle";
        if (ClickCatcher.WindowFunction("glfwSetWindowRefreshCallback", out ulong target) is { } problem)
            return problem;
        var set = (delegate* unmanaged<IntPtr, delegate* unmanaged<IntPtr, void>, IntPtr>)(nint)target;
        _previous = (delegate* unmanaged<IntPtr, void>)set(window, &OnRefresh);
        Active = true;
        return null;
    }

    [UnmanagedCallersOnly]
    private static void OnRefresh(IntPtr window)
    {
        _damaged = 1;
        if (_previous != null)
            _previous(window);
    }
}
