using Amazons.Platform;

namespace Amazons.Engine;

/// <summary>
/// Iterative-deepening alpha-beta over whole turns with a transposition table and selective width:
/// at every node the queen moves are ranked by the evaluation, the best few are tried with every
/// arrow, each keeps its best few arrows, and only the best few resulting turns are searched deeper
/// (so they differ in their queen moves, not only in where the arrow lands). The root ranks every turn, so a
/// turn that leaves the opponent without a move is always found. Several threads share the table
/// (each iterates on its own, in a slightly different order, so they fill the table for each other).
/// </summary>
public static class ExpertSearch
{
    internal const int Infinity = Evaluator.Mate + 1;
    internal const int RootWidth = 20;
    /// <summary>Arrows kept for each queen move, so the few turns searched differ in their moves.</summary>
    internal const int ArrowsPerMove = 2;

    /// <summary>The best turn for the side to move, or none when it has no turn, on a table of its own.</summary>
    public static SearchResult? Search(EngineBoard board, SearchLimits limits, TimeProvider? clock = null, CancellationToken token = default) =>
        Search(board, limits, new TranspositionTable(TableLog2(limits)), clock, token);

    /// <summary>
    /// Entries (a power of two) of a search's own table, sized to what its budget can fill, so a short
    /// search neither allocates nor touches megabytes it never uses: a position is stored for every
    /// few hundred scored, and the table holds one for every sixteen at a million a second a thread.
    /// </summary>
    public static int TableLog2(SearchLimits limits)
    {
        int threads = Math.Clamp(limits.Threads, 1, 64);
        long work = limits.Nodes ?? (limits.Milliseconds is { } ms ? (long)ms * 1000 * threads : long.MaxValue / 2);
        int log2 = 64 - System.Numerics.BitOperations.LeadingZeroCount((ulong)Math.Max(1, work / 16));
        return Math.Clamp(log2, 12, threads > 1 ? 20 : 18);
    }

    /// <summary>The search on a table kept from earlier searches, whose entries it may use.</summary>
    public static SearchResult? Search(EngineBoard board, SearchLimits limits, TranspositionTable table, TimeProvider? clock = null,
        CancellationToken token = default)
    {
        clock ??= TimeProvider.System;
        long start = clock.GetTimestamp();
        table.NewSearch();
        var shared = new Shared(limits, clock, start, table, token);
        var main = new Worker(board.Clone(), shared, limits.Seed, 0);
        var root = main.RootCandidates();
        if (root.Count == 0)
        {
            main.Release();
            return null;
        }
        if (root.Count > 1 && root[0].Score < Evaluator.MateBound && !shared.Stop)
        {
            int threads = Math.Clamp(limits.Threads, 1, 64);
            var helpers = new Thread[threads - 1];
            var workers = new Worker[threads];
            workers[0] = main;
            using var split = threads > 1 && limits.SplitRoot ? new RootSplit(root, threads) : null;
            for (int i = 1; i < threads; i++)
            {
                var w = workers[i] = new Worker(board.Clone(), shared, limits.Seed, split != null ? 0 : i);
                var copy = new List<Candidate>(root);
                helpers[i - 1] = new Thread(() =>
                {
                    if (split != null)
                        w.Iterate(split, false);
                    else
                        w.Iterate(copy);
                })
                { IsBackground = true, Name = $"expert search {i}" };
                helpers[i - 1].Start();
            }
            if (split != null)
                main.Iterate(split, true);
            else
                main.Iterate(root);
            shared.Stop = true;
            foreach (var t in helpers)
                t.Join();
            var best = workers.Aggregate((a, b) => b.DepthDone > a.DepthDone ? b : a);
            main.BestTurn = best.BestTurn;
            main.BestScore = best.BestScore;
            main.DepthDone = best.DepthDone;
            for (int i = 1; i < threads; i++)
                workers[i].Release();
        }
        else
        {
            main.BestTurn = root[0].Turn;
            main.BestScore = root[0].Score;
        }
        shared.AddNodes(main.FlushLocal());
        var line = main.Line(main.BestTurn, main.DepthDone);
        main.Release();
        return new SearchResult(main.BestTurn, main.BestScore, main.DepthDone, shared.Nodes, clock.GetElapsedTime(start), line)
        {
            Cancelled = token.IsCancellationRequested,
        };
    }

