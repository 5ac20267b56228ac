using System.Diagnostics;

namespace Amazons.Engine;

/// <summary>
/// Exact play once the regions are closed. A region is a set of squares without arrows, connected
/// by king steps; it is closed when the queens in it are all of one side. Then the sides never meet
/// again, so each side simply makes as many turns as it can, and the side to move wins exactly when
/// it can make more turns than the other. The most turns a side can make in a region is found by
/// trying every turn (queens of one side that block each other included), splitting the region
/// whenever a turn cuts it in two, and remembering every sub-region solved. The search stops at a
/// budget of positions or a deadline; what it found so far is then a lower bound.
/// </summary>
public sealed class Endgame
{
    /// <summary>One closed region: whose queens, where, and its empty squares.</summary>
    public readonly record struct Region(bool White, Bits256 Queens, Bits256 Empty);

    /// <summary>The turns a side can make: at least Low, at most High (equal when proved).</summary>
    public readonly record struct Count(int Low, int High)
    {
        public bool Exact => Low == High;
        public static Count operator +(Count a, Count b) => new(a.Low + b.Low, a.High + b.High);
    }

    /// <summary>Sub-regions remembered at most (about 100 bytes each).</summary>
    public const int MaxRemembered = 1 << 20;

    private readonly EngineBoard _b;
    private readonly int _maxRemembered;
    private readonly Dictionary<(Bits256 queens, Bits256 empty), int> _solved = new();
    private long _left;
    private long _deadline;
    private bool _out;

    /// <summary>Positions tried since the solver was made.</summary>
    public long Nodes { get; private set; }

    /// <summary>A solver for boards of this board's width; it remembers what it proves.</summary>
    public Endgame(EngineBoard widthOf, int maxRemembered = MaxRemembered)
    {
        _b = widthOf;
        _maxRemembered = Math.Max(1024, maxRemembered);
    }

    /// <summary>The closed regions of the board that hold queens, or none while any region holds both sides.</summary>
    public static List<Region>? Regions(EngineBoard b)
    {
        Bits256 white = default, black = default;
        for (int i = 0; i < b.QueenCount; i++)
        {
            if (b.IsWhiteQueen(i)) white.Set(b.QueenSquare(i));
            else black.Set(b.QueenSquare(i));
        }
        var open = b.Empties | white | black;
        var regions = new List<Region>();
        var rest = white | black;
        while (!rest.IsEmpty)
        {
            var seed = default(Bits256);
            seed.Set(rest.First());
            var area = Evaluator.Flood(b, seed, open);
            rest = Bits256.AndNot(rest, area);
            var w = white & area;
            var k = black & area;
            if (!w.IsEmpty && !k.IsEmpty)
                return null;
            regions.Add(new Region(!w.IsEmpty, w.IsEmpty ? k : w, Bits256.AndNot(area, w | k)));
        }
        return regions;
    }

    /// <summary>
    /// The turns a side can still make, proved when that takes no more than the budget, else at
    /// least what was found; one for every empty square its queens reach while regions are open.
    /// </summary>
    public static int TurnsLeft(EngineBoard b, bool white, long nodes = 200_000)
    {
        if (Regions(b) is { } regions)
            return new Endgame(b).Turns(regions, white, nodes).Low;
        Bits256 queens = default;
        for (int i = white ? 0 : b.WhiteCount, e = white ? b.WhiteCount : b.QueenCount; i < e; i++)
            queens.Set(b.QueenSquare(i));
        return Bits256.AndNot(Evaluator.Flood(b, queens, b.Empties | queens), queens).Count;
    }

    /// <summary>Limits for the next question: a budget of positions and, if given, a time.</summary>
    private void Limit(long nodes, TimeSpan? time)
    {
        _left = nodes;
        _deadline = time is { } t ? Stopwatch.GetTimestamp() + (long)(t.TotalSeconds * Stopwatch.Frequency) : long.MaxValue;
        _out = false;
    }

    /// <summary>The turns a side can still make in its closed regions.</summary>
    public Count Turns(IEnumerable<Region> regions, bool white, long nodes, TimeSpan? time = null)
    {
        var total = new Count(0, 0);
        foreach (var r in regions)
            if (r.White == white)
                total += Turns(r, nodes, time);
        return total;
    }

    public Count Turns(Region r, long nodes, TimeSpan? time = null)
    {
        Limit(nodes, time);
        int v = Value(r.Queens, r.Empty);
        return _out ? new Count(v, Math.Max(v, r.Empty.Count)) : new Count(v, v);
    }

    /// <summary>
    /// The winner of a closed position when the counts prove it: true for the side to move, false
    /// for the other; none while a region is open or a count is not proved far enough.
    /// </summary>
    public bool? MoverWins(EngineBoard b, long nodes, TimeSpan? time = null) =>
        Regions(b) is { } regions ? Decide(regions, b.WhiteToMove, nodes, time).moverWins : null;

    private (bool? moverWins, Count mover, Count other) Decide(List<Region> regions, bool white, long nodes, TimeSpan? time)
    {
        var mover = Turns(regions, white, nodes, time);
        var other = Turns(regions, !white, nodes, time);
        // The side to move runs out first unless it has more turns than the other.
        bool? wins = mover.Low > other.High ? true : mover.High <= other.Low ? false : null;
        return (wins, mover, other);
    }

