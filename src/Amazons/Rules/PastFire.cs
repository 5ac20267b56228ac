namespace Amazons.Rules;

/// <summary>One entry of the arrow history: the square and the turn it was shot in.</summary>
public class PastFire
{
    public GridPos pos;
    public int turn;

    public PastFire()
    {
    }

    public PastFire(GridPos pos, int turn)
    {
        this.pos = pos;
        this.turn = turn;
    }
}
