using System.Globalization;
using System.CommandLine;
using Amazons.AI;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>
/// Headless engine commands. Errors are one line on standard error, with control characters
/// escaped, and exit code 2; a failure to write the output is exit code 1. Never a stack trace.
/// </summary>
public static class EngineCommands
{
    public const int UsageError = 2;
    public const int OutputError = 1;

    /// <summary>When this process started, where the program knows it; commands run in-process start their own count.</summary>
    public static Func<DateTime>? ProcessStarted { get; set; }

    /// <summary>Time since the process started (zero when unknown), for budgets that count start-up.</summary>
    public static TimeSpan SinceStart =>
        ProcessStarted is { } started && DateTime.UtcNow - started() is { } d && d > TimeSpan.Zero && d < TimeSpan.FromMinutes(1) ? d : TimeSpan.Zero;

    public static int Run(string[] args, TextWriter output, TextWriter error) => Run(args, Console.In, output, error);

    public static int Run(string[] args, TextReader input, TextWriter output, TextWriter error)
    {
        // The top-level help is the game's own text, written before the tree is built.
        if (TopHelp.Asked(args))
        {
            output.Write(TopHelp.Text);
            return 0;
        }
        var root = Tree(input, output, error);
        try
        {
            if (args.Length > 0 && !args[0].StartsWith('-') && root.Subcommands.All(c => c.Name != args[0]))
                return Fail(error, $"error: unknown command '{args[0]}'", UsageError);
            // No response files: an argument that starts with @ is an argument, never a file to read.
            var parsed = root.Parse(args, new ParserConfiguration { ResponseFileTokenReplacer = null });
            if (parsed.Errors.Count > 0)
                return Fail(error, $"error: {parsed.Errors[0].Message}", UsageError);
            return parsed.Invoke(new InvocationConfiguration { Output = output, Error = error, EnableDefaultExceptionHandler = false });
        }
        catch (IOException e)
        {
            return Fail(error, $"error: the output could not be written: {e.Message}", OutputError);
        }
    }

