using Amazons.Rules;

namespace Amazons.Persistence;

/// <summary>One queen in the saved match.</summary>
public class PieceDataHolder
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

    public static PieceDataHolder FromQueen(Piece piece)
    {
        var d = new PieceDataHolder();
        d.CopyData(piece);
        return d;
    }

    /// <summary>Record from queen: the saved fields, and a copy of its own history.</summary>
    public void CopyData(Piece piece)
    {
        position = piece.position;
        num_of_moves_made = piece.num_of_moves_made;
        last_round_piece_moved = piece.last_round_piece_moved;
        is_white = piece.is_white;
        alive = piece.alive;
        is_board_flipped = piece.is_board_flipped;
        last_position = piece.last_position;
        cur_position = piece.cur_position;
        past_moves = CopyOf(piece.past_moves);
        id = piece.id;
        dimensions = piece.dimensions;
        width = piece.width;
    }

    /// <summary>A queen's history entry for entry, in new objects, so a record and a queen never share one.</summary>
    public static List<PastMove> CopyOf(List<PastMove> moves) => moves.Select(m => new PastMove(m.round, m.pos, m.from_pos)).ToList();
}
