/*
 * Times the listing of a large library of records, and checks the shipped puzzles against fresh
 * proofs. RunListing fills a temporary folder and loads it three times, in an order that matters:
 * the first load finds no index, the second finds what the first left, and the third follows a
 * change to one file. RunPuzzles is independent of it and returns 0 only when reading and proving
 * turned up no fault.
 */
using System.Diagnostics;
using Amazons.Engine;
using Amazons.Library;
using Amazons.Platform;
using Amazons.Records;

namespace Amazons.Bench;

/// <summary>
/// `library [N]`: the library's listing of N (5000) generated records in a fresh folder, first with
/// the index built from the records, then read from the index, then after one record changed.
/// `puzzles`: every shipped puzzle proved again; its winning turns must be exactly the proved ones.
/// </summary>
public static class LibraryReport
{
    public static int RunListing(string[] args)
    {
        int n = args.Length > 0 && int.TryParse(args[0], out var v) ? v : 5000;
        // A new name each run, so no index from an earlier run can spoil the first figure.
        string dir = Path.Combine(Path.GetTempPath(), "amazons-bench-library-" + Guid.NewGuid().ToString("N"));
        try
        {
            var data = new DiskDataFolder(dir);
            var records = Path.Combine(dir, RecordFiles.FolderName);
            Directory.CreateDirectory(records);
            // A fixed seed gives the same sizes, players, results and dates on every run, so
            // timings can be compared. The records get these headers but no turns are added.
            var rng = new Random(1);
            for (int i = 0; i < n; i++)
            {
                var r = GameRecord.Standard(rng.Next(2) == 0 ? 8 : 10);
                (r.WhitePlayer, r.BlackPlayer, r.WhiteWon, r.Date) = ($"Player {rng.Next(40)}", "Computer (Expert)", rng.Next(2) == 0, $"2026-{1 + rng.Next(12):00}-{1 + rng.Next(28):00}");
                // Times one minute apart give each record its own moment for its name; 5000 of
                // them span about three and a half days.
                File.WriteAllText(Path.Combine(records, MatchLibrary.KeptName(new DateTime(2026, 1, 1).AddMinutes(i)) + RecordFiles.Extension), Sgf.Write(r));
            }
            var sw = Stopwatch.StartNew();
            int built = MatchLibrary.Load(data).Count;
            Console.WriteLine($"{built} records, index built from the records: {sw.ElapsedMilliseconds} ms");
            sw.Restart();
            var listed = MatchLibrary.Load(data);
            var shown = new LibraryQuery { Search = "player 1" }.Apply(listed, new DateTime(2026, 12, 31));
            Console.WriteLine($"{listed.Count} records from the index, searched and sorted ({shown.Count} shown): {sw.ElapsedMilliseconds} ms");
            // A trailing newline changes the file but not the game in it, since SGF ignores white
            // space there.
            File.AppendAllText(Path.Combine(records, listed[0].Name), "\n");
            sw.Restart();
            MatchLibrary.Load(data);
            Console.WriteLine($"after one record changed: {sw.ElapsedMilliseconds} ms");
            return 0;
        }
        finally
        {
            // Runs after a failure too, so the generated files do not pile up in the temporary
            // folder.
            Directory.Delete(dir, true);
        }
    }

    public static int RunPuzzles(string[] args)
    {
        // The time limit is for each puzzle, not for the whole run.
        int ms = args.Length > 0 && int.TryParse(args[0], out var v) ? v : 20_000;
        var (puzzles, faults) = Puzzles.Read(Puzzles.Shipped());
        foreach (var f in faults)
            Console.WriteLine(f);
        int bad = faults.Count;
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < puzzles.Count; i++)
        {
            var board = Puzzles.BoardOf(puzzles[i]);
            var proved = Puzzles.Prove(board, TimeSpan.FromMilliseconds(ms));
            // Both lists are sorted as text, so only the set of turns is compared and not the
            // order in which the proof found them.
            var listed = Puzzles.WinningTurns(puzzles[i]).Select(t => t.ToString()).Order().ToList();
            var found = proved?.winning.Select(t => t.ToString()).Order().ToList();
            // A puzzle without a proof leaves found null and counts as a fault, just like one
            // whose turns differ.
            bool same = found != null && found.SequenceEqual(listed);
            bad += same ? 0 : 1;
            Console.WriteLine($"puzzle {i + 1}: grade {Puzzles.GradeIn(puzzles[i])}, {(found == null ? "not proved" : same ? "proved" : "DIFFERS: " + string.Join(' ', found))} ({proved?.nodes} positions)");
        }
        Console.WriteLine($"{puzzles.Count} puzzles, {bad} faults, {sw.Elapsed.TotalSeconds:0.0} s");
        return bad == 0 ? 0 : 1;
    }
}
