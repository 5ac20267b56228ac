using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Match;

// Ends that the board does not decide: a resignation, and a clock at zero when that loses.
public partial class GameManager
{
    /// <summary>How the match ended; only read while it is over.</summary>
    public EndReason end_reason = EndReason.Board;

    /// <summary>When true, a countdown clock that reaches zero loses the match for its side.</summary>
    public bool clock_zero_loses;

    public const string WhiteResignedText = "White resigned: Black won!";
    public const string BlackResignedText = "Black resigned: White won!";
    public const string WhiteOutOfTimeText = "White ran out of time: Black won!";
    public const string BlackOutOfTimeText = "Black ran out of time: White won!";

    /// <summary>
    /// The player gives the match up and the other side wins: against the computer the player's side,
    /// between two players the side to move.
    /// </summary>
    /// <summary>Who "Resign" resigns for: the player against the computer, otherwise the side to move.</summary>
    public bool WhiteResigns => ai_white != ai_black ? ai_black : whites_turn;

    public void Resign()
    {
        if (game_ended || pieces.Count == 0)
            return;
        if (online != null)
        {
            online.Resign();
            return;
        }
        bool whiteResigns = WhiteResigns;
        EndBy(whiteResigns ? EndResult.BlackWon : EndResult.WhiteWon, EndReason.Resignation,
            whiteResigns ? WhiteResignedText : BlackResignedText);
    }

    /// <summary>Called when a clock has been charged: at zero, under that rule, its side loses.</summary>
    private void CheckTimeLoss()
    {
        if (!clock_zero_loses || game_ended || !clocks_on || !clocks_descending || starting_time <= 0)
            return;
        float left = whites_turn ? whites_time : blacks_time;
        if (left > 0)
            return;
        EndBy(whites_turn ? EndResult.BlackWon : EndResult.WhiteWon, EndReason.Time,
            whites_turn ? WhiteOutOfTimeText : BlackOutOfTimeText);
    }

    internal void EndBy(EndResult result, EndReason reason, string text)
    {
        DeselectForEnd();
        GameEnded(result);
        end_reason = reason;
        string_end_result = text;
        CancelComputerTurn();
        sound_manager?.PlayEnd();
        // Saved at once, like a turn: a kill before the player leaves must not cost the result.
        SaveProgress();
    }

    /// <summary>A queen that was moving is put back, so the board shows the last whole turn.</summary>
    private void DeselectForEnd()
    {
        if (moved_an_amazon)
            RevertAMove();
        if (piece_selected != null)
        {
            piece_selected.Deselect();
            piece_selected = null;
        }
    }

    /// <summary>A match that ended by resignation or on time is not taken back by undo.</summary>
    public bool EndedOffTheBoard => game_ended && end_reason != EndReason.Board;
}
