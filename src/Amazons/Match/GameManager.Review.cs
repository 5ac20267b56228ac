using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Match;

// Looking back at an earlier position. The live match goes on untouched: its clocks run and a
// computer turn that falls due is played on the live position.
public partial class GameManager
{
    /// <summary>The number of whole turns whose position is shown read-only; -1 while the live match shows.</summary>
    public int review_turn = -1;

    public bool Reviewing => review_turn >= 0;

    /// <summary>
    /// The variation stepped through, or none: review_turn then counts the main line's turns up to
    /// where it leaves and its own turns after that.
    /// </summary>
    public RecordVariation? review_variation;

    /// <summary>Shows a variation's position after its first turn; stepping goes on through its turns.</summary>
    public bool ReviewVariation(RecordVariation v)
    {
        if (!variations.Contains(v) || v.Turns.Count == 0 || v.At > RecordedTurns)
            return false;
        review_variation = v;
        review_turn = v.At + 1;
        return true;
    }

    /// <summary>The record of the position shown in review: the main line's, or the variation's.</summary>
    public GameRecord ReviewedRecord()
    {
        if (review_variation is not { } v)
            return MatchRecord.Upto(this, review_turn);
        var r = MatchRecord.Upto(this, v.At);
        r.Turns.AddRange(v.Turns.Take(Math.Clamp(review_turn - v.At, 0, v.Turns.Count)));
        return r;
    }

    /// <summary>Whole turns in the history, the redo tail included.</summary>
    public int RecordedTurns => past_fires_positions.Count;

    /// <summary>Shows the position after n whole turns; the live position itself ends the review.</summary>
    public void ReviewTurn(int n)
    {
        review_variation = null;
        n = Math.Clamp(n, 0, RecordedTurns);
        if (n == turns && !moved_an_amazon)
            StopReview();
        else
            review_turn = n;
    }

    /// <summary>One turn back or forward from what is shown; forward from the turn before the live one returns to it.</summary>
    public void ReviewStep(int delta)
    {
        if (review_variation is { } v)
        {
            // Back past its first turn is the main line again, at the position it leaves.
            int k = review_turn + delta;
            if (k <= v.At)
                ReviewTurn(v.At);
            else if (k <= v.At + v.Turns.Count)
                review_turn = k;
            return;
        }
        int from = Reviewing ? review_turn : turns + (moved_an_amazon ? 1 : 0);
        int n = from + delta;
        if (n < 0 || (!Reviewing && delta > 0))
            return;
        if (n >= turns + (moved_an_amazon ? 1 : 0))
            StopReview();
        else
            ReviewTurn(n);
    }

    public void StopReview()
    {
        review_turn = -1;
        review_variation = null;
    }

    /// <summary>A player who took black against the computer sees the board from black's side.</summary>
    private void FaceThePlayer()
    {
        if (ai_white && !ai_black && change_in_board_after_move == ChangeBoardAfterMove.None && !board_flipped)
            FlipBoard(true);
    }

    /// <summary>A new match, or an undo that drops the reviewed turns, ends the review.</summary>
    private void KeepReviewInRange()
    {
        if (review_variation != null && (!variations.Contains(review_variation) || review_variation.At > RecordedTurns))
            StopReview();
        if (review_variation == null && (review_turn > RecordedTurns || (Reviewing && review_turn == turns && !moved_an_amazon)))
            StopReview();
    }
}
