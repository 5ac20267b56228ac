using System.Diagnostics;

namespace Amazons.Desktop.Tests;

/// <summary>
/// An X display for the window tests: the one in DISPLAY, or an Xvfb started for the run. Without
/// either the tests are skipped with the reason, except under CI, where they fail.
/// </summary>
public sealed class VirtualDisplay : IDisposable
{
    private readonly Process? _xvfb;

    public string? Display { get; }
    public string? Problem { get; }

    public VirtualDisplay()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing))
        {
            Display = existing;
            return;
        }
        var xvfb = FindOnPath("Xvfb");
        if (xvfb == null)
        {
            Problem = "no X server: DISPLAY is not set and Xvfb is not installed (Debian: xvfb, libgl1-mesa-dri)";
            return;
        }
        for (int n = 90 + Environment.ProcessId % 50; n < 400; n++)
        {
            if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                continue;
            var start = new ProcessStartInfo(xvfb)
            {
                RedirectStandardError = true,
                RedirectStandardOutput = true,
                UseShellExecute = false,
            };
            foreach (var a in new[] { $":{n}", "-screen", "0", "1920x1920x24", "-nolisten", "tcp", "-noreset" })
                start.ArgumentList.Add(a);
            var p = Process.Start(start)!;
            var deadline = DateTime.UtcNow.AddSeconds(15);
            while (DateTime.UtcNow < deadline && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                Thread.Sleep(50);
            if (!p.HasExited && File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                _xvfb = p;
                Display = $":{n}";
                return;
            }
            if (!p.HasExited)
                p.Kill();
        }
        Problem = "Xvfb is installed but would not start";
    }

    /// <summary>Skips the test when there is no display, but fails it under CI.</summary>
    public void Require()
    {
        if (Display != null)
            return;
        if (Environment.GetEnvironmentVariable("CI") == "true")
            Assert.Fail($"window tests need an X display under CI: {Problem}");
        Console.WriteLine($"skipping window test: {Problem}");
        Skip.If(true, Problem);
    }

    private static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var path = Path.Combine(dir, name);
            if (File.Exists(path))
                return path;
        }
        return null;
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
    }
}

[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DisplayCollection : ICollectionFixture<VirtualDisplay>
{
    public const string Name = "Window";
}
