using Amazons.Match;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Persistence;

/// <summary>
/// Decides whether a saved record describes a match the game can resume. The serialiser accepts
/// unknown enumeration numbers, missing keys and any numbers, so a hand-edited or damaged file is
/// stopped here before it reaches the match.
/// </summary>
public static class SavedMatchCheck
{
    /// <summary>Why the record cannot be resumed, or none when it can.</summary>
    public static string? Problem(GameDataHolder r)
    {
        if (r.turns < 0)
            return "no match was saved";
        if (!StartingLayout.IsPlayableWidth(r.width))
            return $"width {r.width} cannot be played";
        var board = new GridPos(r.width, r.width);
        bool On(GridPos p) => p.OnBoard(board);
        if (r.pieces_data is not { Length: > 0 } || r.pieces_data.Any(p => p == null))
            return "no queens";
        if (r.dead_pieces_data is { Length: > 0 })
            return "unexpected extra queens";
        if (r.fires_pos == null || r.past_fires_pos == null || r.past_moves_data == null || r.string_end_result == null)
            return "a list is missing";
        var ids = new HashSet<int>();
        var occupied = new HashSet<GridPos>();
        foreach (var q in r.pieces_data)
        {
            if (!ids.Add(q.id) || q.id < 0)
                return $"queen id {q.id} is not unique";
            if (!On(q.position) || !occupied.Add(q.position))
                return $"queen {q.id} stands on {q.position}";
            if (q.width != r.width || q.dimensions != board)
                return $"queen {q.id} belongs to another board";
            if (q.last_position != new GridPos(0, 0) && !On(q.last_position))
                return $"queen {q.id} came from {q.last_position}";
            if (q.past_moves == null || q.past_moves.Any(m => m == null || !On(m.pos) || !On(m.from_pos)))
                return $"queen {q.id} has a damaged history";
        }
        if (!r.pieces_data.Any(q => q.is_white) || !r.pieces_data.Any(q => !q.is_white))
            return "a side has no queen";
        var arrows = new HashSet<GridPos>();
        foreach (var f in r.fires_pos)
            if (!On(f) || occupied.Contains(f) || !arrows.Add(f))
                return $"arrow on {f}";
        if (r.past_fires_pos.Any(f => !On(f)))
            return "arrow history off the board";
        if (r.fires_pos.Count != r.turns || r.past_fires_pos.Count < r.turns)
            return "arrows do not match the turns played";
        if (r.whites_turn != (r.turns % 2 == 0))
            return "the side to move does not match the turns played";
        foreach (var m in r.past_moves_data)
            if (m == null || !ids.Contains(m.piece_id) || !On(m.to_pos) || !On(m.from_pos))
                return "move history names an unknown queen or square";
        if (r.past_moves_data.Count < r.turns + (r.moved_an_amazon ? 1 : 0))
            return "move history is shorter than the turns played";
        if (r.moved_an_amazon && r.game_ended)
            return "the match is over with a turn half made";
        if (!Enum.IsDefined(r.end_result))
            return $"result {(int)r.end_result} is unknown";
        foreach (var t in new[] { r.whites_time, r.blacks_time, r.starting_time, r.time_before_showing_endscreen })
            if (!float.IsFinite(t) || t < 0 || t > 1e7f)
                return $"time {t} is out of range";
        return HistoryProblem(r, board);
    }

    /// <summary>
    /// Mends what a record that passed <see cref="Problem"/> may still get wrong, in place: a selection
    /// that cannot stand, and an end that the position contradicts. Returns what was mended, or none.
    /// </summary>
    public static string? Mend(GameDataHolder r)
    {
        var mended = new List<string>();
        var selected = r.pieces_data.FirstOrDefault(q => q.id == r.piece_selected_id);
        if (r.moved_an_amazon)
        {
            // The history says which queen moved: that one owes the arrow.
            int mover = r.past_moves_data[r.turns].piece_id;
            if (r.piece_selected_id != mover)
            {
                r.piece_selected_id = mover;
                mended.Add("the queen waiting for its arrow is the one that moved");
            }
        }
        else if (r.piece_selected_id >= 0 && (selected == null || selected.is_white != r.whites_turn))
        {
            r.piece_selected_id = -10;
            mended.Add("a queen that could not be selected was let go");
        }
        if (!r.moved_an_amazon && !EndedOffTheBoard(r))
        {
            bool stuck = SideToMoveIsStuck(r);
            var winner = r.whites_turn ? EndResult.BlackWon : EndResult.WhiteWon;
            if (r.game_ended && !stuck)
            {
                (r.game_ended, r.end_result, r.string_end_result) = (false, EndResult.NoEnd, new GameDataHolder().string_end_result);
                mended.Add($"it was marked over while {(r.whites_turn ? "white" : "black")} can still move, so play goes on");
            }
            else if (stuck && (!r.game_ended || r.end_result != winner))
            {
                (r.game_ended, r.end_result, r.string_end_result) = (true, winner, GameManager.BoardResultText(winner));
                mended.Add($"{(r.whites_turn ? "white" : "black")} cannot move, so the match is over");
            }
        }
        else if (r.game_ended && EndedOffTheBoard(r))
        {
            var winner = r.string_end_result is GameManager.WhiteResignedText or GameManager.WhiteOutOfTimeText ? EndResult.BlackWon : EndResult.WhiteWon;
            if (r.end_result != winner)
            {
                r.end_result = winner;
                mended.Add("the result now follows its text");
            }
        }
        return mended.Count == 0 ? null : string.Join("; ", mended);
    }

