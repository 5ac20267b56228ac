using System.Globalization;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>
/// Drives the real window from a list of commands, for tests and screenshots. Points are in window
/// pixels from the top left, as a person sees them. Commands, separated by ';':
/// frames N | press X Y | release X Y | move X Y | click X Y | cell X Y (click a drawn cell) |
/// press-cell X Y | release-cell X Y | button NAME | key NAME | shot FILE | close (as the window's
/// close button) | quit
/// </summary>
public sealed class ScriptRunner
{
    private readonly Queue<string[]> _commands = new();
    private readonly ScriptedInput _input;
    private int _waitFrames;

    public bool Finished { get; private set; }

    public ScriptRunner(string script, ScriptedInput input)
    {
        _input = input;
        foreach (var c in Parse(script))
            _commands.Enqueue(c);
    }

    private static IEnumerable<string[]> Parse(string script) =>
        script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(c => c.Split(' ', 2, StringSplitOptions.TrimEntries) is [var head, var rest] ? Split(head, rest) : new[] { c });

    /// <summary>What is wrong with a script's numbers, checked before the window opens; none when it can run.</summary>
    public static string? Problem(string script)
    {
        foreach (var c in Parse(script))
        {
            int numbers = c[0] switch
            {
                "frames" or "wait" => 1,
                "press" or "release" or "move" or "click" or "cell" or "press-cell" or "release-cell" or "drag-cell" => 2,
                _ => 0,
            };
            if (c.Length < numbers + 1)
                return $"script command '{string.Join(' ', c)}' needs {numbers} number{(numbers > 1 ? "s" : "")}";
            for (int i = 1; i <= numbers; i++)
            {
                bool whole = numbers == 1;
                bool ok = whole
                    ? int.TryParse(c[i], NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n <= 1_000_000
                    : float.TryParse(c[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
                if (!ok)
                    return $"script command '{string.Join(' ', c)}': '{c[i]}' is not {(whole ? "a whole number from 0 to 1000000" : "a number")}";
            }
        }
        return null;
    }

    private bool _closeRequested;

    /// <summary>True once after a "close" command, which stands for the window's close button.</summary>
    public bool TakeCloseRequest()
    {
        bool r = _closeRequested;
        _closeRequested = false;
        return r;
    }

    private static string[] Split(string head, string rest) =>
        head == "button" || head == "shot" ? new[] { head, rest } : new[] { head }.Concat(rest.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToArray();

    /// <summary>Runs commands before a frame until one of them asks for frames to pass.</summary>
    public void BeforeFrame(Host host)
    {
        if (_waitFrames > 0)
        {
            _waitFrames--;
            return;
        }
        while (_commands.Count > 0)
        {
            var c = _commands.Dequeue();
            switch (c[0])
            {
                case "frames":
                    _waitFrames = Math.Max(0, Int(c, 1) - 1);
                    return;
                case "press": _input.MouseDown(Point(host, c)); return;
                case "release": _input.MouseUp(Point(host, c)); return;
                case "move": _input.MoveMouse(Point(host, c)); return;
                case "click":
                    _input.MouseDown(Point(host, c));
                    _commands.Enqueue(new[] { "_up", c[1], c[2] });
                    Requeue();
                    return;
                case "_up": _input.MouseUp(Point(host, c)); return;
                case "cell":
                case "press-cell":
                case "release-cell":
                    var p = CellPoint(host, c);
                    if (c[0] == "release-cell")
                    {
                        _input.MouseUp(p);
                    }
                    else
                    {
                        _input.MouseDown(p);
                        if (c[0] == "cell")
                        {
                            _commands.Enqueue(new[] { "_upat", p.x.ToString(CultureInfo.InvariantCulture), p.y.ToString(CultureInfo.InvariantCulture) });
                            Requeue();
                        }
                    }
                    return;
                case "_upat":
                    _input.MouseUp(new Vec2(float.Parse(c[1], CultureInfo.InvariantCulture), float.Parse(c[2], CultureInfo.InvariantCulture)));
                    return;
                case "drag-cell":
                    _input.MoveMouse(CellPoint(host, c));
                    return;
                case "button":
                    var go = host.ActiveScene.Find(c[1]);
                    if (go?.GetComponent<UiRect>() is { } rect)
                    {
                        var (x, y, w, h) = rect.ScreenRect(host);
                        var centre = new Vec2(x + w / 2, y + h / 2);
                        _input.MouseDown(centre);
                        _commands.Enqueue(new[] { "_upat", centre.x.ToString(CultureInfo.InvariantCulture), centre.y.ToString(CultureInfo.InvariantCulture) });
                        Requeue();
                    }
                    else
                    {
                        host.App.Log($"script: no button '{c[1]}'");
                    }
                    return;
                case "key":
                    if (Enum.TryParse<Key>(c[1], true, out var key))
                        _input.PressKey(key, c.Contains("ctrl"), c.Contains("shift"));
                    return;
                case "video":
                    host.Adverts.Initialize("script", host.App.IsDevelopmentRun);
                    host.Adverts.ShowVideo();
                    return;
                case "mark":
                    Console.Out.WriteLine(string.Join(' ', c.Skip(1)));
                    Console.Out.Flush();
                    return;
                case "resize":
                    Raylib.SetWindowSize(Int(c, 1), Int(c, 2));
                    return;
                case "wait":
                    Thread.Sleep(int.Parse(c[1], CultureInfo.InvariantCulture));
                    return;
                case "shot":
                    _pendingShot = c[1];
                    return;
                case "quit":
                    Finished = true;
                    return;
                case "close":
                    _closeRequested = true;
                    return;
                default:
                    host.App.Log($"script: unknown command '{c[0]}'");
                    break;
            }
        }
        Finished = true;
    }

    private string? _pendingShot;

    /// <summary>Saves a requested screenshot of the frame just drawn.</summary>
    public void AfterDraw()
    {
        if (_pendingShot == null)
            return;
        var image = Raylib.LoadImageFromScreen();
        Raylib.ExportImage(image, _pendingShot);
        Raylib.UnloadImage(image);
        _pendingShot = null;
    }

    // Moves the follow-up command to the front so it runs in the very next frame.
    private void Requeue()
    {
        var all = _commands.ToList();
        _commands.Clear();
        _commands.Enqueue(all[^1]);
        foreach (var c in all.Take(all.Count - 1))
            _commands.Enqueue(c);
    }

    private static int Int(string[] c, int i) => int.Parse(c[i], CultureInfo.InvariantCulture);

    private static Vec2 Point(Host host, string[] c) =>
        new(float.Parse(c[1], CultureInfo.InvariantCulture), host.ScreenHeight - float.Parse(c[2], CultureInfo.InvariantCulture));

    private static Vec2 CellPoint(Host host, string[] c)
    {
        var camera = host.MainCamera;
        if (camera == null)
            return default;
        return camera.WorldToScreenPoint(new Vec3(float.Parse(c[1], CultureInfo.InvariantCulture), float.Parse(c[2], CultureInfo.InvariantCulture), 0));
    }
}
