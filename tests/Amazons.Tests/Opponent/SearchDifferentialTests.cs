using Amazons.Match;
using Amazons.Tests.Oracle;
using static Amazons.Tests.Opponent.Positions;

namespace Amazons.Tests.Opponent;

/// <summary>The game's search against the literal list search, on positions from seeded random games.</summary>
public class SearchDifferentialTests
{
    public static TheoryData<int, int, int, int> Cases()
    {
        var data = new TheoryData<int, int, int, int>();
        // (width, seed, turns played, level). Deep levels take later positions, where the literal
        // search finishes in reasonable time.
        foreach (int width in new[] { 6, 8, 10 })
        {
            for (int seed = 0; seed < 6; seed++)
            {
                int area = width * width;
                foreach (int level in new[] { -1, 0, 1 })
                    data.Add(width, seed, seed * area / 12, level);
                data.Add(width, seed, area / 4 + seed * area / 16, 2);
                data.Add(width, seed, area / 2 + seed * area / 24, 3);
            }
        }
        // The widest boards, where the line bitsets run full: fewer seeds, and the deep levels
        // late, where the list search is quick enough.
        foreach (int width in new[] { 14, 16 })
        {
            for (int seed = 0; seed < 2; seed++)
            {
                int area = width * width;
                foreach (int level in new[] { -1, 0, 1 })
                    data.Add(width, seed, seed * area / 6, level);
                data.Add(width, seed, area / 4 + seed * area / 16, 2);
                data.Add(width, seed, 3 * area / 4 + seed * area / 24, 3);
            }
        }
        // Openings are near mirror images, so the spread often sums to a whole number exactly and
        // its single-precision rounding decides the truncation.
        foreach (var (seed, turns) in new[] { (4, 0), (12, 1), (10, 3), (6, 5) })
            data.Add(6, seed, turns, 2);
        data.Add(8, 0, 0, 2);
        return data;
    }

    [Theory, MemberData(nameof(Cases))]
    public void Same_move_arrow_and_draws_as_the_literal_search(int width, int seed, int turns, int level)
    {
        var gm = After(width, seed, turns);
        string before = Snapshot(gm);

        var theirs = new CountingRandom((ulong)seed);
        var oracle = new LiteralSearch(theirs);
        var expected = oracle.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, level)!;
        Assert.Equal(before, Snapshot(gm));

        var ours = new CountingRandom((ulong)seed);
        var logged = new List<string>();
        var actual = Amazons.AI.AI.FindBestMoveAndShot(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, level, ours, logged.Add)!;

        Assert.Equal(before, Snapshot(gm));
        Assert.Same(expected.piece, actual.piece);
        Assert.Equal(expected.to_pos, actual.to_pos);
        Assert.Equal(expected.from_pos, actual.from_pos);
        Assert.Equal(-1f, actual.points);
        Assert.Equal(theirs.Draws, ours.Draws);
        Assert.Equal(oracle.LoggedDepths.Select(d => $"computer search depth {d} "), logged.Select(l => l[..(l.IndexOf('('))]));
    }

    public static TheoryData<int, int, int, int> ValueCases()
    {
        var data = new TheoryData<int, int, int, int>();
        foreach (int width in new[] { 6, 8, 14, 16 })
            for (int seed = 0; seed < (width <= 8 ? 5 : 2); seed++)
                for (int depth = 0; depth <= 3; depth++)
                    data.Add(width, seed, width * width / 2 + seed, depth);
        return data;
    }

    [Theory, MemberData(nameof(ValueCases))]
    public void Minimax_values_agree_inside_narrow_and_wide_windows(int width, int seed, int turns, int depth)
    {
        var gm = After(width, seed, turns);
        // Wide, narrow, between whole numbers, and closed on entry.
        foreach (var (alpha, beta) in new[] { (-10000000f, 10000000f), (-3f, 4f), (-2.5f, 1.5f), (4f, -4f) })
        {
            var theirs = new CountingRandom((ulong)seed);
            var ours = new CountingRandom((ulong)seed);
            int expected = new LiteralSearch(theirs).Minimax(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, depth, alpha, beta);
            int actual = Amazons.AI.AI.Minimax(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, depth, alpha, beta, ours);
            Assert.Equal(expected, actual);
            Assert.Equal(theirs.Draws, ours.Draws);
        }
    }

    [Theory]
    [InlineData(6, 1, 5)]
    [InlineData(8, 2, 20)]
    [InlineData(10, 3, 0)]
    [InlineData(10, 4, 40)]
    public void Evaluation_agrees_for_both_mobility_forms_and_the_area_term(int width, int seed, int turns)
    {
        var gm = After(width, seed, turns);
        foreach (bool squareMoves in new[] { false, true })
            foreach (bool rooms in new[] { false, true })
                Assert.Equal(LiteralSearch.Score(gm.pieces, gm.fires, gm.dimensions, squareMoves, rooms),
                    Amazons.AI.AI.CalculateScoreForBoard(gm.pieces, gm.fires, gm.dimensions, squareMoves, rooms));
    }
}
