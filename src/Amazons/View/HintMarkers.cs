using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.View;

/// <summary>
/// The expert's suggestion drawn as the turn itself: the queen's square, a path to its target, and
/// the arrow's flight to its square. It reads what to show from the controller every frame, so a
/// hint disappears as soon as the board changes.
/// </summary>
public sealed class HintMarkers : Component
{
    public GameManager? gameManager;
    public TileHighlighter? highlighter;
    public GameObject queen_marker = null!;
    public GameObject target_marker = null!;
    public GameObject arrow_marker = null!;
    /// <summary>Bars from the queen to its target and from there to the arrow, each with a head.</summary>
    public GameObject? path_line, path_head, shot_line, shot_head;

    /// <summary>Thickness of the drawn paths, in squares.</summary>
    public const float LineWidth = 0.12f;

    protected internal override void Tick()
    {
        var hint = gameManager?.HintShown;
        Place(queen_marker, hint?.queen);
        Place(target_marker, hint?.target);
        Place(arrow_marker, hint?.arrow);
        Path(path_line, path_head, hint?.queen, hint?.target);
        Path(shot_line, shot_head, hint?.target, hint?.arrow);
    }

    private GridPos Drawn(GridPos c)
    {
        int w = gameManager!.width;
        return highlighter is { is_board_flipped: true } ? Coordinate.Flip(c, w, w) : c;
    }

    private void Place(GameObject marker, GridPos? cell)
    {
        marker.SetActive(cell != null);
        if (cell is not { } c || gameManager == null)
            return;
        marker.Position = Coordinate.Pos3(Drawn(c), marker.Position.z);
    }

    /// <summary>A bar from square a towards square b, ending in a head just short of b's centre.</summary>
    private void Path(GameObject? line, GameObject? head, GridPos? from, GridPos? to)
    {
        bool on = from != null && to != null && gameManager != null;
        line?.SetActive(on);
        head?.SetActive(on);
        if (!on || line == null || head == null)
            return;
        BoardPath.Place(line, head, Drawn(from!.Value), Drawn(to!.Value), LineWidth);
    }
}
