using Amazons.Analysis;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;

namespace Amazons.Hud;

/// <summary>
/// The evaluation over the turns: a column per position, white's above the middle line and black's
/// below, the position on the board marked. Clicking or dragging on it reviews that turn. It redraws
/// as the analysis fills in.
/// </summary>
public sealed class EvaluationGraph : Component
{
    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public MatchAnalyser? analyser;

    private GameManager? Match => game_manager;

    public Rgba white_color = Rgba.Hex(0xF2EAD3);
    /// <summary>Darker than the graph's panel, as the bar's black part is, so black's columns show.</summary>
    public Rgba black_color = Rgba.Hex(0x10141E);
    public Rgba marked_color = Rgba.Hex(0xE25B45);
    public Rgba current_color = Rgba.Hex(0xE8B44C);
    /// <summary>The scale's least half height, in squares.</summary>
    public float least_scale = 5, most_scale = 40;
    private readonly List<GameObject> _columns = new();
    private GameObject? _current;
    private object? _shown;
    private bool _dragging;
    /// <summary>Says so while any column is a quick estimate rather than an analysis.</summary>
    public Label? note;

    public const string QuickNote = "Quick estimates until analysed";

    /// <summary>The drawn height of each position's column, in units of the half height; none where no estimate is known.</summary>
    public List<float?> Heights { get; } = new();

    protected internal override void Tick()
    {
        var gm = Match;
        var analyser = this.analyser;
        if (gm == null || analyser?.Analysis is not { } a || gameObject.GetComponent<UiRect>() is not { } rect)
            return;
        int count = a.turns.Count + 1;
        ReadPointer(gm, rect, count);
        var key = (count, rect.Size, analyser.ShownIndex, a, a.Changes());
        if (Equals(key, _shown))
            return;
        _shown = key;
        Draw(a, rect.Size, count, analyser.ShownIndex);
    }

    private void ReadPointer(GameManager gm, UiRect rect, int count)
    {
        var input = Host.Input;
        var p = input.PointerPosition;
        // The button on the graph and the engine's lines over it take their own clicks.
        bool covered = Scene.Find("Position lines") is { ActiveInHierarchy: true }
            || (Scene.Find("Analyse position button") is { ActiveInHierarchy: true } b && b.GetComponent<UiRect>() is { } br && br.Contains(Host, p));
        if (input.PointerWentDown && rect.Contains(Host, p) && !covered)
            _dragging = true;
        if (!input.PointerHeld)
            _dragging = false;
        if (!_dragging)
            return;
        var (x, _, w, _) = rect.ScreenRect(Host);
        int n = Math.Clamp((int)((p.x - x) / Math.Max(1, w) * count), 0, count - 1);
        int shown = gm.Reviewing ? gm.review_turn : gm.turns;
        if (n != shown || (!gm.Reviewing && gm.moved_an_amazon))
            gm.ReviewTurn(n);
    }

    private void Draw(MatchAnalysis a, Vec2 size, int count, int shownIndex)
    {
        foreach (var c in _columns)
            c.Destroy();
        _columns.Clear();
        Heights.Clear();
        float scale = least_scale;
        foreach (var p in a.positions)
            if (!Scores.Decided(p.eval))
                scale = Math.Max(scale, Math.Abs(p.eval) / 100f);
        scale = Math.Min(scale, most_scale);
        float colW = size.x / count;
        bool quick = false;
        for (int i = 0; i < count; i++)
        {
            var e = a.At(i);
            float? h = e == null ? null : Math.Clamp(Scores.Decided(e.eval) ? Math.Sign(e.eval) : e.eval / 100f / scale, -1, 1);
            Heights.Add(h);
            if (h is not { } v || Math.Abs(v) < 0.005f)
                continue;
            // The turn played from here is marked: its column is the position before it.
            bool marked = a.Turn(i) is { Mark: >= MoveMark.Dubious };
            quick |= !MatchAnalysis.Searched(e!);
            float ph = Math.Abs(v) * size.y / 2;
            var col = Scene.CreateObject($"Graph column {i}", gameObject);
            col.AddComponent(new UiRect
            {
                Anchor = new Vec2(0.5f, 0.5f),
                Position = new Vec2(-size.x / 2 + colW * (i + 0.5f), v > 0 ? ph / 2 : -ph / 2),
                Size = new Vec2(Math.Max(1, colW - (colW > 6 ? 1.5f : 0)), ph),
            });
            col.AddComponent(new Panel { Color = marked ? marked_color : v > 0 ? white_color : black_color, CornerRadius = 0 });
            _columns.Add(col);
        }
        if (note != null)
        {
            note.Text = QuickNote;
            note.gameObject.SetActive(quick);
        }
        _current?.Destroy();
        _current = Scene.CreateObject("Graph current turn", gameObject);
        _current.AddComponent(new UiRect
        {
            Anchor = new Vec2(0.5f, 0.5f),
            Position = new Vec2(-size.x / 2 + colW * (Math.Clamp(shownIndex, 0, count - 1) + 0.5f), 0),
            Size = new Vec2(Math.Max(3, Math.Min(colW, 6)), size.y),
        });
        _current.AddComponent(new Panel { Color = current_color.WithAlpha(0.8f), CornerRadius = 0 });
    }
}
