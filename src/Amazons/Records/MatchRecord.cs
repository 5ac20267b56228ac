using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Records;

/// <summary>Game records taken from a match controller's own history.</summary>
public static class MatchRecord
{
    /// <summary>The turns on the board (not the redo tail), the starting squares and the result.</summary>
    public static GameRecord From(GameManager gm, string? whitePlayer = null, string? blackPlayer = null, string? date = null)
    {
        var r = Upto(gm, gm.turns);
        (r.WhitePlayer, r.BlackPlayer, r.Date) = (whitePlayer, blackPlayer, date);
        // Variations leaving turns taken back (the redo tail) have no place in the record written.
        r.Variations = GameManager.Leaving(gm.variations, 0, r.Turns.Count, true);
        if (gm.game_ended && gm.end_result != EndResult.NoEnd)
        {
            r.WhiteWon = gm.end_result == EndResult.WhiteWon;
            r.Reason = gm.end_reason;
        }
        return r;
    }

    /// <summary>A record's setup and players with the turns and the result of a history played from it.</summary>
    public static GameRecord From(GameRecord start, MatchHistory played)
    {
        var r = new GameRecord
        {
            Width = start.Width,
            WhiteQueens = start.WhiteQueens.ToList(),
            BlackQueens = start.BlackQueens.ToList(),
            Arrows = start.Arrows.ToList(),
            WhiteFirst = start.WhiteFirst,
            WhitePlayer = start.WhitePlayer,
            BlackPlayer = start.BlackPlayer,
            Date = start.Date,
        };
        r.Turns.AddRange(played.Played.Select(t => new RecordedTurn(t.From, t.To, t.Arrow)));
        if (played.Position.IsOver)
            r.WhiteWon = played.Position.Result == EndResult.WhiteWon;
        return r;
    }

    /// <summary>The first n recorded whole turns, the redo tail included, from the starting squares.</summary>
    public static GameRecord Upto(GameManager gm, int count)
    {
        var r = new GameRecord { Width = gm.width };
        foreach (var q in gm.pieces)
            (q.is_white ? r.WhiteQueens : r.BlackQueens).Add(StartingSquare(q));
        int n = Math.Clamp(count, 0, gm.RecordedTurns);
        if (gm.past_moves.Count > 0)
            r.WhiteFirst = gm.past_moves[0].piece.is_white;
        else
            r.WhiteFirst = gm.whites_turn;
        for (int t = 0; t < n; t++)
            r.Turns.Add(new RecordedTurn(gm.past_moves[t].from_pos, gm.past_moves[t].to_pos, gm.past_fires_positions[t].pos));
        return r;
    }

    /// <summary>The record as it is saved or copied: the players, with the computer's strength, and the date.</summary>
    public static GameRecord Dated(GameManager gm, DateTime now) =>
        From(gm, Player(gm.ai_white, gm.ai_difficulty), Player(gm.ai_black, gm.ai_difficulty),
            now.ToString("yyyy-MM-dd", System.Globalization.CultureInfo.InvariantCulture));

    private static string Player(bool computer, int level)
    {
        if (!computer)
            return "Human";
        var name = AI.Strength.Offered.Where(s => s.level == level).Select(s => s.name).FirstOrDefault() ?? $"level {level}";
        return $"Computer ({name})";
    }

    /// <summary>A queen's first history entry is its starting square.</summary>
    private static GridPos StartingSquare(Piece q) => q.past_moves.Count > 0 ? q.past_moves[0].pos : q.position;
}
