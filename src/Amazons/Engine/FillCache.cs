namespace Amazons.Engine;

/// <summary>
/// The most turns one queen can make alone in a small closed region, by trying every way to fill it
/// (cut short at a budget of tries, keeping the best found), remembered by region and queen square.
/// </summary>
internal sealed class FillCache
{
    private const int Size = 4096;
    private const int Budget = 20_000;
    private readonly Bits256[] _regions = new Bits256[Size];
    private readonly int[] _queens = new int[Size];
    private readonly int[] _turns = new int[Size];
    private int _left;

    public FillCache() => Array.Fill(_queens, -1);

    public int Turns(EngineBoard b, int queen, Bits256 region)
    {
        ulong h = (region.A * 0x9E3779B97F4A7C15UL) ^ (region.B * 0xC2B2AE3D27D4EB4FUL) ^ (region.C * 0x165667B19E3779F9UL)
            ^ (region.D * 0x27D4EB2F165667C5UL) ^ (ulong)queen;
        int slot = (int)(h >> 52) & (Size - 1);
        if (_queens[slot] == queen && _regions[slot].Equals(region))
            return _turns[slot];
        _left = Budget;
        int turns = Fill(b, queen, region, region.Count);
        _regions[slot] = region;
        _queens[slot] = queen;
        _turns[slot] = turns;
        return turns;
    }

    // Each turn uses up one square of the region (the queen's old square is freed, the new one and
    // the arrow's are taken), so the region's size bounds the count and reaching it ends the search.
    private int Fill(EngineBoard b, int q, Bits256 region, int bound)
    {
        if (bound == 0)
            return 0;
        int best = 0;
        for (int d = 0; d < 8; d++)
        {
            int step = EngineBoard.Delta[d], n = b.RayLength[d * 256 + q], t = q;
            for (int k = 0; k < n; k++)
            {
                t += step;
                if (!region.Has(t))
                    break;
                var after = region;
                after.Clear(t);
                after.Set(q);
                for (int e = 0; e < 8; e++)
                {
                    int astep = EngineBoard.Delta[e], an = b.RayLength[e * 256 + t], a = t;
                    for (int j = 0; j < an; j++)
                    {
                        a += astep;
                        if (!after.Has(a))
                            break;
                        var rest = after;
                        rest.Clear(a);
                        int v = 1 + Fill(b, t, rest, bound - 1);
                        if (v > best)
                        {
                            best = v;
                            if (best == bound)
                                return best;
                        }
                        if (--_left <= 0)
                            return best;
                    }
                }
            }
        }
        return best;
    }
}
