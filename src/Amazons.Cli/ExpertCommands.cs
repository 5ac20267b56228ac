using System.CommandLine;
using System.Globalization;
using Amazons.Analysis;
using Amazons.Engine;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>The expert's commands: analysing a position, and whole matches between two players.</summary>
public static class ExpertCommands
{
    public static IEnumerable<Command> Create(TextWriter output, Func<Action, int> guard)
    {
        var width = NumberOptions.Width();
        width.Required = true;
        var record = new Option<string>("--record").Help("turns from the start, white first, e.g. \"c1-c9/b8 c10-c2/d3\"");
        var ms = NumberOptions.Whole("--ms", "the expert's time a turn in milliseconds", 1, NumberOptions.MaxMilliseconds);
        var seed = NumberOptions.Seed();

        var threads = NumberOptions.Whole("--threads", "threads (every core unless given)", 1, NumberOptions.MaxThreads);
        var positionWidth = NumberOptions.RecordWidth();
        var recordFile = new Option<string>("--record-file").Help("a file holding the record: plain turns or SGF");
        var all = new Option<bool>("--all").Help("every turn of the record: the estimate before and after, the preferred turn and a mark");
        var sgf = new Option<bool>("--sgf").Help("with --all: print the record as SGF with the engine's notes");
        var multipv = NumberOptions.Whole("--multipv", "the best N turns side by side, each with its score and line", 1, 20);
        var analyse = new Command("analyse", "the expert's estimate from white's side and its expected line") { positionWidth, record, recordFile, ms, threads, all, sgf, multipv };
        analyse.SetAction(r => guard(() =>
        {
            if (r.GetValue(sgf) && !r.GetValue(all))
                throw new RecordException(0, "--sgf goes with --all");
            if (r.GetValue(multipv) != null && r.GetValue(all))
                throw new RecordException(0, "--multipv is for one position, not with --all");
            if (r.GetValue(all))
            {
                var input = RecordInput.Read(r.GetValue(positionWidth), r.GetValue(record), r.GetValue(recordFile));
                HistoryPlayer.Play(input);
                Expert.Prepare();
                var analysed = WholeMatch.Analyse(input, r.GetValue(ms) ?? 1000, r.GetValue(threads) ?? Expert.AllCores);
                if (r.GetValue(sgf))
                {
                    input.Notes.Clear();
                    analysed.Annotate(input);
                    output.Write(Sgf.Write(input));
                }
                else
                {
                    foreach (var line in WholeMatch.Lines(analysed))
                        output.WriteLine(line);
                }
                return;
            }
            var compiled = Task.Run(Expert.Compile);
            var p = RecordInput.Play(r.GetValue(positionWidth), r.GetValue(record), r.GetValue(recordFile)).Position;
            var limits = SearchLimits.Timed(r.GetValue(ms) ?? 1000, r.GetValue(threads) ?? Expert.AllCores);
            CheckCapacity(p);
            compiled.Wait();
            if (r.GetValue(multipv) is { } n)
            {
                var found = p.IsOver ? null : CandidateSearch.Run(EngineBoard.FromPosition(p), Array.Empty<EngineTurn>(),
                    PositionAnalyser.FirstDepth(p.TurnsMade), limits, width: Math.Max(n, CandidateSearch.Width));
                if (found == null)
                {
                    output.WriteLine($"over: {(p.WhiteToMove ? "black" : "white")} has won");
                    return;
                }
                foreach (var line in CandidateLines(found, p.WhiteToMove, n))
                    output.WriteLine(line);
                return;
            }
            var result = p.IsOver ? null : Expert.Think(EngineBoard.FromPosition(p), limits);
            if (result == null)
            {
                output.WriteLine($"over: {(p.WhiteToMove ? "black" : "white")} has won");
                return;
            }
            int white = p.WhiteToMove ? result.Score : -result.Score;
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"score {Describe(white)} depth {result.Depth} nodes {result.Nodes}"));
            output.WriteLine("line " + string.Join(' ', result.Line));
        }));

        var white = new Option<string>("--white") { Required = true }.Help($"player starting the first game as white: {Player.AcceptedInMatch}");
        var black = new Option<string>("--black") { Required = true }.Help($"player starting the first game as black: {Player.AcceptedInMatch}");
        var games = NumberOptions.Whole("--games", "number of games; colours alternate", 1, NumberOptions.MaxGames);
        games.DefaultValueFactory = _ => 2;
        var match = new Command("match", "play games between two players, colours alternating") { white, black, games, width, ms, seed };
        match.SetAction(r => guard(() =>
        {
            int n = r.GetValue(games) ?? 2;
            int w = r.GetValue(width)!.Value;
            HistoryPlayer.CheckWidth(w);
            int? t = r.GetValue(ms);
            var a = Player.ParseInMatch(r.GetValue(white)!, t);
            var b = Player.ParseInMatch(r.GetValue(black)!, t);
            try
            {
                output.WriteLine(Match(a, b, n, w, r.GetValue(seed) ?? 1, output));
            }
            finally
            {
                a.Outside?.Dispose();
                b.Outside?.Dispose();
            }
        }));
        return new[] { analyse, match };
    }

    /// <summary>A position the engine cannot hold is refused in one line, before any search.</summary>
    public static void CheckCapacity(Position position)
    {
        if (EngineBoard.CannotHold(position) is { } why)
            throw new RecordException(0, why);
    }

    /// <summary>One line per candidate, best first: "multipv K score S depth D nodes N line T...", scores from white's side.</summary>
    public static IEnumerable<string> CandidateLines(CandidateDepth found, bool whiteToMove, int count) =>
        found.Ranked.Take(count).Select((c, k) => string.Create(CultureInfo.InvariantCulture,
            $"multipv {k + 1} score {Describe(whiteToMove ? c.Score : -c.Score)} depth {found.Depth} nodes {found.Nodes} line {string.Join(' ', c.Line)}"));

    /// <summary>A score in squares, or who wins when a side runs out of moves.</summary>
    public static string Describe(int white) => Scores.Text(white);

    /// <summary>Plays the games, a line each; the summary counts A's wins.</summary>
    public static string Match(Player a, Player b, int games, int width, ulong seed, TextWriter output)
    {
        AI.AI.PrepareSearch();
        if (a.IsExpert || b.IsExpert)
            Expert.Prepare();
        var random = new Pcg32(seed);
        int aWins = 0;
        for (int g = 0; g < games; g++)
        {
            bool aWhite = g % 2 == 0;
            var (w, bl) = aWhite ? (a, b) : (b, a);
            var record = new List<string>();
            var game = HistoryPlayer.Starting(width);
            var p = game.Position;
            string? forfeit = null;
            bool? whiteWon = null;
            foreach (var (player, white) in new[] { (w, true), (bl, false) })
            {
                try
                {
                    player.Outside?.NewGame(width, player.Milliseconds);
                }
                catch (OutsideEngine.EngineFailedException e)
                {
                    (whiteWon, forfeit) = (!white, $"{(white ? "white" : "black")}'s engine failed: {e.Message}");
                    break;
                }
            }
            while (forfeit == null && !p.IsOver)
            {
                var player = p.WhiteToMove ? w : bl;
                string side = p.WhiteToMove ? "white" : "black";
                string? turn;
                try
                {
                    turn = player.Outside is { } engine
                        ? engine.Turn(record, p.WhiteToMove, player.Milliseconds)
                        : player.Turn(p, random, seed + (ulong)(g * 1000 + record.Count));
                }
                catch (OutsideEngine.EngineFailedException e)
                {
                    (whiteWon, forfeit) = (!p.WhiteToMove, $"{side}'s engine failed: {e.Message}");
                    break;
                }
                if (turn == null)
                    break;
                if (player.Outside != null && turn.Equals("resign", StringComparison.OrdinalIgnoreCase))
                {
                    (whiteWon, forfeit) = (!p.WhiteToMove, $"{side} resigned");
                    break;
                }
                try
                {
                    var parsed = PlainRecord.Parse(width, turn).Turns;
                    if (parsed.Count != 1)
                        throw new RecordException(record.Count + 1, "not one turn");
                    HistoryPlayer.PlayNext(game, parsed[0]);
                }
                catch (RecordException e)
                {
                    // Only an outside engine can give a turn the rules refuse.
                    (whiteWon, forfeit) = (!p.WhiteToMove, $"{side} played an illegal turn '{Printable.Escape(turn)}': {e.Message}");
                    break;
                }
                record.Add(turn);
            }
            bool won = whiteWon ?? p.Result == EndResult.WhiteWon;
            bool aWon = won == aWhite;
            if (aWon)
                aWins++;
            output.WriteLine($"game {g + 1}: white {w.Name} black {bl.Name}: {(won ? "white" : "black")} won in {record.Count} turns"
                + (forfeit != null ? $" ({forfeit})" : ""));
            output.Flush();
        }
        return $"{a.Name} vs {b.Name}: {a.Name} won {aWins} of {games}";
    }
}
