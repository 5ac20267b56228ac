namespace Amazons.Rules;

public static partial class Coordinate
{
    /// <summary>Turns a square through 180 degrees about the board's centre; its own inverse.</summary>
    public static GridPos Flip(GridPos p, int max_x, int max_y) => new(max_x - p.x + 1, max_y - p.y + 1);
}
