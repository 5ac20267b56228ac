using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Records;

namespace Amazons.Hud;

/// <summary>
/// The move list: numbered rounds read from the match's history, the latest turn on the board marked,
/// turns kept only for redo dimmed, the reviewed turn outlined. The wheel scrolls it; clicking a turn
/// shows the position after it.
/// </summary>
public sealed class MoveListPanel : Component
{
    public sealed class Row
    {
        public GameObject root = null!;
        public Label number = null!;
        public Cell white = null!;
        public Cell black = null!;
    }

    public sealed class Cell
    {
        public Panel back = null!;
        public Button button = null!;
        public Label text = null!;
        public int index = -1;
    }

    public List<Row> rows = new();
    /// <summary>The first round shown; the wheel moves it.</summary>
    public int first_round;
    public Rgba text_color = Rgba.White;
    public Rgba dim_color = Rgba.Hex(0x7A8296);
    /// <summary>The result's reason on the list's last row.</summary>
    public Rgba reason_color = Rgba.Hex(0xA9B1C3);
    public Rgba mark_fill = Rgba.Hex(0xE8B44C, 0.35f);
    public Rgba review_border = Rgba.Hex(0xF2EEE6);
    public Rgba cell_fill = Rgba.Clear;
    /// <summary>Reference units of one row, and of the title above and the buttons below the rows.</summary>
    public float row_height = 32, header = 48, footer = 4;
    /// <summary>The scroll bar at the list's right edge: its track (a click pages towards it) and its thumb.</summary>
    public UiRect? scroll_track, scroll_thumb;
    /// <summary>Rounds in the list, as last counted.</summary>
    public int rounds;
    /// <summary>The rows that fit the panel's current height.</summary>
    public int visible_rows = 1;
    private int _lastCurrent = int.MinValue;
    private int _lastVisible;
    private int _lastFocus = int.MinValue;
    private int _lastResultRow = -1;
    private object? _shown;
    private Analysis.MoveMark[] _marks = Array.Empty<Analysis.MoveMark>();

    /// <summary>The colour of each mark after a turn's text.</summary>
    public static Rgba MarkColour(Analysis.MoveMark mark) => mark switch
    {
        Analysis.MoveMark.Blunder => Rgba.Hex(0xF0604A),
        Analysis.MoveMark.Mistake => Rgba.Hex(0xF2994A),
        Analysis.MoveMark.Dubious => Rgba.Hex(0xF2D15A),
        _ => Rgba.Hex(0x7FD18B),
    };

    /// <summary>Binds each cell's click; the builder calls it once the rows exist.</summary>
    public void BindCells()
    {
        foreach (var row in rows)
            foreach (var cell in new[] { row.white, row.black })
            {
                var c = cell;
                c.button.OnClick = () => Pick(c.index);
            }
    }

    private void Pick(int index)
    {
        if (index < 0)
            return;
        // A marked turn is shown from the position before it, where the turn played and the one
        // preferred both start; any other turn with the position it leaves.
        bool marked = index < _marks.Length && _marks[index] >= Analysis.MoveMark.Dubious;
        Match?.ReviewTurn(marked ? index : index + 1);
        // On a portrait window the list lies over the board: it steps aside to show the position.
        records_hud?.CloseMoveList();
    }

    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public RecordsHud? records_hud;
    public Analysis.MatchAnalyser? analyser;

    private GameManager? Match => game_manager;

    protected internal override void Tick()
    {
        var gm = Match;
        if (gm == null || !gameObject.ActiveInHierarchy)
            return;
        if (gameObject.GetComponent<UiRect>() is { } area)
        {
            FitRows(area.Size.x);
            visible_rows = Math.Clamp((int)((area.Size.y - header - footer) / row_height), 1, rows.Count);
            for (int i = 0; i < rows.Count; i++)
                rows[i].root.SetActive(i < visible_rows);
        }
        var entries = MoveList.Entries(gm);
        rounds = (entries.Count + 1) / 2 + (entries.Count > 0 && !entries[0].White ? 1 : 0);
        // A finished match ends the list with its result and reason, on a row of its own.
        var result = MatchResult.Of(gm);
        int resultRow = -1;
        if (result != null)
            resultRow = rounds++;
        int current = MoveList.Current(gm);
        // A variation stepped through is under the turn it replaces.
        int reviewedTurn = gm.review_variation is { } line ? line.At : gm.review_turn - 1;
        int focus = gm.Reviewing ? reviewedTurn : current;
        if (current != _lastCurrent || visible_rows != _lastVisible || focus != _lastFocus || resultRow != _lastResultRow)
        {
            _lastResultRow = resultRow;
            // A new turn, an undo, a redo, a step of the review or a new size of the panel brings the
            // mark (or the reviewed turn) into view.
            _lastCurrent = current;
            _lastVisible = visible_rows;
            _lastFocus = focus;
            ScrollTo(resultRow >= 0 && !gm.Reviewing ? resultRow : focus < 0 ? 0 : entries[Math.Min(focus, entries.Count - 1)].Round - 1, rounds);
        }
        var input = Host.Input;
        if (input.Wheel != 0 && gameObject.GetComponent<UiRect>() is { } rect && rect.Contains(Host, input.PointerPosition))
            first_round = Math.Clamp(first_round - Math.Sign(input.Wheel) * Math.Max(1, (int)Math.Abs(input.Wheel)), 0, Math.Max(0, rounds - visible_rows));
        first_round = Math.Clamp(first_round, 0, Math.Max(0, rounds - visible_rows));
        PlaceScrollBar();

        var analyser = this.analyser;
        _marks = analyser is { ViewShown: true, Analysis: { } a }
            ? entries.Select(e => a.Turn(e.Index)?.Mark ?? Analysis.MoveMark.None).ToArray()
            : Array.Empty<Analysis.MoveMark>();
        var key = (visible_rows, entries.Count, string.Join(' ', entries.Select(e => e.Text)), current, reviewedTurn, first_round, string.Join(',', _marks), result);
        if (Equals(key, _shown))
            return;
        _shown = key;
        Fill(entries, current, gm.Reviewing ? reviewedTurn : -1);
        int r = resultRow - first_round;
        if (result is { } shown && r >= 0 && r < visible_rows)
        {
            rows[r].white.text.Text = shown.title;
            rows[r].white.text.Color = mark_fill.WithAlpha(1);
            rows[r].black.text.Text = shown.reason;
            rows[r].black.text.Color = reason_color;
            // A cell that cannot be pressed is drawn faded; the result is read, so it stays at full
            // strength (a press on it picks no turn).
            rows[r].white.button.Interactable = rows[r].black.button.Interactable = true;
        }
    }

