using Amazons.Platform;

namespace Amazons.Rules;

// Cell-to-world conversions of the board view; one square is one world unit.
public static partial class Coordinate
{
    public static Vec3 Pos(GridPos c) => new(c.x, c.y, 0);

    public static Vec3 Pos3(GridPos c, float z) => new(c.x, c.y, z);

    public static Vec3 Flip3(GridPos c, int max_x_pos, int max_y_pos) => new(max_x_pos - c.x + 1, max_y_pos - c.y + 1, 0);

    public static Vec3 Flip3(Vec3 p, int max_x_pos, int max_y_pos) => new(max_x_pos - (p.x - 1), max_y_pos - (p.y - 1), 0);
}
