using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.View;

namespace Amazons.Tutorial;

/// <summary>
/// Puts the help panels where the screen has room for them. In landscape that is the side column's
/// middle, between the round counter and the near side's panel, where a match shows its move list
/// and the tutorial shows none: the board keeps the window's full height, and a panel is narrowed
/// to the column and squeezed to the room's height. In portrait a panel taller than
/// <see cref="portrait_height"/> is squeezed to it, so it fits between the far side's panel and the
/// board, where <see cref="HelpPanelPlacement"/> finds it a free place.
/// </summary>
public sealed class HelpBandLayout : Component
{
    /// <summary>The width the panels were built for.</summary>
    public float built_width = 1020;

    /// <summary>The most a panel may be high in portrait (0: as built).</summary>
    public float portrait_height;

    /// <summary>Panels of a scene without the tutorial's help manager (the puzzles' and the editor's boards).</summary>
    public List<GameObject> panels = new();
    // The collaborators on its screen, set by the scene builder (no help manager outside the tutorial).
    public HelpManager? help_manager;
    public View.CameraManager? camera_manager;

    private readonly List<(UiRect rect, Vec2 position, Vec2 size, bool button, float font, float panelHeight)> _built = new();
    private Scenes.MatchLayout? _for;
    // In the column a panel's lines of text share the height between its title and its buttons, so a
    // line the narrow column would shrink can take two lines instead.
    private readonly Dictionary<UiRect, (float y, float h)> _inColumn = new();

    protected internal override void Start()
    {
        foreach (var panel in (help_manager?.help_panels ?? new List<GameObject>()).Concat(panels))
        {
            float height = panel.GetComponent<UiRect>()?.Size.y ?? 0;
            Keep(panel, false, height);
            foreach (var child in panel.Children)
                Keep(child, child.GetComponent<Button>() != null, height);
            ShareTextRoom(panel, height);
        }
        Arrange();
    }

    private void ShareTextRoom(GameObject panel, float height)
    {
        const float pad = 10;
        var rects = panel.Children.Select(c => (go: c, r: c.GetComponent<UiRect>())).Where(c => c.r != null).ToList();
        var texts = rects.Where(c => c.go.GetComponent<Label>() != null && c.go.GetComponent<Button>() == null).ToList();
        if (texts.Count == 0)
            return;
        float titleY = texts.Max(t => t.r!.Position.y);
        var body = texts.Where(t => t.r!.Position.y < titleY).OrderByDescending(t => t.r!.Position.y).ToList();
        if (body.Count == 0)
            return;
        float top = texts.Where(t => t.r!.Position.y == titleY).Min(t => t.r!.Position.y - t.r.Size.y / 2);
        var buttons = rects.Where(c => c.go.GetComponent<Button>() != null).ToList();
        float bottom = buttons.Count > 0 ? buttons.Max(b => b.r!.Position.y + b.r.Size.y / 2) : -height / 2 + pad;
        float each = (top - bottom) / body.Count;
        for (int i = 0; i < body.Count; i++)
            _inColumn[body[i].r!] = (top - each * (i + 0.5f), each);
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
        var layout = camera_manager?.Layout;
        if (layout == null || layout == _for)
            return;
        _for = layout;
        var room = layout.Landscape ? Scene.Find(Scenes.HudBuilder.MoveListArea)?.GetComponent<UiRect>() : null;
        float k = room != null ? Math.Min(1, (room.Size.x - 2 * Scenes.MatchLayout.Gap) / built_width) : 1;
        float most = room?.Size.y ?? portrait_height;
        foreach (var (rect, position, size, button, font, panelHeight) in _built)
        {
            float ky = most > 0 && panelHeight > most ? most / panelHeight : 1;
            if (rect.gameObject.Parent == null)
            {
                rect.Position = room?.Position ?? position;
                rect.Size = new Vec2(room?.Size.x ?? size.x, size.y * ky);
            }
            else
            {
                var (y, h) = room != null && _inColumn.TryGetValue(rect, out var shared) ? shared : (position.y, size.y);
                rect.Position = new Vec2(position.x * k, y * ky);
                float w = button ? size.x * k : room != null ? Math.Min(size.x, room.Size.x - 60) : size.x;
                rect.Size = new Vec2(w, h * ky);
            }
            if (LabelOf(rect.gameObject) is { } label && font > 0)
            {
                label.FontSize = font * ky;
                label.Wrap = room != null && _inColumn.ContainsKey(rect);
            }
        }
        // In portrait each panel finds its own free place again.
        foreach (var placement in (help_manager?.help_panels ?? new List<GameObject>()).Concat(panels).Select(p => p.GetComponent<HelpPanelPlacement>()).OfType<HelpPanelPlacement>())
        {
            placement.Enabled = room == null;
            if (room == null && placement.Started && placement.gameObject.ActiveInHierarchy)
                placement.Place();
        }
    }
}
