using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;

namespace Amazons.Persistence;

/// <summary>
/// Beside the match controller: applies the stored settings, decides between resuming the saved
/// match and a new one, starts the controller, and writes and deletes the saved match.
/// </summary>
public sealed class LoadSaveManager : Component
{
    public GameManager? game_manager;
    public TileHighlighter? tileHighlighter;
    public bool load_pos = true;
    public bool load_settings = true;
    public bool save_pos = true;

    protected internal override void Awake()
    {
        Host.App.Log($"data folder: {Host.DataFolder.Location}");
        game_manager = FindObjectOfType<GameManager>();
        tileHighlighter = FindObjectOfType<TileHighlighter>();
        Load();
    }

    private void Load()
    {
        var gm = game_manager;
        if (gm == null)
            return;
        var prefs = Host.Preferences;
        if (load_settings)
        {
            if (tileHighlighter != null)
            {
                if (Prefs.SizeBig.Get(prefs) != 0)
                    tileHighlighter.ChangeHighlighterToBig();
                else
                    tileHighlighter.ChangeHighlighterToSmall();
            }
            gm.clock_zero_loses = Prefs.ClockZeroLoses.Get(prefs) == 1;
            float inc = Prefs.TimeIncrement.Get(prefs);
            gm.time_increment = inc > 0 && float.IsFinite(inc) ? inc : 0;
            // A missing or unknown name means the settings screens' default.
            gm.change_in_board_after_move = Enum.TryParse<ChangeBoardAfterMove>(Prefs.BoardOption.Get(prefs), false, out var option)
                && Enum.IsDefined(option) && Prefs.BoardOption.Get(prefs) == option.ToString()
                ? option : ChangeBoardAfterMove.FlipBoard;
            if (Prefs.CompDifficulty.Exists(prefs))
            {
                float raw = Prefs.CompDifficulty.Get(prefs);
                // -1 or more turns the computer on; a strength the game does not offer becomes the nearest one.
                if (float.IsFinite(raw) && raw >= -1)
                {
                    gm.ai_difficulty = AI.Strength.Nearest((int)Math.Min(raw, int.MaxValue));
                    // The player chose a side: the computer takes the other one.
                    gm.ai_white = Prefs.ComputerPlaysWhite.Get(prefs) == 1;
                    gm.ai_black = !gm.ai_white;
                }
            }
        }

        // A match through a server is the server's: nothing of it is saved on this computer.
        if (ServerPlay.ServerMatch.SetUpFor(Host, gm))
        {
            save_pos = false;
            prefs.Save();
            gm.Initialize();
            return;
        }
        if (Host.Services.Online is { } online)
        {
            SetUpOnline(gm, online.Session.Settings);
            prefs.Save();
            gm.Initialize();
            return;
        }
        var record = SavedMatchKeeper.Of(Host).LoadForResume(load_pos);
        if (record != null)
            Resume(gm, record);
        else
            SetUpNewMatch(gm);
        prefs.Save();
        gm.Initialize();
    }

    private static void Resume(GameManager gm, GameDataHolder record)
    {
        gm.save_data = record;
        // The match keeps the opponent it was started with; a file from an earlier build leaves the preferences' one.
        if (record.computer_player is { } computer)
        {
            gm.ai_white = computer.on && computer.plays_white;
            gm.ai_black = computer.on && !computer.plays_white;
            if (computer.on)
                gm.ai_difficulty = AI.Strength.Nearest(computer.level);
        }
        gm.game_resumed = true;
    }

    /// <summary>
    /// An online match starts from its first position with the host's settings; the turns so far are
    /// played onto it from the session. Its clocks are the session's, drawn by the online component.
    /// </summary>
    private void SetUpOnline(GameManager gm, Online.OnlineSettings settings)
    {
        gm.ai_white = gm.ai_black = false;
        gm.width = settings.Width;
        gm.dimensions = new GridPos(settings.Width, settings.Width);
        gm.clocks_on = false;
        gm.clock_zero_loses = false;
        gm.time_increment = 0;
        gm.clocks_descending = settings.Countdown;
        gm.starting_time = settings.Countdown ? settings.StartMs / 1000f : 0;
        SavedMatchKeeper.Of(Host).NewMatchSetUp();
    }

    private void SetUpNewMatch(GameManager gm)
    {
        var prefs = Host.Preferences;
        float s = Prefs.StartTime.Get(prefs);
        if (!float.IsFinite(s) || s > 1e6f)
            s = 0;
        // A countdown from zero would be a dead clock: no starting time means clocks that count up.
        if (s <= 0)
        {
            gm.starting_time = 0;
            gm.clocks_descending = false;
            gm.clock_pause = true;
            gm.ui_manager?.HideClocks();
        }
        else
        {
            gm.starting_time = s;
        }
        if (load_settings)
        {
            float size = Prefs.MapSize.Get(prefs);
            int w = float.IsFinite(size) && size >= 1 && size < 1000 ? (int)size : 0;
            // A board the game cannot lay out falls back to the standard one.
            gm.width = StartingLayout.IsPlayableWidth(w) ? w : 10;
            gm.dimensions = new GridPos(gm.width, gm.width);
        }
        SavedMatchKeeper.Of(Host).NewMatchSetUp();
    }

    /// <summary>
    /// Writes the match to data.json. A failed write leaves the last good file in place and is told to
    /// the player on screen; play goes on.
    /// </summary>
    public void Save(GameManager game_manager)
    {
        if (save_pos)
            SavedMatchKeeper.Of(Host).Save(game_manager);
    }

    public void Clear() => SavedMatchKeeper.Of(Host).Clear();
}
