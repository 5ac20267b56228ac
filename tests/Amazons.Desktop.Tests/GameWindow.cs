using System.Diagnostics;
using Raylib_cs;

namespace Amazons.Desktop.Tests;

/// <summary>Runs the game's executable in a window with a script and reads back its screenshots.</summary>
public sealed class GameWindow : IDisposable
{
    public const int Width = 540, Height = 960;

    public readonly string Folder = Path.Combine(Path.GetTempPath(), "amazons-window-" + Guid.NewGuid().ToString("N"));
    private readonly string _display;

    public readonly int WindowWidth, WindowHeight;

    public GameWindow(string display, int width = Width, int height = Height)
    {
        _display = display;
        WindowWidth = width;
        WindowHeight = height;
        Directory.CreateDirectory(Folder);
    }

    public string DataDir => Path.Combine(Folder, "data");
    public string ConfigDir => Path.Combine(Folder, "config");
    public string Shot(string name) => Path.Combine(Folder, name + ".png");

    /// <summary>What the game wrote to its error output in the last run.</summary>
    public string Errors { get; private set; } = "";

    /// <summary>Runs the script to its end; returns what the game printed.</summary>
    public string Run(string script, IReadOnlyDictionary<string, string>? environment = null)
    {
        using var p = Process.Start(StartInfo(script, environment))!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(120_000))
        {
            p.Kill();
            Assert.Fail("the game did not finish its script in time");
        }
        Assert.True(p.ExitCode == 0, $"the game exited with {p.ExitCode}: {output.Result} {error.Result}");
        Errors = error.Result;
        return output.Result;
    }

    /// <summary>Starts the game on a script that goes on running (one ending in "rest"); the game is ended when disposed.</summary>
    public RunningGame Start(string script, IReadOnlyDictionary<string, string>? environment = null)
    {
        return new RunningGame(Process.Start(StartInfo(script, environment))!);
    }

    private ProcessStartInfo StartInfo(string script, IReadOnlyDictionary<string, string>? environment)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "Amazons.Desktop.dll"), "--size", $"{WindowWidth}x{WindowHeight}",
                     "--data-dir", DataDir, "--config-dir", ConfigDir, "--script", script })
            start.ArgumentList.Add(a);
        start.Environment["DISPLAY"] = _display;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>())
            start.Environment[name] = value;
        return start;
    }

    /// <summary>Script steps from the home screen into a new two-player match whose board never turns.</summary>
    public const string IntoTwoPlayerMatch =
        "frames 3; button Two players button; frames 3; button After each turn: Keep as is; frames 2; button Start button; frames 4";

    /// <summary>Lets a queen's slide and an arrow's flight end before a screenshot (a scripted frame is 1/60 s).</summary>
    public const string Settle = "frames 30";

    /// <summary>
    /// The centre of a drawn cell in window pixels (top left origin), from the match screen's layout
    /// for the window's size and a board of the given side.
    /// </summary>
    public static (int x, int y) CellCentre(float x, float y, int boardSide = 10, int width = Width, int height = Height)
    {
        var layout = Amazons.Scenes.MatchLayout.For(width, height);
        var canvas = new Amazons.Platform.Ui.Canvas { ReferenceWidth = layout.ReferenceWidth, ReferenceHeight = layout.ReferenceHeight, MatchWeight = layout.MatchWeight };
        float s = canvas.Scale(width, height);
        float square = layout.SquaresSide(boardSide) * s / boardSide;
        float left = layout.Board.CentreX * s - square * boardSide / 2;
        float top = height - (layout.Board.CentreY * s + square * boardSide / 2);
        return ((int)MathF.Round(left + (x - 0.5f) * square), (int)MathF.Round(top + (boardSide - y + 0.5f) * square));
    }

    public static Color Pixel(string png, int x, int y)
    {
        Assert.True(File.Exists(png), $"no screenshot {png}");
        var image = Raylib.LoadImage(png);
        try
        {
            return Raylib.GetImageColor(image, x, y);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    public static void Near(Color expected, Color actual, int tolerance, string what) =>
        Assert.True(Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"{what}: expected about ({expected.R},{expected.G},{expected.B}) but found ({actual.R},{actual.G},{actual.B})");

    public void Dispose()
    {
        try
        {
            Directory.Delete(Folder, true);
        }
        catch (IOException)
        {
        }
    }
}

/// <summary>A game started on a script, its printed lines read as they come.</summary>
public sealed class RunningGame : IDisposable
{
    private readonly Process _process;
    private readonly List<string> _lines = new();
    private readonly Task<string> _errors;

    public RunningGame(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            lock (_lines)
            {
                _lines.Add(e.Data);
                Monitor.PulseAll(_lines);
            }
        };
        _process.BeginOutputReadLine();
        _errors = _process.StandardError.ReadToEndAsync();
    }

    /// <summary>Waits until the game prints the line (a script's mark); fails if it ends or a minute passes first.</summary>
    public void WaitFor(string line)
    {
        var deadline = DateTime.UtcNow.AddMinutes(1);
        lock (_lines)
        {
            while (!_lines.Contains(line))
            {
                Assert.False(_process.HasExited, $"the game ended before printing {line}: {string.Join(" / ", _lines)}");
                Assert.True(DateTime.UtcNow < deadline, $"the game did not print {line} in time: {string.Join(" / ", _lines)}");
                Monitor.Wait(_lines, 200);
            }
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill();
        _process.WaitForExit();
        _process.Dispose();
    }
}
