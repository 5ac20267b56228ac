using Amazons.Hud;
using Amazons.Platform;

namespace Amazons.Match;

/// <summary>The match screen's buttons, and their keyboard shortcuts on the desktop.</summary>
public sealed class ButtonHandler : Component
{
    public GameManager? game_manager;
    // The rest of the match screen the buttons reach, set by the scene builder.
    public View.TerritoryView? territory;
    public UIManager? ui_manager;
    public RecordsHud? records_hud;

    protected internal override void Awake() => game_manager = FindObjectOfType<GameManager>();

    public void Rematch()
    {
        if (game_manager?.online is { } online)
            online.AskRematch();
        else
            LocalRematch();
    }

    private void LocalRematch() => AskIfUnfinished("Start a new match? The match in progress is lost.", "Start new match",
        () => game_manager?.StartANewGame(true));

    /// <summary>Against the computer: play again with the colours exchanged.</summary>
    public void SwapSides() => AskIfUnfinished("Start a new match with the sides swapped? The match in progress is lost.", "Start new match",
        () => game_manager?.RematchWithSidesSwapped());

    public void NewGame() => AskIfUnfinished("Leave this match to set up a new one? Starting the new one replaces it.", "Set up new match",
        () =>
        {
            Persistence.SavedMatchKeeper.Of(Host).ReplacementAgreed = true;
            game_manager?.NewGameMenu();
        });

    /// <summary>A match with a move made and no result yet would be lost: the player confirms first.</summary>
    private void AskIfUnfinished(string question, string yes, Action act)
    {
        var gm = game_manager;
        if (gm != null && !gm.game_ended && (gm.turns > 0 || gm.moved_an_amazon))
            Scenes.Confirmation.Ask(Scene, question, yes, act, "Keep playing");
        else
            act();
    }

    public void GoHome()
    {
        SaveMatch();
        // Leaving an online match ends the link; the saved match can reconnect later.
        game_manager?.online?.Leave();
        Host.LoadScene("Home");
    }

    public void Settings()
    {
        SaveMatch();
        FindObjectOfType<Ads.BannerAd>()?.CloseBanner();
        Host.LoadScene("DuringGameSettings");
    }

    private void SaveMatch() => game_manager?.SaveForLeaving();

    public void RevertAMove() => game_manager?.Undo();

    /// <summary>Shows the expert's suggested turn until the player moves; pressed again, takes it away. Moves nothing.</summary>
    public void Hint() => game_manager?.ShowHint();

    public void RevertToAFutureMove() => game_manager?.Redo();

    /// <summary>Turns the territory map on or off; it shows where the engine's view is allowed.</summary>
    public void Territory() => territory?.Toggle();

    /// <summary>Shows the board from the other side; it changes nothing in the match.</summary>
    public void TurnBoard() => game_manager?.TurnBoardByHand();

    public void PauseClocks()
    {
        // Before the first turn the clocks have not started (that turn starts them whatever was
        // pressed), and once the match is over they are stopped for good: nothing to pause.
        if (game_manager == null || game_manager.game_ended || game_manager.turns < 1 || game_manager.online != null)
            return;
        game_manager.clock_pause = !game_manager.clock_pause;
        var ui = ui_manager;
        if (game_manager.clock_pause)
            ui?.ChangeToPlayIcon();
        else
            ui?.ChangeToPauseIcon();
    }

    // Ctrl+Z undo, Ctrl+Y or Ctrl+Shift+Z redo, Space pause, H hint, F turns the board, T the territory map, Escape steps back.
    protected internal override void Tick()
    {
        var input = Host.Input;
        if (input.Ctrl && input.KeyPressed(Key.Z))
        {
            if (input.Shift)
                RevertToAFutureMove();
            else
                RevertAMove();
        }
        else if (input.Ctrl && input.KeyPressed(Key.Y))
        {
            RevertToAFutureMove();
        }
        else if (input.KeyPressed(Key.Space))
        {
            PauseClocks();
        }
        else if (input.KeyPressed(Key.H) && !input.Ctrl)
        {
            Hint();
        }
        else if (input.KeyPressed(Key.F) && !input.Ctrl)
        {
            TurnBoard();
        }
        else if (input.KeyPressed(Key.T) && !input.Ctrl)
        {
            Territory();
        }
        else if (input.KeyPressed(Key.Escape))
        {
            // An open move list panel closes first, then a hint on show; then Escape steps back in the turn.
            if (records_hud?.CloseMoveList() != true && game_manager?.DismissHint() != true)
                game_manager?.StepBack();
        }
    }
}
