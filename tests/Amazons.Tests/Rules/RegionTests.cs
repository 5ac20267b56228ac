using Amazons.Rules;
using static Amazons.Tests.Rules.Board;

namespace Amazons.Tests.Rules;

public class RegionTests
{
    public record Position(string Name, (int x, int y, bool white, bool alive)[] Queens, (int x, int y)[] Arrows, int White, int Black, int Rooms);

    private static readonly (int, int)[] Corner3 = { (3, 1), (3, 2), (1, 3), (2, 3), (3, 3) };
    private static readonly (int, int)[] Corner4 = { (4, 1), (4, 2), (4, 3), (1, 4), (2, 4), (3, 4), (4, 4) };

    public static TheoryData<Position> Positions => new()
    {
        new("one white queen walled in a corner", new[] { (1, 1, true, true), (10, 10, false, true) }, Corner3, 3, 90, -87),
        new("two white queens share one region", new[] { (1, 1, true, true), (2, 2, true, true), (10, 10, false, true) }, Corner4, 7, 83, -76),
        new("enemy queen inside the walls", new[] { (1, 1, true, true), (3, 3, false, true), (10, 10, false, true) }, Corner4, 0, 83, -83),
        new("dead enemy queen inside the walls counts as free", new[] { (1, 1, true, true), (3, 3, false, false), (10, 10, false, true) }, Corner4, 8, 83, -75),
    };

    [Theory, MemberData(nameof(Positions))]
    public void Space_counts(Position p)
    {
        var b = new Board().Arrows(p.Arrows);
        foreach (var (x, y, white, alive) in p.Queens)
            b.Queen(x, y, white, alive);
        Assert.Equal(p.White, b.Gm.CalculateSizeOfForOneTeam(true));
        Assert.Equal(p.Black, b.Gm.CalculateSizeOfForOneTeam(false));
        Assert.Equal(p.Rooms, b.Gm.CalculateSizeOfRooms(true));
        Assert.Equal(-p.Rooms, b.Gm.CalculateSizeOfRooms(false));
    }

    [Theory]
    [InlineData(4)]
    [InlineData(6)]
    [InlineData(10)]
    [InlineData(16)]
    public void Starting_position_has_no_private_space(int width)
    {
        var gm = Amazons.Match.RecordPlayer.StartingPosition(width);
        Assert.Equal((0, 0, 0), (gm.CalculateSizeOfForOneTeam(true), gm.CalculateSizeOfForOneTeam(false), gm.CalculateSizeOfRooms(true)));
    }

    [Fact]
    public void Friendly_queen_reached_from_a_region_starts_no_count_of_its_own()
    {
        var b = new Board().Arrows(Corner4);
        b.Queen(1, 1);
        var second = b.Queen(2, 2);
        b.Queen(10, 10, white: false);
        b.Gm.CalculateSizeOfForOneTeam(true);
        Assert.DoesNotContain(second, b.Gm.pieces_to_calculate!);
    }

    [Fact]
    public void Walled_in_queen_dies_and_its_side_loses_when_to_move()
    {
        var b = new Board().Arrows((1, 2), (2, 1), (2, 2));
        var stuck = b.Queen(1, 1);
        var black = b.Queen(10, 10, white: false);
        var dead = b.Gm.FindDeadPieces();
        Assert.Equal(new[] { stuck }, dead);
        Assert.False(stuck.alive);
        Assert.True(black.alive);

        b.Gm.whites_turn = false;
        Assert.False(b.Gm.CheckIfGameEnded());
        Assert.False(b.Gm.game_ended);

        b.Gm.whites_turn = true;
        Assert.True(b.Gm.CheckIfGameEnded());
        Assert.Equal((true, EndResult.BlackWon, "Black Won!"), (b.Gm.game_ended, b.Gm.end_result, b.Gm.string_end_result));
    }

    [Fact]
    public void Side_with_no_queens_at_all_has_lost()
    {
        var b = new Board();
        b.Queen(1, 1);
        b.Gm.whites_turn = false;
        Assert.True(b.Gm.CheckIfGameEnded());
        Assert.Equal(EndResult.WhiteWon, b.Gm.end_result);
    }

    [Fact]
    public void Dead_queen_revives_when_a_neighbour_square_is_freed()
    {
        var b = new Board().Arrows((1, 2), (2, 1), (2, 2));
        var q = b.Queen(1, 1);
        b.Gm.FindDeadPieces();
        Assert.False(q.alive);
        b.Gm.fires.RemoveAt(2);
        b.Gm.FindDeadPieces();
        Assert.True(q.alive);
    }

    [Theory]
    [InlineData(EndResult.WhiteWon, "White Won!")]
    [InlineData(EndResult.BlackWon, "Black Won!")]
    [InlineData(EndResult.NoEnd, "Someone won or draw idk (error-no result found)")]
    public void End_texts(EndResult result, string text)
    {
        var gm = new Amazons.Match.GameManager();
        gm.GameEnded(result);
        Assert.Equal((true, result, text), (gm.game_ended, gm.end_result, gm.string_end_result));
    }
}
