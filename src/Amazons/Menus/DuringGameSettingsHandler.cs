using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Menus;

/// <summary>The in-match settings screen: opens with the stored choices selected.</summary>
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

    protected internal override void Start()
    {
        increment_times = OptionToggle<DuringGameSettingsHandler>.Fill<DurFloatOption>(increment_time_holder);
        highlighter_size = OptionToggle<DuringGameSettingsHandler>.Fill<DurBoolOption>(highlighter_size_holder);
        board_options = OptionToggle<DuringGameSettingsHandler>.Fill<DurBoardOption>(board_holder);
        var p = Host.Preferences;

        just_changed_option = false;
        if (!Prefs.SizeBig.Exists(p) || Prefs.SizeBig.Get(p) == 1)
            Select(highlighter_size, 1);
        else
            Select(highlighter_size, 0);

        just_changed_option = false;
        time_inc = Prefs.TimeIncrement.Exists(p) ? Prefs.TimeIncrement.Get(p) : -10;
        Select(increment_times, time_inc == 3 ? 0 : time_inc == 10 ? 1 : 2);

        just_changed_option = false;
        board_after_move = Prefs.BoardOption.Exists(p) && Enum.TryParse<ChangeBoardAfterMove>(Prefs.BoardOption.Get(p), false, out var b) && Enum.IsDefined(b)
            ? b : ChangeBoardAfterMove.FlipBoard;
        Select(board_options, board_after_move == ChangeBoardAfterMove.FlipBoard ? 0 : board_after_move == ChangeBoardAfterMove.FlipPiecesRotation ? 1 : 2);

        Host.Audio.MasterVolume = Prefs.Volume.GetOr(p, 0.5f);
        volume_slider?.SetValueWithoutNotify(Host.Audio.MasterVolume);
    }

    private static void Select<T>(List<T> group, int index) where T : OptionToggle<DuringGameSettingsHandler>
    {
        if (index < group.Count)
            group[index].Selected();
    }

    protected override void WriteKeys()
    {
        var p = Host.Preferences;
        Prefs.TimeIncrement.Set(p, time_inc);
        Prefs.SizeBig.Set(p, size_big ? 1 : 0);
        Prefs.BoardOption.Set(p, board_after_move.ToString());
    }

    public void Resume() => GoOn("GameScene");

    public void RestartTime() => Prefs.RestartTimes.Set(Host.Preferences, 1);
}