    internal readonly record struct Candidate(EngineTurn Turn, int Score);

    /// <summary>
    /// One iteration's root turns shared out among the threads: each takes the next turn not yet
    /// taken and searches it against the best score found so far, and all wait for each other
    /// before the next iteration, which the first thread orders.
    /// </summary>
    internal sealed class RootSplit : IDisposable
    {
        public readonly List<Candidate> Root;
        public readonly Barrier Barrier;
        public readonly object Lock = new();
        public int Next;
        public int Alpha;
        public int Best;
        public bool Over;
        public bool FirstDone;

        public RootSplit(List<Candidate> root, int threads)
        {
            Root = root;
            Barrier = new Barrier(threads);
        }

        public void Dispose() => Barrier.Dispose();
    }

    internal sealed class Shared
    {
        private readonly SearchLimits _limits;
        public int MaxDepth => _limits.MaxDepth;
        private readonly CancellationToken _token;
        private readonly TimeProvider _clock;
        private readonly long _start;
        private long _nodes;
        public readonly TranspositionTable Table;
        public EvalWeights Weights => _limits.Weights ?? EvalWeights.Default;
        public bool SameTree => _limits.SameTree;
        public volatile bool Stop;

        public Shared(SearchLimits limits, TimeProvider clock, long start, TranspositionTable table, CancellationToken token)
        {
            _limits = limits;
            _token = token;
            _clock = clock;
            _start = start;
            Table = table;
        }

        public long Nodes => Interlocked.Read(ref _nodes);

        public bool Cancelled => _token.IsCancellationRequested;

        public void AddNodes(long n)
        {
            long total = Interlocked.Add(ref _nodes, n);
            if (_token.IsCancellationRequested
                || (_limits.Nodes is { } budget && total >= budget)
                || (_limits.Milliseconds is { } ms && _clock.GetElapsedTime(_start).TotalMilliseconds >= ms))
                Stop = true;
        }
    }

    internal sealed class Worker
    {
        private const int CheckEvery = 64;
        private readonly EngineBoard _board;
        private readonly Shared _shared;
        private readonly Evaluator _eval = Evaluator.Rent();
        private readonly Pcg32 _random;
        private readonly int _jitter;
        private readonly bool _helper;
        private readonly bool _sameTree;
        private readonly int _index;
        private readonly List<Candidate>[] _plies = new List<Candidate>[64];
        private readonly List<(int queen, byte from, byte to, int score)> _queenMoves = new(256);
        private readonly List<byte> _targets = new(64), _arrows = new(64);
        private long _local;
        public EngineTurn BestTurn;
        public int BestScore;
        public int DepthDone = 1;

        public Worker(EngineBoard board, Shared shared, ulong seed, int index)
        {
            _board = board;
            _shared = shared;
            _random = new Pcg32(seed * 0x9E3779B97F4A7C15UL + (ulong)index);
            _helper = index > 0;
            _index = index;
            _eval.Weights = shared.Weights;
            _sameTree = shared.SameTree;
            // The helpers' orders differ a little, so they do not all search the same nodes.
            _jitter = _helper && !_sameTree ? 12 : 2;
            for (int i = 0; i < _plies.Length; i++)
                _plies[i] = new List<Candidate>(64);
        }

        public EngineBoard Board => _board;

        /// <summary>Gives the evaluator back for the next search; the worker scores nothing after.</summary>
        public void Release() => Evaluator.Return(_eval);

        public bool Stopped => _shared.Stop;

        /// <summary>The turns of the side to move for a tree search: the best queen moves, each with its best arrows, best first.</summary>
        public void GenerateFor(List<Candidate> into, int queenWidth, int ply) => Generate(into, queenWidth, ply);

        /// <summary>Counts one step of work that scored no position, so a node budget still ends a search that scores none.</summary>
        public void CountStep()
        {
            if (++_local >= CheckEvery)
                _shared.AddNodes(FlushLocal());
        }

