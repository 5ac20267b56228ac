using System.CommandLine;
using System.Globalization;
using Amazons.Engine;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>The engine protocol on standard input and output, and the endgame solver.</summary>
public static class ProtocolCommands
{
    public static IEnumerable<Command> Create(TextReader input, TextWriter output, Func<Action, int> guard)
    {
        var ms = NumberOptions.Whole("--ms", "time a turn when the controller sets no clock, in milliseconds (1000)", 1, NumberOptions.MaxMilliseconds);
        var threads = NumberOptions.Whole("--threads", "search threads (1 unless given)", 1, NumberOptions.MaxThreads);
        var engine = new Command("engine", "speak the engine protocol (after GTP version 2) on standard input and output") { ms, threads };
        engine.SetAction(r => guard(() =>
        {
            int t = r.GetValue(ms) ?? 1000;
            int n = r.GetValue(threads) ?? 1;
            Expert.Prepare();
            new EngineProtocol(input, output, t, n).Run();
        }));
        var width = NumberOptions.RecordWidth();
        var record = new Option<string>("--record").Help("turns from the start, white first, e.g. \"c1-c9/b8 c10-c2/d3\"");
        var recordFile = new Option<string>("--record-file").Help("a file holding the record: plain turns or SGF");
        var solveMs = NumberOptions.Whole("--ms", "time to prove it in, in milliseconds (10000)", 1, NumberOptions.MaxMilliseconds);
        var memory = NumberOptions.Whole("--memory", $"memory for the proof's tables, in megabytes ({ProofSearch.DefaultMegabytes})",
            ProofSearch.MinMegabytes, ProofSearch.MaxMegabytes);
        var solve = new Command("solve", "prove who wins the position: white wins, black wins, or unknown within T ms") { width, record, recordFile, solveMs, memory };
        solve.SetAction(r => guard(() =>
        {
            var p = RecordInput.Play(r.GetValue(width), r.GetValue(record), r.GetValue(recordFile)).Position;
            int limit = r.GetValue(solveMs) ?? 10_000;
            // The time counts from the command's start, so reading the record and starting up are in it.
            var left = TimeSpan.FromMilliseconds(limit) - EngineCommands.SinceStart;
            if (p.IsOver)
            {
                output.WriteLine(p.Result == EndResult.WhiteWon ? "white wins" : "black wins");
                return;
            }
            ExpertCommands.CheckCapacity(p);
            var board = EngineBoard.FromPosition(p);
            var proof = ProofSearch.Solve(board, left, megabytes: r.GetValue(memory) ?? ProofSearch.DefaultMegabytes);
            if (proof.MoverWins is not { } moverWins)
            {
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"unknown within {limit} ms"));
                return;
            }
            bool whiteWins = moverWins == p.WhiteToMove;
            output.WriteLine(whiteWins ? "white wins" : "black wins");
            // The side to move has a winning turn only when it is the winner.
            if (proof.Turn is { } t)
                output.WriteLine($"turn {t}");
        }));
        return new[] { engine, solve };
    }
}
