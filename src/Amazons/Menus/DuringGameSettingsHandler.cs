using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Menus;

/// <summary>
/// The in-match settings screen: opens with the choices the match uses selected, and writes only the
/// settings the player changes, so a visit alone never alters the match.
/// </summary>
public sealed class DuringGameSettingsHandler : SettingsScreen
{
    public GameObject? increment_time_holder;
    public List<DurFloatOption> increment_times = new();
    public float time_inc;
    public GameObject? highlighter_size_holder;
    public List<DurBoolOption> highlighter_size = new();
    public bool size_big = true;
    public GameObject? board_holder;
    public List<DurBoardOption> board_options = new();
    public ChangeBoardAfterMove board_after_move = ChangeBoardAfterMove.FlipBoard;

    private (float inc, bool big, ChangeBoardAfterMove board) _opened;
    private (bool inc, bool big, bool board) _changed;

    protected internal override void Start()
    {
        increment_times = OptionToggles.Fill<DurFloatOption, DuringGameSettingsHandler>(increment_time_holder, this);
        highlighter_size = OptionToggles.Fill<DurBoolOption, DuringGameSettingsHandler>(highlighter_size_holder, this);
        board_options = OptionToggles.Fill<DurBoardOption, DuringGameSettingsHandler>(board_holder, this);
        var p = Host.Preferences;

        // Each group shows what the resumed match would apply: the match's own reading of each key.
        size_big = Prefs.SizeBig.Get(p) != 0;
        Select(highlighter_size, o => o.big == size_big);

        float inc = Prefs.TimeIncrement.Get(p);
        time_inc = inc > 0 && float.IsFinite(inc) ? inc : 0;
        // An increment no option offers stays as it is, with no option on.
        Select(increment_times, o => o.value == time_inc);

        string name = Prefs.BoardOption.Get(p);
        board_after_move = Enum.TryParse<ChangeBoardAfterMove>(name, false, out var b) && Enum.IsDefined(b) && b.ToString() == name
            ? b : ChangeBoardAfterMove.FlipBoard;
        Select(board_options, o => o.value == board_after_move);

        _opened = (time_inc, size_big, board_after_move);
        if (Prefs.RestartTimes.Get(p) == 1)
            ShowRestartAsked();
        Host.Audio.MasterVolume = Prefs.Volume.GetOr(p, 0.5f);
        volume_slider?.SetValueWithoutNotify(Host.Audio.MasterVolume);
    }

    /// <summary>Turns on the option that shows the current value, leaving the value itself alone.</summary>
    private static void Select<T>(List<T> group, Func<T, bool> shows) where T : OptionToggle<DuringGameSettingsHandler>
    {
        foreach (var option in group)
            option.toggle.SetIsOnWithoutNotify(shows(option));
    }

    protected override void WriteKeys()
    {
        // Once the player has changed a setting, what is shown is stored, also after changing it back.
        var p = Host.Preferences;
        _changed.inc |= time_inc != _opened.inc;
        _changed.big |= size_big != _opened.big;
        _changed.board |= board_after_move != _opened.board;
        if (_changed.inc)
            Prefs.TimeIncrement.Set(p, time_inc);
        if (_changed.big)
            Prefs.SizeBig.Set(p, size_big ? 1 : 0);
        if (_changed.board)
            Prefs.BoardOption.Set(p, board_after_move.ToString());
    }

    public void Resume() => GoOn("GameScene");

    /// <summary>The general settings, whose way back returns to the match.</summary>
    public void AllSettings() => GoOn(Scenes.MenuScenes.GeneralFromMatchScene);

    /// <summary>Escape returns to the match, as the button back to it does.</summary>
    protected override void Escape() => Resume();

    public void RestartTime() => SavedMatchKeeper.Of(Host).RestartClocksOnResume();

    public const string RestartCaption = "Restart both clocks", RestartAskedCaption = "Both clocks restart when you go back",
        RestartQuestion = "Restart both clocks? Each side gets the starting time again when the match goes on.";

    /// <summary>The "Restart both clocks" button, which says so once the restart is asked for.</summary>
    public Button? restart_button;

    /// <summary>Asks first, then says that the clocks restart when the match resumes.</summary>
    public void AskRestartTime() => Scenes.Confirmation.Ask(Scene, RestartQuestion, "Restart clocks", () =>
    {
        RestartTime();
        ShowRestartAsked();
    }, "Keep the clocks");

    private void ShowRestartAsked()
    {
        if (restart_button == null)
            return;
        restart_button.Interactable = false;
        if (Scene.Find(restart_button.gameObject.Name + " text")?.GetComponent<Label>() is { } text)
            text.Text = RestartAskedCaption;
    }
}
