namespace Amazons.Rules;

// Dead queens, each side's enclosed space and the end of the match, read from the position.
public sealed partial class Position
{
    /// <summary>Each contact between a region and a live enemy queen; one makes any region's total negative.</summary>
    public const int EnemyContact = -256;

    /// <summary>A queen is alive while it can move: some square next to it is empty.</summary>
    public bool IsAlive(int queen)
    {
        var at = queens[queen];
        foreach (var dir in Queen.Directions)
        {
            var n = at + dir;
            if (OnBoard(n) && cells[Index(n)] == Empty)
                return true;
        }
        return false;
    }

    public bool SideHasLiveQueen(bool white)
    {
        foreach (int q in Side(white))
            if (IsAlive(q))
                return true;
        return false;
    }

    /// <summary>The turn is whole and the side to move has no live queen (no queen at all counts too).</summary>
    public bool IsOver => MovedQueen < 0 && !SideHasLiveQueen(WhiteToMove);

    /// <summary>The side to move loses when it cannot move; there is no draw.</summary>
    public EndResult Result => !IsOver ? EndResult.NoEnd : WhiteToMove ? EndResult.BlackWon : EndResult.WhiteWon;

    /// <summary>The free space one side's live queens hold alone.</summary>
    public int Space(bool white) => Space(white, LiveQueens(), null);

    /// <summary>The space of one side less the other's.</summary>
    public int SpaceDifference(bool white) => SpaceDifference(white, LiveQueens(), null);

    /// <summary>
    /// The same count with each queen dead or alive as the caller says (the controller counts with
    /// its queens' marks as they stand); uncounted, when given, is left true for each queen no
    /// region reached.
    /// </summary>
    public int Space(bool white, IReadOnlyList<bool> alive, bool[]? uncounted) =>
        SumRegions(q => IsWhite(q) == white, _ => 1, alive, uncounted);

    public int SpaceDifference(bool white, IReadOnlyList<bool> alive, bool[]? uncounted) =>
        SumRegions(_ => true, q => IsWhite(q) == white ? 1 : -1, alive, uncounted);

    private bool[] LiveQueens() => Enumerable.Range(0, queens.Length).Select(IsAlive).ToArray();

    /// <summary>
    /// From each live queen still uncounted, in listing order: the free squares of its region (connected
    /// through corners, dead queens' squares counting as free), less 256 for each touch of a live enemy
    /// queen; every queen the region touches is counted with it and starts no region of its own. Only
    /// positive regions count.
    /// </summary>
    private int SumRegions(Func<int, bool> starts, Func<int, int> sign, IReadOnlyList<bool> alive, bool[]? uncounted)
    {
        uncounted ??= new bool[queens.Length];
        Array.Fill(uncounted, true);
        var seen = new bool[cells.Length];
        var stack = new Stack<GridPos>();
        int total = 0;
        for (int q = 0; q < queens.Length; q++)
        {
            if (!alive[q] || !starts(q) || !uncounted[q])
                continue;
            Array.Clear(seen);
            int a = 0;
            seen[Index(queens[q])] = true;
            stack.Push(queens[q]);
            while (stack.Count > 0)
            {
                var s = stack.Pop();
                foreach (var dir in Queen.Directions)
                {
                    var n = s + dir;
                    if (!OnBoard(n))
                        continue;
                    int at = Index(n);
                    if (cells[at] is WhiteCell or BlackCell && LiveQueenAt(n, alive) is int other and >= 0)
                    {
                        uncounted[other] = false;
                        if (IsWhite(other) != IsWhite(q))
                            a += EnemyContact;
                        continue;
                    }
                    if (seen[at] || cells[at] == ArrowCell)
                        continue;
                    seen[at] = true;
                    a++;
                    stack.Push(n);
                }
            }
            if (a > 0)
                total += sign(q) * a;
        }
        return total;
    }

    private int LiveQueenAt(GridPos p, IReadOnlyList<bool> alive)
    {
        int q = Array.IndexOf(queens, p);
        return q >= 0 && alive[q] ? q : -1;
    }
}
