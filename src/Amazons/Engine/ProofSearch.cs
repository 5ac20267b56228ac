using System.Diagnostics;
using Amazons.Platform;

namespace Amazons.Engine;

/// <summary>
/// Proves who wins a position by searching every line (there are no draws, and every turn fills a
/// square, so every line ends): the side to move wins when one of its turns leaves the other side
/// lost. Proved positions are kept by their hash; once every region is closed the endgame counts
/// decide at once. Turns that leave the other side least room are tried first, so wins are found early. Meant for
/// small boards and late positions; it stops at a time limit and then proves nothing.
/// </summary>
public sealed class ProofSearch
{
    /// <summary>The winner for the side to move (none when not proved in time), and its winning turn.</summary>
    public sealed record Proof(bool? MoverWins, EngineTurn? Turn, long Nodes, TimeSpan Elapsed);

    /// <summary>Memory for the proof's tables unless told otherwise, in megabytes.</summary>
    public const int DefaultMegabytes = 64;
    public const int MinMegabytes = 4;
    public const int MaxMegabytes = 16_384;

    // Endgame sub-regions take about this many bytes each in its table.
    private const int EndgameEntryBytes = 120;
    private readonly EngineBoard _board;
    private readonly Endgame _endgame;
    // Proved positions by hash: an entry is the hash with its lowest bit replaced by the result, one
    // slot per index, newest kept. A fixed array, so the memory is what was asked from the start.
    private readonly ulong[] _proved;
    private readonly int _shift;
    private readonly long _deadline;
    private readonly CancellationToken _token;
    private long _nodes;
    private bool _stop;

    private ProofSearch(EngineBoard board, TimeSpan limit, int megabytes, CancellationToken token)
    {
        _board = board.Clone();
        long bytes = Math.Clamp(megabytes, MinMegabytes, MaxMegabytes) * (1L << 20);
        // Half for proved positions (a power of two of entries), half for the endgame's regions.
        int bits = 63 - System.Numerics.BitOperations.LeadingZeroCount((ulong)(bytes / 2 / sizeof(ulong)));
        _proved = new ulong[1 << Math.Min(bits, 30)];
        _shift = 64 - Math.Min(bits, 30);
        _endgame = new Endgame(_board, (int)Math.Min(int.MaxValue, bytes / 2 / EndgameEntryBytes));
        _deadline = Stopwatch.GetTimestamp() + (long)(Math.Clamp(limit.TotalSeconds, 0, 1e6) * Stopwatch.Frequency);
        _token = token;
    }

    /// <summary>
    /// Proves the position within the time (checked at every position, so it ends within a few
    /// milliseconds of it) and with tables of about this many megabytes.
    /// </summary>
    public static Proof Solve(EngineBoard board, TimeSpan limit, int megabytes = DefaultMegabytes, CancellationToken token = default)
    {
        long start = Stopwatch.GetTimestamp();
        var s = new ProofSearch(board, limit, megabytes, token);
        var (wins, turn) = s.Root();
        return new Proof(s._stop ? null : wins, s._stop ? null : turn, s._nodes, Stopwatch.GetElapsedTime(start));
    }

    private (bool wins, EngineTurn? turn) Root()
    {
        foreach (var t in Ordered())
        {
            _board.Make(t);
            bool theyWin = Wins();
            _board.Unmake(t);
            if (_stop)
                return (false, null);
            if (!theyWin)
                return (true, t);
        }
        return (false, null);
    }

    /// <summary>True when the side to move wins with best play.</summary>
    private bool Wins()
    {
        ulong hash = _board.Hash;
        ref ulong slot = ref _proved[(int)(hash >> _shift)];
        if (slot != 0 && (slot | 1) == (hash | 1))
            return (slot & 1) != 0;
        _nodes++;
        if (OutOfTime())
            return false;
        long left = _deadline - Stopwatch.GetTimestamp();
        bool wins = _endgame.MoverWins(_board, 20_000, TimeSpan.FromSeconds((double)left / Stopwatch.Frequency)) ?? Search();
        if (!_stop)
            slot = (hash & ~1UL) | (wins ? 1UL : 0UL);
        return wins;
    }

    private bool OutOfTime()
    {
        if (!_stop && (Stopwatch.GetTimestamp() > _deadline || _token.IsCancellationRequested))
            _stop = true;
        return _stop;
    }

    private bool Search()
    {
        foreach (var t in Ordered())
        {
            _board.Make(t);
            bool theyWin = Wins();
            _board.Unmake(t);
            if (_stop)
                return false;
            if (!theyWin)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The side to move's turns: a turn that leaves the other side stuck alone, else the turns that
    /// leave the other side the fewest moves first (cheaper than the full evaluation, and as good
    /// at finding wins on the small boards this proves).
    /// </summary>
    private List<EngineTurn> Ordered()
    {
        var turns = _board.AllTurns();
        var scored = new List<(EngineTurn turn, int score)>(turns.Count);
        foreach (var t in turns)
        {
            // A wide board has thousands of turns here: the time is looked at as they are scored.
            if ((scored.Count & 63) == 63 && OutOfTime())
                return new List<EngineTurn>();
            _board.Make(t);
            var (s, e) = _board.MoverRange;
            int theirs = 0;
            for (int i = s; i < e; i++)
                theirs += _board.ReachCount(_board.QueenSquare(i));
            _board.Unmake(t);
            if (theirs == 0)
                return new List<EngineTurn> { t };
            scored.Add((t, theirs));
        }
        scored.Sort((a, b) => a.score.CompareTo(b.score));
        return scored.Select(x => x.turn).ToList();
    }
}
