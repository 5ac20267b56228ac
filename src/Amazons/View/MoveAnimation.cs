using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Queens slide to their new square and a shot arrow flies from its queen to its square, so a turn
/// (the computer's too) can be followed by eye. Only the drawing moves: the match has already
/// changed, so input is never held up. A queen dragged to its square has nowhere left to slide.
/// Undo and redo slide the queens back and forth; a redone arrow simply appears.
/// </summary>
public sealed class MoveAnimation : Component, IFrameDemand
{
    /// <summary>Seconds a slide or a flight takes.</summary>
    public float seconds = 0.2f;
    /// <summary>Off when the player turned movement off in the settings.</summary>
    public bool on = true;

    // The collaborators on the match screen, set by the scene builder.
    public GameManager? game_manager;
    public TileHighlighter? highlighter;


    /// <summary>A movement in progress, in board squares (float, upright), which outlives a turn of the board.</summary>
    private sealed class Slide
    {
        public Vec2 from;
        public GridPos to;
        public double start;
    }

    /// <summary>Each queen's square and where it was last drawn, upright, as of the last frame.</summary>
    private readonly Dictionary<Piece, (GridPos cell, Vec2 upright)> _queens = new();
    private readonly Dictionary<Piece, Slide> _slides = new();
    private readonly Dictionary<FireScriptMono, Slide> _flights = new();
    private readonly HashSet<FireScriptMono> _arrowsSeen = new();

    private SpriteRenderer? _lastArrowMark;

    protected internal override void Awake()
    {
        _lastArrowMark = highlighter?.last_shot_highlighter?.GetComponent<SpriteRenderer>();
    }

    protected internal override void Start() => on = Persistence.Prefs.AnimateMoves.Get(Host.Preferences) != 0;

    /// <summary>True while something is still on its way.</summary>
    public bool Moving => _slides.Count > 0 || _flights.Count > 0;

    public double SecondsToNextFrame() => Moving ? 0 : double.PositiveInfinity;

    protected internal override void Tick()
    {
        if (game_manager == null)
            return;
        double now = Host.Time.Now;
        int w = game_manager.width;
        foreach (var q in game_manager.pieces)
        {
            if (!q.HasGameObject)
                continue;
            if (_queens.TryGetValue(q, out var seen) && seen.cell != q.position && on)
            {
                if (Distance(seen.upright, q.position) > 0.05f)
                    _slides[q] = new Slide { from = seen.upright, to = q.position, start = now };
            }
            else if (seen.cell != q.position)
            {
                _slides.Remove(q);
            }
        }
        var shot = game_manager.TakeShotFlight();
        foreach (var marker in game_manager.fire_spawner.fires)
        {
            if (!_arrowsSeen.Add(marker) || !on || shot is not { } s || s.to != marker.position)
                continue;
            // The arrow leaves once its queen has arrived.
            var shooter = game_manager.pieces.FirstOrDefault(p => p.position == s.from);
            double start = shooter != null && _slides.TryGetValue(shooter, out var slide) ? Math.Max(now, slide.start + seconds) : now;
            _flights[marker] = new Slide { from = new Vec2(s.from.x, s.from.y), to = s.to, start = start };
        }
        _arrowsSeen.RemoveWhere(m => !m.HasGameObject);
        Apply();
        Remember(w);
    }

    /// <summary>Sets every drawn offset for the orientation the board has now; also called when the board turns.</summary>
    public void Apply()
    {
        if (game_manager == null)
            return;
        double now = Host.Time.Now;
        int w = game_manager.width;
        foreach (var (q, slide) in _slides.ToArray())
        {
            if (!q.HasGameObject || q.position != slide.to)
            {
                _slides.Remove(q);
                continue;
            }
            Offset(q.sprite, q.gameObject, slide, q.is_board_flipped, w, now, out bool done);
            if (done)
                _slides.Remove(q);
        }
        foreach (var (marker, flight) in _flights.ToArray())
        {
            if (!marker.HasGameObject)
            {
                _flights.Remove(marker);
                continue;
            }
            var sprite = marker.gameObject.GetComponent<SpriteRenderer>();
            Offset(sprite, marker.gameObject, flight, game_manager.board_flipped, w, now, out bool done);
            if (sprite != null)
                sprite.Hidden = now < flight.start;
            if (done)
                _flights.Remove(marker);
        }
        // The newest arrow's mark waits for the arrow.
        if (_lastArrowMark != null)
            _lastArrowMark.Hidden = _flights.Count > 0;
    }

    /// <summary>Where each queen stands and is drawn now, to be compared with the next frame.</summary>
    private void Remember(int w)
    {
        foreach (var q in game_manager!.pieces)
            if (q.HasGameObject)
            {
                var p = q.gameObject.Position;
                var offset = q.sprite?.DrawOffset ?? default;
                // The orientation the queen is drawn in: its flag may have changed this frame before
                // its picture follows (next frame), so a queen at rest tells it by its own place.
                var flippedCell = Coordinate.Flip(q.position, w, w);
                bool flipped = p.z == 0 && (p.x, p.y) == (flippedCell.x, flippedCell.y) ? true
                    : p.z == 0 && (p.x, p.y) == (q.position.x, q.position.y) ? false : q.is_board_flipped;
                _queens[q] = (q.position, Drawn(new Vec2(p.x + offset.x, p.y + offset.y), flipped, w));
            }
        foreach (var gone in _queens.Keys.Where(q => !q.HasGameObject).ToArray())
            _queens.Remove(gone);
    }

    private void Offset(SpriteRenderer? sprite, GameObject go, Slide slide, bool flipped, int w, double now, out bool done)
    {
        double t = seconds <= 0 ? 1 : (now - slide.start) / seconds;
        done = t >= 1;
        if (sprite == null)
            return;
        if (done)
        {
            sprite.DrawOffset = default;
            sprite.Hidden = false;
            return;
        }
        float e = Ease((float)Math.Clamp(t, 0, 1));
        var a = Drawn(slide.from, flipped, w);
        var b = Drawn(new Vec2(slide.to.x, slide.to.y), flipped, w);
        var at = new Vec2(a.x + (b.x - a.x) * e, a.y + (b.y - a.y) * e);
        sprite.DrawOffset = new Vec2(at.x - go.Position.x, at.y - go.Position.y);
    }

    private static float Ease(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    // The half-turn is its own inverse: the same mirror takes upright to drawn and back.
    private static Vec2 Drawn(Vec2 upright, bool flipped, int w) => flipped ? new Vec2(w + 1 - upright.x, w + 1 - upright.y) : upright;

    private static float Distance(Vec2 a, GridPos b) => MathF.Sqrt((a.x - b.x) * (a.x - b.x) + (a.y - b.y) * (a.y - b.y));
}
