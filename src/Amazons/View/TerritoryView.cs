using Amazons.Analysis;
using Amazons.Match;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// The territory map: every empty square tinted for the side whose queens reach it first, deeper the
/// nearer, a neutral grey where both reach it in the same number of moves; each closed region
/// outlined in its owner's colour with its size on a badge. It shows the position on the board (the
/// reviewed one during a review), follows the board's orientation, and lies under the marks, dots,
/// arrows and queens, with a legend of its three tints under the board. "Territory" and T turn it
/// on and off; the choice is remembered.
/// </summary>
public sealed class TerritoryView : Component
{
    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public MatchAnalyser? analyser;

    private GameManager? Match => game_manager;

    public static readonly Rgba WhiteTint = Rgba.Hex(0xF6ECD2);
    public static readonly Rgba BlackTint = Rgba.Hex(0x18203A);
    public static readonly Rgba NeutralTint = Rgba.Hex(0x7C7C86);
    /// <summary>Opacity by queen-move distance: 1, 2, 3, and 4 or more.</summary>
    public static readonly float[] Depth = { 0.88f, 0.78f, 0.7f, 0.62f };
    /// <summary>
    /// Laid under every tint, so the board's own light and dark squares (of any colour set) fade
    /// and a far white square never looks like a near neutral or black one.
    /// </summary>
    public static readonly Rgba Ground = Rgba.Hex(0x6E6E74, 0.95f);
    public const float NeutralAlpha = 0.6f;
    public const float OutlineWidth = 0.07f;

    /// <summary>Drawing layers: on the live squares, and on the squares of a review.</summary>
    public int live_layer = Scenes.Theme.LayerSquares, review_layer = ReviewBoard.SquaresLayer + 1;

    /// <summary>The legend under the board, and its white's, black's and shared swatches in that order.</summary>
    public GameObject? legend;
    public readonly List<Platform.Ui.Panel> legend_swatches = new();
    private static readonly SquareOwner[] LegendOwners = { SquareOwner.White, SquareOwner.Black, SquareOwner.Neutral };

    private readonly List<GameObject> _drawn = new();
    private object? _shown;

    public bool On { get; private set; }

    /// <summary>The tint of an empty square, or none for a square nobody reaches.</summary>
    public static Rgba? ColourOf(SquareOwner owner, int distance) => owner switch
    {
        SquareOwner.White => WhiteTint.WithAlpha(Depth[Math.Clamp(distance, 1, Depth.Length) - 1]),
        SquareOwner.Black => BlackTint.WithAlpha(Depth[Math.Clamp(distance, 1, Depth.Length) - 1]),
        SquareOwner.Neutral => NeutralTint.WithAlpha(NeutralAlpha),
        _ => null,
    };

    public static Rgba OutlineOf(SquareOwner owner) => owner switch
    {
        SquareOwner.White => WhiteTint,
        SquareOwner.Black => BlackTint,
        _ => NeutralTint,
    };

    /// <summary>
    /// A swatch's colour: a square of that side nearest its queens (or a shared one) as the map
    /// draws it on a light square of the colour set.
    /// </summary>
    public static Rgba SwatchOf(SquareOwner owner, Scenes.Theme.BoardSet set) =>
        Over(ColourOf(owner, 1)!.Value, Over(Ground, set.Light));

    private static Rgba Over(Rgba top, Rgba under) =>
        new(top.R * top.A + under.R * (1 - top.A), top.G * top.A + under.G * (1 - top.A), top.B * top.A + under.B * (1 - top.A), 1);

    /// <summary>
    /// The legend shows with the map, in the colour set's tints, unless a panel that the layout
    /// lays over the strip under the board (a tall window's analysis panel) is open.
    /// </summary>
    private void ShowLegend(bool showing)
    {
        if (legend == null)
            return;
        _panel ??= Scene.Find(Scenes.AnalysisHudBuilder.PanelName);
        if (showing && _panel is { ActiveInHierarchy: true } panel
            && panel.GetComponent<Platform.Ui.UiRect>() is { } pr && legend.GetComponent<Platform.Ui.UiRect>() is { } lr)
        {
            var (px, py, pw, ph) = pr.ScreenRect(Host);
            var (lx, ly, lw, lh) = lr.ScreenRect(Host);
            showing = !(px < lx + lw && lx < px + pw && py < ly + lh && ly < py + ph);
        }
        if (legend.ActiveSelf != showing)
            legend.SetActive(showing);
        if (!showing)
            return;
        int set = Prefs.BoardColours.Get(Host.Preferences);
        if (set == _legendSet)
            return;
        _legendSet = set;
        var board = Scenes.Theme.Board(set);
        for (int i = 0; i < legend_swatches.Count && i < LegendOwners.Length; i++)
            legend_swatches[i].Color = SwatchOf(LegendOwners[i], board);
    }

    private int _legendSet = -1;
    private GameObject? _panel;

    protected internal override void Start() => On = Prefs.TerritoryMap.Get(Host.Preferences) == 1;

    public void Toggle()
    {
        On = !On;
        Prefs.TerritoryMap.Set(Host.Preferences, On ? 1 : 0);
        Host.Preferences.Save();
    }

