using Amazons.Engine;
using Amazons.Match;
using Amazons.Rules;

namespace Amazons.Tests.Engine;

public class ExpertSearchTests
{
    public static readonly int[] Widths = { 4, 6, 7, 8, 9, 10, 11, 12, 13, 14, 15, 16 };

    /// <summary>The searches the expert may run: alpha-beta and the tree search, on one thread and on several.</summary>
    public static readonly string[] Searches =
    {
        "alpha-beta", "alpha-beta on 4 threads", "alpha-beta on one tree on 4 threads", "alpha-beta sharing the root on 4 threads",
        "tree", "tree on 4 threads",
    };

    public static TheoryData<string> EverySearch => new(Searches);

    public static TheoryData<int, string> WidthsAndSearches
    {
        get
        {
            var data = new TheoryData<int, string>();
            foreach (var w in Widths)
                foreach (var s in Searches)
                    data.Add(w, s);
            return data;
        }
    }

    internal static SearchResult? Run(string search, EngineBoard b, SearchLimits limits)
    {
        if (search.EndsWith("on 4 threads", StringComparison.Ordinal))
            limits = limits with
            {
                Threads = 4,
                SplitRoot = search.Contains("sharing", StringComparison.Ordinal),
                SameTree = search.Contains("one tree", StringComparison.Ordinal),
            };
        return search.StartsWith("tree", StringComparison.Ordinal)
            ? MonteCarloSearch.Search(b, limits with { Tree = true })
            : ExpertSearch.Search(b, limits);
    }

    [Theory]
    [InlineData(6, 10)]
    [InlineData(10, 45)]
    public void A_search_on_kept_evaluators_scores_as_a_fresh_one(int width, int played)
    {
        // The evaluators (and what their fill caches hold) are kept between searches, across widths.
        var b = Boards.Random(width, played, 11);
        var first = ExpertSearch.Search(b, Boards.Nodes(6000))!;
        // One of them with other weights: a kept evaluator must not keep them.
        var other = new EvalWeights { KingTerritory = 3, Mobility = 0.5f, Tempo = 0 };
        foreach (var (w, n) in new[] { (16, 120), (8, 30), (12, 70) })
            ExpertSearch.Search(Boards.Random(w, n, 12), Boards.Nodes(6000) with { Threads = 3, Weights = w == 8 ? other : null });
        var again = ExpertSearch.Search(b, Boards.Nodes(6000))!;
        Assert.Equal((first.Turn, first.Score, first.Depth, first.Nodes), (again.Turn, again.Score, again.Depth, again.Nodes));
        var weighed = ExpertSearch.Search(b, Boards.Nodes(6000) with { Weights = other })!;
        Assert.NotEqual(first.Score, weighed.Score);
    }

    [Theory]
    [MemberData(nameof(WidthsAndSearches))]
    public void Every_turn_is_legal_and_a_win_in_one_is_taken(int width, string search)
    {
        for (ulong seed = 1; seed <= 4; seed++)
        {
            // Later positions on the big boards: fewer turns to rank, and regions start to close.
            int played = (int)(seed * 7 % 19) + width * width / 4;
            var b = Boards.Random(width, played, seed);
            var all = b.AllTurns();
            var result = Run(search, b, Boards.Nodes(4000, seed));
            if (all.Count == 0)
            {
                Assert.Null(result);
                continue;
            }
            Assert.NotNull(result);
            Assert.Contains(result.Turn, all);
            AssertLegalByTheRules(b, result.Turn);
            if (all.Count == 1)
                Assert.Equal(all[0], result.Turn);
            if (all.Any(t => Boards.Wins(b, t)))
                Assert.True(Boards.Wins(b, result.Turn), $"width {width} seed {seed}: {result.Turn} does not win at once");
        }
    }

    // The game's own rules, on lists, agree that the engine's turn may be played.
    private static void AssertLegalByTheRules(EngineBoard b, EngineTurn t)
    {
        var pieces = new List<Piece>();
        var fires = new List<Fire>();
        var dims = new GridPos(b.Width, b.Width);
        for (int i = 0; i < b.QueenCount; i++)
        {
            var cell = EngineTurn.Cell(b.QueenSquare(i));
            pieces.Add(new Piece { is_white = b.IsWhiteQueen(i), position = cell, cur_position = cell, dimensions = dims, width = b.Width });
        }
        for (int sq = 0; sq < 256; sq++)
            if (b.OnBoard.Has(sq) && b.Cell(sq) == EngineBoard.Arrow)
                fires.Add(new Fire(EngineTurn.Cell(sq)));
        var queen = pieces.Single(p => p.position == t.FromCell);
        Assert.Equal(b.WhiteToMove, queen.is_white);
        Assert.Equal(t.ToCell, queen.Move(t.ToCell, pieces, fires, dims));
        queen.position = t.ToCell;
        Assert.True(queen.AbleToMove(t.ArrowCell, pieces, fires));
    }

