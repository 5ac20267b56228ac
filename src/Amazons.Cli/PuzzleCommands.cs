using System.CommandLine;
using Amazons.Library;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>`puzzles`: endgame puzzles from real play, proved by the solver, as an SGF collection on standard output.</summary>
public static class PuzzleCommands
{
    public static Command Create(TextWriter output, TextWriter error, Func<Action, int> guard)
    {
        var width = NumberOptions.Width("");
        var count = NumberOptions.Whole("--count", "number of puzzles (10)", 1, 1000);
        var seed = NumberOptions.Seed();
        var ms = NumberOptions.Whole("--ms", "time for each proof, in milliseconds (2000)", 1, NumberOptions.MaxMilliseconds);
        var games = NumberOptions.Whole("--games", "most games played to find them (400)", 1, NumberOptions.MaxGames);
        var threads = NumberOptions.Whole("--threads", "games played at once (every core unless given; the puzzles do not change)", 1, NumberOptions.MaxThreads);
        var puzzles = new Command("puzzles", "generate endgame puzzles from real play, proved by the solver, graded, as SGF") { width, count, seed, ms, games, threads };
        puzzles.SetAction(r => guard(() =>
        {
            int w = r.GetValue(width) ?? throw new RecordException(0, "option '--width' is required");
            if (!StartingLayout.IsPlayableWidth(w) || Engine.EngineBoard.CannotHold(w, 0) is not null)
                throw new RecordException(0, $"width {w} is not playable (use 4 or 6 to 16)");
            int n = r.GetValue(count) ?? 10;
            var found = Puzzles.Generate(w, n, r.GetValue(seed) ?? 1, TimeSpan.FromMilliseconds(r.GetValue(ms) ?? 2000),
                line => error.WriteLine(line), r.GetValue(games) ?? 400, r.GetValue(threads) ?? Environment.ProcessorCount);
            output.Write(Puzzles.Write(found.Select(p => p.Record)));
            if (found.Count < n)
                error.WriteLine($"found {found.Count} of {n} puzzles");
        }));
        return puzzles;
    }
}
