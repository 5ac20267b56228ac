using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Tutorial;

/// <summary>Sets up the tutorial's match: a fresh 8 by 8 board, no clocks, nothing read or saved.</summary>
public sealed class TutorialMatch : Component
{
    public int width = 8;
    public int computer_level;
    /// <summary>The match it sets up, set by the scene builder.</summary>
    public GameManager? game_manager;

    protected internal override void Awake()
    {
        var gm = game_manager;
        if (gm == null)
            return;
        gm.width = width;
        gm.dimensions = new GridPos(width, width);
        gm.clocks_on = false;
        gm.change_in_board_after_move = ChangeBoardAfterMove.None;
        gm.ai_difficulty = computer_level;
        gm.Initialize();
        gm.ui_manager?.HideClocks();
    }
}
