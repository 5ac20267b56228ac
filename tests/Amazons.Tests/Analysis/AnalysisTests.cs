using Amazons.Analysis;
using Amazons.Cli;
using Amazons.Engine;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;

namespace Amazons.Tests.Analysis;

public class AnalysisTests
{
    private static GridPos P(int x, int y) => new(x, y);

    // 6 by 6: white on a1 walled into a1-b2 by arrows; black on f6 and d4, white also on c6.
    //   6 | W . . . . B
    //   5 | . . . . . .
    //   4 | . . . B . .
    //   3 | x x x . . .
    //   2 | . . x . . .
    //   1 | W . x . . .
    private static TerritoryMap Fixture() => TerritoryMap.Of(6,
        new[] { P(1, 1), P(1, 6) }, new[] { P(6, 6), P(4, 4) },
        new[] { P(3, 1), P(3, 2), P(1, 3), P(2, 3), P(3, 3) });

    [Theory]
    [InlineData(2, 1, SquareOwner.White, 1)]
    [InlineData(2, 2, SquareOwner.White, 1)]
    [InlineData(1, 2, SquareOwner.White, 1)]
    [InlineData(2, 5, SquareOwner.White, 1)]
    [InlineData(5, 5, SquareOwner.Black, 1)]
    [InlineData(5, 6, SquareOwner.Neutral, 1)]
    [InlineData(4, 1, SquareOwner.Black, 1)]
    [InlineData(1, 4, SquareOwner.Neutral, 1)]
    [InlineData(3, 1, SquareOwner.Blocked, 0)]
    [InlineData(4, 4, SquareOwner.Blocked, 0)]
    public void The_map_gives_each_square_to_the_side_that_reaches_it_first(int x, int y, SquareOwner owner, int distance)
    {
        var map = Fixture();
        Assert.Equal(owner, map.Owner(P(x, y)));
        if (owner != SquareOwner.Blocked)
            Assert.Equal(distance, map.Distance(P(x, y)));
    }

    [Fact]
    public void Only_a_region_one_side_holds_alone_is_closed()
    {
        var map = Fixture();
        var region = Assert.Single(map.Regions);
        Assert.Equal(SquareOwner.White, region.Owner);
        Assert.Equal(3, region.Size);
        Assert.Equal(TerritoryMap.Unreachable, map.BlackDistance(P(2, 2)));
    }

    [Theory]
    [InlineData(100, -500, true, MoveMark.Dubious)]
    [InlineData(100, -499, true, MoveMark.None)]
    [InlineData(100, -900, true, MoveMark.Mistake)]
    [InlineData(100, -899, true, MoveMark.Dubious)]
    [InlineData(100, -1500, true, MoveMark.Blunder)]
    [InlineData(100, -1499, true, MoveMark.Mistake)]
    [InlineData(100, 50, true, MoveMark.None)]
    [InlineData(-100, 900, false, MoveMark.Mistake)]
    [InlineData(-100, -400, false, MoveMark.None)]
    [InlineData(200, -Evaluator.Mate, true, MoveMark.Blunder)]
    [InlineData(Evaluator.Mate, 3000, true, MoveMark.Blunder)]
    public void A_turn_is_marked_by_what_it_cost_its_mover(int before, int after, bool whiteMoved, MoveMark mark) =>
        Assert.Equal(mark, MoveMarks.For(before, after, whiteMoved));

    private static int Least(MoveMark mark) => MoveMarks.Thresholds.Single(t => t.mark == mark).loss;

    // Black's c8-c7/b7 scores a mistake's worth plus a little below the preferred f8-f5/f4 in the
    // search of the position before it; the other two turns are the preferred ones.
    private static (GameRecord record, MatchAnalysis analysis) Fixed()
    {
        var record = PlainRecord.Parse(8, "c1-c6/d5 c8-c7/b7 f1-f5/g6");
        var a = MatchAnalysis.For(record);
        int worse = 40 + Least(MoveMark.Mistake) + 10;
        int[] evals = { 0, 40, worse, 300 };
        int?[] played = { 0, worse, worse, null };
        string[] best = { "c1-c6/d5", "f8-f5/f4", "f1-f5/g6", "a6-a7/b8" };
        for (int i = 0; i < evals.Length; i++)
            a.Add(new PositionEval
            {
                index = i,
                eval = evals[i],
                best = best[i],
                line = new() { best[i], "a3-a4/a5" },
                ms = 500,
                played = i < 3 ? record.Turns[i].ToString() : "",
                played_eval = played[i],
            });
        return (record, a);
    }

