using Amazons.Rules;

namespace Amazons.Records;

/// <summary>Plays game records on a plain position and its history, by the rules alone.</summary>
public static class HistoryPlayer
{
    /// <summary>The starting layout of the given width, white to move.</summary>
    public static MatchHistory Starting(int width) => SetUp(GameRecord.Standard(CheckWidth(width)));

    /// <summary>Plays every turn of a plain record; throws <see cref="RecordException"/> naming the bad turn.</summary>
    public static MatchHistory Play(int width, string? record) => Play(PlainRecord.Parse(CheckWidth(width), record));

    /// <summary>Plays every turn of the record; throws <see cref="RecordException"/> naming the first bad turn.</summary>
    public static MatchHistory Play(GameRecord record)
    {
        var h = SetUp(record);
        foreach (var t in record.Turns)
            PlayNext(h, t);
        return h;
    }

    /// <summary>Plays one more turn; throws <see cref="RecordException"/> when it breaks the rules.</summary>
    public static void PlayNext(MatchHistory h, RecordedTurn turn)
    {
        var t = new Turn(turn.From, turn.To, turn.Arrow);
        if (h.Position.WhyIllegal(t) is { } why)
            throw new RecordException(h.Turns + 1, why);
        h.Play(t);
    }

    /// <summary>A width whose starting layout can be played: its starting squares are all distinct.</summary>
    public static int CheckWidth(int width) => StartingLayout.IsPlayableWidth(width)
        ? width
        : throw new RecordException(0, $"width {width} is not playable (use 4 or 6 to 16)");

    /// <summary>A width a record's own queens can stand on: 5 too, whose queens only a set-up places.</summary>
    public static int CheckRecordWidth(int width) => width is >= 4 and <= 16
        ? width
        : throw new RecordException(0, $"width {width} is not playable (use 4 to 16)");

    private static MatchHistory SetUp(GameRecord record)
    {
        int width = CheckRecordWidth(record.Width);
        foreach (var q in record.WhiteQueens.Concat(record.BlackQueens))
            if (!q.OnBoard(new GridPos(width, width)))
                throw new RecordException(0, $"a queen on {Notation.Square(q)}, off the {width} by {width} board");
        try
        {
            return new MatchHistory(new Position(width, record.WhiteQueens, record.BlackQueens, record.Arrows, record.WhiteFirst));
        }
        catch (ArgumentException e)
        {
            throw new RecordException(0, e.Message);
        }
    }
}
