using Amazons.Rules;

namespace Amazons.Records;

/// <summary>One whole turn of a record: the queen's square, where it went and where its arrow landed.</summary>
public readonly record struct RecordedTurn(GridPos From, GridPos To, GridPos Arrow)
{
    public override string ToString() => Notation.Turn(From, To, Arrow);
}
