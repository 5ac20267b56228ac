namespace Amazons.Rules;

/// <summary>One whole turn: the queen's square, the square it goes to and the square its arrow lands on.</summary>
public readonly record struct Turn(GridPos From, GridPos To, GridPos Arrow)
{
    public override string ToString() => Notation.Turn(From, To, Arrow);
}
