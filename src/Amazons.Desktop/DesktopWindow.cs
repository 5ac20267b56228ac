using System.Runtime.InteropServices;
using Amazons.Desktop.Art;
using Amazons.Platform;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// The open window's place on the desktop: where it opens, its icon, full screen, and remembering
/// its size, place and maximised state for the next run.
/// </summary>
internal sealed class DesktopWindow
{
    private readonly IDataFolder _config;
    private readonly Action<string> _log;
    private readonly bool _remember;
    // The last size and place while neither maximised nor full screen: what a restored window gets.
    private WindowState _normal = new();
    private bool _maximized;
    // False when window.json could not be read: it is not this run's to replace.
    private bool _mayWrite = true;

    // The least size asked of the window manager, for the shape the window has now.
    private (int w, int h) _least;
    // A size given on the command line (a test's small window) may lie below the least size.
    private (int w, int h)? _given;

    private readonly Action<string>? _tell;

    /// <param name="tell">what the player is told on screen (a damaged window.json set aside)</param>
    public DesktopWindow(IDataFolder config, Action<string> log, bool remember, Action<string>? tell = null)
    {
        _config = config;
        _log = log;
        _tell = tell;
        _remember = remember;
    }

    /// <summary>Opens where the player left it, else at the monitor's shape and four fifths of its size (more of a small one).</summary>
    public void Place(bool sizeGiven)
    {
        if (sizeGiven)
        {
            _given = (Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            Track();
            return;
        }
        var saved = WindowPlacement.Load(_config, _log, out _mayWrite, _tell);
        if (saved != null && WindowPlacement.OnSomeMonitor(saved, Monitors()))
        {
            var (x, y, w, h) = WindowPlacement.FitToMonitor(saved, Monitors());
            Raylib.SetWindowSize(w, h);
            Raylib.SetWindowPosition(x, y);
            if (saved.maximized)
                Raylib.MaximizeWindow();
        }
        else
        {
            int m = Raylib.GetCurrentMonitor();
            var pos = Raylib.GetMonitorPosition(m);
            int mw = Raylib.GetMonitorWidth(m), mh = Raylib.GetMonitorHeight(m);
            if (mw > 0 && mh > 0)
            {
                var (x, y, w, h) = WindowPlacement.Default((int)pos.X, (int)pos.Y, mw, mh);
                Raylib.SetWindowSize(w, h);
                Raylib.SetWindowPosition(x, y);
            }
        }
        Track();
    }

    private static IEnumerable<(int x, int y, int w, int h)> Monitors()
    {
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            var p = Raylib.GetMonitorPosition(i);
            yield return ((int)p.X, (int)p.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i));
        }
    }

    /// <summary>The window's icon, painted by the same art code as the game's pictures.</summary>
    public static unsafe void SetIcon()
    {
        const int size = 64;
        var image = Raylib.GenImageColor(size, size, Color.Blank);
        Marshal.Copy(PictureArt.PaintIcon(size), 0, (IntPtr)image.Data, size * size * 4);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>F11: a borderless window over the whole monitor, and back.</summary>
    public static void ToggleFullScreen() => Raylib.ToggleBorderlessWindowed();

    /// <summary>Notes the window's state once a frame.</summary>
    public void Track()
    {
        FollowLeastSize();
        bool full = Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode) || Raylib.IsWindowFullscreen();
        if (full)
            return;
        _maximized = Raylib.IsWindowMaximized();
        if (_maximized || Raylib.IsWindowMinimized())
            return;
        var p = Raylib.GetWindowPosition();
        _normal = new WindowState { x = (int)p.X, y = (int)p.Y, width = Raylib.GetScreenWidth(), height = Raylib.GetScreenHeight() };
    }

    /// <summary>
    /// Keeps the window no smaller than every screen is laid out for: 800 by 600 while it is wide,
    /// 600 by 800 once it is made taller than wide, so it can be turned by resizing through the square.
    /// </summary>
    private void FollowLeastSize()
    {
        int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
        var least = WindowPlacement.Least(w, h);
        if (_given is var (gw, gh))
            least = (Math.Min(least.w, gw), Math.Min(least.h, gh));
        if (least == _least)
            return;
        _least = least;
        Raylib.SetWindowMinSize(least.w, least.h);
    }

    /// <summary>Writes the state for the next run (not for a run given its size on the command line).</summary>
    public void Remember()
    {
        if (!_remember || !_mayWrite || _normal.width <= 0)
            return;
        _normal.maximized = _maximized;
        WindowPlacement.Save(_config, _normal, _log);
    }
}
