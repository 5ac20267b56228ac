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
/// press-cell X Y | release-cell X Y | drag-cell X Y | button NAME | key NAME [ctrl] [shift] |
/// resize W H | wait MS | mark TEXT | video | shot FILE | close (as the window's close button) |
/// hint-turn (the side to move plays its hint, waiting for the hint and for the computer's reply; an
/// ended match is rematched: long runs against the computer) | rest (no more commands: the window is
/// paced from then on as a player's, until it is closed) | quit
/// </summary>
public sealed class ScriptRunner
{
    private readonly Queue<string[]> _commands = new();
    private readonly ScriptedInput _input;
    private int _waitFrames;

    public bool Finished { get; private set; }

    /// <summary>The script has rested: the window runs on, paced, as a player's would.</summary>
    public bool Resting { get; private set; }

    public ScriptRunner(string script, ScriptedInput input)
    {
        _input = input;
        foreach (var c in Parse(script))
            _commands.Enqueue(c);
    }

    private static IEnumerable<string[]> Parse(string script) =>
        script.Split(';', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)
            .Select(c => c.Split(' ', 2, StringSplitOptions.TrimEntries) is [var head, var rest] ? Split(head, rest) : new[] { c });

    // What each command takes after its name: whole numbers, points, a window size, or a text.
    private enum Takes { Nothing, Whole, Point, WindowSize, Text, KeyName }

    private static readonly Dictionary<string, Takes> Commands = new()
    {
        ["frames"] = Takes.Whole,
        ["wait"] = Takes.Whole,
        ["press"] = Takes.Point,
        ["release"] = Takes.Point,
        ["move"] = Takes.Point,
        ["click"] = Takes.Point,
        ["cell"] = Takes.Point,
        ["press-cell"] = Takes.Point,
        ["release-cell"] = Takes.Point,
        ["drag-cell"] = Takes.Point,
        ["resize"] = Takes.WindowSize,
        ["button"] = Takes.Text,
        ["shot"] = Takes.Text,
        ["key"] = Takes.KeyName,
        ["mark"] = Takes.Nothing,
        ["hint-turn"] = Takes.Nothing,
        ["rest"] = Takes.Nothing,
        ["video"] = Takes.Nothing,
        ["quit"] = Takes.Nothing,
        ["close"] = Takes.Nothing,
    };

    /// <summary>What is wrong with a script, checked before the window opens; none when it can run.</summary>
    public static string? Problem(string script)
    {
        foreach (var c in Parse(script))
        {
            string command = Printable.Escape(string.Join(' ', c));
            if (!Commands.TryGetValue(c[0], out var takes))
                return $"script command '{command}' is not known";
            string? wrong = takes switch
            {
                Takes.Whole => Numbers(c, 1, true, 0, 1_000_000),
                Takes.Point => Numbers(c, 2, false, float.MinValue, float.MaxValue),
                Takes.WindowSize => Numbers(c, 2, true, Options.MinSide, Options.MaxSide),
                Takes.Text => c.Length < 2 || c[1].Length == 0 ? (c[0] == "shot" ? "needs a file name" : "needs a button name") : null,
                Takes.KeyName => c.Length < 2 || !IsKeyName(c[1]) ? $"needs a key: {string.Join(", ", Enum.GetNames<Key>().Skip(1))}" : null,
                _ => null,
            };
            if (wrong != null)
                return $"script command '{command}' {wrong}";
        }
        return null;
    }

    private static string? Numbers(string[] c, int count, bool whole, float min, float max)
    {
        string what = whole ? $"whole number{(count > 1 ? "s" : "")} from {min:0} to {max:0}" : count > 1 ? "numbers" : "a number";
        if (c.Length < count + 1)
            return $"needs {(count > 1 ? count.ToString(CultureInfo.InvariantCulture) + " " : whole ? "a " : "")}{what}";
        for (int i = 1; i <= count; i++)
        {
            bool ok = whole
                ? int.TryParse(c[i], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int n) && n >= min && n <= max
                : float.TryParse(c[i], NumberStyles.Float, CultureInfo.InvariantCulture, out float f) && float.IsFinite(f);
            if (!ok)
                return $"takes {what}, not '{Printable.Escape(c[i])}'";
        }
        return null;
    }

    private static bool IsKeyName(string name) =>
        name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, true, out var key) && key != Key.None && Enum.IsDefined(key);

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
                        host.App.Log($"script: no button '{Printable.Escape(c[1])}'");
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
                case "rest":
                    Resting = true;
                    _commands.Clear();
                    return;
                case "hint-turn":
                    HintTurn(host);
                    break;
                case "mark":
                    Console.Out.WriteLine(Printable.Escape(string.Join(' ', c.Skip(1))));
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
                    host.App.Log($"script: unknown command '{Printable.Escape(c[0])}'");
                    break;
            }
        }
        // A resting script runs on until the window is closed.
        Finished = !Resting;
    }

    private string? _pendingShot;

    /// <summary>A screenshot is asked for after this frame, so the frame is shown even if nothing changed.</summary>
    public bool ShotPending => _pendingShot != null;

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
    private static readonly string[] SettleFrames = { "frames", "3" }, Rematch = { "button", "End rematch button" },
        AskHint = { "key", "h" }, Later = { "frames", "10" }, Again = { "hint-turn" };

    /// <summary>
    /// One whole turn of the side to move by its hint, the hint's three cells clicked in turn (the
    /// board as drawn unturned), waiting meanwhile for the hint and the computer's reply; the rematch of an ended match.
    /// </summary>
    private void HintTurn(Host host)
    {
        var next = new List<string[]>();
        string Text(int v) => v.ToString(CultureInfo.InvariantCulture);
        var gm = Amazons.Match.GameManager.Instance;
        if (host.ActiveScene.Find("End rematch button") is { ActiveInHierarchy: true })
        {
            next.Add(Rematch);
        }
        else if (gm is { game_ended: false, board_flipped: false, HintShown: { } h })
        {
            foreach (var cell in new[] { h.queen, h.target, h.arrow })
            {
                next.Add(new[] { "cell", Text(cell.x), Text(cell.y) });
                next.Add(SettleFrames);
            }
        }
        else if (gm is { game_ended: false })
        {
            // The hint asked for on the player's turn; otherwise the computer's reply or the hint is awaited.
            if (!gm.BoardLocked && !gm.HintThinking && !(gm.whites_turn ? gm.ai_white : gm.ai_black))
                next.Add(AskHint);
            next.Add(Later);
            next.Add(Again);
        }
        var rest = _commands.ToList();
        _commands.Clear();
        foreach (var c in next.Concat(rest))
            _commands.Enqueue(c);
    }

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