    public static readonly (string[] rows, bool whiteToMove)[] OneTurnWinBoards =
    {
        // Black's last queen has one free square, f2: white steps to b6 and shoots down the diagonal into it.
        (new[] { "W.....", "......", "......", ".....#", "....#.", "....#B" }, true),
        // The same for black on a bigger board: one of white's queens is walled in, the other has
        // a2 left, which black reaches down the a file or along the diagonal.
        (new[]
            {
                "B.........", "..........", "..........", "..........", "..........",
                "..........", "..........", "..........", ".###......", "W#W#......",
            }, false),
    };

    public static TheoryData<string[], bool, string> OneTurnWins
    {
        get
        {
            var data = new TheoryData<string[], bool, string>();
            foreach (var (rows, white) in OneTurnWinBoards)
                foreach (var s in Searches)
                    data.Add(rows, white, s);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(OneTurnWins))]
    public void A_win_in_one_turn_is_found(string[] rows, bool whiteToMove, string search)
    {
        var b = Boards.Parse(whiteToMove, rows);
        // Not every turn may win, or the row would pass whatever the search chose.
        Assert.Contains(b.AllTurns(), t => !Boards.Wins(b, t));
        var result = Run(search, b, Boards.Nodes(500));
        Assert.NotNull(result);
        Assert.True(Boards.Wins(b, result.Turn), $"{result.Turn} does not win at once");
    }

    [Theory]
    [MemberData(nameof(OneTurnWins))]
    public void A_win_in_one_turn_is_scored_as_one_whatever_the_seed(string[] rows, bool whiteToMove, string search)
    {
        var b = Boards.Parse(whiteToMove, rows);
        for (ulong seed = 1; seed <= 6; seed++)
        {
            var result = Run(search, b, Boards.Nodes(500, seed))!;
            Assert.Equal(Evaluator.Mate - 1, result.Score);
            int white = whiteToMove ? result.Score : -result.Score;
            Assert.Equal($"{(whiteToMove ? "white" : "black")} wins in 1", Amazons.Cli.ExpertCommands.Describe(white));
        }
    }

    [Fact]
    public void A_side_with_one_legal_turn_gets_it()
    {
        // White's only queen can step to b1 and shoot back onto a1, nothing else.
        var b = Boards.Parse(true, "B.....", "......", "......", "......", "###...", "W.#...");
        var only = Assert.Single(b.AllTurns());
        Assert.Equal(only, ExpertSearch.Search(b, Boards.Nodes(100))!.Turn);
    }

    public static readonly (string[] rows, bool whiteToMove, bool whiteWins)[] SettledBoards =
    {
        // Corridors: white has 6 turns if it steps and shoots behind itself, black has 5. A queen
        // that jumps ahead, or shoots ahead of itself, throws turns away and loses.
        (new[] { "W......#", "########", "B.....##", "########", "########", "########", "########", "########" }, true, true),
        // Black to move needs more turns than white: 6 against 5.
        (new[] { "W.....##", "########", "B......#", "########", "########", "########", "########", "########" }, false, false),
        // Equal corridors: the side to move runs out first.
        (new[] { "W.....##", "########", "B.....##", "########", "########", "########", "########", "########" }, true, false),
        // A room: white's seven free squares are all used only if no turn wastes one, and that
        // beats black's six.
        (new[] { "W...####", "....####", "########", "B......#", "########", "########", "########", "########" }, true, true),
    };

    public static TheoryData<string[], bool, bool, string> SettledEndgames
    {
        get
        {
            var data = new TheoryData<string[], bool, bool, string>();
            foreach (var (rows, white, wins) in SettledBoards)
                foreach (var s in Searches)
                    data.Add(rows, white, wins, s);
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(SettledEndgames))]
    public void Closed_regions_are_played_out_to_the_side_with_more_turns(string[] rows, bool whiteToMove, bool whiteWins, string search)
    {
        var b = Boards.Parse(whiteToMove, rows);
        for (int ply = 0; ply < 64; ply++)
        {
            var result = Run(search, b, Boards.Nodes(3000, (ulong)ply));
            if (result == null)
                break;
            b.Make(result.Turn);
        }
        Assert.Empty(b.AllTurns());
        // The side to move with no turn has lost.
        Assert.Equal(whiteWins, !b.WhiteToMove);
    }

