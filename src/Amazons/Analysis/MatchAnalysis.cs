using System.Globalization;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Analysis;

/// <summary>The engine's view of one position: its estimate from white's side, the turn it prefers and the line it expects.</summary>
public sealed class PositionEval
{
    /// <summary>Whole turns played before this position.</summary>
    public int index;
    /// <summary>Hundredths of a square from white's side; beyond <see cref="Evaluator.MateBound"/> a side has run out of moves.</summary>
    public int eval;
    /// <summary>The preferred turn in notation; empty when the side to move has none.</summary>
    public string best = "";
    public List<string> line = new();
    /// <summary>Milliseconds the search had; a longer search replaces a shorter one.</summary>
    public int ms;
    public int depth;
    /// <summary>A mark a record gave the turn played from here; otherwise the mark follows from the estimates.</summary>
    public MoveMark? played_mark;
    /// <summary>The estimate came with a record opened (its notes): an analysis, though not one of this run.</summary>
    public bool from_record;
    /// <summary>The turn the record plays from here, searched beside the best in the same search; empty when none was.</summary>
    public string played = "";
    /// <summary>The played turn's score in that search, from white's side.</summary>
    public int? played_eval;
    /// <summary>Every turn the search scored, best first (this run's; not kept in the file).</summary>
    [System.Text.Json.Serialization.JsonIgnore]
    public List<CandidateLine> candidates = new();
}

/// <summary>A turn searched at the root: its score from white's side and the line it leads into.</summary>
public sealed record CandidateLine(string Turn, int Eval, IReadOnlyList<string> Line);

/// <summary>
/// One turn seen by the engine: the estimate before it, the played turn's score in the same search
/// (or the estimate after it where none was searched), what it preferred, its line, and the mark.
/// </summary>
public readonly record struct TurnVerdict(int Index, string Played, int Before, int After, string Best, IReadOnlyList<string> Line, MoveMark Mark)
{
    /// <summary>What the turn cost its mover, in hundredths of a square; 0 when it was the preferred turn.</summary>
    public int Loss(bool whiteMoved) => Mark == MoveMark.None && Played == Best ? 0 : Math.Max(0, MoveMarks.Loss(Before, After, whiteMoved));
}

/// <summary>
/// The engine's view of every position of a match, keyed by the turns that lead there, so the
/// positions a changed history still shares keep their results. Kept beside the saved match in
/// <see cref="FileName"/>.
/// </summary>
public sealed class MatchAnalysis
{
    public const string FileName = "analysis.json";

    public int width;
    public List<GridPos> white_queens = new();
    public List<GridPos> black_queens = new();
    public bool white_first = true;
    /// <summary>The turns of the line analysed, in notation.</summary>
    public List<string> turns = new();
    public List<PositionEval> positions = new();

    public static MatchAnalysis For(GameRecord r) => new()
    {
        width = r.Width,
        white_queens = new(r.WhiteQueens),
        black_queens = new(r.BlackQueens),
        white_first = r.WhiteFirst,
        turns = r.Turns.Select(t => t.ToString()).ToList(),
    };

    /// <summary>Follows a record: the positions it shares with the line analysed stay, the others go.</summary>
    public void Follow(GameRecord r)
    {
        bool sameStart = r.Width == width && r.WhiteFirst == white_first
            && r.WhiteQueens.SequenceEqual(white_queens) && r.BlackQueens.SequenceEqual(black_queens);
        int shared = 0;
        if (sameStart)
            while (shared < turns.Count && shared < r.Turns.Count && turns[shared] == r.Turns[shared].ToString())
                shared++;
        else
            positions.Clear();
        positions.RemoveAll(p => p.index > shared);
        _changes++;
        var fresh = For(r);
        (width, white_queens, black_queens, white_first, turns) = (fresh.width, fresh.white_queens, fresh.black_queens, fresh.white_first, fresh.turns);
    }

    public bool Matches(GameRecord r) => r.Width == width && r.WhiteFirst == white_first && r.WhiteQueens.SequenceEqual(white_queens)
        && r.BlackQueens.SequenceEqual(black_queens) && r.Turns.Select(t => t.ToString()).SequenceEqual(turns);

    private int _changes;

    /// <summary>Changes with every result added or dropped, so a view redraws only then.</summary>
    public int Changes() => _changes;

