using System.Runtime.CompilerServices;

namespace Amazons.Engine;

/// <summary>
/// Scores a position from white's side, in hundredths of a square. While the sides still share
/// space: territory by queen-move distance (who reaches each empty square first) and by king-move
/// distance, closeness terms of both, weighted by how contested the board still is, plus the queens'
/// mobility and a penalty for queens that are nearly walled in. Once no region holds queens of both
/// sides, the number of turns each side can still make decides. One evaluator per thread: it keeps
/// its scratch fields between calls.
/// </summary>
public sealed class Evaluator
{
    public const int Mate = 10_000_000;
    /// <summary>Scores beyond this mean a side has run out of moves.</summary>
    public const int MateBound = Mate - 10_000;
    /// <summary>Regions up to this size with one queen are counted exactly.</summary>
    public const int ExactRegion = 14;

    private readonly Bits256[] _qw = new Bits256[257], _qb = new Bits256[257], _kw = new Bits256[257], _kb = new Bits256[257];
    private readonly FillCache _cache = new();

    // Evaluators kept between searches: each holds about 200 KB (its fill cache on the large-object
    // heap), and a window searches many times a minute on every core. What the cache holds is the
    // same for any board width, so a kept one scores exactly as a new one would.
    private static readonly System.Collections.Concurrent.ConcurrentBag<Evaluator> Kept = new();
    private const int MostKept = 64;

    /// <summary>An evaluator for one thread's search: a kept one, or a new one.</summary>
    public static Evaluator Rent()
    {
        var e = Kept.TryTake(out var kept) ? kept : new Evaluator();
        e.Weights = EvalWeights.Default;
        return e;
    }

    /// <summary>The weights of the contested board's terms.</summary>
    public EvalWeights Weights { get; set; } = EvalWeights.Default;

    /// <summary>Gives an evaluator back once its search is over; it must not be used after.</summary>
    public static void Return(Evaluator e)
    {
        if (Kept.Count < MostKept)
            Kept.Add(e);
    }

    public int Evaluate(EngineBoard b)
    {
        if (!b.SideCanMove(b.WhiteToMove))
            return b.WhiteToMove ? -Mate : Mate;
        var empty = b.Empties;
        Bits256 white = default, black = default;
        for (int i = 0; i < b.QueenCount; i++)
        {
            if (i < b.WhiteCount) white.Set(b.Queens[i]);
            else black.Set(b.Queens[i]);
        }

        int nkw = KingLayers(b, white, empty, _kw, out var reachKw);
        int nkb = KingLayers(b, black, empty, _kb, out var reachKb);
        if ((reachKw & reachKb).IsEmpty)
            return Settled(b, reachKw, reachKb);

        int nqw = QueenLayers(b, white, empty, _qw);
        int nqb = QueenLayers(b, black, empty, _qb);

        // Queen distance: territory, closeness, and how contested the squares are.
        float t1 = 0, c1 = 0, contested = 0;
        int equal = 0;
        Bits256 cw = default, cb = default;
        float half = 0.5f;
        for (int k = 0, n = Math.Max(nqw, nqb); k < n; k++, half *= 0.5f)
        {
            var lw = k < nqw ? _qw[k] : default;
            var lb = k < nqb ? _qb[k] : default;
            cw |= lw;
            cb |= lb;
            t1 += Bits256.AndNot(lw, cb).Count - Bits256.AndNot(lb, cw).Count;
            int eq = (lw & lb).Count;
            equal += eq;
            c1 += (lw.Count - lb.Count) * half;
            int near = 0;
            if (k + 1 < nqb) near += (lw & _qb[k + 1]).Count;
            if (k + 1 < nqw) near += (_qw[k + 1] & lb).Count;
            contested += eq + 0.5f * near;
        }
        int reached = (cw | cb).Count;
        float phase = reached == 0 ? 0 : Math.Min(1f, contested / reached);

        // King distance: territory, and on the squares both sides reach, by how many steps one is
        // nearer (up to six).
        float t2 = 0;
        cw = default;
        cb = default;
        for (int k = 0, n = Math.Max(nkw, nkb); k < n; k++)
        {
            var lw = k < nkw ? _kw[k] : default;
            var lb = k < nkb ? _kb[k] : default;
            cw |= lw;
            cb |= lb;
            t2 += Bits256.AndNot(lw, cb).Count - Bits256.AndNot(lb, cw).Count;
        }
        int lead = 0;
        for (int i = 0; i < nkw; i++)
            for (int j = 0; j < nkb; j++)
                if (i != j)
                    lead += Math.Clamp(j - i, -6, 6) * (_kw[i] & _kb[j]).Count;
        float c2 = lead / 6f;

        // Mobility, and the queens that are nearly walled in.
        float mobility = 0, trapped = 0;
        for (int i = 0; i < b.QueenCount; i++)
        {
            int m = b.ReachCount(b.Queens[i]);
            float sign = i < b.WhiteCount ? 1 : -1;
            mobility += sign * Math.Min(m, 20);
            if (m < 5)
                trapped -= sign * (5 - m) * (5 - m);
        }

        var w = Weights;
        float tempo = (b.WhiteToMove ? w.Tempo : -w.Tempo) * equal;
        float score = (1f - w.QueenPhase * phase) * (t1 + tempo)
            + phase * (w.KingTerritory * t2 + w.QueenCloseness * c1 + w.KingLead * c2 + w.Mobility * mobility)
            + (w.Trapped + w.TrappedPhase * phase) * trapped;
        return (int)(score * 100);
    }