    private static bool EndedOffTheBoard(GameDataHolder r) => r.game_ended && GameDataHolder.ReasonOf(r) != EndReason.Board;

    /// <summary>No queen of the side to move has a free square beside it: it cannot move.</summary>
    private static bool SideToMoveIsStuck(GameDataHolder r)
    {
        var board = new GridPos(r.width, r.width);
        var blocked = new HashSet<GridPos>(r.fires_pos);
        foreach (var q in r.pieces_data)
            blocked.Add(q.position);
        foreach (var q in r.pieces_data)
        {
            if (q.is_white != r.whites_turn)
                continue;
            foreach (var d in Queen.Directions)
            {
                var next = new GridPos(q.position.x + d.x, q.position.y + d.y);
                if (next.OnBoard(board) && !blocked.Contains(next))
                    return false;
            }
        }
        return true;
    }

    /// <summary>
    /// Replays the whole history, undone turns included, from where the queens stood before it (the
    /// starting layout, or the setup of an opened record): every move and arrow must be legal where it
    /// stands, and the position after the turns played must be the saved one. Undo and redo walk this
    /// history, so a record that fails here would break the board later.
    /// </summary>
    private static string? HistoryProblem(GameDataHolder r, GridPos board)
    {
        int count = r.pieces_data.Length;
        var at = new GridPos[count];
        var index = new Dictionary<int, int>();
        for (int i = 0; i < count; i++)
            index[r.pieces_data[i].id] = i;
        var placed = new bool[count];
        foreach (var m in r.past_moves_data)
        {
            int q = index[m.piece_id];
            if (!placed[q])
                (at[q], placed[q]) = (m.from_pos, true);
        }
        for (int i = 0; i < count; i++)
            if (!placed[i])
                at[i] = r.pieces_data[i].position;
        if (at.Distinct().Count() != count)
            return "two queens start on one square";
        var moves = r.past_moves_data;
        var arrows = r.past_fires_pos;
        if (arrows.Count > moves.Count || moves.Count > arrows.Count + 1)
            return "the move and arrow histories do not fit together";
        int applied = 2 * r.turns + (r.moved_an_amazon ? 1 : 0);
        int total = moves.Count + arrows.Count;
        var blocked = new HashSet<GridPos>(at);
        var ownMoves = new List<PastMove>[count];
        for (int i = 0; i < ownMoves.Length; i++)
            ownMoves[i] = new List<PastMove>();
        int mover = -1;
        for (int h = 0; h <= total; h++)
        {
            if (h == applied)
            {
                string? p = PositionProblem(r, at, arrows, ownMoves);
                if (p != null)
                    return p;
            }
            if (h == total)
                break;
            int t = h / 2;
            if (h % 2 == 0)
            {
                var m = moves[t];
                int q = index[m.piece_id];
                if (r.pieces_data[q].is_white != (t % 2 == 0))
                    return $"turn {t + 1} moves a queen of the side not to move";
                if (at[q] != m.from_pos || !Reaches(m.from_pos, m.to_pos, blocked, board))
                    return $"turn {t + 1} moves queen {m.piece_id} from {m.from_pos} to {m.to_pos}, which it cannot";
                blocked.Remove(m.from_pos);
                blocked.Add(m.to_pos);
                at[q] = m.to_pos;
                mover = q;
                if (h < applied)
                    ownMoves[q].Add(new PastMove(t, m.to_pos, m.from_pos));
            }
            else
            {
                if (!Reaches(at[mover], arrows[t], blocked, board))
                    return $"turn {t + 1} shoots an arrow to {arrows[t]}, which it cannot";
                blocked.Add(arrows[t]);
            }
        }
        return null;
    }

    private static string? PositionProblem(GameDataHolder r, GridPos[] at, List<GridPos> arrows, List<PastMove>[] ownMoves)
    {
        for (int i = 0; i < at.Length; i++)
        {
            var q = r.pieces_data[i];
            if (q.position != at[i])
                return $"queen {q.id} stands on {q.position} but its moves lead to {at[i]}";
            // Undo takes a queen's own last move back, so its own history must end with its moves.
            var own = q.past_moves;
            var expected = ownMoves[i];
            if (own.Count < expected.Count)
                return $"queen {q.id} has lost part of its own history";
            for (int k = 0; k < expected.Count; k++)
            {
                var e = expected[k];
                var o = own[own.Count - expected.Count + k];
                if (o.pos != e.pos || o.from_pos != e.from_pos)
                    return $"queen {q.id}'s own history does not match the match's";
            }
        }
        if (!r.fires_pos.SequenceEqual(arrows.Take(r.turns)))
            return "the arrows on the board are not those the turns shot";
        return null;
    }

    /// <summary>A queen line from one square to another, on the board, with nothing in between or on the target.</summary>
    private static bool Reaches(GridPos from, GridPos to, HashSet<GridPos> blocked, GridPos board)
    {
        int dx = to.x - from.x, dy = to.y - from.y;
        if ((dx == 0 && dy == 0) || !to.OnBoard(board) || (dx != 0 && dy != 0 && Math.Abs(dx) != Math.Abs(dy)))
            return false;
        var step = new GridPos(Math.Sign(dx), Math.Sign(dy));
        for (var c = new GridPos(from.x + step.x, from.y + step.y); ; c = new GridPos(c.x + step.x, c.y + step.y))
        {
            if (blocked.Contains(c))
                return false;
            if (c == to)
                return true;
        }
    }
}