    /// <summary>The result for a position; the list is kept in order of position.</summary>
    public PositionEval? At(int index)
    {
        int lo = 0, hi = positions.Count - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) / 2;
            int i = positions[mid].index;
            if (i == index)
                return positions[mid];
            if (i < index)
                lo = mid + 1;
            else
                hi = mid - 1;
        }
        return null;
    }

    /// <summary>Keeps a result unless one from a longer search is there already.</summary>
    public void Add(PositionEval e)
    {
        if (e.index < 0 || e.index > turns.Count)
            return;
        var old = At(e.index);
        if (old != null && old.ms > e.ms)
            return;
        positions.Remove(old!);
        positions.Add(e);
        positions.Sort((a, b) => a.index.CompareTo(b.index));
        _changes++;
    }

    /// <summary>True when white plays the turn with this 0-based index.</summary>
    public bool WhiteMoves(int index) => (index % 2 == 0) == white_first;

    /// <summary>
    /// Turn t (0-based) once the position before it is searched with it, or a record marked it. Its
    /// mark is its loss in that one search: the best turn's score less its own, from its mover's side.
    /// </summary>
    public TurnVerdict? Turn(int t)
    {
        if (t < 0 || t >= turns.Count || At(t) is not { } before)
            return null;
        int? after = At(t + 1)?.eval;
        if (before.played_mark is { } given)
            return after is { } a ? new TurnVerdict(t, turns[t], before.eval, a, before.best, before.line, given) : null;
        if (before.played != turns[t] || before.played_eval is not { } played)
            return null;
        var mark = turns[t] == before.best ? MoveMark.None : MoveMarks.For(before.eval, played, WhiteMoves(t));
        return new TurnVerdict(t, turns[t], before.eval, played, before.best, before.line, mark);
    }

    /// <summary>How many turns have a verdict: the count the screen shows before, during and after a run.</summary>
    public int TurnsAnalysed() => Enumerable.Range(0, turns.Count).Count(t => Turn(t) != null);

    /// <summary>A result of a search (timed, or two turns deep and more), or a decided end; not a quick estimate.</summary>
    public static bool Searched(PositionEval p) => p.ms > 0 || p.depth >= 2 || p.from_record || Scores.Decided(p.eval);

    /// <summary>The turns the record shares with the line analysed, from the start.</summary>
    private int Shared(GameRecord r)
    {
        if (r.Width != width || r.WhiteFirst != white_first || !r.WhiteQueens.SequenceEqual(white_queens) || !r.BlackQueens.SequenceEqual(black_queens))
            return -1;
        int n = 0;
        while (n < turns.Count && n < r.Turns.Count && turns[n] == r.Turns[n].ToString())
            n++;
        return n;
    }

    /// <summary>True when the position after <paramref name="index"/> turns of the record is the analysed line's.</summary>
    public bool Holds(GameRecord r, int index) => index >= 0 && index <= turns.Count && Shared(r) >= index;

    /// <summary>Puts the results into the record's notes, for the positions it shares with the line analysed.</summary>
    public void Annotate(GameRecord r)
    {
        int shared = Shared(r);
        for (int n = 0; n <= shared; n++)
        {
            var mark = n > 0 && Turn(n - 1) is { } v ? v.Mark : MoveMark.None;
            IReadOnlyList<string> preferred = n > 0 && At(n - 1) is { } b ? b.line : Array.Empty<string>();
            var pos = At(n);
            if (pos == null && mark == MoveMark.None && preferred.Count == 0)
                continue;
            r.Notes[n] = new NodeNote(pos == null ? null : pos.eval / 100.0, mark, preferred);
        }
    }

    /// <summary>The analysis a record's notes carry, or none when it has none.</summary>
    public static MatchAnalysis? FromNotes(GameRecord r)
    {
        var a = For(r);
        foreach (var (n, note) in r.Notes)
            if (n <= r.Turns.Count && note.Value is { } v)
                a.Add(new PositionEval { index = n, eval = (int)Math.Clamp(Math.Round(v * 100), -Evaluator.Mate, Evaluator.Mate), from_record = true });
        foreach (var (n, note) in r.Notes)
        {
            if (n < 1 || a.At(n - 1) is not { } before)
                continue;
            if (note.Preferred.Count > 0)
            {
                before.line = note.Preferred.ToList();
                before.best = note.Preferred[0];
            }
            before.played_mark = note.Mark;
        }
        return a.positions.Count == 0 ? null : a;
    }

    /// <summary>Positions still to analyse at the given time per turn, in the order asked for.</summary>
    public List<int> Missing(int ms, bool newestFirst)
    {
        // A position whose turn changed since it was searched is searched again with the new one.
        var list = Enumerable.Range(0, turns.Count + 1).Where(i => At(i) is not { } e || e.ms < ms
            || (i < turns.Count && !e.from_record && e.played != turns[i])).ToList();
        if (newestFirst)
            list.Reverse();
        return list;
    }

    public string ToJson() => Json.Serialize(this);

    /// <summary>The analysis in a file's text, or none when it is damaged or belongs to no playable board.</summary>
    public static MatchAnalysis? FromJson(string text) => Parse(text).analysis;

    /// <summary>The analysis in a file's text, or why it is damaged.</summary>
    public static (MatchAnalysis? analysis, string why) Parse(string text)
    {
        try
        {
            var a = Json.Deserialize<MatchAnalysis>(text);
            if (a == null || a.turns == null || a.positions == null || a.white_queens == null || a.black_queens == null)
                return (null, "it is not an analysis");
            if (!StartingLayout.IsPlayableWidth(a.width))
                return (null, $"its board is {a.width} by {a.width}");
            a.positions.RemoveAll(p => p == null || p.index < 0 || p.index > a.turns.Count || p.best == null || p.line == null || p.played == null);
            a.positions = a.positions.GroupBy(p => p.index).Select(g => g.First()).OrderBy(p => p.index).ToList();
            return (a, "");
        }
        catch (Exception e) when (e is System.Text.Json.JsonException or NotSupportedException or InvalidOperationException
                                      or ArgumentException or FormatException or OverflowException)
        {
            return (null, "it is not valid JSON");
        }
    }

    /// <summary>The analysis beside the saved match, or none (also when it is damaged).</summary>
    public static MatchAnalysis? Load(IDataFolder folder) => Read(folder).analysis;

    /// <summary>
    /// The file beside the saved match sorted as every saved file is: absent, intact, damaged (with
    /// why) or unreadable (the folder refused it: left as it is).
    /// </summary>
    public static (SavedFileState state, MatchAnalysis? analysis, string why) Read(IDataFolder folder)
    {
        string text;
        try
        {
            if (!folder.Exists(FileName))
                return (SavedFileState.Absent, null, "");
            text = folder.ReadAllText(FileName);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return (SavedFileState.Unreadable, null, FileProblem.Describe(e));
        }
        var (a, why) = Parse(text);
        return a == null ? (SavedFileState.Damaged, null, why) : (SavedFileState.Intact, a, "");
    }

    /// <summary>Writes the analysis beside the saved match, whole (the folder writes a new file and renames it).</summary>
    public void Save(IDataFolder folder) => folder.WriteAllText(FileName, ToJson());

    public static void Delete(IDataFolder folder)
    {
        if (folder.Exists(FileName))
            folder.Delete(FileName);
    }
}

