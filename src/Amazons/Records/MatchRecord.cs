using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>Game records taken from a match controller's own history.</summary>
public static class MatchRecord
{
    /// <summary>The turns on the board (not the redo tail), the starting squares and the result.</summary>
    public static GameRecord From(GameManager gm, string? whitePlayer = null, string? blackPlayer = null, string? date = null)
    {
        var r = new GameRecord { Width = gm.width, WhitePlayer = whitePlayer, BlackPlayer = blackPlayer, Date = date };
        foreach (var q in gm.pieces)
            (q.is_white ? r.WhiteQueens : r.BlackQueens).Add(StartingSquare(q));
        int n = Math.Min(gm.turns, Math.Min(gm.past_moves.Count, gm.past_fires_positions.Count));
        if (n > 0)
            r.WhiteFirst = gm.past_moves[0].piece.is_white;
        else
            r.WhiteFirst = gm.whites_turn;
        for (int t = 0; t < n; t++)
            r.Turns.Add(new RecordedTurn(gm.past_moves[t].from_pos, gm.past_moves[t].to_pos, gm.past_fires_positions[t].pos));
        if (gm.game_ended && gm.end_result != EndResult.NoEnd)
        {
            r.WhiteWon = gm.end_result == EndResult.WhiteWon;
            r.Reason = gm.end_reason;
        }
        return r;
    }

    /// <summary>A queen's first history entry is its starting square.</summary>
    private static GridPos StartingSquare(Piece q) => q.past_moves.Count > 0 ? q.past_moves[0].pos : q.position;
}
