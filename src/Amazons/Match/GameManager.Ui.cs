namespace Amazons.Match;

// Brings the whole view back in step with the match data after a bulk change.
public partial class GameManager
{
    /// <summary>The round counter: the round being played, and once the match is over the last round played.</summary>
    public int RoundShown => game_ended ? (turns + 1) / 2 : turns / 2 + 1;

    public void UpdateUI()
    {
        ui_manager?.FlipUI(board_flipped);
        ShowMarks();
        foreach (var q in pieces)
            if (q.HasGameObject)
                q.UpdateWorldPos();
        if (!game_ended)
            ui_manager?.HideEndScreen();
        ui_manager?.SetTurnCounter(RoundShown);
        ui_manager?.DisplayAvailableSpace(CalculateSizeOfForOneTeam(true), CalculateSizeOfForOneTeam(false));
    }
}
