using Amazons.Analysis;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>
/// A match as a record: the board, where the queens started, who moved first, the turns in order,
/// and what the record says about the players, the date and the result.
/// </summary>
public sealed class GameRecord
{
    public int Width = 10;
    /// <summary>Starting squares, in the order the queens are listed.</summary>
    public List<GridPos> WhiteQueens = new();
    public List<GridPos> BlackQueens = new();
    /// <summary>Arrows already on the board before the first turn (a set-up position).</summary>
    public List<GridPos> Arrows = new();
    /// <summary>The record's own comment on its start, such as a puzzle's grade.</summary>
    public string? Comment;
    public bool WhiteFirst = true;
    public List<RecordedTurn> Turns = new();
    /// <summary>The winner, when the record names one.</summary>
    public bool? WhiteWon;
    public EndReason Reason = EndReason.Board;
    public string? WhitePlayer;
    public string? BlackPlayer;
    /// <summary>The clocks, in seconds, when the match had them: the starting time, the increment and what each side had left.</summary>
    public double? TimeLimit, Increment, WhiteLeft, BlackLeft;
    /// <summary>As written: YYYY-MM-DD.</summary>
    public string? Date;
    /// <summary>
    /// The engine's notes by node: 0 the setup (the starting position), n the node of turn n (1-based),
    /// whose value is the estimate after that turn, in squares from white's side.
    /// </summary>
    public Dictionary<int, NodeNote> Notes = new();
    /// <summary>Lines that leave the main line, in the order they were added.</summary>
    public List<RecordVariation> Variations = new();

    /// <summary>This game's starting layout on a board of the given width.</summary>
    public static GameRecord Standard(int width)
    {
        var r = new GameRecord { Width = width };
        foreach (var (white, square) in StartingLayout.For(width))
            (white ? r.WhiteQueens : r.BlackQueens).Add(square);
        return r;
    }

    /// <summary>True when white moves the turn with this 0-based index.</summary>
    public bool WhiteMoves(int index) => (index % 2 == 0) == WhiteFirst;

    /// <summary>The sides change names: the estimates change sign.</summary>
    public void SwapNoteSides()
    {
        foreach (var (k, n) in Notes.ToList())
            Notes[k] = n with { Value = -n.Value };
    }

    /// <summary>
    /// Every variation with its whole line from the start: the turns of the lines it leaves up to
    /// its branch, then its own. Parents come before their variations; no recursion, so a deeply
    /// nested record costs no stack.
    /// </summary>
    public IEnumerable<(RecordVariation variation, List<RecordedTurn> line)> VariationLines()
    {
        var work = new Stack<(RecordVariation v, List<RecordedTurn> parent)>();
        for (int i = Variations.Count - 1; i >= 0; i--)
            work.Push((Variations[i], Turns));
        while (work.Count > 0)
        {
            var (v, parent) = work.Pop();
            var line = new List<RecordedTurn>(parent.Take(Math.Min(v.At, parent.Count)));
            line.AddRange(v.Turns);
            yield return (v, line);
            for (int i = v.Variations.Count - 1; i >= 0; i--)
                work.Push((v.Variations[i], line));
        }
    }

    /// <summary>Variations at every depth.</summary>
    public int VariationCount() => VariationLines().Count();

    /// <summary>The turns in plain notation, white's first turn first, separated by spaces.</summary>
    public string PlainTurns() => string.Join(' ', Turns);
}

/// <summary>
/// What a record says of one node: the estimate from white's side in squares (SGF V), the turn's
/// annotation, and the preferred line from the position before the turn.
/// </summary>
public sealed record NodeNote(double? Value, MoveMark Mark, IReadOnlyList<string> Preferred);

/// <summary>
/// A line that leaves another one: <see cref="At"/> whole turns of the line it leaves are played
/// before its first turn (counted from the start of the match). A variation of the main line may
/// leave at any of its positions but the last; one of a variation leaves after its first turn at the
/// earliest (an alternative to that first turn is a variation of the same line).
/// </summary>
public sealed class RecordVariation
{
    public int At;
    public List<RecordedTurn> Turns = new();
    public List<RecordVariation> Variations = new();

    /// <summary>A copy at every depth.</summary>
    public RecordVariation Copy() => new()
    {
        At = At,
        Turns = new(Turns),
        Variations = Variations.Select(v => v.Copy()).ToList(),
    };
}
