using Amazons.Rules;

namespace Amazons.Match;

// Looking back at an earlier position. The live match goes on untouched: its clocks run and a
// computer turn that falls due is played on the live position.
public partial class GameManager
{
    /// <summary>The number of whole turns whose position is shown read-only; -1 while the live match shows.</summary>
    public int review_turn = -1;

    public bool Reviewing => review_turn >= 0;

    /// <summary>Whole turns in the history, the redo tail included.</summary>
    public int RecordedTurns => Math.Min(past_moves.Count, past_fires_positions.Count);

    /// <summary>Shows the position after n whole turns; the live position itself ends the review.</summary>
    public void ReviewTurn(int n)
    {
        n = Math.Clamp(n, 0, RecordedTurns);
        if (n == turns && !moved_an_amazon)
            StopReview();
        else
            review_turn = n;
    }

    /// <summary>One turn back or forward from what is shown; forward from the turn before the live one returns to it.</summary>
    public void ReviewStep(int delta)
    {
        int from = Reviewing ? review_turn : turns + (moved_an_amazon ? 1 : 0);
        int n = from + delta;
        if (n < 0 || (!Reviewing && delta > 0))
            return;
        if (n >= turns + (moved_an_amazon ? 1 : 0))
            StopReview();
        else
            ReviewTurn(n);
    }

    public void StopReview() => review_turn = -1;

    /// <summary>A player who took black against the computer sees the board from black's side.</summary>
    private void FaceThePlayer()
    {
        if (ai_white && !ai_black && change_in_board_after_move == ChangeBoardAfterMove.None && !board_flipped)
            FlipBoard(true);
    }

    /// <summary>A new match, or an undo that drops the reviewed turns, ends the review.</summary>
    private void KeepReviewInRange()
    {
        if (review_turn > RecordedTurns || (Reviewing && review_turn == turns && !moved_an_amazon))
            StopReview();
    }
}