    /// <summary>Every command with its options, writing to the given streams.</summary>
    internal static RootCommand Tree(TextReader input, TextWriter output, TextWriter error)
    {
        var width = NumberOptions.RecordWidth();
        var record = new Option<string>("--record").Help("turns from the start, white first, e.g. \"c1-c9/b8 c10-c2/d3\"");
        var recordFile = new Option<string>("--record-file").Help("a file holding the record: plain turns or SGF");
        Position Position(ParseResult r) => RecordInput.Play(r.GetValue(width), r.GetValue(record), r.GetValue(recordFile)).Position;
        var depth = NumberOptions.Whole("--depth", "number of whole turns", 0, int.MaxValue);
        depth.Required = true;

        var perft = new Command("perft", "count the distinct (queen move, arrow) sequences of a number of turns") { width, record, recordFile, depth };
        perft.SetAction(r => Guard(error, () =>
        {
            int d = r.GetValue(depth)!.Value;
            var p = Position(r);
            output.WriteLine(Perft.Count(p.Pieces(), p.Fires(), p.Width, p.WhiteToMove, d));
        }));

        var space = new Command("space", "print the space each side holds alone") { width, record, recordFile };
        space.SetAction(r => Guard(error, () =>
        {
            var p = Position(r);
            output.WriteLine($"white {p.Space(true)} black {p.Space(false)}");
        }));

        var moves = new Command("moves", "list the queen moves of the side to move, in listing order") { width, record, recordFile };
        moves.SetAction(r => Guard(error, () =>
        {
            var p = Position(r);
            foreach (var from in p.Squares(p.WhiteToMove))
                foreach (var to in p.Reach(from))
                    output.WriteLine($"{Notation.Square(from)}-{Notation.Square(to)}");
        }));

        var level = new Option<string>("--level") { Required = true }.Help($"computer strength: {Player.Accepted}");
        var blackLevel = new Option<string>("--black-level").Help("black's strength when it differs: -1 to 4");
        var seed = NumberOptions.Seed();
        var games = NumberOptions.Whole("--games", "number of games", 1, NumberOptions.MaxGames);
        games.DefaultValueFactory = _ => 1;

        var ms = NumberOptions.Whole("--ms", "the expert's time budget in milliseconds", 1, NumberOptions.MaxMilliseconds);
        var nodes = NumberOptions.LargeWhole("--nodes", "the expert's budget of scored positions (with one thread, the same turn every time)", 1, NumberOptions.MaxNodes);
        var threads = NumberOptions.Whole("--threads", "the expert's threads (every core unless given)", 1, NumberOptions.MaxThreads);
        var bestmove = new Command("bestmove", "print the computer's turn for the side to move") { width, record, recordFile, level, seed, ms, nodes, threads };
        bestmove.SetAction(r => Guard(error, () =>
        {
            var player = Player.Parse(r.GetValue(level)!, r.GetValue(ms), r.GetValue(nodes), r.GetValue(threads));
            // The expert's search compiles on another core while the record is read, so its budget buys positions.
            var compiled = player.IsExpert ? Task.Run(Amazons.Engine.Expert.Compile) : Task.CompletedTask;
            var p = Position(r);
            if (player.IsExpert)
            {
                compiled.Wait();
                ExpertCommands.CheckCapacity(p);
            }
            ulong s = r.GetValue(seed) ?? 1;
            // The budget is the whole process's, as a match runner times it: the start and the reading
            // of the record come off the search's time, never more than half of it (a loaded machine).
            if (player.IsExpert && player.Nodes == null && SinceStart.TotalMilliseconds > 0)
                player = player with { Milliseconds = Math.Max(player.Milliseconds / 2, player.Milliseconds - (int)SinceStart.TotalMilliseconds) };
            var turn = (p.IsOver ? null : player.Turn(p, new Pcg32(s), s))
                ?? throw new RecordException(0, "the side to move has no move");
            output.WriteLine(turn);
        }));

        // Whole games start from the width's own layout, which 5 by 5 lacks.
        var gameWidth = NumberOptions.Width();
        var selfplay = new Command("selfplay", "play whole games computer against computer") { gameWidth, level, blackLevel, seed, games };
        selfplay.SetAction(r => Guard(error, () =>
        {
            int n = r.GetValue(games) ?? 1;
            int w = r.GetValue(gameWidth) ?? throw new RecordException(0, "option '--width' is required");
            HistoryPlayer.CheckWidth(w);
            int whiteLevel = ClassicLevel(r.GetValue(level)!);
            int blackLevelValue = r.GetValue(blackLevel) is { } bl ? ClassicLevel(bl) : whiteLevel;
            var summary = SelfPlay.Run(w, whiteLevel, blackLevelValue, r.GetValue(seed) ?? 1, n, output);
            output.WriteLine(summary);
        }));

        var sgf = new Command("sgf", "print the record as SGF, with the setup written out") { width, record, recordFile };
        sgf.SetAction(r => Guard(error, () =>
        {
            var input = RecordInput.Read(r.GetValue(width), r.GetValue(record), r.GetValue(recordFile));
            var played = MatchRecord.From(input, HistoryPlayer.Play(input));
            if (played.WhiteWon == null)
                (played.WhiteWon, played.Reason) = (input.WhiteWon, input.Reason);
            output.Write(Sgf.Write(played));
        }));

        var root = new RootCommand("Engine commands for the game of the Amazons") { perft, space, moves, bestmove, selfplay, sgf };
        foreach (var c in ExpertCommands.Create(output, a => Guard(error, a)).Concat(ProtocolCommands.Create(input, output, a => Guard(error, a))))
            root.Subcommands.Add(c);
        root.Subcommands.Add(PuzzleCommands.Create(output, error, a => Guard(error, a)));
        foreach (var c in OnlineCommands.Create(output, error, f => GuardCode(error, f)).Concat(ServerCommands.Create(output, error, f => GuardCode(error, f))))
            root.Subcommands.Add(c);
        return root;
    }

    /// <summary>Writes one escaped line on standard error, if it can be written at all.</summary>
    private static int Fail(TextWriter error, string line, int code)
    {
        try
        {
            error.WriteLine(Printable.Escape(line));
            error.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException)
        {
            // Standard error is gone; the exit code still tells.
        }
        return code;
    }

    private static int ClassicLevel(string text)
    {
        var p = Player.Parse(text);
        return p.IsExpert ? throw new RecordException(0, $"selfplay plays the classic levels -1 to 4; use match for '{text}'") : p.Level;
    }

    private static int Guard(TextWriter error, Action action) => GuardCode(error, () =>
    {
        action();
        return 0;
    });

    private static int GuardCode(TextWriter error, Func<int> action)
    {
        try
        {
            return action();
        }
        catch (RecordException e)
        {
            return Fail(error, e.Turn > 0 ? $"error: turn {e.Turn}: {e.Message}" : $"error: {e.Message}", UsageError);
        }
    }
}
