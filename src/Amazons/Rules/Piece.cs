using Amazons.Platform;

namespace Amazons.Rules;

/// <summary>One queen. Usable by the rules without any scene; the view links are optional.</summary>
public partial class Piece : Component
{
    public GridPos position;
    public int num_of_moves_made;
    public int last_round_piece_moved = -10;
    public bool is_white = true;
    public bool alive = true;
    public bool is_board_flipped;
    public GridPos last_position;
    public GridPos cur_position;
    public List<GridPos> moves_available = new();
    public int moves_available_last_updated_round = -1;
    public List<PastMove> past_moves = new();
    public int id;
    public GridPos dimensions;
    public int width;
    public bool waiting_to_shoot;

    /// <summary>Legality from the queen's own square; returns cords when legal, else position. hypothetical is not consulted.</summary>
    public GridPos Move(GridPos cords, List<Piece> pieces, List<Fire> fires, GridPos dimensions, bool hypothetical = false) =>
        Queen.Move(position, cords, pieces, fires, is_white, dimensions);

    /// <summary>True when the queen (or its arrow) may go to pos on its own board.</summary>
    public bool AbleToMove(GridPos pos, List<Piece> pieces, List<Fire> fires) =>
        Move(pos, pieces, fires, dimensions) != position;

    public void Die()
    {
        alive = false;
        SetOpacity(0.5f);
    }

    public void Revive()
    {
        alive = true;
        SetOpacity(1f);
    }
}
