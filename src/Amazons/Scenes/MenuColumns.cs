using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Scenes;

/// <summary>
/// A menu screen is built for a portrait window: one column under its title. On a window where two
/// columns show it larger, the canvas turns landscape and the controls stand in two columns under the
/// title, those named for the right column there and the rest on the left, each column closed up where
/// the other's controls stood. A question over the screen (a backdrop, a panel kept centred) stays where
/// it is; a page holder (a tall box that only holds one of a screen's pages) has its children arranged.
/// </summary>
public sealed class MenuColumns : Component
{
    /// <summary>The landscape canvas's width: two columns of the portrait width with room between.</summary>
    public const float ReferenceWidth = 2100;
    /// <summary>Each column's centre, right or left of the middle.</summary>
    public const float ColumnX = 520;
    /// <summary>What lies above this height in the portrait layout belongs to the title.</summary>
    public const float TitleBottom = 700;
    /// <summary>The largest gap a column keeps between its parts; a wider one is where the other column's parts stood.</summary>
    public const float MostGap = 60;
    private const float PortraitHalf = 960, BottomMargin = 50, BelowTitle = 10;

    /// <summary>Names of the right column's objects; a name ending in '*' takes every name it starts.</summary>
    public string[] right = Array.Empty<string>();
    /// <summary>Objects that keep their portrait place in the middle (a panel shown over the screen).</summary>
    public string[] kept = Array.Empty<string>();
    /// <summary>The least height of the landscape canvas, so what is kept in the middle fits.</summary>
    public float least;

    /// <summary>Keeps the named panels in the middle, the canvas at least this high so they fit.</summary>
    public MenuColumns Keep(string name, float leastHeight)
    {
        kept = kept.Append(name).ToArray();
        least = Math.Max(least, leastHeight);
        return this;
    }

    private sealed record Item(UiRect rect, Vec2 portrait, Vec2 parent, int column, float top, float bottom)
    {
        public float Shift;
    }

    private List<Item>? _items;
    private readonly Dictionary<UiRect, Item> _byRect = new();
    private float _height;
    private (float w, float h) _for = (-1, -1);

    /// <summary>True while the screen stands in two columns.</summary>
    public bool Landscape { get; private set; }

    /// <summary>The landscape canvas's height: the title, the taller column and a margin.</summary>
    public float Height => _height;

    protected internal override void Start() => Arrange();

    protected internal override void Tick() => Arrange();

    /// <summary>Lays the screen out for the window's shape; does nothing while the shape stays.</summary>
    public void Arrange()
    {
        _items ??= Collect();
        if (_for == (Host.ScreenWidth, Host.ScreenHeight))
        {
            Apply();
            return;
        }
        _for = (Host.ScreenWidth, Host.ScreenHeight);
        float w = Host.ScreenWidth, h = Host.ScreenHeight;
        float portrait = Math.Min(w / 1080, h / 1920);
        float landscape = Math.Min(w / ReferenceWidth, h / _height);
        Landscape = landscape > portrait * 1.02f;
        Apply();
        foreach (var item in _items)
            item.rect.Position = Landscape ? Placed(item) : item.portrait;
    }

    private void Apply()
    {
        if (!Landscape)
        {
            // The portrait canvas every menu is built on.
            Host.Canvas.ReferenceWidth = 1080;
            Host.Canvas.ReferenceHeight = 1920;
            Host.UiFocus.ColumnSplit = null;
            return;
        }
        // Each frame, since a scene change or another screen's rule may have set the canvas.
        Host.Canvas.ReferenceWidth = ReferenceWidth;
        Host.Canvas.ReferenceHeight = _height;
        Host.Canvas.Fit = true;
        Host.UiFocus.ColumnSplit = Host.ScreenWidth / 2;
    }

    /// <summary>Where an object of the screen stands now, given where it stands on a portrait window.</summary>
    public Vec2 Place(GameObject go, Vec2 portrait)
    {
        Arrange();
        if (!Landscape || go.GetComponent<UiRect>() is not { } r || !_byRect.TryGetValue(r, out var item))
            return portrait;
        return Placed(item with { portrait = portrait });
    }

