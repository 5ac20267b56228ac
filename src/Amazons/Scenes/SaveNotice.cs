using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>Shows on screen what the player must know about saving: a failed save, saving that is off, a file kept aside.</summary>
public sealed class SaveNotice : Component
{
    /// <summary>Height of the notice's centre in reference units; a screen puts it where it covers the least.</summary>
    public float y = 740;
    private GameObject? _panel;
    private Label? _label;
    private string _shown = "";

    protected internal override void Awake()
    {
        _panel = Panel(Scene, "Save notice", null, new Vec2(0, y), new Vec2(1040, 170), Rgba.Hex(0x5A1E1E), 24);
        Border(_panel, Theme.Warning, 4);
        // A click puts the notice away until something new is to be told.
        var button = _panel.AddComponent<Button>();
        button.OnClick = () => Host.Saves.Dismissed = Host.Saves.Text;
        button.Tooltip = "Click to hide";
        _label = Label(Scene, "Save notice text", _panel, new Vec2(0, 8), new Vec2(1000, 140), "", 36);
        Label(Scene, "Save notice hint", _panel, new Vec2(430, -66), new Vec2(160, 30), "click to hide", 24, Theme.TextDim);
        Refresh();
    }

    protected internal override void Tick() => Refresh();

    private void Refresh()
    {
        string text = Host.Saves.Text;
        bool show = text.Length > 0 && text != Host.Saves.Dismissed;
        if (text == _shown && _panel!.ActiveSelf == show)
            return;
        _shown = text;
        _label!.Text = Wrap(text);
        _panel!.SetActive(show);
    }

    private static string Wrap(string text) => Confirmation.Wrap(text, 60);
}
