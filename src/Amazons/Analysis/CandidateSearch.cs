using Amazons.Engine;

namespace Amazons.Analysis;

/// <summary>One turn searched at the root: its score for the side to move and the line it leads into.</summary>
public sealed record Candidate(EngineTurn Turn, int Score, IReadOnlyList<EngineTurn> Line);

/// <summary>Every candidate of one finished depth, best first.</summary>
public sealed record CandidateDepth(int Depth, IReadOnlyList<Candidate> Ranked, long Nodes)
{
    public Candidate Best => Ranked[0];

    public Candidate? Of(EngineTurn t) => Ranked.FirstOrDefault(c => c.Turn == t);
}

/// <summary>
/// The engine's search of several turns of one position side by side: the turns the evaluation ranks
/// highest (the best few arrows of each queen move first, as the engine's own root does) and any
/// turn asked for (the one played), each made and its position searched by the expert engine to one
/// depth less, so every score comes from the same depth and ends on the same side to move. Deeper
/// depths follow while the time allows; a depth cut short is dropped whole.
/// </summary>
public static class CandidateSearch
{
    /// <summary>Turns searched besides those asked for.</summary>
    public const int Width = 8;
    /// <summary>The best arrows of one queen move ranked before any second-rate ones.</summary>
    private const int ArrowsPerMove = 2;

    /// <summary>The turns of the side to move the evaluation ranks highest, at most <paramref name="count"/>.</summary>
    public static List<EngineTurn> Ranked(EngineBoard board, int count)
    {
        var evaluator = new Evaluator();
        bool white = board.WhiteToMove;
        var scored = new List<(EngineTurn turn, int score)>();
        foreach (var t in board.AllTurns())
        {
            board.Make(t);
            int v = evaluator.Evaluate(board);
            board.Unmake(t);
            scored.Add((t, white ? v : -v));
        }
        // Stable: ties keep the listing order.
        var sorted = scored.OrderByDescending(s => s.score).ToList();
        var seen = new Dictionary<int, int>();
        var first = new List<EngineTurn>();
        var rest = new List<EngineTurn>();
        foreach (var (t, _) in sorted)
        {
            int key = t.From | t.To << 8;
            int n = seen[key] = seen.GetValueOrDefault(key) + 1;
            (n <= ArrowsPerMove ? first : rest).Add(t);
        }
        first.AddRange(rest);
        return first.Take(count).ToList();
    }

    /// <summary>
    /// The candidates' search from <paramref name="firstDepth"/> (at least 3) two turns deeper at a time
    /// while the time allows; <paramref name="deeper"/> hears each finished depth. None when the side
    /// to move has no turn. Throws <see cref="OperationCanceledException"/> once the token is cancelled.
    /// </summary>
    public static CandidateDepth? Run(EngineBoard board, IEnumerable<EngineTurn> asked, int firstDepth, SearchLimits limits,
        Action<CandidateDepth>? deeper = null, int width = Width, TranspositionTable? table = null, CancellationToken token = default)
    {
        var turns = Ranked(board, width);
        foreach (var t in asked)
            if (!turns.Contains(t) && board.IsLegal(t))
                turns.Add(t);
        if (turns.Count == 0)
            return null;
        table ??= new TranspositionTable(limits.Threads > 1 ? 20 : 18);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        CandidateDepth? done = null;
        for (int depth = Math.Max(3, firstDepth); depth <= Math.Max(3, limits.MaxDepth); depth += 2)
        {
            double before = clock.Elapsed.TotalMilliseconds;
            // The shallowest depth always finishes, since a mark needs it; a first depth deeper than
            // that has four times the time and a second as a guard; a later one that runs out of
            // time is dropped.
            int? budget = limits.Milliseconds is not { } ms || (done == null && depth <= 3) ? null
                : done == null ? 4 * ms + 1000 : Math.Max(1, (int)(ms - before));
            // A node budget (tests) is shared among the turns of the first depth, the only one searched.
            var found = Depth(board, turns, depth, limits with { Milliseconds = budget, Nodes = limits.Nodes is { } n ? Math.Max(1, n / turns.Count) : null },
                table, clock, token);
            token.ThrowIfCancellationRequested();
            // When even the first depth is too deep for the time, the shallowest serves: its scores
            // still come from one search, though they end on the other side to move.
            if (found == null && done == null && depth > 3)
                found = Depth(board, turns, 3, limits with { Milliseconds = null }, table, clock, token);
            token.ThrowIfCancellationRequested();
            if (found == null)
                break;
            done = found;
            deeper?.Invoke(found);
            double took = clock.Elapsed.TotalMilliseconds - before;
            // Without a budget the search deepens until it is cancelled.
            if (Scores.Decided(found.Best.Score) || limits.Nodes != null
                || (limits.Milliseconds is { } total && clock.Elapsed.TotalMilliseconds + 4 * took > total))
                break;
            // Turns that lose outright need no deeper look.
            turns = found.Ranked.Where(c => c.Score > -Evaluator.MateBound).Select(c => c.Turn).DefaultIfEmpty(found.Best.Turn).ToList();
            foreach (var t in asked)
                if (!turns.Contains(t) && board.IsLegal(t))
                    turns.Add(t);
        }
        return done;
    }

    /// <summary>Every turn made and its position searched one depth less; none when the time ran out first.</summary>
    private static CandidateDepth? Depth(EngineBoard board, List<EngineTurn> turns, int depth, SearchLimits limits, TranspositionTable table,
        System.Diagnostics.Stopwatch clock, CancellationToken token)
    {
        double start = clock.Elapsed.TotalMilliseconds;
        var ranked = new List<Candidate>();
        long nodes = 0;
        foreach (var t in turns)
        {
            var child = board.Clone();
            child.Make(t);
            int? left = limits.Milliseconds is { } ms ? Math.Max(1, (int)(ms - (clock.Elapsed.TotalMilliseconds - start))) : null;
            double began = clock.Elapsed.TotalMilliseconds;
            var r = ExpertSearch.Search(child, limits with { MaxDepth = depth - 1, Milliseconds = left }, table, null, token);
            if (token.IsCancellationRequested)
                return null;
            // A search that stopped short of the depth for want of time is no score of this depth; one
            // that stopped because there was nothing left to search (a single reply, an end) is.
            bool outOfTime = left is { } l && clock.Elapsed.TotalMilliseconds - began >= l;
            if (r == null)
            {
                // The opponent has no turn: this one wins at once.
                ranked.Add(new Candidate(t, Evaluator.Mate - 1, new[] { t }));
                continue;
            }
            nodes += r.Nodes;
            bool decided = Scores.Decided(r.Score);
            if (r.Depth < depth - 1 && !decided && outOfTime)
                return null;
            // One turn further from the end than the position searched.
            int score = decided ? -(r.Score - Math.Sign(r.Score)) : -r.Score;
            ranked.Add(new Candidate(t, score, new[] { t }.Concat(r.Line).ToList()));
        }
        // Stable: equal scores keep the ranking's order.
        return new CandidateDepth(depth, ranked.OrderByDescending(c => c.Score).ToList(), nodes);
    }
}
