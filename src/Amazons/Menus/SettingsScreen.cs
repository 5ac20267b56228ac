using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>
/// What the three settings screens share: the change guard cleared each frame, the keys written each
/// frame so they follow the selection, Escape as the way back, the volume slider, and the store made
/// durable however the screen is left.
/// </summary>
public abstract class SettingsScreen : Component, IOptionScreen
{
    public Slider? volume_slider;
    public bool just_changed_option = true;

    public bool ChangeGuard { get => just_changed_option; set => just_changed_option = value; }

    /// <summary>Writes the screen's keys from its current selection.</summary>
    protected abstract void WriteKeys();

    /// <summary>
    /// Whether the keys follow the selection on every frame. The new-match screens write theirs only
    /// when the player goes on, so looking at them and going back changes nothing about the saved match.
    /// </summary>
    protected virtual bool WritesKeysEachFrame => true;

    protected internal override void Tick()
    {
        just_changed_option = false;
        if (WritesKeysEachFrame)
            WriteKeys();
        if (Host.Input.KeyPressed(Key.Escape))
            Escape();
    }

    /// <summary>Where Escape leads: the screen's way back.</summary>
    protected virtual void Escape() => GoBack();

    // Whichever way the player leaves, what the screen wrote survives the next launch.
    protected internal override void OnDestroy() => Host.Preferences.Save();

    /// <summary>Writes the keys, makes them durable, and goes on to a scene.</summary>
    protected void GoOn(string scene)
    {
        WriteKeys();
        Host.Preferences.Save();
        Host.LoadScene(scene);
    }

    public void GoBack() => Host.LoadScene("Home");

    public void ChangeVolume() => MenuKeys.ChangeVolume(Host, volume_slider);
}