    /// <summary>The portrait place an object was built at, for a component that moves it as well.</summary>
    public Vec2? Portrait(GameObject go) =>
        go.GetComponent<UiRect>() is { } r && _byRect.TryGetValue(r, out var item) ? item.portrait : null;

    /// <summary>A height of the portrait layout's title, on the screen as it stands: as far from the top.</summary>
    public float TitleY(float portraitY)
    {
        Arrange();
        // At the top of the canvas, which may be taller than the columns need.
        return Landscape ? portraitY - PortraitHalf + Math.Max(_height, Host.ScreenHeight / Math.Max(0.001f, Host.UiScale)) / 2 : portraitY;
    }

    private Vec2 Placed(Item item)
    {
        if (item.column < 0)
            return item.portrait with { y = TitleY(item.portrait.y + item.parent.y) - item.parent.y };
        float x = item.column == 0 ? -ColumnX : ColumnX;
        return new Vec2(item.portrait.x + x, item.portrait.y + item.Shift);
    }

    private List<Item> Collect()
    {
        var items = new List<Item>();
        foreach (var go in Scene.Objects.Where(o => o.Parent == null).ToList())
        {
            if (go.GetComponent<UiRect>() is not { } r || Keeps(go, r))
                continue;
            if (IsPageHolder(go, r))
            {
                foreach (var child in go.Children)
                    if (child.GetComponent<UiRect>() is { } cr && cr.Anchor.x == 0.5f && cr.Anchor.y == 0.5f)
                        items.Add(ItemOf(child, cr, r.Position));
                continue;
            }
            items.Add(ItemOf(go, r, default));
        }
        foreach (var item in items)
            _byRect[item.rect] = item;
        float tallest = 0;
        for (int column = 0; column < 2; column++)
            tallest = Math.Max(tallest, CloseUp(items.Where(i => i.column == column).ToList()));
        _height = Math.Max(least, PortraitHalf - TitleBottom + BelowTitle + tallest + BottomMargin);
        float top = _height / 2 - (PortraitHalf - TitleBottom) - BelowTitle;
        foreach (var item in items.Where(i => i.column >= 0))
            item.Shift += top;
        return items;
    }

    private Item ItemOf(GameObject go, UiRect r, Vec2 parent)
    {
        float y = r.Position.y + parent.y;
        int column = y >= TitleBottom ? -1 : Named(go.Name, right) ? 1 : 0;
        return new Item(r, r.Position, parent, column, y + r.Size.y / 2, y - r.Size.y / 2);
    }

    /// <summary>
    /// Closes a column up from the top: parts that overlap or nearly meet keep their distance, a wider
    /// gap shrinks to <see cref="MostGap"/>. Each item's shift is from its portrait place to its place
    /// below a column top of 0; returns the column's height.
    /// </summary>
    private static float CloseUp(List<Item> column)
    {
        float shift = float.NaN, bottom = 0;
        foreach (var item in column.OrderByDescending(i => i.top))
        {
            // Kept as far from the part above as on a portrait window, unless that is a wide gap.
            if (float.IsNaN(shift))
                shift = -item.top;
            else if (bottom - (item.top + shift) > MostGap)
                shift = bottom - MostGap - item.top;
            bottom = Math.Min(bottom, item.bottom + shift);
            item.Shift = shift;
        }
        return -bottom;
    }

    private bool Keeps(GameObject go, UiRect r) =>
        r.Anchor.x != 0.5f || r.Anchor.y != 0.5f || go.GetComponent<ModalBlocker>() != null || go.Name == SaveNotice.PanelName || Named(go.Name, kept);

    /// <summary>A tall box that draws nothing and only holds one page of a screen's controls.</summary>
    private static bool IsPageHolder(GameObject go, UiRect r) =>
        r.Size.y > 1000 && go.Children.Count > 0 && go.Components.All(c => c is UiRect);

    private static bool Named(string name, string[] names) =>
        names.Any(n => n.EndsWith('*') ? name.StartsWith(n[..^1], StringComparison.Ordinal) : name == n);
}
