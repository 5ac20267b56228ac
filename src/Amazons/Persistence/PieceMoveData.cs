using Amazons.Rules;

namespace Amazons.Persistence;

/// <summary>One entry of the saved move history; the queen is named by its id.</summary>
public class PieceMoveData
{
    public int piece_id;
    public GridPos to_pos;
    public float points;
    public GridPos from_pos;

    public PieceMoveData()
    {
        points = -1;
    }

    public PieceMoveData(int piece_id, GridPos to_pos)
    {
        points = -1;
        this.piece_id = piece_id;
        this.to_pos = to_pos;
    }

    public PieceMoveData(int piece_id, GridPos to_pos, GridPos from_pos)
    {
        points = -1;
        this.piece_id = piece_id;
        this.to_pos = to_pos;
        this.from_pos = from_pos;
    }

    public PieceMoveData(int piece_id, GridPos to_pos, float points)
    {
        this.points = -1;
        this.piece_id = piece_id;
        this.to_pos = to_pos;
        this.points = points;
    }
}
