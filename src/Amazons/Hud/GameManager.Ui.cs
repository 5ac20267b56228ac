using Amazons.Rules;

namespace Amazons.Match;

// Brings the whole view back in step with the match data after a bulk change.
public partial class GameManager
{
    public void UpdateUI()
    {
        FollowTurnedBoard();
        ui_manager?.FlipUI(board_flipped);
        tileHighlighter?.ClearAll();
        ShowMarks();
        if (!game_ended)
            ui_manager?.HideEndScreen();
        ui_manager?.SetTurnCounter(turns / 2 + 1);
        ui_manager?.DisplayAvailableSpace(CalculateSizeOfForOneTeam(true), CalculateSizeOfForOneTeam(false));
    }

    /// <summary>
    /// The marks the position calls for, as play would have left them: the latest queen move, the
    /// latest arrow, and the selected queen with its dots (its arrow's squares once it has moved).
    /// </summary>
    private void ShowMarks()
    {
        var highlighter = tileHighlighter;
        if (highlighter == null)
            return;
        int lastMove = moved_an_amazon ? turns : turns - 1;
        if (lastMove >= 0 && lastMove < past_moves.Count)
            highlighter.UpdateLastMoves(past_moves[lastMove].from_pos, past_moves[lastMove].to_pos);
        // With no arrow on the board the reset or the undo has already parked the last-arrow mark.
        if (fires.Count > 0)
            highlighter.UpdateLastShot(fires[^1].position);
        if (piece_selected is { } q && !game_ended)
        {
            q.Select();
            highlighter.UpdateDots(Queen.FindAllMoves(q, q.position, pieces, fires, q.is_white, dimensions).ToArray());
        }
    }
}