    /// <summary>Whether the map is on and the match lets it show.</summary>
    public bool Showing => On && analyser is { ViewShown: true };

    /// <summary>The button's look follows the map: lit while on, off where the map may not show.</summary>
    private void ShowButton()
    {
        if (Scene.Find("Territory button") is not { } go)
            return;
        if (go.GetComponent<Platform.Ui.Button>() is { } b)
            b.Interactable = analyser is { ViewShown: true };
        if (go.GetComponent<Platform.Ui.Panel>() is { } p)
            p.Color = On ? Scenes.Theme.Accent.WithAlpha(0.55f) : Scenes.Theme.ButtonFill;
    }

    protected internal override void Tick()
    {
        ShowButton();
        var gm = Match;
        bool showing = gm != null && Showing;
        ShowLegend(showing);
        if (gm == null || !showing)
        {
            Clear();
            return;
        }
        var analyser = this.analyser;
        TerritoryMap map;
        object key;
        if (gm.Reviewing && (gm.review_variation != null ? gm.ReviewedRecord() : analyser?.Record) is { } record)
        {
            var (white, black, arrows, _) = PositionAnalyser.Squares(record, gm.review_turn);
            map = TerritoryMap.Of(gm.width, white, black, arrows);
            key = (gm.review_turn, analyser?.Record, gm.review_variation, gm.board_flipped);
        }
        else
        {
            map = TerritoryMap.Of(gm);
            key = (string.Join(',', gm.pieces.Select(p => p.position)), gm.fires.Count, gm.turns, gm.board_flipped, gm.width);
        }
        if (Equals(key, _shown))
            return;
        _shown = key;
        Draw(gm, map, gm.Reviewing ? review_layer : live_layer, gm.Reviewing ? ReviewBoard.Depth : 0);
    }

    private void Clear()
    {
        foreach (var go in _drawn)
            go.Destroy();
        _drawn.Clear();
        _shown = null;
    }

    private void Draw(GameManager gm, TerritoryMap map, int layer, float z)
    {
        Clear();
        int w = gm.width;
        GridPos Drawn(GridPos p) => gm.board_flipped ? Coordinate.Flip(p, w, w) : p;
        for (int x = 1; x <= w; x++)
        {
            for (int y = 1; y <= w; y++)
            {
                var cell = new GridPos(x, y);
                if (ColourOf(map.Owner(cell), map.Distance(cell)) is not { } colour)
                    continue;
                var d = Drawn(cell);
                Add("Territory ground", Picture.Solid, new Vec3(d.x, d.y, z), new Vec2(1, 1), Ground, layer);
                Add("Territory square", Picture.Solid, new Vec3(d.x, d.y, z), new Vec2(1, 1), colour, layer);
            }
        }
        foreach (var region in map.Regions)
        {
            var inside = region.Squares.ToHashSet();
            var outline = OutlineOf(region.Owner);
            foreach (var s in region.Squares)
            {
                var d = Drawn(s);
                // A turned board turns the edges with it: the drawn neighbour decides.
                foreach (var (dx, dy) in new[] { (1, 0), (-1, 0), (0, 1), (0, -1) })
                {
                    var n = new GridPos(s.x + (gm.board_flipped ? -dx : dx), s.y + (gm.board_flipped ? -dy : dy));
                    if (inside.Contains(n))
                        continue;
                    var at = new Vec3(d.x + dx * (0.5f - OutlineWidth / 2), d.y + dy * (0.5f - OutlineWidth / 2), z);
                    var size = dx != 0 ? new Vec2(OutlineWidth, 1) : new Vec2(1, OutlineWidth);
                    Add("Territory outline", Picture.Solid, at, size, outline, layer + 1);
                }
            }
            var badge = Drawn(Centre(region));
            var back = region.Owner == SquareOwner.White ? WhiteTint : region.Owner == SquareOwner.Black ? BlackTint : NeutralTint;
            Add("Territory badge", Picture.Solid, new Vec3(badge.x, badge.y, z), new Vec2(0.56f, 0.4f), back.WithAlpha(0.92f), layer + 1);
            var text = Scene.CreateObject("Territory size", gameObject);
            text.Position = new Vec3(badge.x, badge.y, z);
            text.AddComponent(new WorldText
            {
                Text = region.Size.ToString(System.Globalization.CultureInfo.InvariantCulture),
                Size = 0.3f,
                Color = region.Owner == SquareOwner.White ? BlackTint : Rgba.White,
                SortingOrder = layer + 2
            });
            _drawn.Add(text);
        }
    }

    /// <summary>The region's square nearest its middle, where its size stands.</summary>
    private static GridPos Centre(Region r)
    {
        float cx = (float)r.Squares.Average(s => s.x), cy = (float)r.Squares.Average(s => s.y);
        return r.Squares.MinBy(s => (s.x - cx) * (s.x - cx) + (s.y - cy) * (s.y - cy));
    }

    private void Add(string name, Picture picture, Vec3 at, Vec2 size, Rgba color, int layer)
    {
        var go = Scene.CreateObject(name, gameObject);
        go.AddComponent(new SpriteRenderer { Picture = picture, Color = color, Size = size, SortingOrder = layer });
        go.Position = at;
        _drawn.Add(go);
    }
}
