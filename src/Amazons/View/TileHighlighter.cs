using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// Draws every marker over the squares: cursor, aim square, last arrow, last move's from and to, and
/// the dots of reachable squares. It is told what to show: the cursor and the aim square by the
/// pointer, the rest by the match controller's ShowMarks, which also fills its copy of the
/// orientation and the board width.
/// </summary>
public sealed class TileHighlighter : Component
{
    public GameManager? gameManager;
    public GameObject highlighter_small = null!;
    public GameObject highlighter_big = null!;
    public GameObject cur_highlighter = null!;
    public GameObject fire_goal_square = null!;
    public GameObject last_shot_highlighter = null!;
    public GameObject last_move_1 = null!;
    public GameObject last_move_2 = null!;
    public Template available_moves_dot = null!;
    public List<GameObject> available_move_dots = new();
    /// <summary>Orientation and board width the markers are drawn for, filled by the match controller.</summary>
    public bool is_board_flipped;
    public int width = 10;

    protected internal override void Awake()
    {
        cur_highlighter = highlighter_small;
        if (!Host.App.IsWindowsDesktop)
            cur_highlighter = highlighter_big;
        gameManager = FindObjectOfType<GameManager>();
        show_dots = Persistence.Prefs.ShowLegalSquares.Get(Host.Preferences) != 0;
        ShowOnlyCurrentCursor();
    }

    public void UpdateHighligther(GridPos position, Vec2 dimensions)
    {
        bool on = position.x >= 1 && position.x <= dimensions.x && position.y >= 1 && position.y <= dimensions.y;
        cur_highlighter.SetActive(on);
        cur_highlighter.Position = Coordinate.Pos3(position, 0);
    }

    public void UpdateFireHighlighter(Vec2 pos)
    {
        fire_goal_square.SetActive(true);
        var z = fire_goal_square.Position.z;
        fire_goal_square.Position = new Vec3(pos.x, pos.y, z);
    }

    public void StopFireHighlighter() => fire_goal_square.SetActive(false);

    public void ChangeHighlighterToSmall()
    {
        cur_highlighter = highlighter_small;
        ShowOnlyCurrentCursor();
    }

    public void ChangeHighlighterToBig()
    {
        cur_highlighter = highlighter_big;
        ShowOnlyCurrentCursor();
    }

    private void ShowOnlyCurrentCursor()
    {
        var other = cur_highlighter == highlighter_small ? highlighter_big : highlighter_small;
        other?.SetActive(false);
    }

    public void UpdateLastShot(GridPos position)
    {
        last_shot_highlighter.Position = is_board_flipped
            ? Coordinate.Flip3(position, width, width)
            : Coordinate.Pos3(position, gameObject.Position.z);
    }

    public void ClearLastShot()
    {
        var z = last_shot_highlighter.Position.z;
        last_shot_highlighter.Position = new Vec3(-500, -500, z);
    }

    public void UpdateLastMoves(GridPos starting_tile_pos, GridPos ending_tile_pos)
    {
        last_move_1.Position = Coordinate.Pos(starting_tile_pos);
        last_move_2.Position = Coordinate.Pos(ending_tile_pos);
        if (is_board_flipped)
        {
            Mirror(last_move_1);
            Mirror(last_move_2);
        }
    }

    public Picture shot_dot_picture = Picture.ShotDot;
    private Picture _move_dot_picture = Picture.MoveDot;

    // An arrow's squares look unlike a queen's, so the player sees which half of the turn it is. The
    // dots are shown before the turn's half changes, so their look follows it each frame.
    protected internal override void Tick()
    {
        bool shooting = gameManager?.moved_an_amazon ?? false;
        // A refused press swells the dots once, so the eye goes to where the queen can go.
        double since = Host.Time.Now - _pulseStart;
        float size = since < PulseSeconds ? 1 + 0.35f * MathF.Sin(MathF.PI * (float)(since / PulseSeconds)) : 1;
        foreach (var dot in available_move_dots)
            if (dot.GetComponent<SpriteRenderer>() is { } sprite)
            {
                sprite.Picture = shooting ? shot_dot_picture : _move_dot_picture;
                sprite.Size = new Vec2(size, size);
            }
    }

    public const float PulseSeconds = 0.3f;
    private double _pulseStart = double.NegativeInfinity;

    /// <summary>Swells the dots once (a press the board refused).</summary>
    public void PulseDots()
    {
        _pulseStart = Host.Time.Now;
        // The swell needs frames of its own on a window that rests.
        Invoke(() => { }, PulseSeconds / 2);
        Invoke(() => { }, PulseSeconds);
    }

    /// <summary>Off when the player chose not to have the legal squares marked.</summary>
    public bool show_dots = true;

    public void UpdateDots(GridPos[] dots_positions)
    {
        ClearDots();
        if (!show_dots)
            return;
        var dots = new List<GameObject>();
        foreach (var cell in dots_positions)
        {
            var c = is_board_flipped ? Coordinate.Flip(cell, width, width) : cell;
            dots.Add(Scene.Instantiate(available_moves_dot, Coordinate.Pos3(c, 0), gameObject));
        }
        available_move_dots = dots;
    }

    public void ClearDots()
    {
        while (available_move_dots.Count > 0)
        {
            available_move_dots[0].Destroy();
            available_move_dots.RemoveAt(0);
        }
    }

    public void Flip(bool board_flipped)
    {
        if (board_flipped == is_board_flipped)
            return;
        is_board_flipped = board_flipped;
        foreach (var dot in available_move_dots)
            Mirror(dot);
        Mirror(last_shot_highlighter);
        Mirror(last_move_1);
        Mirror(last_move_2);
    }

    public void ClearAll()
    {
        ClearDots();
        ParkLastMoves();
    }

    /// <summary>The from- and to-markers off the board, where no move is to be marked.</summary>
    public void ParkLastMoves()
    {
        last_move_1.Position = new Vec3(-50, -50, 0);
        last_move_2.Position = new Vec3(-50, -50, 0);
    }

    private void Mirror(GameObject marker) => marker.Position = Coordinate.Flip3(marker.Position, width, width);
}
