using Amazons.Engine;
using Amazons.Match;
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
        var gm = RecordPlayer.Play(10, record);
        return EngineBoard.FromLists(gm.pieces, gm.fires, gm.dimensions, gm.whites_turn);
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
