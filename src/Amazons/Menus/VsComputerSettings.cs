using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>The new-match screen against the computer: its strength, the player's side, the clocks, the board.</summary>
public sealed class VsComputerSettings : SettingsScreen
{
    public GameObject? computer_options;
    public List<AiFloatOption> computer_difficulties = new();
    public float computer_difficulty = 1;
    public GameObject? highlighter_size_holder;
    public List<AiBoolOption> highlighter_size = new();
    public bool size_big = true;
    public GameObject? map_size_holder;
    public List<AiFloatOption> map_sizes = new();
    public float map_size = 10;
    public GameObject? side_holder;
    public List<AiSideOption> sides = new();
    /// <summary>The player takes white and moves first; otherwise the computer opens.</summary>
    public bool player_white = true;
    public GameObject? starting_time_holder;
    public List<AiFloatOption> starting_times = new();
    public float start_time = Prefs.NoClocks;
    public GameObject? increment_time_holder;
    public List<AiFloatOption> increment_times = new();
    public float time_inc;
    public GameObject? clock_zero_holder;
    public List<AiClockZeroOption> clock_zero_options = new();
    public bool clock_zero_loses;

    protected internal override void Awake()
    {
        computer_difficulties = OptionToggles.Fill<AiFloatOption, VsComputerSettings>(computer_options, this);
        highlighter_size = OptionToggles.Fill<AiBoolOption, VsComputerSettings>(highlighter_size_holder, this);
        map_sizes = OptionToggles.Fill<AiFloatOption, VsComputerSettings>(map_size_holder, this);
        sides = OptionToggles.Fill<AiSideOption, VsComputerSettings>(side_holder, this);
        starting_times = OptionToggles.Fill<AiFloatOption, VsComputerSettings>(starting_time_holder, this);
        increment_times = OptionToggles.Fill<AiFloatOption, VsComputerSettings>(increment_time_holder, this);
        clock_zero_options = OptionToggles.Fill<AiClockZeroOption, VsComputerSettings>(clock_zero_holder, this);
        MenuKeys.ShowVolume(Host, volume_slider);
    }

    protected override void WriteKeys()
    {
        var p = Host.Preferences;
        Prefs.CompDifficulty.Set(p, computer_difficulty);
        Prefs.SizeBig.Set(p, size_big ? 1 : 0);
        Prefs.BoardOption.Set(p, "None");
        Prefs.MapSize.Set(p, map_size);
        // The same clock choices as the two-player screen.
        Prefs.StartTime.Set(p, start_time);
        Prefs.TimeIncrement.Set(p, time_inc);
        Prefs.ComputerPlaysWhite.Set(p, player_white ? 0 : 1);
        Prefs.ClockZeroLoses.Set(p, clock_zero_loses ? 1 : 0);
    }

    protected override bool WritesKeysEachFrame => false;

    public void NextStage() => NewMatch.GoOn(this, () => GoOn("GameScene"));

}
