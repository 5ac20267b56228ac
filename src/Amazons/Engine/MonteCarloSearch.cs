namespace Amazons.Engine;

/// <summary>
/// Monte-Carlo tree search over whole turns. A node's candidate turns come from the alpha-beta's
/// selective generator (the best queen moves by the evaluation, each with its best arrows), best
/// first; a new leaf is not played out but valued by the evaluation after its turn, turned into a
/// win probability. Selection is UCB over the candidates opened so far, and more open as a node is
/// visited more (progressive widening), so the tree grows along the turns the evaluation likes and
/// the visits correct it. Several threads each grow a tree of their own from the same root (root
/// parallel search) and their root visits are added up: no locks, and the trees differ by their
/// seeds. A turn that ends the game at once is played without searching.
/// </summary>
public static class MonteCarloSearch
{
    /// <summary>Queen moves tried at a node, each keeping its best arrows.</summary>
    internal const int QueenWidth = 12;
    /// <summary>Turns scored at the root, best first, that its selection may open.</summary>
    internal const int RootWidth = 40;
    /// <summary>Scale of the evaluation, in hundredths of a square, for the win probability.</summary>
    internal const float Scale = 300f;
    /// <summary>UCB's exploration constant.</summary>
    internal const float Exploration = 0.35f;
    /// <summary>Candidates open at a node: two, and this many times the square root of its visits.</summary>
    internal const float Widening = 0.5f;
    /// <summary>Nodes expanded across every thread at most, so a long search's memory stays bounded.</summary>
    public const int MaxExpanded = 120_000;

    /// <summary>The win probability of a score for the side it is given for.</summary>
    public static float Probability(int score) =>
        score >= Evaluator.MateBound ? 1f : score <= -Evaluator.MateBound ? 0f : 1f / (1f + MathF.Exp(-score / Scale));

    private static int ScoreOf(float p) =>
        p >= 0.9999f ? Evaluator.MateBound - 1 : p <= 0.0001f ? -(Evaluator.MateBound - 1) : (int)(Scale * MathF.Log(p / (1 - p)));

    /// <summary>The best turn for the side to move, or none when it has no turn.</summary>
    public static SearchResult? Search(EngineBoard board, SearchLimits limits, TimeProvider? clock = null, CancellationToken token = default)
    {
        clock ??= TimeProvider.System;
        long start = clock.GetTimestamp();
        // The table is the alpha-beta's; only its node count and stop flag are used here.
        var shared = new ExpertSearch.Shared(limits, clock, start, new TranspositionTable(4), token);
        var first = new ExpertSearch.Worker(board.Clone(), shared, limits.Seed, 0);
        var root = first.RootCandidates();
        if (root.Count == 0)
            return null;
        if (root.Count == 1 || root[0].Score >= Evaluator.MateBound || shared.Stop)
        {
            shared.AddNodes(first.FlushLocal());
            return new SearchResult(root[0].Turn, root[0].Score, 1, shared.Nodes, clock.GetElapsedTime(start), new[] { root[0].Turn })
            {
                Cancelled = token.IsCancellationRequested,
            };
        }
        if (root.Count > RootWidth)
            root.RemoveRange(RootWidth, root.Count - RootWidth);
        int threads = Math.Clamp(limits.Threads, 1, 64);
        var trees = new Tree[threads];
        int expanded = 0;
        for (int i = 0; i < threads; i++)
        {
            var worker = i == 0 ? first : new ExpertSearch.Worker(board.Clone(), shared, limits.Seed, i);
            trees[i] = new Tree(worker, root, i == 0 ? null : new Amazons.Platform.Pcg32(limits.Seed * 0x9E3779B97F4A7C15UL + (ulong)i), () => Interlocked.Increment(ref expanded) <= MaxExpanded);
        }
        var helpers = new Thread[threads - 1];
        for (int i = 1; i < threads; i++)
        {
            var t = trees[i];
            helpers[i - 1] = new Thread(t.Run) { IsBackground = true, Name = $"expert tree {i}" };
            helpers[i - 1].Start();
        }
        trees[0].Run();
        shared.Stop = true;
        foreach (var h in helpers)
            h.Join();
        // The root's visits of every tree added up; the most visited turn is played.
        var sum = new Dictionary<EngineTurn, (long visits, double wins)>();
        int deepest = 0;
        foreach (var t in trees)
        {
            for (int i = 0; i < t.Root.Turns.Length; i++)
            {
                var (v, w) = sum.GetValueOrDefault(t.Root.Turns[i]);
                sum[t.Root.Turns[i]] = (v + t.Root.Visits[i], w + t.Root.Wins[i]);
            }
            deepest = Math.Max(deepest, t.Deepest);
        }
        var chosen = root[0].Turn;
        var (bestVisits, bestWins) = sum[chosen];
        foreach (var (turn, (v, w)) in sum)
        {
            if (v > bestVisits || (v == bestVisits && w > bestWins))
                (chosen, bestVisits, bestWins) = (turn, v, w);
        }
        // A turn a tree proved to win is played whatever the visits say.
        foreach (var t in trees)
        {
            int won = Array.FindIndex(t.Root.Prior, x => x >= 1f);
            if (won >= 0)
            {
                chosen = t.Root.Turns[won];
                (bestVisits, bestWins) = (1, 1);
                break;
            }
        }
        float p = bestVisits > 0 ? (float)(bestWins / bestVisits) : Probability(root[0].Score);
        shared.AddNodes(first.FlushLocal());
        var line = trees[0].Line(chosen);
        return new SearchResult(chosen, ScoreOf(p), Math.Max(1, deepest), shared.Nodes, clock.GetElapsedTime(start), line)
        {
            Cancelled = token.IsCancellationRequested,
        };
    }

