namespace Amazons.Rules;

/// <summary>A trial arrow the search appends to the live list and removes again.</summary>
public class ImaginaryFire : Fire
{
    public ImaginaryFire(GridPos pos) : base(pos)
    {
    }
}
