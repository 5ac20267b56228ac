using Amazons.Rules;
using Amazons.View;

namespace Amazons.Match;

// What the board shows, derived from the match's state. The view components keep their own copies of
// the board's size and orientation (the highlighter's width and flip, each queen's flip, the arrow
// spawner's size) and their own markers; ShowMarks fills them all, once per frame step and after a
// bulk change, so no step of play has to push a mark of its own.
public partial class GameManager
{
    /// <summary>What slides the queens and arrows to their squares; set by the scene builder.</summary>
    public MoveAnimation? move_animation;
    /// <summary>The board's squares, set where the scene is built; without one nothing is laid out.</summary>
    public TileSpawner? tile_spawner;

    public GameManager()
    {
        // A controller outside a scene keeps its arrows through a spawner too, one without markers.
        fire_spawner = new FireSpawner { game_manager = this };
    }

    // What the dots were last drawn for, so they are rebuilt only when that changes.
    private (Piece? queen, GridPos at, bool shooting, int fires, int turns, bool shown) _dotsFor;

    /// <summary>
    /// Every mark the position calls for, as play leaves them: the orientation of the markers, arrows
    /// and queens (`board_flipped`), the latest queen move, the latest arrow, and the selected queen
    /// at half opacity with its dots (its arrow's squares once it has moved).
    /// </summary>
    private void ShowMarks()
    {
        fire_spawner.dimensions = dimensions;
        bool turned = FlipPieces();
        FlipFires();
        var highlighter = tileHighlighter;
        if (highlighter != null)
        {
            turned |= highlighter.is_board_flipped != board_flipped;
            highlighter.width = width;
            FlipHighlighter();
            int lastMove = moved_an_amazon ? turns : turns - 1;
            if (lastMove >= 0 && lastMove < past_moves.Count)
                highlighter.UpdateLastMoves(past_moves[lastMove].from_pos, past_moves[lastMove].to_pos);
            else
                highlighter.ParkLastMoves();
            highlighter.UpdateLastShot(fires.Count > 0 ? fires[^1].position : GridPos.NoLastShot);
            ShowDots(highlighter);
        }
        // What is still on its way is redrawn for the new side at once, not a frame later.
        if (turned && HasGameObject)
            move_animation?.Apply();
    }

    private void ShowDots(TileHighlighter highlighter)
    {
        var q = game_ended || Reviewing ? null : piece_selected;
        var key = (q, q?.position ?? default, moved_an_amazon, fires.Count, turns, highlighter.show_dots);
        if (key == _dotsFor && (q == null || !highlighter.show_dots || highlighter.available_move_dots.Count > 0))
            return;
        _dotsFor = key;
        if (q == null)
        {
            highlighter.ClearDots();
            return;
        }
        q.Select();
        highlighter.UpdateDots(Queen.FindAllMoves(q, q.position, pieces, fires, q.is_white, dimensions).ToArray());
    }

    /// <summary>The highlighter takes the orientation of `board_flipped`.</summary>
    private void FlipHighlighter() => tileHighlighter?.Flip(board_flipped);

    /// <summary>The arrow markers take the orientation of `board_flipped`.</summary>
    private void FlipFires() => fire_spawner.FlipFires(board_flipped);

    /// <summary>
    /// Every queen takes the board's size and orientation; one whose orientation changed is redrawn on
    /// its square at once. True when any changed.
    /// </summary>
    private bool FlipPieces()
    {
        bool any = false;
        foreach (var q in pieces)
        {
            q.width = width;
            if (q.is_board_flipped == board_flipped)
                continue;
            q.is_board_flipped = board_flipped;
            if (q.HasGameObject)
                q.UpdateWorldPos();
            any = true;
        }
        return any;
    }
}
