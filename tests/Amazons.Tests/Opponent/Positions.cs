using Amazons.Match;
using Amazons.Tests.Oracle;

namespace Amazons.Tests.Opponent;

/// <summary>Positions for opponent tests: seeded random games cut at a chosen turn.</summary>
public static class Positions
{
    /// <summary>The position after a number of random turns, or fewer if the game ended sooner: always open.</summary>
    public static GameManager After(int width, int seed, int turns)
    {
        var (_, record) = GridOracle.RandomGame(width, turns, new Random(seed * 104729 + width));
        var played = record.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        for (int n = played.Length; ; n--)
        {
            var gm = RecordPlayer.Play(width, string.Join(' ', played.Take(n)));
            if (!gm.game_ended)
                return gm;
        }
    }

    public static string Snapshot(GameManager gm) =>
        string.Join(" ", gm.pieces.Select(p => $"{p.position}{p.cur_position}")) + " | " + string.Join(" ", gm.fires.Select(f => f.position)) + $" {gm.fires.Count}";
}
