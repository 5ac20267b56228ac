namespace Amazons.Desktop;

/// <summary>
/// Waits for the window's events instead of reading them a refresh at a time: a resting window
/// sleeps until input, its next change or a wake from another thread, instead of waking 60 times
/// a second. Uses the window library's own wait and wake-up, found as the click hook finds its
/// callback; none where they cannot be had (the pacer then reads the window once a refresh).
/// </summary>
internal sealed unsafe class WindowEvents
{
    private readonly delegate* unmanaged<double, void> _waitTimeout;
    private readonly delegate* unmanaged<void> _postEmpty;

    private WindowEvents(delegate* unmanaged<double, void> waitTimeout, delegate* unmanaged<void> postEmpty)
    {
        _waitTimeout = waitTimeout;
        _postEmpty = postEmpty;
    }

    /// <summary>The window's waits, or none with the reason.</summary>
    public static WindowEvents? Open(out string? why)
    {
        if (!OperatingSystem.IsLinux())
        {
            why = "made for Linux only";
            return null;
        }
        ulong post = 0;
        why = ClickCatcher.WindowFunction("glfwWaitEventsTimeout", out ulong wait) ?? ClickCatcher.WindowFunction("glfwPostEmptyEvent", out post);
        if (why != null)
            return null;
        return new WindowEvents((delegate* unmanaged<double, void>)(nint)wait, (delegate* unmanaged<void>)(nint)post);
    }

    /// <summary>Reads the window's events, first waiting up to the given seconds for one (on the frame thread).</summary>
    public void Wait(double seconds) => _waitTimeout(Math.Max(0, seconds));

    /// <summary>Ends a <see cref="Wait"/> from any thread.</summary>
    public void Wake() => _postEmpty();
}