    private readonly Dictionary<UiRect, (Vec2 position, Vec2 size)> _built = new();
    private float _fittedWidth = -1;

    /// <summary>
    /// A list narrower than its rows were built for (a narrow column beside the board) draws them
    /// narrower, each part keeping its share of the row.
    /// </summary>
    private void FitRows(float width)
    {
        if (width == _fittedWidth || rows.Count == 0)
            return;
        _fittedWidth = width;
        foreach (var row in rows)
            foreach (var r in Descendants(row.root))
                if (!_built.ContainsKey(r))
                    _built[r] = (r.Position, r.Size);
        float built = _built[rows[0].root.GetComponent<UiRect>()!].size.x;
        float k = Math.Min(1, (width - 40) / built);
        foreach (var (r, (position, size)) in _built)
        {
            r.Position = position with { x = position.x * k };
            r.Size = size with { x = size.x * k };
        }
    }

    private static IEnumerable<UiRect> Descendants(GameObject go)
    {
        if (go.GetComponent<UiRect>() is { } r)
            yield return r;
        foreach (var child in go.Children)
            foreach (var d in Descendants(child))
                yield return d;
    }

    /// <summary>The bar shows only when some rounds are out of view; its thumb is the part in view.</summary>
    private void PlaceScrollBar()
    {
        if (scroll_track == null || scroll_thumb == null)
            return;
        bool needed = rounds > visible_rows;
        scroll_track.gameObject.SetActive(needed);
        if (!needed)
            return;
        float h = visible_rows * row_height;
        scroll_track.Position = new Vec2(scroll_track.Position.x, -header);
        scroll_track.Size = new Vec2(scroll_track.Size.x, h);
        float thumb = Math.Max(18, h * visible_rows / rounds);
        float top = (h - thumb) * first_round / Math.Max(1, rounds - visible_rows);
        scroll_thumb.Anchor = new Vec2(0.5f, 1);
        scroll_thumb.Pivot = new Vec2(0.5f, 1);
        scroll_thumb.Position = new Vec2(0, -top);
        scroll_thumb.Size = new Vec2(scroll_track.Size.x, thumb);
    }

    /// <summary>A click on the track pages the list towards the click, as a scroll bar does.</summary>
    public void PageTowardsPointer()
    {
        if (scroll_thumb == null)
            return;
        var (_, y, _, h) = scroll_thumb.ScreenRect(Host);
        float py = Host.Input.PointerPosition.y;
        int step = Math.Max(1, visible_rows - 1);
        if (py > y + h)
            first_round -= step;
        else if (py < y)
            first_round += step;
        first_round = Math.Clamp(first_round, 0, Math.Max(0, rounds - visible_rows));
    }

    private void ScrollTo(int round, int rounds)
    {
        if (round < first_round)
            first_round = round;
        else if (round >= first_round + visible_rows)
            first_round = round - visible_rows + 1;
        first_round = Math.Clamp(first_round, 0, Math.Max(0, rounds - visible_rows));
    }

    private void Fill(List<MoveListEntry> entries, int current, int reviewed)
    {
        foreach (var row in rows)
        {
            row.number.Text = "";
            Show(row.white, null, current, reviewed);
            Show(row.black, null, current, reviewed);
        }
        foreach (var e in entries)
        {
            int r = e.Round - 1 - first_round;
            if (r < 0 || r >= visible_rows)
                continue;
            rows[r].number.Text = $"{e.Round}.";
            Show(e.White ? rows[r].white : rows[r].black, e, current, reviewed);
        }
    }

    private void Show(Cell cell, MoveListEntry? entry, int current, int reviewed)
    {
        cell.index = entry?.Index ?? -1;
        var mark = entry is { } m && m.Index < _marks.Length ? _marks[m.Index] : Analysis.MoveMark.None;
        cell.text.Text = entry == null ? "" : mark == Analysis.MoveMark.None ? entry.Value.Text : $"{entry.Value.Text} {Analysis.MoveMarks.Symbol(mark)}";
        cell.button.Interactable = entry != null;
        cell.text.Color = entry is { OnBoard: true } ? (mark == Analysis.MoveMark.None ? text_color : MarkColour(mark)) : dim_color;
        cell.back.Color = entry != null && entry.Value.Index == current ? mark_fill : cell_fill;
        bool outlined = entry != null && entry.Value.Index == reviewed;
        cell.back.BorderColor = outlined ? review_border : Rgba.Clear;
        cell.back.BorderWidth = outlined ? 3 : 0;
    }
}
