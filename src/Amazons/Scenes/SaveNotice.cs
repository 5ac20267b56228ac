using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using static Amazons.Scenes.UiFactory;

namespace Amazons.Scenes;

/// <summary>
/// Shows on screen what the player must know about saving: a failed save, saving that is off, a file
/// kept aside. On the match screen it takes its place from the layout: over the move list in the
/// side column of a landscape window, near the top in portrait. It grows with its text.
/// </summary>
public sealed class SaveNotice : Component
{
    /// <summary>Height of the notice's centre in reference units where no layout places it (portrait, the home screen).</summary>
    public float y = 740;
    /// <summary>Width where no layout places it.</summary>
    public float width = 1040;
    /// <summary>The match screen's layout, which places the notice there.</summary>
    public HudLayout? hud_layout;
    /// <summary>A menu screen's two-column arrangement, when it has one.</summary>
    public MenuColumns? columns;
    /// <summary>The notice's panel: it places itself, on every screen.</summary>
    public const string PanelName = "Save notice";
    public const float FontSize = 34, LineHeight = FontSize + 8, Padding = 56;

    private GameObject? _panel;
    private UiRect? _rect, _labelRect, _hintRect;
    private Label? _label, _hintLabel;
    private string _shown = "";
    private (float x, float top, float w) _place = (float.NaN, 0, 0);

    protected internal override void Awake()
    {
        _panel = Panel(Scene, PanelName, null, new Vec2(0, y), new Vec2(width, 170), Rgba.Hex(0x5A1E1E), 24);
        Border(_panel, Theme.Warning, 4);
        // A click puts the notice away until something new is to be told.
        var button = _panel.AddComponent<Button>();
        button.OnClick = () => Host.Saves.Dismissed = Host.Saves.Text;
        button.Tooltip = "Click to hide";
        _rect = _panel.GetComponent<UiRect>();
        _label = Label(Scene, "Save notice text", _panel, new Vec2(0, 8), new Vec2(width - 40, 140), "", FontSize);
        _labelRect = _label.gameObject.GetComponent<UiRect>();
        _hintLabel = Label(Scene, "Save notice hint", _panel, new Vec2(430, -66), new Vec2(160, 30), "click to hide", 24, Theme.TextDim);
        _hintRect = _hintLabel.gameObject.GetComponent<UiRect>();
        Refresh();
    }

    protected internal override void Tick() => Refresh();

    /// <summary>Where the notice goes: the centre x, the top and the width, in offsets from the canvas centre.</summary>
    private (float x, float top, float w) Place()
    {
        // In a landscape match the side column's move list is the one place that never covers the board.
        var layout = hud_layout?.Layout;
        if (layout is { Landscape: true } l
            && Scene.Find(HudBuilder.MoveListArea)?.GetComponent<UiRect>() is { } area)
            return (area.Position.x, area.Position.y + area.Size.y / 2, l.Column.W);
        // A portrait match keeps the notice's distance from the board's top at any interface size.
        if (layout is { Landscape: false } p)
            return (0, p.PortraitY(y + 85) - p.CanvasHeight / 2, p.PortraitWidth(width));
        float top = columns?.TitleY(y + 85) ?? y + 85;
        return (0, top, width * NoticeSize.Factor(Host, columns));
    }

    private void Refresh()
    {
        string text = Host.Saves.Text;
        bool show = text.Length > 0 && text != Host.Saves.Dismissed;
        var place = show ? Place() : _place;
        if (text == _shown && _panel!.ActiveSelf == show && place == _place)
            return;
        _shown = text;
        _place = place;
        // The bundled font averages under 0.42 of its size per letter: the lines fit the panel (the
        // renderer shrinks one that would not), and the panel fits the lines.
        // A menu screen's notice grows on a landscape window (NoticeSize); a match screen's never does.
        float k = hud_layout?.Layout == null ? NoticeSize.Factor(Host, columns) : 1;
        float font = FontSize * k;
        int perLine = Math.Max(20, (int)((place.w - 60 * k) / (font * 0.42f)));
        string wrapped = Confirmation.Wrap(text, perLine);
        int lines = wrapped.Split('\n').Length;
        float h = (lines * LineHeight + Padding) * k;
        _rect!.Anchor = Centre;
        _rect.Size = new Vec2(place.w, h);
        _rect.Position = new Vec2(place.x, place.top - h / 2);
        _labelRect!.Size = new Vec2(place.w - 40 * k, lines * LineHeight * k);
        _labelRect.Position = new Vec2(0, 12 * k);
        _hintRect!.Position = new Vec2(place.w / 2 - 100 * k, -h / 2 + 20 * k);
        _hintRect.Size = new Vec2(160 * k, 30 * k);
        _hintLabel!.FontSize = 24 * k;
        _label!.FontSize = font;
        _label.Text = wrapped;
        _panel!.SetActive(show);
    }
}
