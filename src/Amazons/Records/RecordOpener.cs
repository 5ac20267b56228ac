using Amazons.Analysis;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>
/// Opens a game record as a two-player match positioned at its last turn: the record is played
/// through the match's own turn sequence, stored as the saved match and resumed, so undo, redo and
/// the move list work on it as on any match. Nothing is written unless every turn is legal.
/// </summary>
public static class RecordOpener
{
    /// <summary>Checks the record and, when it plays, leaves for the match; returns what went wrong, or none.</summary>
    public static string? Open(Host host, string text)
    {
        var (saved, problem) = Prepare(text);
        return saved == null ? problem : Start(host, saved);
    }

    /// <summary>The match a record becomes, or what keeps it from playing; nothing is written.</summary>
    public static (GameDataHolder? saved, string? problem) Prepare(string text)
    {
        GameDataHolder saved;
        try
        {
            saved = SavedMatch(text);
        }
        catch (RecordException e)
        {
            return (null, Describe(e));
        }
        var problem = SavedMatchCheck.Problem(saved);
        return problem != null ? (null, $"The record cannot be played here: {problem}") : (saved, null);
    }

    /// <summary>Stores the prepared match as the saved one and leaves for it; returns what went wrong, or none.</summary>
    public static string? Start(Host host, GameDataHolder saved)
    {
        // The record is opened by way of the saved match; the record says it is a two-player match.
        // The engine's notes the record carried become the match's analysis.
        if (SavedMatchKeeper.Of(host).Replace(saved, Notes.TryGetValue(saved, out var analysis) ? analysis : null) is { } failed)
            return failed;
        host.LoadScene("GameScene");
        return null;
    }

    /// <summary>The analysis a prepared match's record carried, until the match is started.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<GameDataHolder, MatchAnalysis> Notes = new();

    /// <summary>"Turn 3: ..." for a fault in a turn, else the message alone.</summary>
    public static string Describe(RecordException e) =>
        e.Turn > 0 ? $"Turn {e.Turn}: {e.Message}" : char.ToUpperInvariant(e.Message[0]) + e.Message[1..];

    /// <summary>The saved match a record becomes, without clocks.</summary>
    public static GameDataHolder SavedMatch(string text)
    {
        var record = Parse(text);
        // The match keeps its arrows as the turns that shot them.
        if (record.Arrows.Count > 0)
            throw new RecordException(0, "a position with arrows already on the board opens in the position editor from the library, not as a match");
        if (!record.WhiteFirst)
            SwapSides(record);
        var saved = GameDataHolder.FromHistory(record, HistoryPlayer.Play(record));
        var variations = GameManager.Leaving(record.Variations, 0, record.Turns.Count, true);
        saved.variations = variations.Count == 0 ? null : variations.Select(VariationData.From).ToList();
        var notes = MatchAnalysis.FromNotes(record);
        // A record carries no clock times, so the match it becomes has no clocks to show.
        saved.clocks_on = false;
        saved.clocks_descending = false;
        saved.starting_time = 0;
        saved.whites_time = saved.blacks_time = 0;
        if (notes != null)
            Notes.AddOrUpdate(saved, notes);
        return saved;
    }

    /// <summary>
    /// An SGF record, or plain turns ("c1-c9/b8 ..."). Plain turns carry no board size: they are read
    /// on the standard 10 by 10 board when every square fits it, else on the smallest board that
    /// holds them, and must play from its starting layout.
    /// </summary>
    public static GameRecord Parse(string text)
    {
        text = Platform.DataFiles.WithoutByteOrderMark(text);
        if (Sgf.LooksLikeSgf(text))
            return Sgf.Parse(text);
        if (text.Length > Sgf.MaxLength)
            throw new RecordException(0, "the text is too large for a game record");
        const string neither = "this is not an SGF game record nor turns such as c1-c5/f5";
        var first = text.Split((char[]?)null, 3, StringSplitOptions.RemoveEmptyEntries).FirstOrDefault(t => !t.EndsWith('.'));
        if (first == null || !Notation.TryParseTurn(first, out _, out _, out _, out _))
            throw new RecordException(0, neither);
        var standard = PlainRecord.Parse(10, text);
        int reach = standard.Turns.Max(t => new[] { t.From.x, t.From.y, t.To.x, t.To.y, t.Arrow.x, t.Arrow.y }.Max());
        if (reach <= 10)
            return standard;
        int width = reach > 16 ? 0 : Enumerable.Range(reach, 17 - reach).FirstOrDefault(StartingLayout.IsPlayableWidth);
        if (width == 0)
            throw new RecordException(0, $"a square beyond the largest board (column or row {reach})");
        return PlainRecord.Parse(width, text);
    }

    /// <summary>White always moves first here: a record where black starts is played with the sides exchanged.</summary>
    private static void SwapSides(GameRecord r)
    {
        (r.WhiteQueens, r.BlackQueens) = (r.BlackQueens, r.WhiteQueens);
        (r.WhitePlayer, r.BlackPlayer) = (r.BlackPlayer, r.WhitePlayer);
        (r.WhiteLeft, r.BlackLeft) = (r.BlackLeft, r.WhiteLeft);
        if (r.WhiteWon is { } w)
            r.WhiteWon = !w;
        r.SwapNoteSides();
        r.WhiteFirst = true;
    }
}