    /// <summary>A node's candidate turns with their statistics, for the side to move there.</summary>
    internal sealed class Node
    {
        public readonly EngineTurn[] Turns;
        public readonly float[] Prior;
        public readonly int[] Visits;
        public readonly float[] Wins;
        public readonly Node?[] Children;
        public int Total;

        public Node(List<ExpertSearch.Candidate> candidates)
        {
            int n = candidates.Count;
            Turns = new EngineTurn[n];
            Prior = new float[n];
            Visits = new int[n];
            Wins = new float[n];
            Children = new Node?[n];
            for (int i = 0; i < n; i++)
            {
                Turns[i] = candidates[i].Turn;
                Prior[i] = Probability(candidates[i].Score);
            }
        }

        /// <summary>The candidate to follow: UCB over the opened ones, the prior counting as one visit.</summary>
        public int Select()
        {
            int open = Math.Min(Turns.Length, 2 + (int)(Widening * MathF.Sqrt(Total)));
            float log = MathF.Log(Total + 1);
            int best = 0;
            float bestValue = float.NegativeInfinity;
            for (int i = 0; i < open; i++)
            {
                int n = Visits[i];
                float q = (Wins[i] + Prior[i]) / (n + 1);
                float v = q + Exploration * MathF.Sqrt(log / (n + 1));
                if (v > bestValue)
                {
                    bestValue = v;
                    best = i;
                }
            }
            return best;
        }
    }

    internal sealed class Tree
    {
        private readonly ExpertSearch.Worker _worker;
        private readonly EngineBoard _board;
        private readonly Func<bool> _mayExpand;
        private readonly List<ExpertSearch.Candidate> _cands = new(64);
        private readonly List<(Node node, int child)> _path = new(64);
        public readonly Node Root;
        public int Deepest;

        public Tree(ExpertSearch.Worker worker, List<ExpertSearch.Candidate> root, Amazons.Platform.Pcg32? jitter, Func<bool> mayExpand)
        {
            _worker = worker;
            _board = worker.Board;
            _mayExpand = mayExpand;
            // A helper's root order and priors differ a little beyond the first turn, so the trees differ.
            var order = new List<ExpertSearch.Candidate>(root);
            if (jitter != null)
            {
                for (int i = 1; i < order.Count; i++)
                    order[i] = order[i] with { Score = order[i].Score + jitter.Range(-15, 16) };
                order.Sort(1, order.Count - 1, Comparer<ExpertSearch.Candidate>.Create((a, b) => b.Score.CompareTo(a.Score)));
            }
            Root = new Node(order);
        }

        public void Run()
        {
            while (!_worker.Stopped && !Solved)
            {
                Iterate();
                _worker.CountStep();
            }
        }

        /// <summary>A root turn is proved to win, or every root turn is proved to lose.</summary>
        public bool Solved
        {
            get
            {
                bool allLost = true;
                foreach (float p in Root.Prior)
                {
                    if (p >= 1f)
                        return true;
                    allLost &= p <= 0f;
                }
                return allLost;
            }
        }

        private void Iterate()
        {
            var node = Root;
            _path.Clear();
            float value;
            while (true)
            {
                int i = node.Select();
                _path.Add((node, i));
                var turn = node.Turns[i];
                _board.Make(turn);
                if (node.Visits[i] == 0 || node.Prior[i] >= 1f || node.Prior[i] <= 0f)
                {
                    // A new leaf, or a decided one: the evaluation after the turn stands.
                    value = node.Prior[i];
                    break;
                }
                if (node.Children[i] is not { } child)
                {
                    if (!_mayExpand())
                    {
                        value = node.Visits[i] > 0 ? node.Wins[i] / node.Visits[i] : node.Prior[i];
                        break;
                    }
                    _worker.GenerateFor(_cands, QueenWidth, _path.Count);
                    if (_worker.Stopped)
                    {
                        Unwind();
                        return;
                    }
                    if (_cands.Count == 0)
                    {
                        // The side to move there has no turn: the turn into it wins.
                        node.Prior[i] = 1f;
                        value = 1f;
                        break;
                    }
                    child = node.Children[i] = new Node(_cands);
                }
                node = child;
            }
            Deepest = Math.Max(Deepest, _path.Count);
            // Back up: the value is for the side that made the last turn.
            for (int k = _path.Count - 1; k >= 0; k--)
            {
                var (n, c) = _path[k];
                n.Visits[c]++;
                n.Wins[c] += value;
                n.Total++;
                value = 1f - value;
            }
            Unwind();
        }

        private void Unwind()
        {
            for (int k = _path.Count - 1; k >= 0; k--)
                _board.Unmake(_path[k].node.Turns[_path[k].child]);
        }

        /// <summary>The expected line: the turn, then the most visited replies.</summary>
        public List<EngineTurn> Line(EngineTurn first)
        {
            var line = new List<EngineTurn> { first };
            int at = Array.IndexOf(Root.Turns, first);
            var node = at >= 0 ? Root.Children[at] : null;
            while (node != null && line.Count < 40)
            {
                int best = 0;
                for (int i = 1; i < node.Turns.Length; i++)
                    if (node.Visits[i] > node.Visits[best])
                        best = i;
                if (node.Visits[best] == 0)
                    break;
                line.Add(node.Turns[best]);
                node = node.Children[best];
            }
            return line;
        }
    }
}
