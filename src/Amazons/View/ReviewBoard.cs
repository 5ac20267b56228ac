using Amazons.Match;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Draws the position under review over the live board, with its own squares, last-move marks, arrows
/// and queens, so the live match's pieces are never moved. Everything it draws stands nearer the
/// viewer than anything of the live board (a queen held, an arrow just shot), so nothing of a later
/// position shows through. The board's frame turns slate blue while it lasts, so the read-only board
/// reads as a different mode, not as faded squares.
/// </summary>
public sealed class ReviewBoard : Component
{
    /// <summary>Nearer than every live picture, the dragged queen and the marks drawn over arrows included.</summary>
    public const float Depth = -5;
    /// <summary>Drawing layers of the review's own pictures, in order: squares, then the territory
    /// map's three layers, marks, arrows, queens, and the engine's preferred line on top.</summary>
    public const int SquaresLayer = 10;
    public int squares_layer = SquaresLayer;
    /// <summary>Turns of the engine's line drawn as numbered ghost marks.</summary>
    public int line_turns = 6;
    private readonly List<GameObject> _drawn = new();
    private (int turn, bool flipped, int width, int recorded, string? best, RecordVariation? line) _shown = (-1, false, 0, 0, null, null);

    public bool Showing => _drawn.Count > 0;

    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public Hud.UIManager? ui_manager;
    public TileHighlighter? highlighter;
    public TileSpawner? tiles;
    public Analysis.MatchAnalyser? analyser;

    /// <summary>The board colour set chosen in the settings, read when the screen is built.</summary>
    private Scenes.Theme.BoardSet Set => _set ??= Scenes.Theme.Board(Persistence.Prefs.BoardColours.Get(Host.Preferences));
    private Scenes.Theme.BoardSet? _set;

    protected internal override void Tick()
    {
        var gm = game_manager;
        // The live match's last-move marks belong to the live position, not to the one reviewed.
        bool over = gm != null && (gm.Reviewing || LiveLine(gm));
        ShowLiveMarks(!over);
        if (Scene.Find("Board frame")?.GetComponent<SpriteRenderer>() is { } frame)
            frame.Picture = over ? Picture.ReviewFrame : Set.Frame;
        if (gm == null || !over)
        {
            if (Showing && gm != null)
                ui_manager?.DisplayAvailableSpace(gm.CalculateSizeOfForOneTeam(true), gm.CalculateSizeOfForOneTeam(false));
            Clear();
            return;
        }
        var preferred = Preferred(gm);
        var stepped = Stepped(gm);
        var key = (Turn(gm), gm.board_flipped, gm.width, gm.RecordedTurns, preferred?.Best + "|" + string.Join(" ", stepped ?? new List<string>()), gm.review_variation);
        if (key == _shown && Showing)
            return;
        _shown = key;
        Draw(gm);
    }

    private void ShowLiveMarks(bool on)
    {
        if (highlighter is not { } marks)
            return;
        foreach (var mark in new[] { marks.last_shot_highlighter, marks.last_move_1, marks.last_move_2 })
            if (mark != null && mark.ActiveSelf != on)
                mark.SetActive(on);
    }

    private void Clear()
    {
        foreach (var go in _drawn)
            go.Destroy();
        _drawn.Clear();
        _shown = (-1, false, 0, 0, null, null);
    }

