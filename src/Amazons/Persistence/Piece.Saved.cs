using Amazons.Persistence;

namespace Amazons.Rules;

public partial class Piece
{
    /// <summary>Queen from record: restores the saved fields and a copy of the saved history.</summary>
    public void CopyData(PieceDataHolder piece_copied)
    {
        position = piece_copied.position;
        num_of_moves_made = piece_copied.num_of_moves_made;
        last_round_piece_moved = piece_copied.last_round_piece_moved;
        is_white = piece_copied.is_white;
        alive = piece_copied.alive;
        is_board_flipped = piece_copied.is_board_flipped;
        last_position = piece_copied.last_position;
        cur_position = piece_copied.cur_position;
        past_moves = PieceDataHolder.CopyOf(piece_copied.past_moves);
        id = piece_copied.id;
        dimensions = piece_copied.dimensions;
        width = piece_copied.width;
        SetOpacity(alive ? 1f : 0.5f);
    }
}