    [Theory]
    [MemberData(nameof(EverySearch))]
    public async Task A_time_budget_ends_a_search_whose_lines_are_all_decided(string search)
    {
        // A match's last turns: every line the tree follows soon ends, so it may score nothing new for long.
        var gm = RecordPlayer.Play(10, "h1-h8/c8 h10-c5/h5 a3-a6/b7 j8-e3/i3 c1-d2/d9 c10-g10/b5 a6-e6/a6 c5-c3/c1 j3-h1/f3 e3-i7/e7 e6-d6/d4 g10-g8/g2 d6-c7/a9 a8-c10/j10 d2-c2/b2 c10-d10/b8 c7-d6/i6 i7-f4/h2 h1-j1/g4 f4-j8/j2 d6-d8/f8 c3-e1/i1 j1-h3/j5 g8-c4/d3 c2-b3/b4 d10-c10/c9 d8-e8/e10 c4-e6/d7 h3-g3/d6 e6-f7/c4 b3-c2/e2 j8-g5/h4 c2-d1/d2 f7-h9/i8 g3-f2/f1 g5-f4/i7 e8-g6/g5 h9-g9/h9 h8-i9/e5 c10-d10/a10 g6-f7/g8 d10-e9/e8 d1-a4/d1 e9-f10/a5 f7-g7/h8 g9-h10/i10 g7-h7/f5 f4-g3/f4 h7-h6/h7 f10-b6/d8 h6-j4/i4 b6-c6/b6 j4-g7/j4 c6-d5/f7 g7-f6/h6 g3-h3/g3 a4-a1/b1 h3-i2/h3 f2-g1/e3 h10-g10/h10 g1-f2/g1 g10-f10/g10 i9-j9/i9 f10-e9/f10 j9-j6/i5 e9-f9/g9 a1-a2/a1 f9-e9/f9 a2-a4/a3 e9-d10/e9 a4-b3/a2 d10-c10/d10 f6-e6/g6 d5-c6/c7 e6-d5/c5 c10-a8/a7");
        var b = EngineBoard.FromLists(gm.pieces, gm.fires, gm.dimensions, gm.whites_turn);
        var limits = new SearchLimits { Milliseconds = 100, Threads = 1 };
        // A bound, not a measure of speed: a search that only watches its budget while scoring would run for ever.
        var result = await Task.Run(() => Run(search, b, limits)).WaitAsync(TimeSpan.FromSeconds(60));
        Assert.NotNull(result);
        Assert.Contains(result.Turn, b.AllTurns());
    }

    [Fact]
    public void One_thread_a_node_budget_and_a_seed_give_the_same_turn_every_time()
    {
        var b = Boards.Random(10, 12, 3);
        var first = ExpertSearch.Search(b, Boards.Nodes(30_000, 9))!;
        for (int i = 0; i < 2; i++)
        {
            var again = ExpertSearch.Search(b, Boards.Nodes(30_000, 9))!;
            Assert.Equal((first.Turn, first.Score, first.Depth), (again.Turn, again.Score, again.Depth));
            Assert.Equal(first.Line, again.Line);
        }
    }

    [Fact]
    public void Several_threads_stop_on_the_node_budget_with_a_legal_turn()
    {
        var b = Boards.Random(10, 20, 5);
        var result = ExpertSearch.Search(b, new SearchLimits { Nodes = 40_000, Threads = 4 })!;
        Assert.Contains(result.Turn, b.AllTurns());
        Assert.True(result.Nodes >= 40_000);
    }

    /// <summary>A clock that tells the test when the search has been at work for a while.</summary>
    private sealed class WatchedClock : TimeProvider
    {
        private int _reads;
        public readonly TaskCompletionSource Busy = new(TaskCreationOptions.RunContinuationsAsynchronously);

        public override long GetTimestamp()
        {
            if (Interlocked.Increment(ref _reads) > 200)
                Busy.TrySetResult();
            return base.GetTimestamp();
        }
    }

    [Theory]
    [InlineData(1)]
    [InlineData(4)]
    public async Task Cancelling_stops_a_search_that_has_no_other_limit(int threads)
    {
        var clock = new WatchedClock();
        using var stop = new CancellationTokenSource();
        var limits = new SearchLimits { Milliseconds = int.MaxValue, Threads = threads };
        var search = Task.Run(() => ExpertSearch.Search(Boards.Random(12, 4, 1), limits, clock, stop.Token));
        await clock.Busy.Task.WaitAsync(TimeSpan.FromMinutes(1));
        await stop.CancelAsync();
        // A bound, not a measure of speed: a search that ignores its token would run for ever.
        var result = await search.WaitAsync(TimeSpan.FromSeconds(30));
        Assert.True(result!.Cancelled);
    }

    [Fact]
    public void The_turn_on_the_live_lists_names_the_queen_and_leaves_the_lists_alone()
    {
        var gm = RecordPlayer.Play(8, "c1-c6/d5 c8-c7/d8");
        var before = gm.pieces.Select(p => p.position).ToList();
        int fires = gm.fires.Count;
        var queens = gm.pieces.Select(p => (p, p.position)).ToList();
        var result = Expert.Search(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions, Boards.Nodes(2000));
        Assert.Equal(before, gm.pieces.Select(p => p.position).ToList());
        Assert.Equal(fires, gm.fires.Count);
        // The game names the queen by where it stood when the search read the lists, even if it has moved since.
        var moved = queens.Single(q => q.position == result!.Turn.FromCell).p;
        moved.position = new GridPos(-1, -1);
        var m = Expert.ToPieceMove(result!.Turn, queens);
        moved.position = result.Turn.FromCell;
        Assert.NotNull(m);
        Assert.Same(moved, m.piece);
        Assert.True(m.piece.is_white);
        Assert.Equal(m.to_pos, m.piece.Move(m.to_pos, gm.pieces, gm.fires, gm.dimensions));
    }
}