        public long FlushLocal()
        {
            long n = _local;
            _local = 0;
            return n;
        }

        private int Evaluate()
        {
            int v = _eval.Evaluate(_board);
            if (++_local >= CheckEvery)
                _shared.AddNodes(FlushLocal());
            return v;
        }

        /// <summary>The score of the turn just made, for the side that made it.</summary>
        private int AfterTurn(int ply)
        {
            int white = Evaluate();
            int v = _board.WhiteToMove ? -white : white;
            if (v >= Evaluator.Mate)
                return Evaluator.Mate - (ply + 1);
            return v;
        }

        /// <summary>Every turn of the side to move, best first by the evaluation. Stops early when told to.</summary>
        public List<Candidate> RootCandidates()
        {
            var all = new List<Candidate>();
            foreach (var t in _board.AllTurns())
            {
                _board.Make(t);
                int v = AfterTurn(0);
                _board.Unmake(t);
                // A decided score is never jittered: it counts the turns to the end.
                all.Add(new Candidate(t, Math.Abs(v) >= Evaluator.MateBound ? v : v + _random.Range(-_jitter, _jitter + 1)));
                // Cancelled while ranking: the turns ranked so far serve. Budgets wait for the whole
                // ranking, so a winning turn is never missed.
                if (_shared.Cancelled)
                    break;
            }
            all.Sort(ByScore);
            // The best few arrows of each queen move first, then the rest.
            var seen = new Dictionary<int, int>();
            var first = new List<Candidate>(all.Count);
            var rest = new List<Candidate>();
            foreach (var c in all)
            {
                int key = c.Turn.From | c.Turn.To << 8;
                int n = seen[key] = seen.GetValueOrDefault(key) + 1;
                (n <= ArrowsPerMove ? first : rest).Add(c);
            }
            first.AddRange(rest);
            return first;
        }

        private static readonly Comparison<Candidate> ByScore = (a, b) => b.Score.CompareTo(a.Score);
        private static readonly IComparer<Candidate> ByScoreComparer = Comparer<Candidate>.Create(ByScore);

        /// <summary>
        /// Ranks the turns of the side to move: the best queen moves, each with its best few arrows.
        /// Stops as soon as a turn scores <paramref name="cut"/> or more, and says so.
        /// </summary>
        private bool Generate(List<Candidate> into, int queenWidth, int ply, int cut = int.MaxValue)
        {
            into.Clear();
            _queenMoves.Clear();
            var (s, e) = _board.MoverRange;
            bool white = _board.WhiteToMove;
            for (int i = s; i < e; i++)
            {
                byte from = _board.Queens[i];
                _targets.Clear();
                _board.Reach(from, _targets);
                foreach (var to in _targets)
                {
                    _board.MoveQueen(i, from, to);
                    int v = Evaluate();
                    _board.MoveQueen(i, to, from);
                    _queenMoves.Add((i, from, to, (white ? v : -v) + (_helper && !_sameTree ? _random.Range(-_jitter, _jitter + 1) : 0)));
                }
            }
            _queenMoves.Sort((a, b) => b.score.CompareTo(a.score));
            int n = Math.Min(queenWidth, _queenMoves.Count);
            for (int k = 0; k < n && !_shared.Stop; k++)
            {
                var (i, from, to, _) = _queenMoves[k];
                _board.MoveQueen(i, from, to);
                _arrows.Clear();
                _board.Reach(to, _arrows);
                int mark = into.Count;
                foreach (var a in _arrows)
                {
                    _board.PlaceArrow(a);
                    _board.PassTurn();
                    int v = AfterTurn(ply);
                    _board.PassTurn();
                    _board.LiftArrow(a);
                    into.Add(new Candidate(new EngineTurn(from, to, a), v));
                    if (v >= cut)
                    {
                        _board.MoveQueen(i, to, from);
                        into.Sort(ByScore);
                        return true;
                    }
                }
                _board.MoveQueen(i, to, from);
                if (into.Count - mark > ArrowsPerMove)
                {
                    into.Sort(mark, into.Count - mark, ByScoreComparer);
                    into.RemoveRange(mark + ArrowsPerMove, into.Count - mark - ArrowsPerMove);
                }
            }
            into.Sort(ByScore);
            return false;
        }

