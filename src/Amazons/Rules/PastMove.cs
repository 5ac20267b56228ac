namespace Amazons.Rules;

/// <summary>One entry of a queen's own history.</summary>
public class PastMove
{
    public int round;
    public GridPos pos;
    public GridPos from_pos;

    public PastMove()
    {
    }

    public PastMove(int round, GridPos pos)
    {
        this.round = round;
        this.pos = pos;
    }

    public PastMove(int round, GridPos pos, GridPos from_pos)
    {
        this.round = round;
        this.pos = pos;
        this.from_pos = from_pos;
    }
}