    [Fact]
    public void The_verdicts_follow_from_one_search_of_the_position_before_and_the_preferred_turn_costs_nothing()
    {
        var (_, a) = Fixed();
        Assert.Equal(new[] { MoveMark.None, MoveMark.Mistake, MoveMark.None }, Enumerable.Range(0, 3).Select(t => a.Turn(t)!.Value.Mark));
        Assert.Null(a.Turn(3));
        Assert.Empty(a.Missing(500, false));
        Assert.Equal(new[] { 3, 2, 1, 0 }, a.Missing(2000, newestFirst: true));
    }

    // Two estimates of consecutive positions never mark: only the played turn searched beside the best.
    [Theory]
    [InlineData("searched with the turn", true, true, MoveMark.Mistake)]
    [InlineData("a quick estimate, no turn searched", false, false, null)]
    [InlineData("searched with another turn (the history changed)", true, false, null)]
    public void A_mark_needs_the_played_turn_searched_in_the_same_search(string what, bool searched, bool sameTurn, MoveMark? mark)
    {
        var (_, a) = Fixed();
        var p = a.At(1)!;
        if (!searched)
            (p.played, p.played_eval, p.ms, p.depth) = ("", null, 0, 1);
        else if (!sameTurn)
            p.played = "c8-d7/e6";
        Assert.True(mark == a.Turn(1)?.Mark, what);
    }

    [Fact]
    public void A_position_searched_with_another_turn_is_searched_again()
    {
        var (_, a) = Fixed();
        a.Follow(PlainRecord.Parse(8, "c1-c6/d5 c8-c7/b7 f1-f4/g5"));
        Assert.Equal(new[] { 2, 3 }, a.Missing(500, newestFirst: false));
    }

    [Fact]
    public void A_changed_history_keeps_the_positions_it_shares()
    {
        var (_, a) = Fixed();
        a.Follow(PlainRecord.Parse(8, "c1-c6/d5 c8-c7/b7 f1-f4/g5"));
        Assert.Equal(new[] { 0, 1, 2 }, a.positions.Select(p => p.index));
        a.Follow(GameRecord.Standard(10));
        Assert.Empty(a.positions);
    }

    [Fact]
    public void The_file_comes_back_whole_and_a_damaged_one_is_none()
    {
        var (record, a) = Fixed();
        var folder = new MemoryDataFolder();
        a.Save(folder);
        var back = MatchAnalysis.Load(folder)!;
        Assert.True(back.Matches(record));
        Assert.Equal(a.ToJson(), back.ToJson());
        folder.WriteAllText(MatchAnalysis.FileName, "{\"width\": 3");
        Assert.Null(MatchAnalysis.Load(folder));
        folder.WriteAllText(MatchAnalysis.FileName, "{\"width\": 99, \"turns\": []}");
        Assert.Null(MatchAnalysis.Load(folder));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Sgf_carries_the_estimates_the_marks_and_the_preferred_line_both_ways(bool whiteFirst)
    {
        var (record, a) = Fixed();
        if (!whiteFirst)
        {
            // The same match written with black to start: the sides swap names and signs.
            record.WhiteFirst = false;
            (record.WhiteQueens, record.BlackQueens) = (record.BlackQueens, record.WhiteQueens);
            a = MatchAnalysis.For(record);
            foreach (var p in Fixed().analysis.positions)
                a.Add(new PositionEval { index = p.index, eval = -p.eval, best = p.best, line = p.line, ms = 500, played = p.played, played_eval = -p.played_eval });
        }
        a.Annotate(record);
        string sgf = Sgf.Write(record);
        Assert.Contains("BM[1]", sgf);
        Assert.Contains("C[Preferred line: f8-f5/f4 a3-a4/a5]", sgf);
        var back = MatchAnalysis.FromNotes(Sgf.Parse(sgf))!;
        Assert.Equal(a.positions.Select(p => (p.index, p.eval, p.best)).Take(3), back.positions.Select(p => (p.index, p.eval, p.best)).Take(3));
        Assert.Equal(Enumerable.Range(0, 3).Select(t => a.Turn(t)!.Value.Mark), Enumerable.Range(0, 3).Select(t => back.Turn(t)!.Value.Mark));
        // Opening the record as a match: white moves first there, and the estimates follow white.
        var opened = Sgf.Parse(sgf);
        Assert.Equal(whiteFirst ? 40 : -40, (int)Math.Round(opened.Notes[1].Value!.Value * (whiteFirst ? 100 : -100) * (whiteFirst ? 1 : -1)));
    }

    [Fact]
    public void The_command_line_analyses_every_turn_and_writes_the_notes_as_sgf()
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineCommands.Run(new[] { "analyse", "--width", "6", "--record", "c1-c4/d3 c6-c5/b5", "--all", "--ms", "40", "--threads", "1" }, output, error);
        Assert.Equal((0, ""), (code, error.ToString()));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(2, lines.Length);
        Assert.Matches(@"^1\. c1-c4/d3 before [+-]?\d+\.\d\d after [+-]?\d+\.\d\d best [a-f]\d-[a-f]\d/[a-f]\d( \?|!|\?!|\?\?)?", lines[0]);
        Assert.StartsWith("1... c6-c5/b5 ", lines[1]);

        output = new StringWriter();
        code = EngineCommands.Run(new[] { "analyse", "--width", "6", "--record", "c1-c4/d3", "--all", "--ms", "40", "--threads", "1", "--sgf" }, output, error);
        Assert.Equal(0, code);
        var read = Sgf.Parse(output.ToString());
        Assert.True(read.Notes[1].Value.HasValue);
        Assert.NotEmpty(read.Notes[1].Preferred);
        code = EngineCommands.Run(new[] { "analyse", "--width", "6", "--record", "c1-c4/d3", "--sgf" }, new StringWriter(), error);
        Assert.Equal(2, code);
        Assert.Contains("--sgf goes with --all", error.ToString());
    }

