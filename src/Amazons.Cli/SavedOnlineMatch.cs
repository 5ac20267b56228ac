using System.Globalization;
using Amazons.Online;
using Amazons.Platform;

namespace Amazons.Cli;

/// <summary>
/// The `--state` file of `host` and `join`: the match number, its end, the settings, the rejoin
/// secret, the time owed after a takeback, this end's unanswered question to take back and the timed record, written whole through a temporary file after every change, so a
/// killed run restarts where it was. Read as every saved file is: a regular file of a bounded size.
/// </summary>
public static class SavedOnlineMatch
{
    private const string Header = "amazons online match 4";
    // Earlier forms are still read: the first has no secret and no forfeit wait, the second no time owed, the third no question.
    private const string FirstHeader = "amazons online match 1";
    private const string SecondHeader = "amazons online match 2";
    private const string ThirdHeader = "amazons online match 3";
    public const int MaxBytes = 64 * 1024;

    public static void Write(string path, OnlineSession s)
    {
        string text = string.Join('\n', Header,
            string.Create(CultureInfo.InvariantCulture, $"game {s.Game}"),
            string.Create(CultureInfo.InvariantCulture, $"end {(int)s.End}"),
            string.Create(CultureInfo.InvariantCulture, $"settings {s.Settings.Width} {s.Settings.StartMs} {s.Settings.IncrementMs} {(s.Settings.HostWhite ? 1 : 0)} {(s.Settings.ZeroLoses ? 1 : 0)} {s.Settings.ForfeitMs}"),
"secret " + (s.Secret.Length > 0 ? s.Secret : "-"),
            string.Create(CultureInfo.InvariantCulture, $"owed {s.OwedMs.white} {s.OwedMs.black}"),
            "takeback " + (s.TakebackAskedAt >= 0 ? s.TakebackAskedAt.ToString(CultureInfo.InvariantCulture) : "-"),
            "turns " + string.Join(' ', s.Record)) + "\n";
        string temporary = path + ".tmp";
        using (var f = new FileStream(temporary, FileMode.Create, FileAccess.Write))
        {
            using var w = new StreamWriter(f);
            w.Write(text);
            w.Flush();
            f.Flush(true);
        }
        File.Move(temporary, path, true);
    }

    public sealed record Saved(OnlineSettings Settings, int Game, OnlineEnd End, string Secret, List<TimedTurn> Turns, (int white, int black) Owed = default, int TakebackAt = -1);

    /// <summary>The saved match; none with an empty reason when there is no file, or with the reason it cannot be read.</summary>
    public static Saved? Read(string path, out string why)
    {
        why = "";
        if (!File.Exists(path) && !Directory.Exists(path))
            return null;
        string text;
        try
        {
            text = RealFileOps.Instance.ReadAllText(path, MaxBytes);
        }
        catch (Exception e) when (e is RefusedFileException or IOException or UnauthorizedAccessException)
        {
            why = $"the state file is not a regular file of at most {MaxBytes / 1024} KB that can be read";
            return null;
        }
        var saved = Parse(text.Split('\n'));
        if (saved == null)
            why = "the state file is damaged";
        return saved;
    }

    private static Saved? Parse(string[] lines)
    {
        bool first = lines.Length >= 1 && lines[0] == FirstHeader;
        bool second = lines.Length >= 1 && lines[0] == SecondHeader;
        bool third = lines.Length >= 1 && lines[0] == ThirdHeader;
        if (lines.Length < (first ? 5 : second ? 6 : third ? 7 : 8) || !first && !second && !third && lines[0] != Header)
            return null;
        string? Value(int i, string key) => lines[i].StartsWith(key + " ", StringComparison.Ordinal) ? lines[i][(key.Length + 1)..]
            : lines[i] == key ? "" : null;
        if (Value(1, "game") is not { } g || !OnlineMessage.TryNumber(g, 0, 100_000, out int game)
            || Value(2, "end") is not { } e || !OnlineMessage.TryNumber(e, 0, (int)OnlineEnd.BlackOutOfTime, out int end)
            || Value(3, "settings") is not { } st)
            return null;
        var n = st.Split(' ');
        if (n.Length != (first ? 5 : 6)
            || !OnlineMessage.TryNumber(n[0], 4, 16, out int width) || !OnlineMessage.TryNumber(n[1], -1, OnlineMessage.MaxMs, out int start)
            || !OnlineMessage.TryNumber(n[2], 0, 3_600_000, out int increment) || n[3] is not ("0" or "1") || n[4] is not ("0" or "1"))
            return null;
        int forfeit = OnlineSettings.DefaultForfeitMs;
        if (!first && !OnlineMessage.TryNumber(n[5], 0, OnlineSettings.MaxForfeitMs, out forfeit))
            return null;
        var settings = new OnlineSettings { Width = width, StartMs = start, IncrementMs = increment, HostWhite = n[3] == "1", ZeroLoses = n[4] == "1", ForfeitMs = forfeit };
        if (!settings.IsValid)
            return null;
        string secret = "";
        if (!first)
        {
            if (Value(4, "secret") is not { } sc || sc != "-" && !OnlineMessage.IsSecret(sc))
                return null;
            secret = sc == "-" ? "" : sc;
        }
        (int white, int black) owed = default;
        if (!first && !second)
        {
            var o = Value(5, "owed")?.Split(' ');
            if (o is not { Length: 2 } || !OnlineMessage.TryNumber(o[0], 0, OnlineMessage.MaxMs, out owed.white) || !OnlineMessage.TryNumber(o[1], 0, OnlineMessage.MaxMs, out owed.black))
                return null;
        }
        int takeback = -1;
        if (!first && !second && !third && (Value(6, "takeback") is not { } tb || tb != "-" && !OnlineMessage.TryNumber(tb, 1, 1000, out takeback)))
            return null;
        if (Value(first ? 4 : second ? 5 : third ? 6 : 7, "turns") is not { } ts)
            return null;
        var turns = new List<TimedTurn>();
        foreach (var token in ts.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            if (!TimedTurn.TryParse(token, out var t))
                return null;
            turns.Add(t);
        }
        return new Saved(settings, game, (OnlineEnd)end, secret, turns, owed, takeback);
    }
}
