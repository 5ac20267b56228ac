using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Scenes;

/// <summary>
/// A window wider than 9:16 but too narrow for the menus' two columns (<see cref="MenuColumns"/>)
/// fits their portrait canvas by its height, so their text draws small. The notices of a menu screen
/// are read once and must be read then: on such a window they grow by <see cref="Factor"/> into the
/// room beside the buttons, each panel keeping its top at <see cref="top"/> so it stays clear of the
/// buttons above it and of the window's edge below. In two columns they keep their column's width.
/// </summary>
public sealed class NoticeSize : Component
{
    /// <summary>The least size of notice text, as a share of its size on a portrait screen.</summary>
    public const float Least = 0.75f;
    /// <summary>The most a notice grows: its panels stay clear of the window's edges.</summary>
    public const float Most = 1.4f;
    /// <summary>The widest notice, in units, with a margin each side.</summary>
    public const float Widest = 1040 + 2 * 20;

    /// <summary>The panels that grow, each with the height of its top edge when grown.</summary>
    public readonly List<(GameObject panel, float top)> panels = new();
    /// <summary>The screen's two-column arrangement, when it has one.</summary>
    public MenuColumns? columns;

    private readonly List<(UiRect rect, Vec2 position, Vec2 size, Label? label, float font, float top)> _built = new();
    private (float w, float h) _for = (-1, -1);

    /// <summary>How much a menu screen's notices grow on this window: 1 on a portrait screen.</summary>
    public static float Factor(Host host, MenuColumns? columns)
    {
        float s = host.UiScale;
        // A menu in two columns has the room of its canvas's whole width above them.
        bool inColumns = columns is { Landscape: true };
        if (s <= 0 || (!inColumns && host.Canvas.ReferenceWidth >= host.Canvas.ReferenceHeight))
            return 1;
        float room = host.ScreenWidth / s / Widest;
        return Math.Clamp(Least / s, 1, Math.Max(1, Math.Min(Most, room)));
    }

    protected internal override void Start()
    {
        foreach (var (panel, top) in panels)
        {
            Keep(panel, top, root: true);
            foreach (var child in panel.Children)
                Keep(child, top, root: false);
        }
        Apply();
    }

    private void Keep(GameObject go, float top, bool root)
    {
        if (go.GetComponent<UiRect>() is not { } r)
            return;
        // A button's caption is its child; the panel's own text is drawn by its children.
        var label = root ? null : go.GetComponent<Label>() ?? go.Children.Select(c => c.GetComponent<Label>()).FirstOrDefault(l => l != null);
        var position = root ? columns?.Portrait(go) ?? r.Position : r.Position;
        _built.Add((r, position, r.Size, label, label?.FontSize ?? 0, root ? top : float.NaN));
    }

    protected internal override void Tick() => Apply();

    private void Apply()
    {
        // The columns first, so the notices follow the screen's arrangement for this shape.
        columns?.Arrange();
        if (_for == (Host.ScreenWidth, Host.ScreenHeight))
            return;
        _for = (Host.ScreenWidth, Host.ScreenHeight);
        // In a column the panels keep their width; the canvas is larger there already.
        float k = columns is { Landscape: true } ? 1 : Factor(Host, columns);
        foreach (var (rect, position, size, label, font, top) in _built)
        {
            bool root = !float.IsNaN(top);
            rect.Size = new Vec2(size.x * k, size.y * k);
            rect.Position = !root ? new Vec2(position.x * k, position.y * k) : k > 1 ? position with { y = top - size.y * k / 2 }
                : columns?.Place(rect.gameObject, position) ?? position;
            if (label != null && font > 0)
                label.FontSize = font * k;
        }
    }
}