    private void Draw(GameManager gm)
    {
        foreach (var go in _drawn)
            go.Destroy();
        _drawn.Clear();
        MatchHistory reviewed;
        try
        {
            reviewed = HistoryPlayer.Play(gm.Reviewing ? gm.ReviewedRecord() : MatchRecord.Upto(gm, gm.turns));
        }
        catch (RecordException e)
        {
            // The history is the match's own, so this would be a fault of the game; the live board stays.
            Host.App.Log($"cannot show turn {Turn(gm)}: {e.Message}");
            gm.StopReview();
            return;
        }
        int w = gm.width;
        float bias = tiles?.pos_bias ?? 1f;
        var squares = (dark: Set.DarkSquare, light: Set.LightSquare);
        GridPos Drawn(GridPos p) => gm.board_flipped ? Coordinate.Flip(p, w, w) : p;
        for (int x = 1; x <= w; x++)
        {
            for (int y = 1; y <= w; y++)
            {
                var d = Drawn(new GridPos(x, y));
                // The squares follow the live board's checker and placement exactly.
                int i = d.x - 1, j = d.y - 1;
                Add("Review square", (i + j) % 2 == 0 ? squares.dark : squares.light, new Vec3(bias + i, bias + j, Depth),
                    squares_layer, Rgba.White, 1f);
            }
        }
        // The reviewed position's own last turn: where its queen came from and went, and its arrow.
        var position = reviewed.Position;
        // The side panels' space counts are the position shown, as the bar and the map are.
        ui_manager?.DisplayAvailableSpace(position.Space(true), position.Space(false));
        int shown = Turn(gm);
        if (shown > 0 && reviewed.Recorded.Count >= shown)
        {
            var last = reviewed.Recorded[shown - 1];
            Add("Review last move from", Picture.FromMarker, At(Drawn(last.From)), squares_layer + 4, Rgba.White, 1f);
            Add("Review last move to", Picture.ToMarker, At(Drawn(last.To)), squares_layer + 4, Rgba.White, 1f);
        }
        foreach (var a in position.Arrows)
            Add("Review arrow", Set.Arrow, At(Drawn(a)), squares_layer + 5, Rgba.White, 0.9f);
        if (position.Arrows.Count > 0)
            Add("Review last arrow", Picture.LastArrow, At(Drawn(position.Arrows[^1])), squares_layer + 6, Rgba.White, 1f);
        if (Stepped(gm) is { } line)
            DrawLine(gm, line, line.Count, Drawn, squares_layer + 9);
        else if (Preferred(gm) is { } verdict)
            DrawPreferred(gm, verdict, Drawn);
        for (int q = 0; q < position.QueenCount; q++)
        {
            var d = Drawn(position.QueenSquare(q));
            bool alive = position.IsAlive(q);
            Add("Review queen", position.IsWhite(q) ? gm.white_sprite : gm.black_sprite, At(d), squares_layer + 7,
                Rgba.White.WithAlpha(alive ? 1f : 0.5f), 1f);
            if (!alive)
                Add("Review dead mark", Picture.DeadMark, new Vec3(d.x + 0.3f, d.y + 0.3f, Depth), squares_layer + 8, Rgba.White, 0.34f);
        }
    }

    /// <summary>The whole turns of the position drawn: the one reviewed, or the live one while a line of its analysis steps over it.</summary>
    private static int Turn(GameManager gm) => gm.Reviewing ? gm.review_turn : gm.turns;

    /// <summary>A line of "Analyse this position" on the live position, clicked to step through on the board.</summary>
    private bool LiveLine(GameManager gm) => !gm.Reviewing && !gm.moved_an_amazon
        && analyser is { PositionView: { Line: >= 0 } v } && v.Index == gm.turns;

    private static Vec3 At(GridPos drawn) => new(drawn.x, drawn.y, Depth);

    /// <summary>
    /// The verdict on the turn played from the position under review, when it is marked and the
    /// engine's view may show: the preferred turn and its line belong to this position.
    /// </summary>
    public static Analysis.TurnVerdict? MarkedTurnFrom(GameManager gm, Analysis.MatchAnalyser? analyser) =>
        // A line of "Analyse this position" stepped on the board takes the place of the marked turn's drawing.
        gm is { Reviewing: true, review_variation: null } && analyser is { ViewShown: true, Analysis: { } a, PositionView: not { Line: >= 0 } } && a.Turn(gm.review_turn) is { } v
        && v.Mark >= Analysis.MoveMark.Dubious && v.Best.Length > 0 ? v : null;

    private Analysis.TurnVerdict? Preferred(GameManager gm) => MarkedTurnFrom(gm, analyser);

    /// <summary>The turns of an engine's line clicked in "Analyse this position", as many as it steps to.</summary>
    private List<string>? Stepped(GameManager gm) =>
        analyser is { PositionView: { Line: >= 0, Latest: { } d } v } && v.Index == Turn(gm) && gm.review_variation == null && v.Line < d.Ranked.Count
            ? d.Ranked[v.Line].Line.Take(v.Steps).Select(t => t.ToString()).ToList() : null;

    /// <summary>The line shown over a marked turn, naming what each colour on the board shows.</summary>
    public static string Legend(Analysis.TurnVerdict v) =>
        $"Orange played {v.Played} {Analysis.MoveMarks.Symbol(v.Mark)} · teal preferred {v.Best}, numbered its line";

