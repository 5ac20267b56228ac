using Amazons.Platform;

namespace Amazons.Desktop;

/// <summary>The window's size, place and maximised state as the player last left them.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1051", Justification = "The fields are window.json's keys, read and written by the game's JSON serialiser.")]
public sealed class WindowState
{
    public int x;
    public int y;
    public int width;
    public int height;
    public bool maximized;
}

/// <summary>
/// Remembers the window in a file of its own in the config folder (written whole, through a
/// temporary file). A damaged or implausible file is kept aside like the game's other files and the
/// window opens at its default; one that cannot be read is left alone and not written over.
/// </summary>
public static class WindowPlacement
{
    public const string FileName = "window.json";
    /// <summary>The least size a remembered window.json may name to be taken at all.</summary>
    public const int MinWidth = 270, MinHeight = 270, MaxSide = 16384;

    /// <summary>The smallest window every screen is laid out for: 800 by 600 wide, 600 by 800 tall.</summary>
    public const int LeastLong = 800, LeastShort = 600;

    /// <summary>The least size of a window of this shape: a wide one keeps 800 by 600, a tall (or square) one 600 by 800.</summary>
    public static (int w, int h) Least(int width, int height) => width > height ? (LeastLong, LeastShort) : (LeastShort, LeastLong);
    /// <summary>The share of the monitor a first window takes.</summary>
    public const float MonitorShare = 0.8f, SmallMonitorShare = 0.94f;

    /// <summary>
    /// The share of the monitor a first window takes: four fifths from a short side of 1080 pixels
    /// up, more on a smaller monitor (nearly all of an 800 pixel one), where four fifths would make
    /// the text too small to read.
    /// </summary>
    public static float Share(int shortSide) =>
        Math.Clamp(SmallMonitorShare - (shortSide - 800) * (SmallMonitorShare - MonitorShare) / 280f, MonitorShare, SmallMonitorShare);

    /// <summary>The remembered state, or none; <paramref name="mayWrite"/> is false when the file could not be read.</summary>
    /// <param name="tell">the player is told on screen of a damaged file set aside</param>
    public static WindowState? Load(IDataFolder folder, Action<string> log, out bool mayWrite, Action<string>? tell = null)
    {
        mayWrite = true;
        string why;
        try
        {
            if (!folder.Exists(FileName))
                return null;
            var s = Json.Deserialize<WindowState>(folder.ReadAllText(FileName));
            if (s != null && Plausible(s))
                return s;
            why = "its values cannot be a window";
        }
        catch (Exception e) when (e is UnauthorizedAccessException || (e is IOException && e is not RefusedFileException))
        {
            mayWrite = false;
            log($"{FileName} could not be read ({(e is UnauthorizedAccessException ? "no permission" : Printable.Escape(e.Message))}); the window opens at its default size and its place is not remembered");
            return null;
        }
        catch (Exception e) when (e is RefusedFileException or System.Text.Json.JsonException or NotSupportedException)
        {
            why = e is RefusedFileException ? Printable.Escape(e.Message) : "its text is damaged";
        }
        try
        {
            string aside = folder.KeepAside(FileName);
            log($"{FileName} is damaged ({why}); kept aside as {Printable.Escape(aside)}, the window opens at its default size");
            tell?.Invoke($"The window's remembered place was damaged ({why}); it is kept aside and the window opened at its default size.");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            mayWrite = false;
            log($"{FileName} is damaged ({why}) and could not be kept aside ({Printable.Escape(e.Message)}); it is not written over");
            tell?.Invoke($"The window's remembered place is damaged ({why}) and could not be kept aside ({FileProblem.Describe(e)}); it is left as it is.");
        }
        return null;
    }

    public static void Save(IDataFolder folder, WindowState state, Action<string> log)
    {
        try
        {
            folder.WriteAllText(FileName, Json.Serialize(state));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log($"the window's size could not be remembered ({e.Message})");
        }
    }

    private static bool Plausible(WindowState s) =>
        s.width is >= MinWidth and <= MaxSide && s.height is >= MinHeight and <= MaxSide
        && Math.Abs((long)s.x) <= MaxSide * 4L && Math.Abs((long)s.y) <= MaxSide * 4L;

    /// <summary>A first window: the monitor's shape at about 80 per cent of its size, centred on it.</summary>
    public static (int x, int y, int w, int h) Default(int monitorX, int monitorY, int monitorW, int monitorH)
    {
        float share = Share(Math.Min(monitorW, monitorH));
        var least = Least(monitorW, monitorH);
        int w = Math.Min(monitorW, Math.Max(least.w, (int)(monitorW * share)));
        int h = Math.Min(monitorH, Math.Max(least.h, (int)(monitorH * share)));
        return (monitorX + (monitorW - w) / 2, monitorY + (monitorH - h) / 2, w, h);
    }

    /// <summary>
    /// Whether a remembered window would still be reachable: its title bar region lies on one of
    /// the monitors (a monitor may have gone since).
    /// </summary>
    public static bool OnSomeMonitor(WindowState s, IEnumerable<(int x, int y, int w, int h)> monitors)
    {
        const int grip = 48;
        foreach (var (mx, my, mw, mh) in monitors)
        {
            bool left = s.x + s.width - grip >= mx && s.x + grip <= mx + mw;
            bool top = s.y >= my - grip && s.y + grip <= my + mh;
            if (left && top)
                return true;
        }
        return false;
    }

    /// <summary>
    /// A remembered window made to fit the monitor it is on: no larger than the monitor, and moved
    /// inside it (the screen may be smaller, or turned, since the window was left).
    /// </summary>
    public static (int x, int y, int w, int h) FitToMonitor(WindowState s, IEnumerable<(int x, int y, int w, int h)> monitors)
    {
        var list = monitors.ToList();
        var on = list.FirstOrDefault(m => OnSomeMonitor(s, new[] { m }));
        if (on.w <= 0 || on.h <= 0)
            return (s.x, s.y, s.width, s.height);
        var (mx, my, mw, mh) = on;
        var least = Least(s.width, s.height);
        int w = Math.Clamp(s.width, Math.Min(least.w, mw), mw);
        int h = Math.Clamp(s.height, Math.Min(least.h, mh), mh);
        int x = Math.Clamp(s.x, mx, mx + mw - w);
        int y = Math.Clamp(s.y, my, my + mh - h);
        return (x, y, w, h);
    }
}
