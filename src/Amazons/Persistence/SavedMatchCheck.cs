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
        if (r.piece_selected_id >= 0 && !ids.Contains(r.piece_selected_id))
            return $"selected queen {r.piece_selected_id} does not exist";
        if (r.moved_an_amazon && r.piece_selected_id < 0)
            return "a queen owes an arrow but none is selected";
        if (!Enum.IsDefined(r.end_result))
            return $"result {(int)r.end_result} is unknown";
        foreach (var t in new[] { r.whites_time, r.blacks_time, r.starting_time, r.time_before_showing_endscreen })
            if (!float.IsFinite(t) || t < 0 || t > 1e7f)
                return $"time {t} is out of range";
        return null;
    }
}
