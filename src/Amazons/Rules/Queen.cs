namespace Amazons.Rules;

/// <summary>Queen movement, used for both queen moves and arrow shots.</summary>
public static class Queen
{
    /// <summary>The eight directions in the fixed listing order that every tie follows.</summary>
    public static readonly GridPos[] Directions =
    {
        new(-1, -1), new(-1, 0), new(-1, 1),
        new(0, -1), new(0, 1),
        new(1, -1), new(1, 0), new(1, 1),
    };

    /// <summary>Returns desired_pos when a queen on pos may go there, otherwise pos.</summary>
    public static GridPos Move(GridPos pos, GridPos desired_pos, List<Piece> pieces, List<Fire> fires, bool is_white, GridPos board_dim)
    {
        var step = new GridPos(Math.Sign(desired_pos.x - pos.x), Math.Sign(desired_pos.y - pos.y));
        var d = desired_pos - pos;
        if (Math.Abs(d.x) != Math.Abs(d.y) && d.x != 0 && d.y != 0)
            return pos;

        var cur = pos;
        if (cur == desired_pos)
            return desired_pos;

        int bound = board_dim.x + board_dim.y + 1;
        for (int taken = 0; taken < bound; taken++)
        {
            cur += step;
            if (QueenOn(cur, pieces) || ArrowOn(cur, fires))
                return pos;
            if (cur == desired_pos)
                return desired_pos;
        }
        return pos;
    }

    /// <summary>Every square reachable from pos, by direction in the fixed order, nearest first.</summary>
    public static List<GridPos> FindAllMoves(Piece? piece, GridPos pos, List<Piece> pieces, List<Fire> fires, bool is_white, GridPos board_dim)
    {
        var result = new List<GridPos>();
        foreach (var dir in Directions)
        {
            var cur = pos + dir;
            while (cur.OnBoard(board_dim) && !QueenOn(cur, pieces) && !ArrowOn(cur, fires))
            {
                result.Add(cur);
                cur += dir;
            }
        }
        return result;
    }

    /// <summary>Any queen, dead or alive, blocks.</summary>
    internal static bool QueenOn(GridPos square, List<Piece> pieces)
    {
        foreach (var p in pieces)
            if (p.position == square)
                return true;
        return false;
    }

    internal static bool ArrowOn(GridPos square, List<Fire> fires)
    {
        foreach (var f in fires)
            if (f.position == square)
                return true;
        return false;
    }
}