    /// <summary>
    /// Before a marked turn: the turn played (orange) and the engine's preferred turn (teal), each
    /// as the queen's path and the arrow's flight, and the preferred line as numbered ghost queens
    /// and arrows, all from the position shown.
    /// </summary>
    private void DrawPreferred(GameManager gm, Analysis.TurnVerdict v, Func<GridPos, GridPos> drawn)
    {
        int layer = squares_layer + 9;
        if (Notation.TryParseTurn(v.Played, out var pf, out var pt, out var pa, out _))
            Path("Played", Picture.PlayedLine, Picture.PlayedHead, drawn(pf), drawn(pt), drawn(pa), layer);
        if (v.Line.Count > 0 && Notation.TryParseTurn(v.Line[0], out var f0, out var t0, out var a0, out _))
            Path("Preferred", Picture.HintLine, Picture.HintHead, drawn(f0), drawn(t0), drawn(a0), layer);
        DrawLine(gm, v.Line, line_turns, drawn, layer);
    }

    /// <summary>A line from the position shown as numbered ghost queens and arrows, the side to move first.</summary>
    private void DrawLine(GameManager gm, IReadOnlyList<string> turns, int most, Func<GridPos, GridPos> drawn, int layer)
    {
        int shown = Turn(gm);
        bool white = shown < gm.past_moves.Count ? gm.past_moves[shown].piece.is_white
            : (shown % 2 == 0) == (gm.past_moves.Count == 0 || gm.past_moves[0].piece.is_white);
        for (int k = 0; k < turns.Count && k < most; k++)
        {
            if (!Notation.TryParseTurn(turns[k], out var from, out var to, out var arrow, out _))
                break;
            var (b, c) = (drawn(to), drawn(arrow));
            bool side = (k % 2 == 0) == white;
            Add("Line queen", side ? gm.white_sprite : gm.black_sprite, At(b), layer, Rgba.White.WithAlpha(0.45f), 0.8f);
            Add("Line arrow", Set.Arrow, At(c), layer, Rgba.White.WithAlpha(0.4f), 0.6f);
            Number(k + 1, b, layer + 1, new Vec2(0.28f, 0.28f));
            Number(k + 1, c, layer + 1, new Vec2(0.22f, 0.22f));
        }
    }

    /// <summary>A turn as two paths: the queen's from its square to its target, the arrow's from there to where it lands.</summary>
    private void Path(string name, Picture bar, Picture tip, GridPos from, GridPos to, GridPos arrow, int layer)
    {
        var line = Add($"{name} path", bar, At(from), layer, Rgba.White, 1f);
        var head = Add($"{name} path head", tip, At(from), layer, Rgba.White, 0.3f);
        BoardPath.Place(line, head, from, to, HintMarkers.LineWidth);
        var shot = Add($"{name} shot", bar, At(to), layer, Rgba.White, 1f);
        var shotHead = Add($"{name} shot head", tip, At(to), layer, Rgba.White, 0.3f);
        BoardPath.Place(shot, shotHead, to, arrow, HintMarkers.LineWidth);
    }

    public static readonly Rgba NumberBack = Rgba.Hex(0x10141E, 0.85f);

    private void Number(int n, GridPos at, int layer, Vec2 offset)
    {
        // A dark plate of its own: the number stays readable over light squares, the territory map and ghost queens.
        var back = Scene.CreateObject("Line number back", gameObject);
        back.Position = new Vec3(at.x + offset.x, at.y + offset.y, Depth);
        back.AddComponent(new SpriteRenderer { Picture = Picture.Solid, SortingOrder = layer, Color = NumberBack, Size = new Vec2(0.26f, 0.3f) });
        _drawn.Add(back);
        var go = Scene.CreateObject("Line number", gameObject);
        go.Position = new Vec3(at.x + offset.x, at.y + offset.y, Depth);
        go.AddComponent(new WorldText { Text = n.ToString(System.Globalization.CultureInfo.InvariantCulture), Size = 0.3f, Color = Rgba.Hex(0x2EC4B6), SortingOrder = layer });
        _drawn.Add(go);
    }

    private GameObject Add(string name, Picture picture, Vec3 at, int layer, Rgba color, float size)
    {
        var go = Scene.CreateObject(name, gameObject);
        go.AddComponent(new SpriteRenderer { Picture = picture, SortingOrder = layer, Color = color, Size = new Vec2(size, size) });
        go.Position = at;
        _drawn.Add(go);
        return go;
    }
}
