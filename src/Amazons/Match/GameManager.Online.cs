using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Match;

// An online match's turns reach the board and leave it as whole turns.
public partial class GameManager
{
    /// <summary>Plays a whole turn that came from elsewhere (the online opponent) through the match's own steps.</summary>
    public bool PlayWholeTurn(RecordedTurn turn)
    {
        if (game_ended || moved_an_amazon)
            return false;
        var queen = pieces.Find(p => p.position == turn.From && p.is_white == whites_turn);
        if (queen == null)
            return false;
        SelectAPiece(queen);
        if (!MoveAPiece(queen, turn.To))
            return false;
        return ShootAFire(queen, turn.Arrow);
    }

    /// <summary>The whole turn with the given index, as the history holds it.</summary>
    public RecordedTurn? PlayedTurn(int index) =>
        index >= 0 && index < Recorded.Count && Recorded[index] is { Arrow: { } arrow } t
            ? new RecordedTurn(t.From, t.To, arrow)
            : null;
}
