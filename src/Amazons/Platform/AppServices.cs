namespace Amazons.Platform;

/// <summary>What the application can ask of the machine it runs on.</summary>
public interface IAppServices
{
    bool IsWindowsDesktop { get; }
    bool IsDevelopmentRun { get; }
    /// <summary>
    /// Opens an address in the user's browser. Completes with false when it could not, at once or
    /// when the desktop's opener gives up; it may complete on another thread.
    /// </summary>
    Task<bool> OpenUrl(string url);
    void Quit();
    void Log(string line);
    /// <summary>The text on the system clipboard, or none.</summary>
    string? GetClipboardText() => null;
    /// <summary>Puts text on the system clipboard; false when there is none.</summary>
    bool SetClipboardText(string text) => false;
    /// <summary>The local date and time, for naming and dating game records.</summary>
    DateTime LocalNow => new(2000, 1, 1);
}

/// <summary>Services for headless runs: links and quitting are recorded, log lines kept.</summary>
public sealed class RecordingAppServices : IAppServices
{
    public readonly List<string> Lines = new();
    public readonly List<string> OpenedUrls = new();
    public bool QuitRequested;
    public bool IsWindowsDesktop { get; set; }
    public bool IsDevelopmentRun { get; set; }
    public Action<string>? Echo;

    /// <summary>Whether links open; false stands for a machine without a browser.</summary>
    public bool LinksOpen { get; set; } = true;

    public Task<bool> OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return Task.FromResult(LinksOpen);
    }

    public void Quit() => QuitRequested = true;

    public void Log(string line)
    {
        Lines.Add(line);
        Echo?.Invoke(line);
    }

    public string? Clipboard;
    public DateTime Now = new(2026, 12, 24, 10, 30, 0);
    public string? GetClipboardText() => Clipboard;

    public bool SetClipboardText(string text)
    {
        Clipboard = text;
        return true;
    }

    public DateTime LocalNow => Now;
}
