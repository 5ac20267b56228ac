using Amazons.Engine;

namespace Amazons.Tests.Engine;

public class EndgameTests
{
    /// <summary>The most turns a side can make if the other never moved: every line of its own turns, tried.</summary>
    private static int MostTurns(EngineBoard b, bool white, Dictionary<ulong, int>? seen = null)
    {
        seen ??= new();
        if (b.WhiteToMove != white)
        {
            b.PassTurn();
            int v = MostTurns(b, white, seen);
            b.PassTurn();
            return v;
        }
        if (seen.TryGetValue(b.Hash, out int known))
            return known;
        int best = 0;
        foreach (var t in b.AllTurns())
        {
            b.Make(t);
            b.PassTurn();
            best = Math.Max(best, 1 + MostTurns(b, white, seen));
            b.PassTurn();
            b.Unmake(t);
        }
        return seen[b.Hash] = best;
    }

    /// <summary>Who wins, by trying every line: true when the side to move does.</summary>
    private static bool MoverWins(EngineBoard b, Dictionary<ulong, bool> seen)
    {
        if (seen.TryGetValue(b.Hash, out bool known))
            return known;
        bool wins = false;
        foreach (var t in b.AllTurns())
        {
            b.Make(t);
            wins = !MoverWins(b, seen);
            b.Unmake(t);
            if (wins)
                break;
        }
        return seen[b.Hash] = wins;
    }

    /// <summary>Random games played on until every region is closed (or a side is stuck).</summary>
    private static IEnumerable<EngineBoard> ClosedPositions(int width, int count, ulong seed)
    {
        var random = new Amazons.Platform.Pcg32(seed);
        int found = 0;
        while (found < count)
        {
            var b = EngineBoard.Starting(width);
            while (Endgame.Regions(b) == null)
            {
                var all = b.AllTurns();
                if (all.Count == 0)
                    break;
                b.Make(all[random.Range(0, all.Count)]);
            }
            if (Endgame.Regions(b) != null && b.Empties.Count <= 14)
            {
                found++;
                yield return b;
            }
        }
    }

    [Theory]
    // Two white queens that block each other in a pocket of six: each must leave room for the other.
    [InlineData(4, 1, "WW.###", "...#B.", "######", "######", "######", "######")]
    // A queen in a corridor: a turn for every empty square, each arrow shot back where it stood.
    [InlineData(3, 1, "W...##", "######", "######", "######", "####B.", "######")]
    // A walled-in black queen makes no turn; a pocket with no queen belongs to no one.
    [InlineData(4, 0, "W....#", "######", "##....", "B#####", "######", "######")]
    // A chain through corners: a region runs diagonally between blocked squares.
    [InlineData(3, 1, "W.####", "#.####", "##.###", "######", "####B.", "######")]
    public void Closed_regions_are_counted_exactly(int whiteTurns, int blackTurns, params string[] rows)
    {
        var b = Boards.Parse(true, rows);
        var regions = Endgame.Regions(b);
        Assert.NotNull(regions);
        var solver = new Endgame(b);
        Assert.Equal((whiteTurns, blackTurns), (MostTurns(b, true), MostTurns(b, false)));
        Assert.Equal(new Endgame.Count(whiteTurns, whiteTurns), solver.Turns(regions, true, 1_000_000));
        Assert.Equal(new Endgame.Count(blackTurns, blackTurns), solver.Turns(regions, false, 1_000_000));
        Assert.Equal(whiteTurns > blackTurns, solver.MoverWins(b, 1_000_000));
    }

    [Fact]
    public void A_region_holding_both_sides_is_open()
    {
        Assert.Null(Endgame.Regions(EngineBoard.Starting(6)));
        // Two queens side by side, walled in: the first to move frees a square for the other.
        Assert.Null(Endgame.Regions(Boards.Parse(true, "WB.###", "######", "......", "......", "....B.", ".W....")));
    }

    [Theory]
    [InlineData(6, 1u)]
    [InlineData(6, 2u)]
    [InlineData(7, 3u)]
    public void Counts_match_every_line_tried_and_the_winner_follows(int width, ulong seed)
    {
        foreach (var b in ClosedPositions(width, 4, seed))
        {
            var regions = Endgame.Regions(b)!;
            var solver = new Endgame(b);
            int w = MostTurns(b, true), k = MostTurns(b, false);
            Assert.Equal(new Endgame.Count(w, w), solver.Turns(regions, true, 10_000_000));
            Assert.Equal(new Endgame.Count(k, k), solver.Turns(regions, false, 10_000_000));
            bool whiteToMove = b.WhiteToMove;
            Assert.Equal(whiteToMove ? w > k : k > w, solver.MoverWins(b, 10_000_000));
            // Where every line of both sides can be tried, they agree.
            if (b.Empties.Count <= 9)
                Assert.Equal(MoverWins(b, new()), solver.MoverWins(b, 10_000_000));
        }
    }

    [Theory]
    [InlineData(6, 4u)]
    [InlineData(8, 5u)]
    public void The_expert_keeps_every_turn_it_can_make_once_the_regions_are_closed(int width, ulong seed)
    {
        foreach (var b in ClosedPositions(width, 3, seed))
        {
            bool white = b.WhiteToMove;
            int before = MostTurns(b, white);
            var result = Expert.Think(b, Boards.Nodes(1_000_000));
            if (before == 0)
            {
                Assert.Null(result);
                continue;
            }
            Assert.NotNull(result);
            Assert.True(b.IsLegal(result.Turn));
            b.Make(result.Turn);
            Assert.Equal(before - 1, MostTurns(b, white));
            b.Unmake(result.Turn);
            // Decided, as the counts say.
            int other = MostTurns(b, !white);
            Assert.Equal(before > other, result.Score >= Evaluator.MateBound);
        }
    }

    [Theory]
    [InlineData(4, 1, 1u, 64)]
    [InlineData(4, 2, 2u, 64)]
    [InlineData(6, 18, 3u, 64)]
    [InlineData(6, 19, 4u, 64)]
    // A table far too small for the proof: entries are overwritten, the answer must not change.
    [InlineData(6, 18, 5u, ProofSearch.MinMegabytes)]
    // Five by five has no starting layout of its own: a set-up of two queens a side.
    [InlineData(5, 11, 6u, 64)]
    [InlineData(5, 12, 7u, ProofSearch.MinMegabytes)]
    public void The_proof_search_agrees_with_every_line_tried(int width, int turns, ulong seed, int megabytes)
    {
        var b = width == 5 ? RandomFive(turns, seed) : Boards.Random(width, turns, seed);
        var proof = ProofSearch.Solve(b, TimeSpan.FromMinutes(1), megabytes);
        bool wins = MoverWins(b, new());
        Assert.Equal(wins, proof.MoverWins);
        Assert.Equal(wins, proof.Turn != null);
        if (proof.Turn is { } t)
        {
            b.Make(t);
            Assert.False(MoverWins(b, new()));
        }
    }

    private static EngineBoard RandomFive(int turns, ulong seed)
    {
        var b = Boards.Parse(true, ".B...", "....B", ".....", "W....", "...W.");
        var random = new Amazons.Platform.Pcg32(seed);
        for (int i = 0; i < turns && b.AllTurns() is { Count: > 0 } all; i++)
            b.Make(all[random.Range(0, all.Count)]);
        return b;
    }

    [Fact]
    public void A_proof_out_of_time_proves_nothing()
    {
        var proof = ProofSearch.Solve(EngineBoard.Starting(10), TimeSpan.FromMilliseconds(20));
        Assert.Null(proof.MoverWins);
        Assert.Null(proof.Turn);
    }
}
