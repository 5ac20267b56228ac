using Amazons.Hud;
using Amazons.Platform;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class ClockTests
{
    [Theory]
    [InlineData(14.537f, true, "14.53")]
    [InlineData(11.3f, true, "11.30")]
    [InlineData(9.05f, true, "09.05")]
    [InlineData(9.004f, true, "09.00")]
    [InlineData(0.5f, true, "00.50")]
    [InlineData(14.9996f, true, "00:15")]
    [InlineData(15f, true, "00:15")]
    [InlineData(605f, true, "10:05")]
    [InlineData(0f, true, "00:00")]
    [InlineData(9.05f, false, "00:09")]
    [InlineData(3725f, false, "02:05")]
    [InlineData(0f, false, "00:00")]
    public void Clock_labels(float seconds, bool descending, string text) =>
        Assert.Equal(text, UIManager.ClockText(seconds, descending));

    [Fact]
    public void No_clock_runs_while_an_advert_covers_the_screen()
    {
        var d = new MatchDriver(startingTime: 300);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Adverts.Covering = true;
        float black = d.Gm.blacks_time;
        d.Game.Step(120);
        Assert.Equal(black, d.Gm.blacks_time);
        d.Game.Adverts.Covering = false;
        d.Game.Step(60);
        Assert.Equal(black - 1f, d.Gm.blacks_time, 1);
    }

    [Fact]
    public void First_turn_starts_the_clocks_and_adds_the_increment()
    {
        var d = new MatchDriver(startingTime: 600, increment: 5);
        d.Game.Step(30);
        Assert.Equal(("10:00", "10:00"), (d.Game.LabelText("White clock"), d.Game.LabelText("Black clock")));
        Assert.Equal((600f, 600f), (d.Gm.whites_time, d.Gm.blacks_time));
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.Equal(605f - Amazons.Platform.Headless.HeadlessHost.FrameTime, d.Gm.whites_time, 3);
        Assert.Equal("10:04", d.Game.LabelText("White clock"));
        float white = d.Gm.whites_time;
        d.Game.Step(60);
        Assert.Equal(white, d.Gm.whites_time);
        Assert.Equal(599f, d.Gm.blacks_time, 1);
    }

    [Theory]
    [InlineData("New match button", "Cancel button")]
    [InlineData("Resign button", "Cancel button")]
    [InlineData("Rematch button", "Cancel button")]
    public void No_clock_runs_while_a_question_is_open(string asks, string answer)
    {
        var d = new MatchDriver(startingTime: 300);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton(asks);
        Assert.True(d.Game.Shown(Amazons.Scenes.Confirmation.PanelName), $"{asks} asks nothing");
        float black = d.Gm.blacks_time;
        d.Game.Step(120);
        Assert.Equal(black, d.Gm.blacks_time);
        d.Game.PressButton(answer);
        d.Game.Step(60);
        Assert.Equal(black - 1f, d.Gm.blacks_time, 1);
    }

    [Fact]
    public void A_clock_stops_at_zero_turns_red_and_the_match_goes_on()
    {
        var d = new MatchDriver(startingTime: 1);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Step(120);
        Assert.Equal(0f, d.Gm.blacks_time);
        Assert.Equal("00:00", d.Game.LabelText("Black clock"));
        Assert.Equal(d.Game.Find<UIManager>().warning_color, d.Game.Object("Black clock").GetComponent<Amazons.Platform.Ui.Label>()!.Color);
        // It says in words that the time ran out; the other clock still says what it shows.
        Assert.Equal(UIManager.TimeUpCaption, d.Game.LabelText("Black clock caption"));
        Assert.Equal("Time left", d.Game.LabelText("White clock caption"));
        Assert.False(d.Gm.game_ended);
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Assert.Equal(2, d.Gm.turns);
    }

    // A clock, a step of running, countdown or count-up: the time the match then holds.
    [Theory]
    [InlineData(10f, 0.5f, true, 9.5f)]
    [InlineData(10f, 0.5f, false, 10.5f)]
    [InlineData(0.2f, 0.5f, true, 0f)]
    [InlineData(0f, 0.5f, true, 0f)]
    [InlineData(7f, 0f, true, 7f)]
    [InlineData(7f, 0f, false, 7f)]
    public void The_match_charges_the_clock_and_a_countdown_stops_at_zero(float time, float step, bool descending, float after) =>
        Assert.Equal(after, Amazons.Match.GameManager.Charged(time, step, descending));

    [Fact]
    public void A_zero_length_frame_leaves_both_clocks_as_they_were()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        var before = (d.Gm.whites_time, d.Gm.blacks_time);
        d.Game.Step(3, 0f);
        Assert.Equal(before, (d.Gm.whites_time, d.Gm.blacks_time));
    }

    [Fact]
    public void Pause_button_stops_and_restarts_the_clocks_with_its_icon()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        var icon = d.Game.Find<UIManager>().pause_renderer;
        d.Game.PressButton("Pause button");
        Assert.Equal((true, Picture.IconPlay), (d.Gm.clock_pause, icon.Picture));
        float black = d.Gm.blacks_time;
        d.Game.Step(30);
        Assert.Equal(black, d.Gm.blacks_time);
        d.Game.PressButton("Pause button");
        Assert.Equal((false, Picture.IconPause), (d.Gm.clock_pause, icon.Picture));
        d.Game.Step(30);
        Assert.True(d.Gm.blacks_time < black);
        d.Game.Input.PressKey(Key.Space);
        d.Game.Step();
        Assert.True(d.Gm.clock_pause);
    }

    [Theory]
    [InlineData(600f)]
    [InlineData(-10f)]
    public void Before_the_first_turn_there_is_nothing_to_pause_and_the_first_turn_starts_the_clocks(float start)
    {
        var game = new Amazons.Tests.Persistence.Installation().Run("GameScene", p => Amazons.Tests.Persistence.Installation.TwoPlayer(p, start: start));
        game.Step();
        var gm = Amazons.Tests.Persistence.Installation.Gm;
        var icon = game.Find<UIManager>().pause_renderer;
        bool Usable() => game.Object("Pause button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable;
        bool pausedAtStart = gm.clock_pause;
        game.Input.PressKey(Key.Space);
        game.Step();
        Assert.Equal((pausedAtStart, Picture.IconPause, false), (gm.clock_pause, icon.Picture, Usable()));
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        Assert.Equal((false, Picture.IconPause, true), (gm.clock_pause, icon.Picture, Usable()));
        float black = gm.blacks_time;
        game.Step(10);
        Assert.NotEqual(black, gm.blacks_time);
    }

    [Theory]
    [InlineData(60f, 10)]
    [InlineData(0.5f, 4)]
    public void Every_step_adds_the_time_since_the_application_started_to_the_play_time_not_the_frames_duration(float delta, int steps)
    {
        var d = new MatchDriver();
        var prefs = d.Game.Host.Preferences;
        prefs.SetFloat("time_spent", 0);
        double expected = 0;
        for (int i = 0; i < steps; i++)
        {
            d.Game.Step(1, delta);
            expected += d.Game.Host.Time.Now;
        }
        Assert.Equal(expected, prefs.GetFloat("time_spent"), 0.001 * expected);
    }

    [Theory]
    [InlineData(537f, 540f)]
    [InlineData(995f, 1000f)]
    [InlineData(125f, 120f)]
    [InlineData(165f, 170f)]
    [InlineData(0f, 0f)]
    public void Round_keeps_two_significant_digits_halves_to_even(float d, float rounded) =>
        Assert.Equal(rounded, UIManager.Round(d, 2));

    // An empty text is a label the step leaves alone.
    [Theory]
    [InlineData(true, 1f, 599f, "09:59", "")]
    [InlineData(false, 1f, 300f, "", "05:00")]
    [InlineData(false, 0f, 1f, "10:00", "05:01")]
    public void A_clock_step_runs_only_the_side_to_move_and_a_zero_step_redraws_both(bool whiteToMove, float step, float returned, string whiteText, string blackText)
    {
        var ui = new MatchDriver().Game.Find<UIManager>();
        ui.white_clock.Text = ui.black_clock.Text = "";
        Assert.Equal(returned, ui.ManageClocks(whiteToMove, 600, 301, 0, 0, true, step));
        Assert.Equal((whiteText, blackText), (ui.white_clock.Text, ui.black_clock.Text));
    }
}