    /// <summary>
    /// The side to move's best turn once every region is closed and each of its regions is proved
    /// within the budget: a turn that keeps the most turns it can make. None otherwise, or when it
    /// has no turn left.
    /// </summary>
    public SearchResult? Play(EngineBoard b, long nodes, TimeSpan? time = null)
    {
        long start = Stopwatch.GetTimestamp();
        long before = Nodes;
        if (Regions(b) is not { } regions)
            return null;
        var (wins, mover, other) = Decide(regions, b.WhiteToMove, nodes, time);
        if (!mover.Exact || mover.Low == 0)
            return null;
        var turn = BestTurn(regions, b.WhiteToMove);
        if (turn is not { } t)
            return null;
        // Decided: the loser runs out after the winner's last turn (counted from now, this turn first).
        int score = wins switch
        {
            true => Evaluator.Mate - (2 * other.High + 1),
            false => -(Evaluator.Mate - 2 * mover.Low),
            null => (mover.Low - other.High) * 100,
        };
        var line = new List<EngineTurn> { t };
        b.Make(t);
        for (int i = 1; i < 8 && Regions(b) is { } next && BestTurn(next, b.WhiteToMove) is { } reply && CanTrust(next, b.WhiteToMove); i++)
        {
            line.Add(reply);
            b.Make(reply);
        }
        for (int i = line.Count - 1; i >= 0; i--)
            b.Unmake(line[i]);
        return new SearchResult(t, score, mover.Low + other.Low, Nodes - before, Stopwatch.GetElapsedTime(start), line);
    }

    // A reply in the expected line only where that side's counts are already proved.
    private bool CanTrust(List<Region> regions, bool white) =>
        regions.Where(r => r.White == white).All(r => _solved.ContainsKey((r.Queens, r.Empty)) || r.Empty.IsEmpty);

    /// <summary>A turn of the side that keeps its proved count, in the first region where it has one.</summary>
    private EngineTurn? BestTurn(List<Region> regions, bool white)
    {
        foreach (var r in regions)
        {
            if (r.White != white || !_solved.TryGetValue((r.Queens, r.Empty), out int value) || value == 0)
                continue;
            EngineTurn? found = null;
            Turns(r.Queens, r.Empty, (q, t, a, queens, empty) =>
            {
                // The turns tried before the best one were proved on the way: these are look-ups.
                Limit(100_000, null);
                if (1 + Value(queens, empty) != value)
                    return false;
                found = new EngineTurn((byte)q, (byte)t, (byte)a);
                return true;
            });
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// Calls the visitor with every turn of the queens in the empty squares, with the queens and
    /// the empty squares after it, until the visitor says stop.
    /// </summary>
    private void Turns(Bits256 queens, Bits256 empty, Func<int, int, int, Bits256, Bits256, bool> visit)
    {
        for (var qs = queens; !qs.IsEmpty;)
        {
            int q = qs.First();
            qs.Clear(q);
            for (int d = 0; d < 8; d++)
            {
                int step = EngineBoard.Delta[d], n = _b.RayLength[d * 256 + q], t = q;
                for (int k = 0; k < n; k++)
                {
                    t += step;
                    if (!empty.Has(t))
                        break;
                    var moved = empty;
                    moved.Clear(t);
                    moved.Set(q);
                    var after = queens;
                    after.Clear(q);
                    after.Set(t);
                    for (int e = 0; e < 8; e++)
                    {
                        int astep = EngineBoard.Delta[e], an = _b.RayLength[e * 256 + t], a = t;
                        for (int j = 0; j < an; j++)
                        {
                            a += astep;
                            if (!moved.Has(a))
                                break;
                            var rest = moved;
                            rest.Clear(a);
                            if (visit(q, t, a, after, rest))
                                return;
                        }
                    }
                }
            }
        }
    }

    /// <summary>The most turns the queens can make in the empty squares, area by area.</summary>
    private int Value(Bits256 queens, Bits256 empty)
    {
        var all = queens | empty;
        int total = 0;
        for (var rest = queens; !rest.IsEmpty;)
        {
            var seed = default(Bits256);
            seed.Set(rest.First());
            var area = Evaluator.Flood(_b, seed, all);
            rest = Bits256.AndNot(rest, area);
            total += Solve(queens & area, empty & area);
        }
        return total;
    }

    /// <summary>The most turns in one connected area; each turn fills one empty square, which bounds it.</summary>
    private int Solve(Bits256 queens, Bits256 empty)
    {
        int bound = empty.Count;
        if (bound == 0)
            return 0;
        if (_solved.TryGetValue((queens, empty), out int known))
            return known;
        Nodes++;
        if (--_left < 0 || ((Nodes & 1023) == 0 && Stopwatch.GetTimestamp() > _deadline))
            _out = true;
        if (_out)
            return 0;
        int best = 0;
        Turns(queens, empty, (_, _, _, after, rest) =>
        {
            int v = 1 + Value(after, rest);
            if (v > best)
                best = v;
            return best == bound || _out;
        });
        // A count cut short is only a lower bound, and is not remembered. The memory is bounded:
        // when full it starts again (what it forgets is proved again when needed).
        if (!_out)
        {
            if (_solved.Count >= _maxRemembered)
                _solved.Clear();
            _solved[(queens, empty)] = best;
        }
        return best;
    }
}
