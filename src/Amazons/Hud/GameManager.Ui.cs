namespace Amazons.Match;

// Brings the whole view back in step with the match data after a bulk change.
public partial class GameManager
{
    public void UpdateUI()
    {
        foreach (var q in pieces)
        {
            q.is_board_flipped = board_flipped;
            q.UpdatePos();
        }
        fire_spawner?.FlipFires(board_flipped);
        ui_manager?.FlipUI(board_flipped);
        tileHighlighter?.ClearAll();
        if (!game_ended)
            ui_manager?.HideEndScreen();
        ui_manager?.SetTurnCounter(turns / 2 + 1);
    }
}
