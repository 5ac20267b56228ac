using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Menus;

/// <summary>The two-player new-match screen.</summary>
public sealed class SettingsHandler : SettingsScreen
{
    public GameObject? starting_time_holder;
    public List<FloatOption> starting_times = new();
    public float start_time = Prefs.NoClocks;
    public GameObject? increment_time_holder;
    public List<FloatOption> increment_times = new();
    public float time_inc;
    public GameObject? highlighter_size_holder;
    public List<BoolOption> highlighter_size = new();
    public bool size_big = true;
    public GameObject? board_holder;
    public List<BoardOption> board_options = new();
    public ChangeBoardAfterMove board_after_move = ChangeBoardAfterMove.FlipBoard;
    public GameObject? map_size_holder;
    public List<FloatOption> map_sizes = new();
    public float map_size = 10;
    public GameObject? clock_zero_holder;
    public List<ClockZeroOption> clock_zero_options = new();
    /// <summary>A countdown clock at zero loses the match; by default the match goes on.</summary>
    public bool clock_zero_loses;

    protected internal override void Awake()
    {
        starting_times = OptionToggles.Fill<FloatOption, SettingsHandler>(starting_time_holder, this);
        increment_times = OptionToggles.Fill<FloatOption, SettingsHandler>(increment_time_holder, this);
        highlighter_size = OptionToggles.Fill<BoolOption, SettingsHandler>(highlighter_size_holder, this);
        board_options = OptionToggles.Fill<BoardOption, SettingsHandler>(board_holder, this);
        map_sizes = OptionToggles.Fill<FloatOption, SettingsHandler>(map_size_holder, this);
        clock_zero_options = OptionToggles.Fill<ClockZeroOption, SettingsHandler>(clock_zero_holder, this);
        MenuKeys.ShowVolume(Host, volume_slider);
    }

    protected override void WriteKeys()
    {
        var p = Host.Preferences;
        Prefs.CompDifficulty.Set(p, Prefs.NoComputer);
        Prefs.StartTime.Set(p, start_time);
        Prefs.TimeIncrement.Set(p, time_inc);
        Prefs.SizeBig.Set(p, size_big ? 1 : 0);
        Prefs.BoardOption.Set(p, board_after_move.ToString());
        Prefs.MapSize.Set(p, map_size);
        Prefs.ClockZeroLoses.Set(p, clock_zero_loses ? 1 : 0);
    }

    protected override bool WritesKeysEachFrame => false;

    public void NextStage() => NewMatch.GoOn(this, () => GoOn("GameScene"));

}
