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
                if (float.IsFinite(raw) && raw >= -1 && raw < 1000)
                {
                    gm.ai_difficulty = (int)raw;
                    // The player chose a side: the computer takes the other one.
                    gm.ai_white = Prefs.ComputerPlaysWhite.Get(prefs) == 1;
                    gm.ai_black = !gm.ai_white;
                }
            }
        }

        bool resume = Prefs.Resumable.Get(prefs) == 1 && Prefs.NewGame.Get(prefs) == 0 && load_pos;
        if (resume)
            resume = TryLoadSavedMatch(gm);
        if (!resume)
            SetUpNewMatch(gm);
        prefs.Save();
        gm.Initialize();
    }

    /// <summary>Reads data.json for resuming; a damaged file is kept aside and a new match follows.</summary>
    private bool TryLoadSavedMatch(GameManager gm)
    {
        var prefs = Host.Preferences;
        var folder = Host.DataFolder;
        string? problem;
        try
        {
            SaveGame.Instance.Load(folder);
            problem = SavedMatchCheck.Problem(SaveGame.Instance.game_data!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or System.Text.Json.JsonException
                                      or NotSupportedException or InvalidOperationException or ArgumentException or FormatException or OverflowException)
        {
            problem = $"it cannot be read ({e.GetType().Name})";
        }
        if (problem != null)
        {
            if (folder.Exists(SaveGame._gameDataFileName))
            {
                Host.App.Log($"saved match not resumed: {problem}; kept aside as {SaveGame._gameDataFileName}.corrupt");
                try
                {
                    folder.Rename(SaveGame._gameDataFileName, SaveGame._gameDataFileName + ".corrupt");
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    Host.App.Log($"could not keep the saved match aside: {e.Message}");
                }
            }
            SaveGame.Instance.game_data = null;
            return false;
        }
        var record = SaveGame.Instance.game_data!;
        gm.save_data = record;
        if (Prefs.RestartTimes.Exists(prefs) && Prefs.RestartTimes.Get(prefs) == 1)
        {
            record.whites_time = record.starting_time;
            record.blacks_time = record.starting_time;
            Prefs.RestartTimes.Set(prefs, 0);
        }
        gm.game_resumed = true;
        return true;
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
            FindObjectOfType<UIManager>()?.HideClocks();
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
        Prefs.Resumable.Set(prefs, 1);
        Prefs.NewGame.Set(prefs, 0);
        Prefs.RestartTimes.Set(prefs, 0);
    }

    /// <summary>Writes the match to data.json; a failed write is logged and play goes on.</summary>
    public void Save(GameManager game_manager)
    {
        if (!save_pos)
            return;
        var record = new GameDataHolder();
        record.CopyData(game_manager);
        SaveGame.Instance.game_data = record;
        try
        {
            SaveGame.Instance.Save(Host.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.App.Log($"could not save the match: {e.Message}");
        }
        Host.Preferences.Save();
    }

    public void Clear()
    {
        try
        {
            SaveGame.Clear(Host.DataFolder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Host.App.Log($"could not delete the saved match: {e.Message}");
        }
    }
}
