using Amazons.Rules;

namespace Amazons.Match;

// A turn from a record goes through the same steps as one played on the board.
public partial class GameManager
{
    /// <summary>Plays a turn already checked to be legal: select, move, shoot.</summary>
    internal void PlayRecordedTurn(Piece queen, GridPos to, GridPos arrow)
    {
        SelectAPiece(queen);
        MoveAPiece(queen, to);
        ShootAFire(queen, arrow);
    }
}
