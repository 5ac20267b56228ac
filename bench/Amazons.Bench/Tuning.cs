using System.Diagnostics;
using System.Globalization;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Bench;

/// <summary>
/// The evaluation's weights fitted by matches, in one process: games between two weight sets on a
/// budget of positions a turn (the same on any load) or of time, from short random openings played
/// once with each colour, every turn checked by the game's rules.
///
///   tune spsa --nodes N --pairs K [--parallel P] [--seed S] [--start W] [--c F] [--step F]
///       simultaneous perturbation: each pair of games sets start + c·Δ against start − c·Δ (Δ a
///       random sign per weight, c a fraction of each weight) and moves the weights towards the
///       side that won; prints the weights every few pairs, and at the end their mean over the
///       second half of the pairs (the fit).
///   tune match --a W --b W (--nodes N | --ms M) --games G [--parallel P] [--seed S]
///       [--threads-a T] [--same-tree-a yes] (and -b)
///       a fixed-count match; W is "default" or eight comma-separated weights (EvalWeights order);
///       a side on T threads gets T times the positions.
/// </summary>
public static class Tuning
{
    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("spsa" or "match"))
        {
            Console.Error.WriteLine("tune spsa|match [options]: see bench/README.md");
            return 2;
        }
        var o = new Dictionary<string, string>();
        for (int i = 1; i + 1 < args.Length; i += 2)
            o[args[i].TrimStart('-')] = args[i + 1];
        long? nodes = o.TryGetValue("nodes", out var n) ? long.Parse(n, CultureInfo.InvariantCulture) : null;
        int? ms = o.TryGetValue("ms", out var m) ? int.Parse(m, CultureInfo.InvariantCulture) : null;
        if (nodes == null && ms == null)
            nodes = 40_000;
        int parallel = o.TryGetValue("parallel", out var p) ? int.Parse(p, CultureInfo.InvariantCulture) : 4;
        ulong seed = o.TryGetValue("seed", out var s) ? ulong.Parse(s, CultureInfo.InvariantCulture) : 1;
        var budget = new SearchLimits { Nodes = nodes, Milliseconds = nodes == null ? ms : null, Threads = 1 };
        return args[0] == "spsa"
            ? Spsa(budget, o.TryGetValue("start", out var st) ? ParseWeights(st) : EvalWeights.Default,
                int.Parse(o.GetValueOrDefault("pairs", "200"), CultureInfo.InvariantCulture), parallel, seed,
                double.Parse(o.GetValueOrDefault("c", "0.25"), CultureInfo.InvariantCulture),
                double.Parse(o.GetValueOrDefault("step", "0.15"), CultureInfo.InvariantCulture))
            : Match(Side(budget, o, "a"), Side(budget, o, "b"),
                int.Parse(o.GetValueOrDefault("games", "20"), CultureInfo.InvariantCulture), parallel, seed);
    }

    /// <summary>A side of a match: its weights, threads (a budget of positions grows with them) and parallel search.</summary>
    private static SearchLimits Side(SearchLimits budget, Dictionary<string, string> o, string side)
    {
        int threads = int.Parse(o.GetValueOrDefault("threads-" + side, "1"), CultureInfo.InvariantCulture);
        return budget with
        {
            Weights = ParseWeights(o.GetValueOrDefault(side, "default")),
            Threads = threads,
            Nodes = budget.Nodes * threads,
            SameTree = o.GetValueOrDefault("same-tree-" + side) == "yes",
        };
    }

    private static EvalWeights ParseWeights(string text) => text == "default"
        ? EvalWeights.Default
        : EvalWeights.FromArray(text.Split(',').Select(v => float.Parse(v, CultureInfo.InvariantCulture)).ToArray());

    private static int Spsa(SearchLimits budget, EvalWeights start, int pairs, int parallel, ulong seed, double cFraction, double stepFraction)
    {
        var theta = start.ToArray().Select(v => (double)v).ToArray();
        // Each weight is perturbed by a fraction of its starting size (a floor keeps a small one moving).
        var c = theta.Select(v => Math.Max(0.02, Math.Abs(v) * cFraction)).ToArray();
        var random = new Pcg32(seed);
        int batch = Math.Max(1, parallel / 2), done = 0, averaged = 0;
        // The fit is the mean of the weights over the second half of the pairs: the last weights
        // alone still wander by a step or two with each game's luck.
        var sum = new double[theta.Length];
        var watch = Stopwatch.StartNew();
        Console.WriteLine($"spsa: {pairs} pairs, {Describe(budget)}, start {start}");
        while (done < pairs)
        {
            int count = Math.Min(batch, pairs - done);
            var signs = new int[count][];
            var plus = new EvalWeights[count];
            var minus = new EvalWeights[count];
            for (int j = 0; j < count; j++)
            {
                signs[j] = theta.Select(_ => random.Next() % 2 == 0 ? 1 : -1).ToArray();
                var sj = signs[j];
                plus[j] = EvalWeights.FromArray(theta.Select((v, i) => (float)(v + c[i] * sj[i])).ToArray());
                minus[j] = EvalWeights.FromArray(theta.Select((v, i) => (float)(v - c[i] * sj[i])).ToArray());
            }
            var outcome = new int[count];
            Parallel.For(0, count * 2, new ParallelOptions { MaxDegreeOfParallelism = parallel }, g =>
            {
                int j = g / 2;
                bool plusWhite = g % 2 == 0;
                ulong gameSeed = seed * 1_000_003 + (ulong)(done + j) * 7919;
                var (whiteWon, _, _) = Play(budget with { Weights = plusWhite ? plus[j] : minus[j] }, budget with { Weights = plusWhite ? minus[j] : plus[j] }, gameSeed);
                Interlocked.Add(ref outcome[j], whiteWon == plusWhite ? 1 : -1);
            });
            for (int j = 0; j < count; j++)
            {
                int k = done + j;
                // The step shrinks slowly, as simultaneous perturbation's gain sequence does.
                double gain = stepFraction * Math.Pow((pairs / 10.0 + 1) / (k + 1 + pairs / 10.0), 0.602);
                for (int i = 0; i < theta.Length; i++)
                    theta[i] = Math.Max(0, theta[i] + gain * c[i] * outcome[j] / 2.0 * signs[j][i]);
                if (k >= pairs / 2)
                {
                    averaged++;
                    for (int i = 0; i < theta.Length; i++)
                        sum[i] += theta[i];
                }
            }
            done += count;
            if (done % (batch * 5) < batch || done == pairs)
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                    $"after {done} pairs ({watch.Elapsed.TotalMinutes:0.0} min): {EvalWeights.FromArray(theta.Select(v => (float)v).ToArray())}"));
        }
        var fit = averaged == 0 ? theta : sum.Select(v => v / averaged).ToArray();
        Console.WriteLine($"last: {EvalWeights.FromArray(theta.Select(v => (float)v).ToArray())}");
        Console.WriteLine($"spsa done: {EvalWeights.FromArray(fit.Select(v => (float)v).ToArray())}");
        return 0;
    }

    private static int Match(SearchLimits a, SearchLimits b, int games, int parallel, ulong seed)
    {
        var aWhite = new bool[games];
        var aWon = new bool[games];
        var lockObj = new object();
        Console.WriteLine($"match: A {Describe(a)} against B {Describe(b)}, {games} games");
        Parallel.For(0, games, new ParallelOptions { MaxDegreeOfParallelism = parallel }, g =>
        {
            // Two games from each opening, one with each colour.
            aWhite[g] = g % 2 == 0;
            var (whiteWon, turns, note) = Play(aWhite[g] ? a : b, aWhite[g] ? b : a, seed * 1_000_003 + (ulong)(g / 2) * 7919);
            aWon[g] = whiteWon == aWhite[g];
            lock (lockObj)
                Console.WriteLine($"game {g + 1}: A {(aWhite[g] ? "white" : "black")}, {(aWon[g] ? "A" : "B")} won in {turns} turns{note}");
        });
        int w = Enumerable.Range(0, games).Count(g => aWhite[g] && aWon[g]);
        int bl = Enumerable.Range(0, games).Count(g => !aWhite[g] && aWon[g]);
        int nw = aWhite.Count(x => x);
        Console.WriteLine($"A won {w + bl} of {games} (white {w} of {nw}, black {bl} of {games - nw})");
        return 0;
    }

    private static string Describe(SearchLimits l) =>
        (l.Nodes is { } n ? $"{n} positions a turn" : $"{l.Milliseconds} ms a turn")
        + (l.Threads > 1 ? $" on {l.Threads} threads{(l.SameTree ? " (same tree)" : "")}" : "") + (l.Weights is { } w ? $", weights {w}" : "");

    /// <summary>Two random turns, then the two weight sets' searches; a refused turn loses its mover the game.</summary>
    private static (bool whiteWon, int turns, string note) Play(SearchLimits white, SearchLimits black, ulong seed)
    {
        const int width = 10;
        var game = HistoryPlayer.Starting(width);
        var random = new Pcg32(seed);
        int turns = 0;
        while (!game.Position.IsOver)
        {
            var position = game.Position;
            var board = EngineBoard.FromLists(position.Pieces(), position.Fires(), position.Dimensions, position.WhiteToMove);
            EngineTurn? turn;
            if (turns < 2)
            {
                var all = board.AllTurns();
                turn = all[(int)(random.Next() % (uint)all.Count)];
            }
            else
            {
                var limits = (position.WhiteToMove ? white : black) with { Seed = seed + (ulong)turns };
                turn = Expert.Think(board, limits)?.Turn;
            }
            string mover = position.WhiteToMove ? "white" : "black";
            if (turn == null)
                return (!position.WhiteToMove, turns, $" ({mover} gave no turn)");
            try
            {
                var parsed = PlainRecord.Parse(width, turn.Value.ToString()).Turns;
                HistoryPlayer.PlayNext(game, parsed[0]);
            }
            catch (RecordException e)
            {
                return (!position.WhiteToMove, turns, $" ({mover} played {turn}, refused: {e.Message})");
            }
            turns++;
        }
        return (game.Position.Result == EndResult.WhiteWon, turns, "");
    }
}
