using System.Diagnostics;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// Paces the frame loop: at most the display's refresh, and when the scene rests, no frames at all
/// until input arrives or the scene's next change falls due. Time is charged as it really passed.
/// </summary>
internal sealed class FramePacer
{
    /// <summary>After input the loop keeps drawing this long, so hover and press states settle.</summary>
    public const double Linger = 0.25;

    private static readonly KeyboardKey[] AllKeys = Enum.GetValues<KeyboardKey>().Where(k => k != KeyboardKey.Null).ToArray();

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _lastStep;
    private double _activeUntil = Linger;
    private bool _focused = true;

    private readonly RaylibInput _input;

    private readonly WindowEvents? _events;

    /// <param name="events">the window's own wait for events; without it the window is read once a refresh while resting</param>
    public FramePacer(int refreshRate, RaylibInput input, WindowEvents? events = null)
    {
        FramesPerSecond = refreshRate > 0 ? refreshRate : 60;
        _input = input;
        _events = events;
    }

    /// <summary>
    /// The longest wait for the window's events: what wakes the window without an event (a signal,
    /// another copy asking it forward) is seen within this.
    /// </summary>
    public const double LongestWait = 0.25;

    public int FramesPerSecond { get; }

    public double Now => _clock.Elapsed.TotalSeconds;

    /// <summary>The real time since the previous frame, charged whole: clocks keep exact time.</summary>
    public float TakeFrameTime()
    {
        double now = Now;
        double dt = now - _lastStep;
        _lastStep = now;
        return (float)Math.Max(dt, 1e-6);
    }

    /// <summary>Waits out the rest of a refresh, as showing a frame would have (a frame that changed nothing is not shown).</summary>
    public void WaitRestOfFrame()
    {
        double due = _lastStep + 1.0 / FramesPerSecond - Now;
        if (due > 0)
            Thread.Sleep(TimeSpan.FromSeconds(due));
    }

    /// <summary>Keeps frames coming for a moment (a resize, a scene change, a key the window handles).</summary>
    public void StayAwake() => _activeUntil = Math.Max(_activeUntil, Now + Linger);

    /// <summary>
    /// Returns at once while something moves; otherwise sleeps, reading input once a refresh, until
    /// input arrives, the window is to close, <paramref name="woken"/> (a quit asked for, work on
    /// another thread ended), or the scene's next change (seconds after the last frame) falls due.
    /// </summary>
    public void WaitForWork(Func<double> secondsToNextChange, Func<bool> woken)
    {
        // Input the frame's own read of the window brought counts as well: reading again drops it.
        bool first = true;
        // Nothing in the scene changes between frames, so its next change is asked for once.
        double next = secondsToNextChange();
        while (Now >= _activeUntil && !woken())
        {
            if (!first)
            {
                double due = next - (Now - _lastStep);
                if (due <= 0)
                    return;
                if (_events != null)
                {
                    _events.Wait(Math.Min(due, LongestWait));
                }
                else
                {
                    Thread.Sleep(TimeSpan.FromSeconds(Math.Min(due, 1.0 / FramesPerSecond)));
                    Raylib.PollInputEvents();
                }
            }
            first = false;
            if (Raylib.WindowShouldClose() || InputArrived())
            {
                StayAwake();
                return;
            }
        }
    }

    private bool InputArrived()
    {
        // Taps and key strokes that came and went between two reads are found only here.
        if (_input.CollectKeys() || ClickCatcher.Pending > 0)
            return true;
        var delta = Raylib.GetMouseDelta();
        if (delta.X != 0 || delta.Y != 0 || Raylib.GetMouseWheelMove() != 0 || Raylib.IsWindowResized())
            return true;
        for (var b = MouseButton.Left; b <= MouseButton.Back; b++)
            if (Raylib.IsMouseButtonPressed(b) || Raylib.IsMouseButtonReleased(b) || Raylib.IsMouseButtonDown(b))
                return true;
        foreach (var k in AllKeys)
            if (Raylib.IsKeyPressed(k) || Raylib.IsKeyReleased(k))
                return true;
        // Focus coming back often means the window was covered: draw it again.
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            return true;
        }
        return false;
    }
}