    /// <summary>Every region is closed: the difference of the turns each side can still make.</summary>
    private int Settled(EngineBoard b, Bits256 reachW, Bits256 reachB)
    {
        int w = Turns(b, true, reachW), bl = Turns(b, false, reachB);
        // The side to move must have more turns than the other to win.
        int diff = w - bl;
        float score = b.WhiteToMove ? diff - 0.5f : diff + 0.5f;
        return (int)(score * 100) + (score > 0 ? 200 : -200);
    }

    /// <summary>The turns one side can still make, region by region.</summary>
    public int Turns(EngineBoard b, bool white, Bits256 reach)
    {
        int total = 0;
        int qs = white ? 0 : b.WhiteCount, qe = white ? b.WhiteCount : b.QueenCount;
        while (!reach.IsEmpty)
        {
            var seed = default(Bits256);
            seed.Set(reach.First());
            var region = Flood(b, seed, reach);
            reach = Bits256.AndNot(reach, region);
            int size = region.Count, queen = -1, queens = 0;
            for (int i = qs; i < qe; i++)
            {
                if (!(b.Neighbours[b.Queens[i]] & region).IsEmpty)
                {
                    queen = b.Queens[i];
                    queens++;
                }
            }
            total += queens == 1 && size <= ExactRegion ? _cache.Turns(b, queen, region) : size;
        }
        return total;
    }

    /// <summary>The squares of within that seed reaches by king steps.</summary>
    internal static Bits256 Flood(EngineBoard b, Bits256 seed, Bits256 within)
    {
        var all = seed;
        while (true)
        {
            var grown = Bits256.AndNot(Spread(b, all) & within, all);
            if (grown.IsEmpty)
                return all;
            all |= grown;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static Bits256 Spread(EngineBoard b, in Bits256 f)
    {
        var h = f | (Bits256.Up(f, 1) & b.EastLanding) | (Bits256.Down(f, 1) & b.WestLanding);
        return h | Bits256.Up(h, 16) | Bits256.Down(h, 16);
    }

    /// <summary>Empty squares by king-move distance from the queens: layer k holds distance k + 1.</summary>
    private static int KingLayers(EngineBoard b, Bits256 queens, Bits256 empty, Bits256[] layers, out Bits256 seen)
    {
        seen = default;
        var frontier = queens;
        int n = 0;
        while (true)
        {
            var next = Bits256.AndNot(Spread(b, frontier) & empty, seen);
            if (next.IsEmpty)
                return n;
            layers[n++] = next;
            seen |= next;
            frontier = next;
        }
    }

    /// <summary>Empty squares by queen-move distance from the queens: layer k holds distance k + 1.</summary>
    private static int QueenLayers(EngineBoard b, Bits256 queens, Bits256 empty, Bits256[] layers)
    {
        Bits256 seen = default, frontier = queens;
        int n = 0;
        while (true)
        {
            // A ray need not run on past a square already reached: that square's own rays, one
            // layer earlier or in this one, cover whatever lies beyond it.
            var open = Bits256.AndNot(empty, seen);
            var east = open & b.EastLanding;
            var west = open & b.WestLanding;
            Bits256 next = default;
            for (var g = Bits256.Up(frontier, 1) & east; !g.IsEmpty; g = Bits256.Up(g, 1) & east) next |= g;
            for (var g = Bits256.Down(frontier, 1) & west; !g.IsEmpty; g = Bits256.Down(g, 1) & west) next |= g;
            for (var g = Bits256.Up(frontier, 16) & open; !g.IsEmpty; g = Bits256.Up(g, 16) & open) next |= g;
            for (var g = Bits256.Down(frontier, 16) & open; !g.IsEmpty; g = Bits256.Down(g, 16) & open) next |= g;
            for (var g = Bits256.Up(frontier, 17) & east; !g.IsEmpty; g = Bits256.Up(g, 17) & east) next |= g;
            for (var g = Bits256.Up(frontier, 15) & west; !g.IsEmpty; g = Bits256.Up(g, 15) & west) next |= g;
            for (var g = Bits256.Down(frontier, 15) & east; !g.IsEmpty; g = Bits256.Down(g, 15) & east) next |= g;
            for (var g = Bits256.Down(frontier, 17) & west; !g.IsEmpty; g = Bits256.Down(g, 17) & west) next |= g;
            if (next.IsEmpty)
                return n;
            layers[n++] = next;
            seen |= next;
            frontier = next;
        }
    }
}
