/*
 * Measures how much score players of a chosen strength lose per turn. Run plays each game in this
 * process, has the finished record analysed as a whole, and collects the loss of every analysed
 * turn under its mover's colour. After the last game the losses of each colour are sorted and
 * printed as percentiles and as shares above the Ladder thresholds. Marked counts the marks for
 * the line printed after each game.
 */
using System.Globalization;
using Amazons.Analysis;
using Amazons.Cli;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Bench;

/// <summary>
/// How often the analysis marks the turns of players of known strength: plays games between two
/// players, analyses each whole at the analysis time, and prints every mover's losses (the best
/// turn's score less the played turn's, in one search) against a ladder of thresholds.
/// Usage: marks --white P --black P [--games N] [--width W] [--ms 500] [--threads T] [--seed S] [--out DIR]
/// (players as the CLI's match takes them: -1 to 4, expert, expert:MS[:THREADS]).
/// </summary>
public static class MarkNoise
{
    /// <summary>
    /// Thresholds in the units of the analysis score, rising, so the printed shares can only fall
    /// or stay level from left to right.
    /// </summary>
    private static readonly int[] Ladder = { 100, 200, 300, 400, 600, 800, 1200, 1600, 2400, 3200 };

    public static int Run(string[] args)
    {
        string white = "expert", black = "expert";
        string? outDir = null;
        int games = 2, width = 10, ms = 500, threads = 4;
        ulong seed = 1;
        for (int i = 0; i + 1 < args.Length; i += 2)
        {
            string v = args[i + 1];
            switch (args[i])
            {
                case "--white": white = v; break;
                case "--black": black = v; break;
                case "--games": games = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--width": width = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--ms": ms = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--threads": threads = int.Parse(v, CultureInfo.InvariantCulture); break;
                case "--seed": seed = ulong.Parse(v, CultureInfo.InvariantCulture); break;
                case "--out": outDir = v; break;
                default: Console.Error.WriteLine($"marks: unknown option {args[i]}"); return 2;
            }
        }
        var w = Player.Parse(white);
        var b = Player.Parse(black);
        Engine.Expert.Prepare();
        AI.AI.PrepareSearch();
        // Keyed by whether white made the turn, and gathered over all games of the run.
        var losses = new Dictionary<bool, List<int>> { [true] = new(), [false] = new() };
        for (int g = 0; g < games; g++)
        {
            var h = HistoryPlayer.Starting(width);
            var random = new Pcg32(seed + (ulong)g);
            int played = 0;
            while (!h.Position.IsOver)
            {
                var p = h.Position.WhiteToMove ? w : b;
                // The last argument differs for every turn while a game has fewer than 1000: with
                // seed 1, the third turn of the second game gets 7919 + 1002 = 8921. The random
                // source is separate and runs on through the game.
                var turn = p.Turn(h.Position, random, seed * 7919 + (ulong)(g * 1000 + played));
                // A player with no turn to give ends the game early; the turns played so far are
                // still analysed.
                if (turn == null)
                    break;
                HistoryPlayer.PlayNext(h, PlainRecord.Parse(width, turn).Turns[0]);
                played++;
            }
            var record = MatchRecord.From(GameRecord.Standard(width), h);
            (record.WhitePlayer, record.BlackPlayer) = (w.Name, b.Name);
            var analysis = WholeMatch.Analyse(record, ms, threads);
            // Turn(t) can be null, and such a turn adds no loss. The loss is asked for from the
            // mover's side, so both colours' figures read the same way.
            for (int t = 0; t < record.Turns.Count; t++)
                if (analysis.Turn(t) is { } v)
                    losses[record.WhiteMoves(t)].Add(v.Loss(record.WhiteMoves(t)));
            if (outDir != null)
            {
                Directory.CreateDirectory(outDir);
                // Must come before Sgf.Write, so that the file carries what the analysis adds to
                // the record.
                analysis.Annotate(record);
                File.WriteAllText(Path.Combine(outDir, $"game-{seed}-{g + 1}.sgf"), Sgf.Write(record));
            }
            Console.WriteLine($"game {g + 1}: {record.Turns.Count} turns, {(h.Position.Result == EndResult.WhiteWon ? "white" : "black")} won; "
                + $"marked white {Marked(analysis, record, true)}, black {Marked(analysis, record, false)}");
        }
        foreach (var (side, name) in new[] { (true, $"white {w.Name}"), (false, $"black {b.Name}") })
        {
            var l = losses[side];
            // The figures below are picked by index, which needs ascending order: of 40 losses the
            // median is at index 20, the 90th percentile at 36 and the 95th at 38.
            l.Sort();
            // Without losses the indexing would throw and the shares would divide by zero.
            if (l.Count == 0)
                continue;
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"{name}: {l.Count} turns; loss median {l[l.Count / 2]}, 90th {l[l.Count * 9 / 10]}, 95th {l[l.Count * 95 / 100]}, max {l[^1]}"));
            // Shares count losses equal to the threshold too; 3 of 40 prints as 7.5%. The factor
            // 100.0 keeps the division from being cut to whole numbers.
            Console.WriteLine("  at least: " + string.Join("  ", Ladder.Select(t => string.Create(CultureInfo.InvariantCulture,
                $"{t}: {100.0 * l.Count(x => x >= t) / l.Count:0.0}%"))));
            Console.WriteLine("  losses: " + string.Join(' ', l));
        }
        return 0;
    }

    /// <summary>
    /// Counts one side's turns for each of the three marks. A turn without analysis compares as
    /// null and so matches none of them.
    /// </summary>
    private static string Marked(MatchAnalysis a, GameRecord r, bool white) => string.Join(" ", new[] { MoveMark.Dubious, MoveMark.Mistake, MoveMark.Blunder }
        .Select(m => $"{MoveMarks.Symbol(m)} {Enumerable.Range(0, r.Turns.Count).Count(t => r.WhiteMoves(t) == white && a.Turn(t)?.Mark == m)}"));
}
