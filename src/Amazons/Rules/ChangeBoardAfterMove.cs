namespace Amazons.Rules;

/// <summary>What the view does after each turn. Stored in the preferences by name.</summary>
public enum ChangeBoardAfterMove
{
    None = 0,
    FlipBoard = 1,
    FlipPiecesRotation = 2,
}
