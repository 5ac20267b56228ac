using System.Diagnostics;
using System.Globalization;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Oracle;

namespace Amazons.Bench;

/// <summary>
/// One level's search from the 10 by 10 start (levels 2 and up from the middle game), the game's
/// against the literal search: the fastest and the median of many short batches, which a loaded
/// machine disturbs less than a mean.
///   level-timing LEVEL [BATCHES] [CALLS]
/// </summary>
public static class LevelTiming
{
    public static int Run(string[] args)
    {
        int level = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : -1;
        int batches = args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 200;
        int calls = args.Length > 2 ? int.Parse(args[2], CultureInfo.InvariantCulture) : 20;
        var gm = BoardLists.Play(10, level >= 2 ? SearchBenchmarks.MiddleGame : "");
        AI.AI.PrepareSearch();
        var game = Time(batches, calls, () => AI.AI.FindBestMoveAndShot(gm.WhiteToMove, gm.Pieces, gm.Fires, gm.Dimensions, level, new Pcg32(7)));
        var literal = Time(Math.Max(5, batches / 20), 1,
            () => new LiteralSearch(new Pcg32(7)).FindBestMoveAndShot(gm.WhiteToMove, gm.Pieces, gm.Fires, gm.Dimensions, level));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"level {level}: game fastest {game.min:0.0} us median {game.median:0.0} us; literal fastest {literal.min:0.0} us median {literal.median:0.0} us; ratio of the fastest {literal.min / game.min:0}x"));
        return 0;
    }

    private static (double min, double median) Time(int batches, int calls, Func<PieceMove?> search)
    {
        search();
        var perCall = new List<double>();
        for (int b = 0; b < batches; b++)
        {
            var clock = Stopwatch.StartNew();
            for (int c = 0; c < calls; c++)
                search();
            perCall.Add(clock.Elapsed.TotalMicroseconds / calls);
        }
        perCall.Sort();
        return (perCall[0], perCall[perCall.Count / 2]);
    }
}