        public void Iterate(List<Candidate> root)
        {
            BestTurn = root[0].Turn;
            BestScore = root[0].Score;
            if (_helper && !_sameTree)
                root.Sort(ByScore);
            int first = 2 + (_helper ? _sameTree ? _index % 2 : (int)(_random.Next() % 2) : 0);
            for (int depth = first; depth <= Math.Max(2, _shared.MaxDepth) && !_shared.Stop; depth++)
            {
                int alpha = -Infinity, iterBest = -1;
                int width = Math.Min(root.Count, RootWidth);
                // Helpers on the main thread's tree start each iteration at another root turn, so
                // the table holds those turns' scores when the main thread comes to them.
                int shift = _helper && _sameTree ? _index / 2 % width : 0;
                for (int k = 0; k < width; k++)
                {
                    int i = (k + shift) % width;
                    var c = root[i];
                    int v;
                    if (c.Score >= Evaluator.MateBound)
                    {
                        v = c.Score;
                    }
                    else
                    {
                        _board.Make(c.Turn);
                        v = -Search(depth - 1, -Infinity, -alpha, 1);
                        _board.Unmake(c.Turn);
                    }
                    if (_shared.Stop)
                        break;
                    if (v > alpha)
                    {
                        alpha = v;
                        iterBest = i;
                    }
                }
                if (iterBest < 0 || (_shared.Stop && shift != 0))
                    break;
                // An unfinished iteration still counts when its best beat the previous best, which it
                // searched first.
                BestTurn = root[iterBest].Turn;
                BestScore = alpha;
                if (_shared.Stop)
                    break;
                DepthDone = depth;
                var best = root[iterBest];
                root.RemoveAt(iterBest);
                root.Insert(0, best);
                if (Math.Abs(alpha) >= Evaluator.MateBound)
                    break;
            }
        }

        /// <summary>The iterations with the root's turns shared out among the threads of <paramref name="split"/>.</summary>
        public void Iterate(RootSplit split, bool lead)
        {
            var root = split.Root;
            BestTurn = root[0].Turn;
            BestScore = root[0].Score;
            for (int depth = 2; depth <= Math.Max(2, _shared.MaxDepth); depth++)
            {
                if (lead)
                {
                    split.Next = 0;
                    split.Alpha = -Infinity;
                    split.Best = -1;
                    split.FirstDone = false;
                }
                split.Barrier.SignalAndWait();
                if (split.Over)
                    break;
                int width = Math.Min(root.Count, RootWidth);
                while (!_shared.Stop)
                {
                    int i = Interlocked.Increment(ref split.Next) - 1;
                    if (i >= width)
                        break;
                    var c = root[i];
                    int v;
                    if (c.Score >= Evaluator.MateBound)
                    {
                        v = c.Score;
                    }
                    else
                    {
                        int alpha = Volatile.Read(ref split.Alpha);
                        _board.Make(c.Turn);
                        v = -Search(depth - 1, -Infinity, -alpha, 1);
                        _board.Unmake(c.Turn);
                    }
                    if (_shared.Stop)
                        break;
                    lock (split.Lock)
                    {
                        // Ties go to the earlier turn, as in one thread's order.
                        if (v > split.Alpha || (v == split.Alpha && i < split.Best))
                        {
                            split.Alpha = v;
                            split.Best = i;
                        }
                        if (i == 0)
                            split.FirstDone = true;
                    }
                }
                split.Barrier.SignalAndWait();
                if (lead)
                {
                    int b = split.Best;
                    // An unfinished iteration counts when its best came first in the order; the
                    // turns searched in parallel with it only ever meet its bound.
                    if (b < 0 || (_shared.Stop && !split.FirstDone))
                    {
                        split.Over = true;
                    }
                    else
                    {
                        BestTurn = root[b].Turn;
                        BestScore = split.Alpha;
                        if (_shared.Stop)
                        {
                            split.Over = true;
                        }
                        else
                        {
                            DepthDone = depth;
                            var best = root[b];
                            root.RemoveAt(b);
                            root.Insert(0, best);
                            if (Math.Abs(split.Alpha) >= Evaluator.MateBound)
                                split.Over = true;
                        }
                    }
                }
                split.Barrier.SignalAndWait();
                if (split.Over)
                    break;
            }
        }

