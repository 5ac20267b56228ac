/*
 * Run plays the games one after another: BestTurn searches for the side to move, the call is
 * timed, and the turn is played back into the game from its notation until the position is over or
 * no turn is found. One generator, seeded once, serves all the games, so each game's random draws
 * depend on those before it. Turn lines go to the writer as play goes on, while the summary is
 * only returned.
 */
using System.Diagnostics;
using System.Globalization;
using Amazons.Records;
using Amazons.Platform;
using Amazons.Rules;

namespace Amazons.Cli;

/// <summary>Computer against computer by the rules alone, timing every turn.</summary>
public static class SelfPlay
{
    /// <summary>The computer's turn in notation for the side to move; none when the side is stuck.</summary>
    public static string? BestTurn(Position position, int level, IRandom random)
    {
        var m = AI.AI.FindBestMoveAndShot(position.WhiteToMove, position.Pieces(), position.Fires(), position.Dimensions, level, random);
        if (m == null)
            return null;
        // The piece's own square goes first and from_pos last, whatever that name suggests.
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
            var game = HistoryPlayer.Starting(width);
            while (!game.Position.IsOver)
            {
                int level = game.Position.WhiteToMove ? whiteLevel : blackLevel;
                var clock = Stopwatch.StartNew();
                string? turn = BestTurn(game.Position, level, random);
                // Read before the turn is parsed and played, so only BestTurn is measured.
                double ms = clock.Elapsed.TotalMilliseconds;
                if (turn == null)
                    break;
                string side = game.Position.WhiteToMove ? "white" : "black";
                record.Add(turn);
                HistoryPlayer.PlayNext(game, PlainRecord.Parse(width, turn).Turns[0]);
                times.Add(ms);
                totalTurns++;
                output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"turn {record.Count} {side} {turn} ms {ms:0.0}"));
            }
        }
        times.Sort();
        double max = times.Count > 0 ? times[^1] : 0;
        // Needs the sort above: 4, 6, 10, 20 gives (6 + 10) / 2 = 8, and 4, 6, 10 gives 6.
        double median = times.Count == 0 ? 0 : times.Count % 2 == 1 ? times[times.Count / 2] : (times[times.Count / 2 - 1] + times[times.Count / 2]) / 2;
        return string.Create(CultureInfo.InvariantCulture, $"games {games} turns {totalTurns} max_ms {max:0.0} median_ms {median:0.0}");
    }
}
