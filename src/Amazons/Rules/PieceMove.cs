namespace Amazons.Rules;

/// <summary>
/// A queen move. In the match history <see cref="from_pos"/> is the square left; in a search
/// result it is the square chosen for the arrow.
/// </summary>
public class PieceMove
{
    public Piece piece = null!;
    public GridPos to_pos;
    public float points;
    public GridPos from_pos;

    public PieceMove()
    {
        points = -1.0f;
    }

    public PieceMove(Piece piece, GridPos to)
    {
        points = -1.0f;
        this.piece = piece;
        to_pos = to;
    }

    public PieceMove(Piece piece, GridPos to, GridPos from)
    {
        points = -1.0f;
        this.piece = piece;
        to_pos = to;
        from_pos = from;
    }

    public PieceMove(Piece piece, GridPos to, float points)
    {
        this.points = -1.0f;
        this.piece = piece;
        to_pos = to;
        this.points = points;
    }
}
