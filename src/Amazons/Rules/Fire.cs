namespace Amazons.Rules;

/// <summary>An arrow: a square blocked for the rest of the match.</summary>
public class Fire
{
    public GridPos position;

    public Fire(GridPos pos)
    {
        position = pos;
    }
}
