using Amazons.Records;
using Amazons.Engine;
using BenchmarkDotNet.Attributes;

namespace Amazons.Bench;

/// <summary>The expert's evaluation (both sides' queen and king distance fields and the score) on one core.</summary>
[MemoryDiagnoser]
public class EngineBenchmarks
{
    private EngineBoard _start = null!, _middle = null!;
    private readonly Evaluator _eval = new();

    [GlobalSetup]
    public void Setup()
    {
        _start = Board("");
        _middle = Board(SearchBenchmarks.MiddleGame);
    }

    public static EngineBoard Board(string record)
    {
        return EngineBoard.FromPosition(HistoryPlayer.Play(10, record).Position);
    }

    [Benchmark]
    public int EvaluateStart() => _eval.Evaluate(_start);

    [Benchmark]
    public int EvaluateMiddleGame() => _eval.Evaluate(_middle);
}

/// <summary>Scored positions a second of the expert's search, by number of threads, side by side.</summary>
public static class EngineScaling
{
    public static int Run(string[] args)
    {
        int ms = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int[] threads = args.Length > 1 ? args.Skip(1).Select(int.Parse).ToArray() : new[] { 1, 8 };
        var boards = new[] { ("start", EngineBenchmarks.Board("")), ("middle game", EngineBenchmarks.Board(SearchBenchmarks.MiddleGame)) };
        // Compiled and warmed first, so the first figure is not the compiler's.
        ExpertSearch.Search(boards[0].Item2, SearchLimits.Timed(300, 2));
        foreach (var (name, board) in boards)
        {
            foreach (int t in threads)
            {
                var r = ExpertSearch.Search(board, SearchLimits.Timed(ms, t))!;
                double rate = r.Nodes / r.Elapsed.TotalSeconds;
                Console.WriteLine($"{name}: {t} threads {r.Nodes} positions in {r.Elapsed.TotalMilliseconds:0} ms = {rate / 1000:0} k/s, depth {r.Depth}, {r.Turn}");
            }
        }
        return 0;
    }
}

/// <summary>
/// How long the expert's turns take against their budget, measured around the whole call (the lists
/// read, the search, its threads joined): self-play games at a budget and thread count, the slowest
/// turn against the budget plus a tenth plus 20 ms (arguments: ms, threads, games, turns a game at most).
/// </summary>
public static class EngineBudget
{
    public static int Run(string[] args)
    {
        int ms = args.Length > 0 ? int.Parse(args[0]) : 1000;
        int threads = args.Length > 1 ? int.Parse(args[1]) : 1;
        int games = args.Length > 2 ? int.Parse(args[2]) : 2;
        int cap = args.Length > 3 ? int.Parse(args[3]) : int.MaxValue;
        double allowed = ms * 1.1 + 20, slowest = 0;
        int turns = 0, over = 0;
        var table = new TranspositionTable(20);
        for (int g = 0; g < games; g++)
        {
            var game = HistoryPlayer.Starting(10);
            var gm = game.Position;
            var record = new List<string>();
            while (!gm.IsOver && record.Count < cap)
            {
                var watch = System.Diagnostics.Stopwatch.StartNew();
                var r = Expert.Search(gm.WhiteToMove, gm.Pieces(), gm.Fires(), gm.Dimensions, SearchLimits.Timed(ms, threads, (ulong)(g * 1000 + turns)), table);
                double took = watch.Elapsed.TotalMilliseconds;
                if (r == null)
                    break;
                turns++;
                slowest = Math.Max(slowest, took);
                if (took > allowed)
                {
                    over++;
                    Console.WriteLine($"  turn {record.Count + 1} of game {g + 1}: {took:0.0} ms, depth {r.Depth}, {r.Nodes} positions");
                }
                record.Add(r.Turn.ToString());
                HistoryPlayer.PlayNext(game, new RecordedTurn(r.Turn.FromCell, r.Turn.ToCell, r.Turn.ArrowCell));
            }
        }
        Console.WriteLine($"{ms} ms on {threads} threads: {turns} turns, slowest {slowest:0.0} ms, {over} over {allowed:0} ms");
        return over == 0 ? 0 : 1;
    }
}

/// <summary>Depth and time of one-thread searches on a budget of positions, from the start and the middle game.</summary>
public static class EngineProbe
{
    public static int Run(string[] args)
    {
        long nodes = args.Length > 0 ? long.Parse(args[0]) : 500_000;
        var boards = new[] { ("start", EngineBenchmarks.Board("")), ("middle game", EngineBenchmarks.Board(SearchBenchmarks.MiddleGame)) };
        ExpertSearch.Search(boards[0].Item2, new SearchLimits { Nodes = 50_000 });
        foreach (var (name, board) in boards)
        {
            var r = ExpertSearch.Search(board, new SearchLimits { Nodes = nodes })!;
            Console.WriteLine($"{name}: {r.Nodes} positions in {r.Elapsed.TotalMilliseconds:0} ms, depth {r.Depth}, score {r.Score}, {r.Turn}");
        }
        return 0;
    }
}
