using Amazons.Match;
using Amazons.Rules;
using static Amazons.Tests.Rules.Board;

namespace Amazons.Tests.Rules;

public class MovementTests
{
    [Fact]
    public void Corner_queen_on_empty_board_lists_27_squares_column_then_row_then_diagonal()
    {
        var b = new Board();
        var expected = Enumerable.Range(2, 9).Select(y => P(1, y))
            .Concat(Enumerable.Range(2, 9).Select(x => P(x, 1)))
            .Concat(Enumerable.Range(2, 9).Select(i => P(i, i)));
        Assert.Equal(expected, b.Reach(1, 1));
    }

    [Fact]
    public void Centre_queen_lists_35_squares_nearest_first_in_direction_order()
    {
        var list = new Board().Reach(5, 5);
        Assert.Equal(35, list.Count);
        Assert.Equal(new[] { P(4, 4), P(3, 3), P(2, 2), P(1, 1), P(4, 5), P(3, 5), P(2, 5), P(1, 5), P(4, 6) }, list.Take(9));
        Assert.Equal(new[] { P(6, 6), P(7, 7), P(8, 8), P(9, 9), P(10, 10) }, list.TakeLast(5));
    }

    [Fact]
    public void Dead_queen_still_blocks_the_line()
    {
        var b = new Board();
        b.Queen(3, 3);
        b.Queen(3, 6, white: false, alive: false);
        var up = b.Reach(3, 3).Where(s => s.x == 3 && s.y > 3);
        Assert.Equal(new[] { P(3, 4), P(3, 5) }, up);
    }

    public static TheoryData<(int x, int y), (int x, int y)[], (int x, int y)> MoveCases => new()
    {
        { (4, 3), Array.Empty<(int, int)>(), (2, 2) },   // knight's jump: not a queen line
        { (2, 2), Array.Empty<(int, int)>(), (2, 2) },   // own square
        { (6, 6), new[] { (4, 4) }, (2, 2) },            // across an arrow
        { (6, 6), Array.Empty<(int, int)>(), (6, 6) },   // free diagonal
        { (4, 4), new[] { (4, 4) }, (2, 2) },            // onto an arrow
        { (2, 10), Array.Empty<(int, int)>(), (2, 10) }, // the whole column
    };

    [Theory, MemberData(nameof(MoveCases))]
    public void Queen_move_legality((int x, int y) target, (int x, int y)[] arrows, (int x, int y) result)
    {
        var b = new Board().Arrows(arrows);
        var q = b.Queen(2, 2);
        Assert.Equal(P(result.x, result.y), Queen.Move(q.position, P(target.x, target.y), b.Gm.pieces, b.Gm.fires, true, b.Gm.dimensions));
    }

    [Fact]
    public void Moving_onto_any_queen_is_refused_whatever_its_side_or_life()
    {
        var b = new Board();
        var q = b.Queen(2, 2);
        b.Queen(2, 5, white: true);
        b.Queen(5, 2, white: false, alive: false);
        Assert.False(q.AbleToMove(P(2, 5), b.Gm.pieces, b.Gm.fires));
        Assert.False(q.AbleToMove(P(5, 2), b.Gm.pieces, b.Gm.fires));
        Assert.False(q.AbleToMove(P(2, 2), b.Gm.pieces, b.Gm.fires));
        Assert.True(q.AbleToMove(P(2, 4), b.Gm.pieces, b.Gm.fires));
    }

    [Theory]
    [InlineData(4, 3)] // back onto the square left
    [InlineData(4, 1)] // over the square left
    public void Arrow_may_fly_over_or_onto_the_square_just_left(int ax, int ay)
    {
        var b = new Board();
        var q = b.Queen(4, 3);
        q.position = P(4, 6);
        Assert.True(q.AbleToMove(P(ax, ay), b.Gm.pieces, b.Gm.fires));
    }

    [Fact]
    public void Move_lists_follow_queen_order_and_skip_the_other_side()
    {
        var b = new Board();
        b.Queen(1, 1);
        b.Arrows((1, 2), (2, 1), (2, 2));
        var black = b.Queen(10, 10, white: false);
        var white2 = b.Queen(5, 1);
        var whiteMoves = GameManager.FindAllAvailableMovesForOneSide(true, b.Gm.pieces, b.Gm.fires, b.Gm.dimensions);
        Assert.All(whiteMoves, m => Assert.Same(white2, m.piece));
        var all = GameManager.FindAllAvailableMoves(b.Gm.pieces, b.Gm.fires, b.Gm.dimensions);
        Assert.Equal(all.Where(m => m.piece == black).Count(), b.Reach(10, 10).Count);
        Assert.Same(black, all[0].piece);
        Assert.All(all, m => Assert.Equal((-1f, P(0, 0)), (m.points, m.from_pos)));
    }

    [Fact]
    public void Side_with_every_queen_walled_in_yields_an_empty_array()
    {
        var b = new Board();
        b.Queen(1, 1);
        b.Arrows((1, 2), (2, 1), (2, 2));
        b.Queen(10, 10, white: false);
        Assert.Empty(GameManager.FindAllAvailableMovesForOneSide(true, b.Gm.pieces, b.Gm.fires, b.Gm.dimensions));
    }
}
