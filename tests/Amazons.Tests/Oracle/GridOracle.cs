namespace Amazons.Tests.Oracle;

/// <summary>
/// An independent model of the rules on a plain grid, written without the game's code, used to
/// check move counts, move order and space counts on many positions.
/// </summary>
public sealed class GridOracle
{
    public const int Empty = 0, Arrow = 1, WhiteQueen = 2, BlackQueen = 3;

    private static readonly (int dx, int dy)[] Dirs =
        { (-1, -1), (-1, 0), (-1, 1), (0, -1), (0, 1), (1, -1), (1, 0), (1, 1) };

    public readonly int W;
    public readonly int[,] Cell;
    public readonly List<(int x, int y, bool white)> Queens = new();
    public bool WhiteToMove = true;

    public GridOracle(int w)
    {
        W = w;
        Cell = new int[w + 1, w + 1];
        var start = new[] { (3, 1), (w - 2, 1), (1, 3), (w, 3) };
        foreach (var (x, y) in start)
            AddQueen(x, y, true);
        // Black mirrors white's rows: (3,w), (w-2,w), (1,w-2), (w,w-2).
        foreach (var (x, y) in start)
            AddQueen(x, w + 1 - y, false);
    }

    private void AddQueen(int x, int y, bool white)
    {
        Queens.Add((x, y, white));
        Cell[x, y] = white ? WhiteQueen : BlackQueen;
    }

    public bool Free(int x, int y) => x >= 1 && y >= 1 && x <= W && y <= W && Cell[x, y] == Empty;

    public List<(int x, int y)> Reach(int x, int y)
    {
        var r = new List<(int, int)>();
        foreach (var (dx, dy) in Dirs)
            for (int cx = x + dx, cy = y + dy; Free(cx, cy); cx += dx, cy += dy)
                r.Add((cx, cy));
        return r;
    }

    public IEnumerable<(int qi, int tx, int ty)> Moves(bool white)
    {
        for (int i = 0; i < Queens.Count; i++)
            if (Queens[i].white == white)
                foreach (var (tx, ty) in Reach(Queens[i].x, Queens[i].y))
                    yield return (i, tx, ty);
    }

    public void Play(int qi, int tx, int ty, int ax, int ay)
    {
        var q = Queens[qi];
        Cell[q.x, q.y] = Empty;
        Cell[tx, ty] = q.white ? WhiteQueen : BlackQueen;
        Queens[qi] = (tx, ty, q.white);
        Cell[ax, ay] = Arrow;
        WhiteToMove = !WhiteToMove;
    }

    public long Perft(int depth)
    {
        if (depth == 0)
            return 1;
        long n = 0;
        foreach (var (qi, tx, ty) in Moves(WhiteToMove).ToList())
        {
            var q = Queens[qi];
            Cell[q.x, q.y] = Empty;
            Cell[tx, ty] = q.white ? WhiteQueen : BlackQueen;
            Queens[qi] = (tx, ty, q.white);
            foreach (var (ax, ay) in Reach(tx, ty))
            {
                Cell[ax, ay] = Arrow;
                WhiteToMove = !WhiteToMove;
                n += Perft(depth - 1);
                WhiteToMove = !WhiteToMove;
                Cell[ax, ay] = Empty;
            }
            Cell[tx, ty] = Empty;
            Cell[q.x, q.y] = q.white ? WhiteQueen : BlackQueen;
            Queens[qi] = q;
        }
        return n;
    }

    public bool Alive(int qi) => Reach(Queens[qi].x, Queens[qi].y).Count > 0;

    /// <summary>
    /// A side's space: for each live queen not yet reached by an earlier count of that side, the
    /// 8-connected region of free squares (dead queens count as free) around it; each pair of a
    /// region square (or the queen's own square) and a live enemy queen next to it costs 256; only
    /// positive totals count, and every live queen that the region touches is used up.
    /// </summary>
    public int Space(bool white)
    {
        var alive = Enumerable.Range(0, Queens.Count).Select(Alive).ToArray();
        int liveAt(int x, int y)
        {
            for (int i = 0; i < Queens.Count; i++)
                if (alive[i] && Queens[i].x == x && Queens[i].y == y)
                    return i;
            return -1;
        }
        bool freeSquare(int x, int y) => Cell[x, y] != Arrow && liveAt(x, y) < 0;
        var usedUp = new bool[Queens.Count];
        int total = 0;
        for (int s = 0; s < Queens.Count; s++)
        {
            if (!alive[s] || Queens[s].white != white || usedUp[s])
                continue;
            var seen = new bool[W + 1, W + 1];
            var start = (Queens[s].x, Queens[s].y);
            seen[start.Item1, start.Item2] = true;
            var region = new List<(int x, int y)>();
            var stack = new Stack<(int x, int y)>();
            stack.Push(start);
            var touched = new List<(int x, int y)> { start };
            while (stack.Count > 0)
            {
                var (x, y) = stack.Pop();
                foreach (var (nx, ny) in Neighbours(x, y))
                {
                    if (seen[nx, ny] || !freeSquare(nx, ny))
                        continue;
                    seen[nx, ny] = true;
                    region.Add((nx, ny));
                    touched.Add((nx, ny));
                    stack.Push((nx, ny));
                }
            }
            int contacts = 0;
            foreach (var (x, y) in touched)
            {
                foreach (var (nx, ny) in Neighbours(x, y))
                {
                    int qi = liveAt(nx, ny);
                    if (qi < 0)
                        continue;
                    usedUp[qi] = true;
                    if (Queens[qi].white != white)
                        contacts++;
                }
            }
            usedUp[s] = true;
            int a = region.Count - 256 * contacts;
            if (a > 0)
                total += a;
        }
        return total;
    }

    private IEnumerable<(int, int)> Neighbours(int x, int y)
    {
        for (int i = -1; i <= 1; i++)
            for (int j = -1; j <= 1; j++)
                if ((i != 0 || j != 0) && x + i >= 1 && y + j >= 1 && x + i <= W && y + j <= W)
                    yield return (x + i, y + j);
    }

    public static string Sq(int x, int y) => $"{(char)('a' + x - 1)}{y}";

    /// <summary>Plays random legal turns; returns the record, stopping early when a side is stuck.</summary>
    public static (GridOracle board, string record) RandomGame(int width, int turns, Random rng)
    {
        var g = new GridOracle(width);
        var record = new List<string>();
        for (int t = 0; t < turns; t++)
        {
            var moves = g.Moves(g.WhiteToMove).ToList();
            if (moves.Count == 0)
                break;
            var (qi, tx, ty) = moves[rng.Next(moves.Count)];
            var (fx, fy, _) = g.Queens[qi];
            var mover = g.Cell[fx, fy];
            // Arrows fly from the new square, with the square left vacated.
            g.Cell[fx, fy] = Empty;
            g.Cell[tx, ty] = mover;
            var shots = g.Reach(tx, ty);
            g.Cell[tx, ty] = Empty;
            g.Cell[fx, fy] = mover;
            var (ax, ay) = shots[rng.Next(shots.Count)];
            g.Play(qi, tx, ty, ax, ay);
            record.Add($"{Sq(fx, fy)}-{Sq(tx, ty)}/{Sq(ax, ay)}");
        }
        return (g, string.Join(' ', record));
    }
}