/// <summary>What a saved file turned out to be when read.</summary>
public enum SavedFileState
{
    Absent,
    Intact,
    Damaged,
    Unreadable,
}

/// <summary>Scores as players read them.</summary>
public static class Scores
{
    public static bool Decided(int white) => Math.Abs(white) >= Evaluator.MateBound;

    /// <summary>A score in squares ("+1.25"), or who wins when a side runs out of moves (has won: it already has).</summary>
    public static string Text(int white) => !Decided(white)
        ? string.Create(CultureInfo.InvariantCulture, $"{white / 100.0:+0.00;-0.00;0.00}")
        : Evaluator.Mate - Math.Abs(white) is var k && k == 0 ? $"{(white > 0 ? "white" : "black")} has won"
        : $"{(white > 0 ? "white" : "black")} wins in {k}";

    /// <summary>The score as a screen shows it, a sentence's first letter in capitals ("White wins in 3").</summary>
    public static string Shown(int white) => Text(white) is var t && t.Length > 0 && char.IsLower(t[0]) ? char.ToUpperInvariant(t[0]) + t[1..] : Text(white);

    /// <summary>
    /// The share of the empty squares white is expected to keep, 0 to 1: half the board each at an
    /// even score, the estimate's squares moved from one side to the other.
    /// </summary>
    public static float WhiteShare(int white, int emptySquares)
    {
        if (Decided(white))
            return white > 0 ? 1 : 0;
        float n = Math.Max(1, emptySquares);
        return Math.Clamp(0.5f + white / 100f / (2 * n), 0, 1);
    }
}
