using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>The new-match screen against the computer; the computer plays black.</summary>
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

    protected internal override void Awake()
    {
        computer_difficulties = OptionToggle<VsComputerSettings>.Fill<AiFloatOption>(computer_options);
        highlighter_size = OptionToggle<VsComputerSettings>.Fill<AiBoolOption>(highlighter_size_holder);
        map_sizes = OptionToggle<VsComputerSettings>.Fill<AiFloatOption>(map_size_holder);
        MenuKeys.ShowVolume(Host, volume_slider);
    }

    protected override void WriteKeys()
    {
        var p = Host.Preferences;
        Prefs.CompDifficulty.Set(p, computer_difficulty);
        Prefs.SizeBig.Set(p, size_big ? 1 : 0);
        Prefs.BoardOption.Set(p, "None");
        Prefs.MapSize.Set(p, map_size);
    }

    protected override bool WritesKeysEachFrame => false;

    public void NextStage() => NewMatch.GoOn(this, () => GoOn("GameScene"));

}