    [Theory]
    [InlineData("c1-c4/d3", false)]
    [InlineData("c1-c4/d3 c6-c5/b5", true)]
    public void The_command_line_gives_the_best_turns_side_by_side_with_multipv(string record, bool whiteToMove)
    {
        var output = new StringWriter();
        var error = new StringWriter();
        int code = EngineCommands.Run(new[] { "analyse", "--width", "6", "--record", record, "--ms", "40", "--threads", "1", "--multipv", "3" }, output, error);
        Assert.Equal((0, ""), (code, error.ToString()));
        var lines = output.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries);
        Assert.Equal(3, lines.Length);
        var found = lines.Select(l => System.Text.RegularExpressions.Regex.Match(l, @"^multipv (\d) score ([+-]?\d+\.\d\d) depth \d+ nodes \d+ line (.+)$")).ToList();
        Assert.All(found, m => Assert.True(m.Success, m.Value));
        Assert.Equal(new[] { "1", "2", "3" }, found.Select(m => m.Groups[1].Value));
        foreach (var m in found)
            RecordPlayer.Play(6, record + " " + m.Groups[3].Value);
        // Scores from white's side: best first for the side to move.
        var white = found.Select(m => double.Parse(m.Groups[2].Value, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(whiteToMove ? white.OrderByDescending(v => v) : white.Order(), white);
    }

    [Fact]
    public void The_played_turn_is_searched_beside_the_best_so_a_turn_worse_than_the_best_loses_what_it_gives_up()
    {
        // 6 by 6: white's queen c1 can wall black's d4 queen in or wander off; the search scores both in one search.
        var record = PlainRecord.Parse(6, "c1-c4/d3 c6-c5/b5 a3-a2/b1");
        var limits = new SearchLimits { Nodes = 1, Threads = 1 };
        for (int i = 0; i < record.Turns.Count; i++)
        {
            var e = PositionAnalyser.Evaluate(record, i, limits);
            Assert.Equal(record.Turns[i].ToString(), e.played);
            var best = e.candidates[0];
            Assert.Equal((e.best, e.eval), (best.Turn, best.Eval));
            var mine = e.candidates.Single(c => c.Turn == e.played);
            Assert.Equal(mine.Eval, e.played_eval);
            bool white = record.WhiteMoves(i);
            Assert.True(white ? best.Eval >= mine.Eval : best.Eval <= mine.Eval);
            Assert.Equal(e.candidates.Select(c => c.Eval), white ? e.candidates.Select(c => c.Eval).OrderByDescending(v => v) : e.candidates.Select(c => c.Eval).Order());
        }
    }
}
