using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Match;

/// <summary>Plays a game record on a controller with no scene, by the rules alone.</summary>
public static class RecordPlayer
{
    /// <summary>A controller holding the starting layout of the given width, white to move.</summary>
    public static GameManager StartingPosition(int width) => SetUp(GameRecord.Standard(HistoryPlayer.CheckWidth(width)));

    /// <summary>Plays every turn of the record; throws <see cref="RecordException"/> naming the bad turn.</summary>
    public static GameManager Play(int width, string? record) => Play(PlainRecord.Parse(HistoryPlayer.CheckWidth(width), record));

    /// <summary>
    /// Plays a whole record through the match's own turn sequence, so the controller ends with the
    /// same history a match played on the board would have; throws naming the first bad turn. The
    /// position judges the turns first.
    /// </summary>
    public static GameManager Play(GameRecord record)
    {
        HistoryPlayer.Play(record);
        var gm = SetUp(record);
        foreach (var t in record.Turns)
            PlayOn(gm, t);
        return gm;
    }

    private static GameManager SetUp(GameRecord record)
    {
        int width = HistoryPlayer.CheckRecordWidth(record.Width);
        var gm = new GameManager { width = width, dimensions = new GridPos(width, width), whites_turn = record.WhiteFirst };
        foreach (var (white, squares) in new[] { (true, record.WhiteQueens), (false, record.BlackQueens) })
        {
            foreach (var square in squares)
            {
                var q = new Piece
                {
                    is_white = white,
                    position = square,
                    cur_position = square,
                    last_position = square,
                    id = ++gm.pieces_spawned,
                    width = width,
                    dimensions = gm.dimensions,
                };
                q.past_moves.Add(new PastMove(0, square, square));
                gm.pieces.Add(q);
                (white ? gm.white_pieces : gm.black_pieces).Add(q);
            }
        }
        foreach (var a in record.Arrows)
            gm.fire_spawner.SpawnAFire(a);
        gm.FindDeadPieces();
        return gm;
    }

    /// <summary>Plays one more turn on the controller; throws <see cref="RecordException"/> when it breaks the rules.</summary>
    public static void PlayNext(GameManager gm, RecordedTurn turn)
    {
        var position = new Position(gm.width, gm.white_pieces.Select(p => p.position).ToList(),
            gm.black_pieces.Select(p => p.position).ToList(), gm.fires.Select(f => f.position), gm.whites_turn);
        var why = gm.game_ended ? $"{turn}: the match is already over" : position.WhyIllegal(new Turn(turn.From, turn.To, turn.Arrow));
        if (why != null)
            throw new RecordException(gm.turns + 1, why);
        PlayOn(gm, turn);
    }

    private static void PlayOn(GameManager gm, RecordedTurn turn) =>
        gm.PlayRecordedTurn(gm.pieces.Find(p => p.position == turn.From)!, turn.To, turn.Arrow);
}
