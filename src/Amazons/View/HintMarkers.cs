using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// The expert's suggestion over the squares: the queen to move, its target and the arrow. It reads
/// what to show from the controller every frame, so a hint disappears as soon as the board changes.
/// </summary>
public sealed class HintMarkers : Component
{
    public GameManager? gameManager;
    public TileHighlighter? highlighter;
    public GameObject queen_marker = null!;
    public GameObject target_marker = null!;
    public GameObject arrow_marker = null!;

    protected internal override void Awake()
    {
        gameManager = FindObjectOfType<GameManager>();
        highlighter = FindObjectOfType<TileHighlighter>();
    }

    protected internal override void Tick()
    {
        var hint = gameManager?.HintShown;
        Place(queen_marker, hint?.queen);
        Place(target_marker, hint?.target);
        Place(arrow_marker, hint?.arrow);
    }

    private void Place(GameObject marker, GridPos? cell)
    {
        marker.SetActive(cell != null);
        if (cell is not { } c || gameManager == null)
            return;
        int w = gameManager.width;
        var shown = highlighter is { is_board_flipped: true } ? Coordinate.Flip(c, w, w) : c;
        marker.Position = Coordinate.Pos3(shown, marker.Position.z);
    }
}
