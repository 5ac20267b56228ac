using System.Runtime.InteropServices;

namespace Amazons.Desktop.Tests;

/// <summary>A connection of the test's own to the X display: the screen's pixels, and a window laid over everything.</summary>
public sealed unsafe class XScreen : IDisposable
{
    private readonly IntPtr _display;
    private readonly IntPtr _root;

    public int Width { get; }
    public int Height { get; }

    public XScreen(string display)
    {
        _display = XOpenDisplay(display);
        Assert.True(_display != IntPtr.Zero, $"the display {display} cannot be opened");
        _root = XDefaultRootWindow(_display);
        int screen = XDefaultScreen(_display);
        Width = XDisplayWidth(_display, screen);
        Height = XDisplayHeight(_display, screen);
    }

    /// <summary>A hash of the pixels of a box of the screen.</summary>
    public ulong Hash(int left, int top, int width, int height)
    {
        byte* image = (byte*)XGetImage(_display, _root, left, top, (uint)width, (uint)height, ~0UL, 2);
        Assert.True(image != null, "the screen cannot be read");
        try
        {
            int stride = *(int*)(image + 44);
            byte* data = *(byte**)(image + 16);
            ulong hash = 14695981039346656037UL;
            for (int y = 0; y < height; y++)
            {
                ulong* row = (ulong*)(data + (long)y * stride);
                for (int x = 0; x < width / 2; x++)
                    hash = (hash ^ row[x]) * 1099511628211UL;
            }
            return hash;
        }
        finally
        {
            ((delegate* unmanaged<IntPtr, int>)(*(IntPtr*)(image + 96)))((IntPtr)image);
        }
    }

    /// <summary>Lays a black window over the whole screen, and takes it away when disposed.</summary>
    public IDisposable Cover()
    {
        var window = XCreateSimpleWindow(_display, _root, 0, 0, (uint)Width, (uint)Height, 0, 0, 0);
        // Placed by the test, not by a window manager.
        var attributes = stackalloc byte[112];
        new Span<byte>(attributes, 112).Clear();
        *(int*)(attributes + 88) = 1; // override_redirect
        _ = XChangeWindowAttributes(_display, window, 1UL << 9, attributes);
        _ = XMapRaised(_display, window);
        _ = XSync(_display, 0);
        return new Covering(this, window);
    }

    private sealed class Covering(XScreen screen, IntPtr window) : IDisposable
    {
        public void Dispose()
        {
            _ = XDestroyWindow(screen._display, window);
            _ = XSync(screen._display, 0);
        }
    }

    public void Dispose() => _ = XCloseDisplay(_display);

    [DllImport("libX11.so.6")] private static extern IntPtr XOpenDisplay(string name);
    [DllImport("libX11.so.6")] private static extern int XCloseDisplay(IntPtr display);
    [DllImport("libX11.so.6")] private static extern IntPtr XDefaultRootWindow(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDefaultScreen(IntPtr display);
    [DllImport("libX11.so.6")] private static extern int XDisplayWidth(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern int XDisplayHeight(IntPtr display, int screen);
    [DllImport("libX11.so.6")] private static extern IntPtr XGetImage(IntPtr display, IntPtr drawable, int x, int y, uint width, uint height, ulong planes, int format);
    [DllImport("libX11.so.6")] private static extern IntPtr XCreateSimpleWindow(IntPtr display, IntPtr parent, int x, int y, uint width, uint height, uint border, ulong borderColour, ulong background);
    [DllImport("libX11.so.6")] private static extern int XChangeWindowAttributes(IntPtr display, IntPtr window, ulong mask, byte* attributes);
    [DllImport("libX11.so.6")] private static extern int XMapRaised(IntPtr display, IntPtr window);
    [DllImport("libX11.so.6")] private static extern int XDestroyWindow(IntPtr display, IntPtr window);
    [DllImport("libX11.so.6")] private static extern int XSync(IntPtr display, int discard);
}
