using System.Diagnostics;
using Amazons.Platform;

namespace Amazons.Desktop;

/// <summary>Links, quitting and the log on a desktop machine.</summary>
public sealed class DesktopAppServices : IAppServices
{
    private readonly TextWriter _log;

    public DesktopAppServices(TextWriter log, bool development)
    {
        _log = log;
        IsDevelopmentRun = development;
    }

    public bool IsWindowsDesktop => OperatingSystem.IsWindows();
    public bool IsDevelopmentRun { get; }
    public bool QuitRequested { get; private set; }

    /// <summary>Only http and https addresses, handed to the desktop's opener as one argument, never to a shell.</summary>
    public bool OpenUrl(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttps && uri.Scheme != Uri.UriSchemeHttp))
        {
            Log($"not opening '{url}': only web addresses are opened");
            return false;
        }
        try
        {
            var start = new ProcessStartInfo { UseShellExecute = false };
            if (OperatingSystem.IsWindows())
            {
                start.FileName = "explorer.exe";
            }
            else if (OperatingSystem.IsMacOS())
            {
                start.FileName = "open";
            }
            else
            {
                start.FileName = "xdg-open";
            }
            start.ArgumentList.Add(uri.AbsoluteUri);
            using var p = Process.Start(start);
            return p != null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log($"could not open {uri.AbsoluteUri}: {e.Message}");
            return false;
        }
    }

    public void Quit() => QuitRequested = true;

    public string? GetClipboardText() => Raylib_cs.Raylib.IsWindowReady() ? Raylib_cs.Raylib.GetClipboardText_() : null;

    public bool SetClipboardText(string text)
    {
        if (!Raylib_cs.Raylib.IsWindowReady())
            return false;
        Raylib_cs.Raylib.SetClipboardText(text);
        return true;
    }

    public DateTime LocalNow => DateTime.Now;

    public void Log(string line)
    {
        _log.WriteLine(line);
        _log.Flush();
    }
}
