using Amazons.Persistence;
using Amazons.Platform;

namespace Amazons.Menus;

/// <summary>One choice of a setting on the general settings screen: its key and the value it stands for.</summary>
public sealed class SettingOption : OptionToggle<GeneralSettings>
{
    public string setting = "";
    public float value;

    protected override void Store(GeneralSettings h) => h.chosen[setting] = value;

    protected override IEnumerable<OptionToggle<GeneralSettings>> Group(GeneralSettings h) =>
        h.groups.TryGetValue(setting, out var g) ? g : Enumerable.Empty<OptionToggle<GeneralSettings>>();
}

/// <summary>
/// The settings of the whole game, opened from the home screen: sound, the board's look, movement,
/// the interface's size and full screen. It opens with the stored choices on and writes only what
/// the player changes.
/// </summary>
public sealed class GeneralSettings : SettingsScreen
{
    /// <summary>Each setting's key, how it reads (its missing value and range) and how it is written.</summary>
    public static readonly IReadOnlyDictionary<string, (Func<IPreferenceStore, float> read, Action<IPreferenceStore, float> write)> Settings =
        new Dictionary<string, (Func<IPreferenceStore, float>, Action<IPreferenceStore, float>)>
        {
            [Prefs.BoardColours.Key] = (p => Prefs.BoardColours.Get(p), (p, v) => Prefs.BoardColours.Set(p, (int)v)),
            [Prefs.ShowCoordinates.Key] = (p => Prefs.ShowCoordinates.Get(p), (p, v) => Prefs.ShowCoordinates.Set(p, (int)v)),
            [Prefs.ShowLegalSquares.Key] = (p => Prefs.ShowLegalSquares.Get(p), (p, v) => Prefs.ShowLegalSquares.Set(p, (int)v)),
            [Prefs.AnimateMoves.Key] = (p => Prefs.AnimateMoves.Get(p), (p, v) => Prefs.AnimateMoves.Set(p, (int)v)),
            [Prefs.FullScreen.Key] = (p => Prefs.FullScreen.Get(p), (p, v) => Prefs.FullScreen.Set(p, (int)v)),
            [Prefs.InterfaceSize.Key] = (p => Prefs.InterfaceSize.Get(p), (p, v) => Prefs.InterfaceSize.Set(p, v)),
            [Prefs.EngineView.Key] = (p => (float)Analysis.EngineViews.Read(p), (p, v) => Prefs.EngineView.Set(p, (int)v)),
        };

    /// <summary>The holder of each setting's row, by key; set by the scene.</summary>
    public Dictionary<string, GameObject> holders = new();
    public readonly Dictionary<string, List<SettingOption>> groups = new();
    public readonly Dictionary<string, float> chosen = new();
    private readonly Dictionary<string, float> _opened = new();

    protected internal override void Start()
    {
        var p = Host.Preferences;
        foreach (var (key, holder) in holders)
        {
            var group = OptionToggles.Fill<SettingOption, GeneralSettings>(holder, this);
            groups[key] = group;
            float v = Settings[key].read(p);
            chosen[key] = _opened[key] = v;
            // The nearest choice is on, so a stored size between two choices still shows one.
            var nearest = group.OrderBy(o => Math.Abs(o.value - v)).FirstOrDefault();
            foreach (var o in group)
                o.toggle.SetIsOnWithoutNotify(o == nearest);
        }
        MenuKeys.ShowVolume(Host, volume_slider);
    }

    /// <summary>Where the way back leads: home, or the match these settings were opened from.</summary>
    public string back_scene = Scenes.GameScenes.First;

    public void Back() => GoOn(back_scene);

    protected override void Escape() => Back();

    protected override void WriteKeys()
    {
        var p = Host.Preferences;
        foreach (var (key, v) in chosen)
            if (!_opened.TryGetValue(key, out var was) || was != v)
            {
                Settings[key].write(p, v);
                _opened[key] = v;
            }
        Host.InterfaceSize = Prefs.InterfaceSize.Get(p);
    }
}
