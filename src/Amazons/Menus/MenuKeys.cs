using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>What every settings screen does with the volume slider.</summary>
internal static class MenuKeys
{
    /// <summary>The slider starts at the platform's current volume, without touching it.</summary>
    public static void ShowVolume(Host host, Slider? slider)
    {
        if (slider == null)
            return;
        slider.SetValueWithoutNotify(host.Audio.MasterVolume);
    }

    public static void ChangeVolume(Host host, Slider? slider)
    {
        if (slider == null)
            return;
        host.Audio.MasterVolume = slider.Value;
        Prefs.Volume.Set(host.Preferences, host.Audio.MasterVolume);
    }
}
