using Amazons.Engine;
using Amazons.Rules;

namespace Amazons.Tests.Engine;

public class EvaluatorTests
{
    /// <summary>The board turned upside down with the colours swapped: the same game for the other side.</summary>
    private static EngineBoard Mirror(EngineBoard b)
    {
        GridPos Flip(int sq)
        {
            var c = EngineTurn.Cell(sq);
            return new GridPos(c.x, b.Width + 1 - c.y);
        }
        var white = new List<GridPos>();
        var black = new List<GridPos>();
        for (int i = 0; i < b.QueenCount; i++)
            (b.IsWhiteQueen(i) ? black : white).Add(Flip(b.QueenSquare(i)));
        var arrows = Enumerable.Range(0, 256).Where(sq => b.OnBoard.Has(sq) && b.Cell(sq) == EngineBoard.Arrow).Select(Flip);
        return new EngineBoard(b.Width, white, black, arrows, !b.WhiteToMove);
    }

    [Theory]
    [InlineData(6, 0)]
    [InlineData(8, 10)]
    [InlineData(10, 0)]
    [InlineData(10, 25)]
    [InlineData(10, 45)]
    [InlineData(13, 30)]
    [InlineData(16, 60)]
    public void The_mirrored_position_scores_the_same_for_the_other_side(int width, int turns)
    {
        for (ulong seed = 1; seed <= 3; seed++)
        {
            var b = Boards.Random(width, turns, seed);
            Assert.Equal(new Evaluator().Evaluate(b), -new Evaluator().Evaluate(Mirror(b)));
        }
    }

    [Fact]
    public void Closed_regions_are_scored_by_the_turns_left_to_each_side()
    {
        // White: a corridor of 6 squares; black: 5. Regions closed, so the count decides.
        string[] rows = { "W......#", "########", "B.....##", "########", "########", "########", "########", "########" };
        var whiteToMove = Boards.Parse(true, rows);
        var blackToMove = Boards.Parse(false, rows);
        var e = new Evaluator();
        Assert.True(e.Evaluate(whiteToMove) > 0);
        Assert.True(e.Evaluate(blackToMove) > e.Evaluate(whiteToMove));
        // With a 5-square corridor each, the side to move is the one that runs out first.
        var even = Boards.Parse(true, "W.....##", "########", "B.....##", "########", "########", "########", "########", "########");
        Assert.True(e.Evaluate(even) < 0);
    }
}
