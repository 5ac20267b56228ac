using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.View;

namespace Amazons.Tutorial;

/// <summary>
/// Puts the help panels into the landscape layout's help band, above the board and left of the
/// side panels, narrowed to fit it; in portrait they keep the places and sizes the scene gave them.
/// </summary>
public sealed class HelpBandLayout : Component
{
    /// <summary>The width the panels were built for.</summary>
    public float built_width = 1020;

    private readonly List<(UiRect rect, Vec2 position, Vec2 size, bool button)> _built = new();
    private Scenes.MatchLayout? _for;

    protected internal override void Start()
    {
        foreach (var panel in FindObjectOfType<HelpManager>()?.help_panels ?? new List<GameObject>())
        {
            Keep(panel, false);
            foreach (var child in panel.Children)
                Keep(child, child.GetComponent<Button>() != null);
        }
        Arrange();
    }

    private void Keep(GameObject go, bool button)
    {
        if (go.GetComponent<UiRect>() is { } r)
            _built.Add((r, r.Position, r.Size, button));
    }

    protected internal override void Tick() => Arrange();

    private void Arrange()
    {
        var layout = FindObjectOfType<CameraManager>()?.Layout;
        if (layout == null || layout == _for)
            return;
        _for = layout;
        var band = layout.Help;
        float k = band is { } b ? Math.Min(1, (b.W - 2 * Scenes.MatchLayout.Gap) / built_width) : 1;
        foreach (var (rect, position, size, button) in _built)
        {
            if (band is not { } box)
            {
                rect.Position = position;
                rect.Size = size;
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
            }
        }
        // In portrait the practice match's panel finds its own free place again.
        foreach (var placement in Scene.FindObjectsOfType<HelpPanelPlacement>())
        {
            placement.Enabled = band == null;
            if (band == null && placement.Started && placement.gameObject.ActiveInHierarchy)
                placement.Place();
        }
    }
}
