using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.View;

namespace Amazons.Tutorial;

/// <summary>
/// Puts the help panels into the landscape layout's help band, above the board and left of the
/// side panels, narrowed to fit it; in portrait a panel taller than <see cref="portrait_height"/>
/// is squeezed to it, so it fits between the far side's panel and the board.
/// </summary>
public sealed class HelpBandLayout : Component
{
    /// <summary>The width the panels were built for.</summary>
    public float built_width = 1020;

    /// <summary>The most a panel may be high in portrait (0: as built).</summary>
    public float portrait_height;

    private readonly List<(UiRect rect, Vec2 position, Vec2 size, bool button, float font, float panelHeight)> _built = new();
    private Scenes.MatchLayout? _for;

    protected internal override void Start()
    {
        foreach (var panel in FindObjectOfType<HelpManager>()?.help_panels ?? new List<GameObject>())
        {
            float height = panel.GetComponent<UiRect>()?.Size.y ?? 0;
            Keep(panel, false, height);
            foreach (var child in panel.Children)
                Keep(child, child.GetComponent<Button>() != null, height);
        }
        Arrange();
    }

    private void Keep(GameObject go, bool button, float panelHeight)
    {
        if (go.GetComponent<UiRect>() is { } r)
            _built.Add((r, r.Position, r.Size, button, LabelOf(go)?.FontSize ?? 0, panelHeight));
    }

    private static Label? LabelOf(GameObject go) => go.GetComponent<Label>() ?? go.Children.Select(c => c.GetComponent<Label>()).FirstOrDefault(l => l != null);

    protected internal override void Tick() => Arrange();

    private void Arrange()
    {
        var layout = FindObjectOfType<CameraManager>()?.Layout;
        if (layout == null || layout == _for)
            return;
        _for = layout;
        var band = layout.Help;
        float k = band is { } b ? Math.Min(1, (b.W - 2 * Scenes.MatchLayout.Gap) / built_width) : 1;
        foreach (var (rect, position, size, button, font, panelHeight) in _built)
        {
            if (band is not { } box)
            {
                float ky = portrait_height > 0 && panelHeight > portrait_height ? portrait_height / panelHeight : 1;
                bool root = rect.gameObject.Parent == null;
                rect.Position = root ? position : position with { y = position.y * ky };
                rect.Size = size with { y = size.y * ky };
                if (LabelOf(rect.gameObject) is { } label && font > 0)
                    label.FontSize = font * ky;
            }
            else if (rect.gameObject.Parent == null)
            {
                var (x, y) = layout.FromCentre(box.CentreX, box.CentreY);
                rect.Position = new Vec2(x, y);
                rect.Size = new Vec2(box.W, size.y);
            }
            else
            {
                rect.Position = position with { x = position.x * k };
                rect.Size = size with { x = button ? size.x * k : Math.Min(size.x, box.W - 60) };
                if (LabelOf(rect.gameObject) is { } label && font > 0)
                    label.FontSize = font;
            }
        }
        // In portrait each panel finds its own free place again.
        foreach (var placement in Scene.FindObjectsOfType<HelpPanelPlacement>())
        {
            placement.Enabled = band == null;
            if (band == null && placement.Started && placement.gameObject.ActiveInHierarchy)
                placement.Place();
        }
    }
}
