using Amazons.Hud;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>When the match screen may rest: the window sleeps until input or the next change it names.</summary>
public class RestTests
{
    [Theory]
    [InlineData(5.3f, false)]
    [InlineData(0f, false)]
    [InlineData(59.9f, false)]
    [InlineData(599.25f, true)]
    [InlineData(20.3f, true)]
    [InlineData(20f, true)]
    [InlineData(16.4f, true)]
    public void A_clock_text_holds_until_the_named_change_and_changes_then(float seconds, bool descending)
    {
        double wait = UIManager.SecondsToNextClockChange(seconds, descending);
        Assert.InRange(wait, 0.001, 1.01);
        float At(double after) => (float)(descending ? seconds - after : seconds + after);
        string now = UIManager.ClockText(seconds, descending);
        // Not early, and at most a few milliseconds late.
        Assert.Equal(now, UIManager.ClockText(At(wait - 0.005), descending));
        Assert.NotEqual(now, UIManager.ClockText(At(wait), descending));
    }

    [Theory]
    [InlineData(14.2f, UIManager.LastSecondsRedraw)]
    [InlineData(0f, double.PositiveInfinity)]
    public void A_countdown_in_its_last_seconds_redraws_often_and_a_spent_one_never(float seconds, double wait) =>
        Assert.Equal(wait, UIManager.SecondsToNextClockChange(seconds, true));

    [Fact]
    public void The_match_rests_until_its_clock_runs_and_again_while_paused_or_over()
    {
        var d = new MatchDriver();
        Assert.Equal(double.PositiveInfinity, d.Gm.SecondsToNextFrame());
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.InRange(d.Gm.SecondsToNextFrame(), 0, 1.01);
        d.Game.PressButton("Pause button");
        Assert.Equal(double.PositiveInfinity, d.Gm.SecondsToNextFrame());
        d.Game.PressButton("Pause button");
        Assert.InRange(d.Gm.SecondsToNextFrame(), 0, 1.01);
        d.Gm.game_ended = true;
        Assert.Equal(double.PositiveInfinity, d.Gm.SecondsToNextFrame());
    }

    [Fact]
    public void A_held_queen_keeps_frames_coming_and_a_pending_computer_turn_is_due_by_its_delay()
    {
        var d = new MatchDriver();
        d.Gm.ai_black = true;
        d.Gm.clock_pause = true;
        d.Game.Press(d.Screen(P(3, 1)));
        Assert.Equal(0, d.Gm.SecondsToNextFrame());
        d.Game.Release(d.Screen(P(3, 1)));
        d.Tap(P(3, 5));
        d.Tap(P(6, 5));
        // The computer's turn asks for no frames of its own; the scene's timers say when it is due.
        Assert.InRange(d.Game.Host.SecondsToNextFrame(), 0, 0.5);
        d.Game.Wait(1);
        Assert.Equal(2, d.Gm.turns);
        Assert.True(d.Gm.SecondsToNextFrame() > 0, "the computer has moved: only the clock is left to move");
    }

    [Theory]
    [InlineData("Settings button", "Settings")]
    [InlineData("Two players button", "NewGameSettings")]
    [InlineData("Computer button", "NewGameComputer")]
    public void A_new_screen_is_drawn_until_its_components_have_run_before_the_window_rests(string button, string scene)
    {
        var game = new Amazons.Tests.Persistence.Installation().Run("Home", p => p.SetInt("resumable", 0));
        game.Step(3);
        game.PressButton(button);
        Assert.Equal(scene, game.Scene.Name);
        int frames = 0;
        while (game.Host.SecondsToNextFrame() <= 0 && frames < 10)
        {
            game.Step();
            frames++;
        }
        // What the window shows when it goes to sleep: the volume's value written by its first frame.
        Assert.Equal($"{Math.Round(game.Audio.MasterVolume * 100)}%", game.LabelText("Volume value"));
    }
}
