using System.Diagnostics;
using System.Globalization;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>Computer against computer by the rules alone, timing every turn.</summary>
public static class SelfPlay
{
    /// <summary>The computer's turn in notation, played on the controller; none when the side is stuck.</summary>
    public static string? BestTurn(GameManager gm, int level, IRandom random)
    {
        var m = AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, level, random);
        if (m == null)
            return null;
        return Notation.Turn(m.piece.position, m.to_pos, m.from_pos);
    }

    public static string Run(int width, int whiteLevel, int blackLevel, ulong seed, int games, TextWriter output)
    {
        // Compiled first, as the desktop game does at start-up, so the first turn's time is the search's.
        AI.AI.PrepareSearch();
        var random = new Pcg32(seed);
        var times = new List<double>();
        int totalTurns = 0;
        for (int g = 0; g < games; g++)
        {
            var record = new List<string>();
            var gm = RecordPlayer.StartingPosition(width);
            while (!gm.game_ended)
            {
                int level = gm.whites_turn ? whiteLevel : blackLevel;
                var clock = Stopwatch.StartNew();
                string? turn = BestTurn(gm, level, random);
                double ms = clock.Elapsed.TotalMilliseconds;
                if (turn == null)
                    break;
                string side = gm.whites_turn ? "white" : "black";
                record.Add(turn);
                gm = RecordPlayer.Play(width, string.Join(' ', record));
                times.Add(ms);
                totalTurns++;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turn {record.Count} {side} {turn} ms {ms:0.0}"));
            }
        }
        times.Sort();
        double max = times.Count > 0 ? times[^1] : 0;
        double median = times.Count == 0 ? 0 : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"games {games} turns {totalTurns} max_ms {max:0.0} median_ms {median:0.0}");
    }
}
