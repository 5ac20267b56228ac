using Amazons.View;

namespace Amazons.Match;

// The board view's one source. The view components keep their own copies of the board's size and
// orientation (the highlighter's width and flip, each queen's flip, the arrow spawner's size); this
// controller fills them, here and nowhere else: at the start of every frame step, and at once where
// the orientation changes, so that what is placed next is placed for the new one.
public partial class GameManager
{
    /// <summary>
    /// The orientation the highlight markers and the arrows are drawn for. It is `board_flipped`,
    /// which after a turn it follows only once the turn delay is over; the queens follow at once.
    /// </summary>
    public bool markers_flipped;

    public GameManager()
    {
        // A controller outside a scene keeps its arrows through a spawner too, one without markers.
        fire_spawner = new FireSpawner { game_manager = this };
    }

    /// <summary>Copies the board's size and orientation into the view components.</summary>
    private void FillView()
    {
        if (tileHighlighter != null)
        {
            tileHighlighter.width = width;
            tileHighlighter.Flip(markers_flipped);
        }
        fire_spawner.dimensions = dimensions;
        foreach (var q in pieces)
        {
            q.is_board_flipped = board_flipped;
            q.width = width;
        }
    }

    /// <summary>Draws the markers and the arrows for the given orientation.</summary>
    private void TurnMarkers(bool flipped)
    {
        markers_flipped = flipped;
        FillView();
        fire_spawner.FlipFires(flipped);
    }

    /// <summary>Redraws the queens on their squares for their orientation.</summary>
    private void FlipPieces()
    {
        foreach (var q in pieces)
            q.UpdateWorldPos();
    }
}
