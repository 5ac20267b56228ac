using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;

namespace Amazons.Tutorial;

/// <summary>
/// Keeps a help panel clear of the board and of every other interface object on screen (the side
/// panels, the round counter, the buttons): of the places where it fits, the one nearest its own.
/// Where nothing is free it stays where the scene put it.
/// </summary>
public sealed class HelpPanelPlacement : Component
{
    /// <summary>Spacing of the places tried, and the gap kept around the panel, in reference units.</summary>
    public float step = 10;
    public float margin = 6;
    // The collaborators on its screen, set by the scene builder (no help manager outside the tutorial).
    public HelpManager? help_manager;
    public GameManager? game_manager;

    private UiRect _rect = null!;
    private Vec2 _home;
    private (float w, float h, int objects) _placedFor;

    protected internal override void Awake()
    {
        _rect = gameObject.GetComponent<UiRect>()!;
        _home = _rect.Position;
    }

    // Off (a landscape window's help band places the panel instead), it leaves the panel alone.
    protected internal override void Start()
    {
        if (Enabled)
            Place();
    }

    // A resized window or a change of what is shown moves the free places.
    protected internal override void Tick()
    {
        // A question or the shortcut list over the screen is no place to move away from.
        if (Host.ModalOpen)
            return;
        if (_placedFor != (Host.ScreenWidth, Host.ScreenHeight, Obstacles().Count()))
            Place();
    }

    public void Place()
    {
        _placedFor = (Host.ScreenWidth, Host.ScreenHeight, Obstacles().Count());
        float s = Host.UiScale;
        float cw = Host.ScreenWidth / s, ch = Host.ScreenHeight / s;
        var taken = Obstacles().Select(o => o.CanvasRect(cw, ch)).ToList();
        if (BoardRect(s) is { } board)
            taken.Add(board);
        var size = _rect.Size;
        Vec2? best = null;
        float bestDistance = float.MaxValue;
        // Offsets from the canvas centre, as the panel's own position is.
        for (float y = -ch / 2 + size.y / 2 + margin; y <= ch / 2 - size.y / 2 - margin; y += step)
        {
            for (float x = -cw / 2 + size.x / 2 + margin; x <= cw / 2 - size.x / 2 - margin; x += step)
            {
                float d = (x - _home.x) * (x - _home.x) + (y - _home.y) * (y - _home.y);
                if (d >= bestDistance)
                    continue;
                var r = (x: cw / 2 + x - size.x / 2 - margin, y: ch / 2 + y - size.y / 2 - margin, w: size.x + 2 * margin, h: size.y + 2 * margin);
                if (!taken.Any(t => Overlap(r, t)))
                {
                    best = new Vec2(x, y);
                    bestDistance = d;
                }
            }
        }
        _rect.Position = best ?? _home;
    }

    /// <summary>The interface objects shown at the top level, other than the help panels and the end screen.</summary>
    private IEnumerable<UiRect> Obstacles()
    {
        var help = help_manager?.help_panels;
        foreach (var go in Scene.Objects)
        {
            if (go.Parent != null || !go.ActiveInHierarchy || go == gameObject || (help?.Contains(go) ?? false) || go.Name == "End screen")
                continue;
            if (go.GetComponent<UiRect>() is { } r && (go.GetComponent<Panel>() != null || go.GetComponent<Button>() != null || go.GetComponent<Label>() != null))
                yield return r;
        }
    }

    /// <summary>The board with its frame, in reference units of the canvas.</summary>
    private (float x, float y, float w, float h)? BoardRect(float s)
    {
        var camera = Host.MainCamera;
        int n = game_manager?.width ?? 0;
        if (camera == null || n <= 0)
            return null;
        // The whole frame, coordinates included: a panel over it hides the letters.
        const float frame = Scenes.MatchLayout.FrameBand;
        var low = camera.WorldToScreenPoint(new Vec3(0.5f - frame, 0.5f - frame, 0));
        var high = camera.WorldToScreenPoint(new Vec3(n + 0.5f + frame, n + 0.5f + frame, 0));
        return (low.x / s, low.y / s, (high.x - low.x) / s, (high.y - low.y) / s);
    }

    private static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;
}
