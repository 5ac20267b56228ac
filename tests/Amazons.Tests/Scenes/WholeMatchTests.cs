using Amazons.Rules;

namespace Amazons.Tests.Scenes;

public class WholeMatchTests
{
    [Theory]
    [InlineData(1, false, 6)]
    [InlineData(2, true, 6)]
    [InlineData(3, false, 4)]
    public void A_whole_match_played_through_the_pointer_ends_with_the_right_result(int seed, bool drag, int width)
    {
        var d = new MatchDriver(width: width, after: ChangeBoardAfterMove.FlipBoard);
        var rng = new Random(seed);
        int guard = 0;
        while (d.RandomHalfTurn(rng, drag) && guard++ < 400)
        {
        }
        var gm = d.Gm;
        Assert.True(gm.game_ended);
        // The side to move has no live queen; the other side won.
        var toMove = gm.whites_turn ? gm.white_pieces : gm.black_pieces;
        Assert.All(toMove, q => Assert.False(q.alive));
        var expected = gm.whites_turn ? "Black Won!" : "White Won!";
        d.Game.Wait(0.6f);
        Assert.Equal(expected, d.Game.LabelText("Result text"));
        Assert.Equal(gm.whites_turn ? "No white queen can move" : "No black queen can move", d.Game.LabelText("Result reason"));
        Assert.True(d.Game.Shown("End screen"));

        // Play again from the end screen: a fresh match, end screen gone, round 1.
        d.Game.PressButton("End rematch button");
        Assert.False(d.Game.Shown("End screen"));
        Assert.Equal((0, 0, "1"), (gm.turns, gm.fires.Count, d.Game.LabelText("Round counter")));
    }
}
