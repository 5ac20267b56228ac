using Amazons.Platform;
using Amazons.Platform.Ui;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>What the match screen offers once the match is over.</summary>
public class MatchEndTests
{
    private static bool Active(MatchDriver d, string button) => d.Game.Object(button).GetComponent<Button>()!.Interactable;

    private static MatchDriver Ended(bool resign)
    {
        var d = new MatchDriver(width: 6);
        if (resign)
        {
            d.TapTurn(P(2, 0), P(2, 3), P(4, 3));
            d.Gm.Resign();
        }
        else
        {
            var rng = new Random(5);
            while (d.RandomHalfTurn(rng, false)) { }
        }
        d.Game.Wait(0.6f);
        Assert.True(d.Game.Shown("End screen"));
        return d;
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_the_end_undo_is_offered_only_where_it_takes_the_end_back_redo_not_at_all_and_the_winner_is_named(bool resign)
    {
        var d = Ended(resign);
        var gm = d.Gm;
        Assert.Equal(!resign, Active(d, "Undo button"));
        Assert.False(Active(d, "Redo button"));
        bool whiteWon = gm.end_result == Amazons.Rules.EndResult.WhiteWon;
        Assert.Equal(whiteWon ? "Won!" : "", d.Game.LabelText("White prompt"));
        Assert.Equal(whiteWon ? "" : "Won!", d.Game.LabelText("Black prompt"));
        // Space does not start a clock that has stopped for good.
        bool paused = gm.clock_pause;
        d.Game.Find<Amazons.Match.ButtonHandler>().PauseClocks();
        Assert.Equal(paused, gm.clock_pause);
    }

    [Fact]
    public void A_review_after_the_end_shows_the_earlier_position_clear_of_the_end_box_which_comes_back_after()
    {
        var d = Ended(resign: false);
        d.Gm.ReviewTurn(0);
        d.Game.Step();
        Assert.False(d.Game.Shown("End screen"));
        d.Game.PressButton("Back to the game button");
        d.Game.Step();
        Assert.True(d.Game.Shown("End screen"));
    }

    [Fact]
    public void Left_and_Right_alone_step_through_the_turns_after_the_end_and_while_reviewing()
    {
        var d = Ended(resign: false);
        int last = d.Gm.turns;
        foreach (var (key, shown) in new[] { (Key.Left, last - 1), (Key.Left, last - 2), (Key.Right, last - 1), (Key.Right, -1) })
        {
            d.Game.Input.PressKey(key);
            d.Game.Step();
            Assert.Equal(shown, d.Gm.review_turn);
        }
    }

    [Fact]
    public void In_play_Left_moves_the_cursor_and_during_a_review_Up_returns_to_the_live_position()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Input.PressKey(Key.Left);
        d.Game.Step();
        Assert.False(d.Gm.Reviewing);
        Assert.True(d.Gm.keyboard_active);
        d.Gm.ReviewTurn(0);
        d.Game.Input.PressKey(Key.Up);
        d.Game.Step();
        Assert.False(d.Gm.Reviewing);
    }

    [Fact]
    public void A_review_brings_its_turn_into_the_move_list_and_hides_the_live_last_move_marks()
    {
        var d = Ended(resign: false);
        d.Game.PressButton("Moves button");
        d.Game.Step();
        var list = d.Game.Find<Amazons.Hud.MoveListPanel>();
        // A short panel, so the rounds do not all fit.
        d.Game.Object("Move list").GetComponent<UiRect>()!.Size = new Vec2(900, 220);
        d.Game.Step();
        int latest = list.first_round;
        Assert.True(latest > 0);
        Assert.True(d.Game.Shown("Last arrow"));
        d.Game.Input.PressKey(Key.Home);
        d.Game.Step(2);
        Assert.Equal((0, "1."), (list.first_round, d.Game.LabelText("Move row 1 number")));
        Assert.False(d.Game.Shown("Last arrow") || d.Game.Shown("Last move from") || d.Game.Shown("Last move to"));
        d.Game.Input.PressKey(Key.End);
        d.Game.Step(2);
        Assert.Equal(latest, list.first_round);
        Assert.True(d.Game.Shown("Last arrow"));
    }
}
