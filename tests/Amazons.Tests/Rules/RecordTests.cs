using Amazons.Match;
using Amazons.Rules;
using static Amazons.Tests.Rules.Board;

namespace Amazons.Tests.Rules;

public class RecordTests
{
    [Theory]
    [InlineData(1, 1, 10, 10)]
    [InlineData(3, 8, 8, 3)]
    [InlineData(10, 1, 1, 10)]
    public void Flip_turns_about_the_centre_and_undoes_itself(int x, int y, int fx, int fy)
    {
        Assert.Equal(P(fx, fy), Coordinate.Flip(P(x, y), 10, 10));
        Assert.Equal(P(x, y), Coordinate.Flip(Coordinate.Flip(P(x, y), 10, 10), 10, 10));
    }

    [Fact]
    public void Record_constructors_start_unscored()
    {
        var q = new Piece();
        Assert.Equal((-1f, P(0, 0)), (new PieceMove(q, P(5, 5)).points, new PieceMove(q, P(5, 5)).from_pos));
        Assert.Equal(-1f, new PieceMove().points);
        Assert.Equal(-1f, new PieceMove(q, P(1, 1), P(2, 2)).points);
        Assert.Equal(3.5f, new PieceMove(q, P(1, 1), 3.5f).points);
        Assert.Equal(P(0, 0), new PastMove(4, P(1, 2)).from_pos);
        Assert.Equal((-10, true, true, -1), (q.last_round_piece_moved, q.is_white, q.alive, q.moves_available_last_updated_round));
    }

    [Fact]
    public void Lookups_skip_dead_queens_and_find_the_first_match()
    {
        var b = new Board();
        b.Queen(4, 4, alive: false);
        Assert.Null(GameManager.FindPieceByPos(P(4, 4), b.Gm.pieces));
        Assert.Null(GameManager.FindFireByPos(P(4, 4), b.Gm.fires));
        b.Arrows((4, 5), (4, 5));
        Assert.Same(b.Gm.fires[0], GameManager.FindFireByPos(P(4, 5), b.Gm.fires));
        var live = b.Queen(6, 6);
        Assert.Same(live, GameManager.FindPieceByPos(P(6, 6), b.Gm.pieces));
    }

    [Theory]
    [InlineData("c1", 3, 1)]
    [InlineData("a10", 1, 10)]
    [InlineData("p16", 16, 16)]
    public void Squares_read_as_column_letter_and_row(string text, int x, int y)
    {
        Assert.True(Notation.TryParseSquare(text, out var s));
        Assert.Equal(P(x, y), s);
        Assert.Equal(text, Notation.Square(s));
    }

    [Theory]
    [InlineData("")]
    [InlineData("c")]
    [InlineData("c0")]
    [InlineData("c01")]
    [InlineData("C1")]
    [InlineData("1c")]
    [InlineData("c1000")]
    public void Malformed_squares_are_refused(string text) => Assert.False(Notation.TryParseSquare(text, out _));
}
