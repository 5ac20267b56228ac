using Amazons.AI;
using Amazons.Match;
using Amazons.Rules;
using Amazons.Tests.Oracle;

namespace Amazons.Tests.Rules;

/// <summary>The game's rules against an independent grid model on positions from long random games.</summary>
public class DifferentialTests
{
    public static TheoryData<int, int> Games()
    {
        var data = new TheoryData<int, int>();
        foreach (int width in new[] { 4, 6, 8, 10, 12 })
            for (int seed = 0; seed < 12; seed++)
                data.Add(width, seed);
        // The line bitsets run full at the widest boards (a diagonal set of 2 x 16 - 1 lines, 16
        // bits of a line on the board): fewer games there, as each is long.
        foreach (int width in new[] { 14, 16 })
            for (int seed = 0; seed < 6; seed++)
                data.Add(width, seed);
        return data;
    }

    [Theory, MemberData(nameof(Games))]
    public void Moves_perft_and_space_agree_with_the_grid_model_along_a_random_game(int width, int seed)
    {
        var rng = new Random(seed * 7919 + width);
        var (_, record) = GridOracle.RandomGame(width, width * width, rng);
        var turns = record.Split(' ', StringSplitOptions.RemoveEmptyEntries);
        // Check every few plies along the game, including the final position.
        for (int n = 0; n <= turns.Length; n += Math.Max(1, turns.Length / 8))
            CheckPosition(width, string.Join(' ', turns.Take(n)));
        CheckPosition(width, record);
    }

    private static void CheckPosition(int width, string record)
    {
        var gm = RecordPlayer.Play(width, record);
        var oracle = Replay(width, record);
        Assert.Equal(oracle.WhiteToMove, gm.whites_turn);

        var moves = GameManager.FindAllAvailableMovesForOneSide(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions)
            .Select(m => (gm.pieces.IndexOf(m.piece), m.to_pos.x, m.to_pos.y));
        Assert.Equal(oracle.Moves(oracle.WhiteToMove), moves);

        Assert.Equal(oracle.Perft(1), Perft.Count(gm.pieces, gm.fires, width, gm.whites_turn, 1));
        if (width <= 6 || gm.fires.Count > width * width / 2)
            Assert.Equal(oracle.Perft(2), Perft.Count(gm.pieces, gm.fires, width, gm.whites_turn, 2));

        gm.FindDeadPieces();
        for (int i = 0; i < gm.pieces.Count; i++)
            Assert.Equal(oracle.Alive(i), gm.pieces[i].alive);
        Assert.Equal(oracle.Space(true), gm.CalculateSizeOfForOneTeam(true));
        Assert.Equal(oracle.Space(false), gm.CalculateSizeOfForOneTeam(false));
        Assert.Equal(!oracle.Moves(oracle.WhiteToMove).Any(), gm.game_ended);
    }

    private static GridOracle Replay(int width, string record)
    {
        var g = new GridOracle(width);
        foreach (var t in record.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            Assert.True(Notation.TryParseTurn(t, out var f, out var to, out var a, out _));
            int qi = g.Queens.FindIndex(q => q.x == f.x && q.y == f.y);
            g.Play(qi, to.x, to.y, a.x, a.y);
        }
        return g;
    }
}