        private int Search(int depth, int alpha, int beta, int ply)
        {
            if (_shared.Stop)
                return 0;
            var table = _shared.Table;
            ulong key = _board.Hash;
            int ttMove = 0;
            if (table.Probe(key, out int tv, out int td, out int tb, out int tm))
            {
                ttMove = tm;
                if (td >= depth)
                {
                    tv = FromTable(tv, ply);
                    if (tb == TranspositionTable.Exact || (tb == TranspositionTable.Lower && tv >= beta) || (tb == TranspositionTable.Upper && tv <= alpha))
                        return tv;
                }
            }
            var cands = _plies[Math.Min(ply, _plies.Length - 1)];
            // Above the leaves a node scores its turns statically and fails high on the first that reaches beta.
            bool leaf = depth == 1 || ply >= _plies.Length - 1;
            bool cut = Generate(cands, leaf ? 10 : 12, ply, leaf ? beta : int.MaxValue);
            if (_shared.Stop)
                return 0;
            if (cands.Count == 0)
                return -(Evaluator.Mate - ply);
            if (leaf)
            {
                table.Store(key, ToTable(cands[0].Score, ply), 1, cut ? TranspositionTable.Lower : TranspositionTable.Exact, cands[0].Turn.Packed);
                return cands[0].Score;
            }
            if (ttMove != 0)
            {
                for (int i = 1; i < cands.Count; i++)
                {
                    if (cands[i].Turn.Packed == ttMove)
                    {
                        (cands[0], cands[i]) = (cands[i], cands[0]);
                        break;
                    }
                }
            }
            int width = Math.Min(cands.Count, depth >= 3 ? 8 : 10);
            int best = -Infinity, original = alpha;
            var bestTurn = cands[0].Turn;
            for (int i = 0; i < width; i++)
            {
                var c = cands[i];
                int v;
                if (c.Score >= Evaluator.MateBound)
                {
                    v = c.Score;
                }
                else
                {
                    _board.Make(c.Turn);
                    v = -Search(depth - 1, -beta, -alpha, ply + 1);
                    _board.Unmake(c.Turn);
                }
                if (_shared.Stop)
                    return 0;
                if (v > best)
                {
                    best = v;
                    bestTurn = c.Turn;
                    if (v > alpha)
                    {
                        alpha = v;
                        if (alpha >= beta)
                            break;
                    }
                }
            }
            int bound = best <= original ? TranspositionTable.Upper : best >= beta ? TranspositionTable.Lower : TranspositionTable.Exact;
            table.Store(key, ToTable(best, ply), depth, bound, bestTurn.Packed);
            return best;
        }

        // Scores of a side without moves are stored from the node, not from the root.
        private static int ToTable(int v, int ply) => v >= Evaluator.MateBound ? v + ply : v <= -Evaluator.MateBound ? v - ply : v;

        private static int FromTable(int v, int ply) => v >= Evaluator.MateBound ? v - ply : v <= -Evaluator.MateBound ? v + ply : v;

        /// <summary>The expected line: the turn, then the table's best replies while they are legal.</summary>
        public List<EngineTurn> Line(EngineTurn first, int depth)
        {
            var line = new List<EngineTurn> { first };
            _board.Make(first);
            while (line.Count < Math.Max(depth, 1) && _shared.Table.Probe(_board.Hash, out _, out _, out _, out int m) && m != 0)
            {
                var t = EngineTurn.Unpack(m);
                if (!_board.IsLegal(t))
                    break;
                line.Add(t);
                _board.Make(t);
            }
            for (int i = line.Count - 1; i >= 0; i--)
                _board.Unmake(line[i]);
            return line;
        }
    }
}
