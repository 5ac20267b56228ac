using Amazons.Platform;

namespace Amazons.Rules;

// The queen's part in a turn and in the history: selection, moving, taking back and replaying.
public partial class Piece
{
    public void Select()
    {
        if (!alive)
            return;
        SetOpacity(0.5f);
    }

    public void Deselect()
    {
        SetOpacity(alive ? 1f : 0.5f);
        UpdateWorldPos();
    }

    public void MovedTo(GridPos pos, int turns, bool reverting_move)
    {
        last_position = position;
        UpdatePos(pos);
        cur_position = pos;
        last_round_piece_moved = turns;
        if (!reverting_move)
            past_moves.Add(new PastMove(turns, pos, last_position));
        waiting_to_shoot = true;
    }

    public void RevertMove(GridPos past_position, int turns)
    {
        num_of_moves_made--;
        MovedTo(past_position, turns, true);
        int n = past_moves.Count;
        last_position = past_moves[n < 2 ? 0 : n - 2].pos;
        past_moves.RemoveAt(n - 1);
    }

    public void ForwardMove(GridPos future_position, int turns)
    {
        num_of_moves_made++;
        MovedTo(future_position, turns, false);
        last_position = future_position;
    }
}
