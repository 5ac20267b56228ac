using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Menus;

/// <summary>Shows a slider's value as a percentage in a label beside it.</summary>
public sealed class SliderValueLabel : Component
{
    public Slider slider = null!;
    public Label label = null!;

    protected internal override void Tick() =>
        label.Text = $"{MathF.Round(slider.Fraction * 100).ToString(System.Globalization.CultureInfo.InvariantCulture)}%";
}

/// <summary>The volume slider of the general settings screen.</summary>
public sealed class SoundSettings : Component
{
    public Slider? volume_slider;

    protected internal override void Awake() => MenuKeys.ShowVolume(Host, volume_slider);

    public void ChangeVolume() => MenuKeys.ChangeVolume(Host, volume_slider);

    protected internal override void Tick()
    {
        if (Host.Input.KeyPressed(Key.Escape))
            Host.LoadScene("Home");
    }

    // The volume chosen here is kept, whichever way the player leaves.
    protected internal override void OnDestroy() => Host.Preferences.Save();
}
