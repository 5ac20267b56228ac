using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

[Collection(SceneCollection.Name)]
public class ComputerTurnTests
{
    private static MatchDriver VsComputer(int level = 1, int width = 10)
    {
        var d = new MatchDriver(width: width);
        d.Gm.ai_black = true;
        d.Gm.ai_difficulty = level;
        return d;
    }

    [Fact]
    public void Computer_answers_half_a_second_after_the_players_turn()
    {
        var d = VsComputer();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Wait(0.4f);
        Assert.Equal(1, d.Gm.turns);
        d.Game.Wait(0.2f);
        Assert.Equal((2, true), (d.Gm.turns, d.Gm.whites_turn));
        Assert.Equal(2, d.Gm.fires.Count);
    }

    [Fact]
    public void Board_takes_no_presses_while_the_computer_is_about_to_move()
    {
        var d = VsComputer();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Tap(P(3, 10));
        Assert.Null(d.Gm.piece_selected);
        Assert.False(d.Gm.moved_an_amazon);
    }

    [Fact]
    public void Undo_cancels_a_pending_computer_turn_and_the_player_may_move_for_either_side()
    {
        var d = VsComputer();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Undo button");
        d.Game.Wait(1f);
        Assert.Equal((0, true, true), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        // Redo puts black to move; no computer turn is scheduled by it, so the player moves black.
        d.Game.PressButton("Redo button");
        d.Game.Wait(1f);
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.whites_turn));
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Assert.Equal(2, d.Gm.turns);
    }

    [Fact]
    public void Computer_playing_white_opens_a_new_match_after_a_fifth_of_a_second()
    {
        var d = new MatchDriver();
        d.Gm.ai_white = true;
        d.Gm.ai_difficulty = 0;
        d.Gm.StartANewGame(false);
        d.Game.Wait(0.15f);
        Assert.Equal(0, d.Gm.turns);
        d.Game.Wait(0.1f);
        Assert.Equal(1, d.Gm.turns);
    }

    [Fact]
    public void A_computer_turn_due_after_the_match_ended_does_nothing()
    {
        var d = VsComputer(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.Gm.ai_difficulty = 2;
        d.TapTurn(turn.from, turn.to, turn.arrow);
        Assert.True(d.Gm.game_ended);
        int turns = d.Gm.turns;
        d.Gm.MakeAIsMove();
        d.Game.Wait(1f);
        Assert.Equal(turns, d.Gm.turns);
    }

    [Fact]
    public void Deep_search_logs_its_depth()
    {
        var d = VsComputer(level: 2);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Wait(0.6f);
        Assert.Contains(d.Game.App.Lines, l => l.StartsWith("computer search depth "));
        Assert.Equal(2, d.Gm.turns);
    }
}

[Collection(SceneCollection.Name)]
public class BackgroundSearchTests
{
    [Fact]
    public void A_search_off_the_frame_thread_lands_its_turn_and_undo_drops_it()
    {
        var install = new Amazons.Tests.Persistence.Installation();
        var game = new Amazons.Platform.Headless.HeadlessHost(Amazons.Scenes.GameScenes.Library(), "GameScene",
            dataFolder: install.Data, configFolder: install.Config, searchInBackground: true,
            configure: h => { Amazons.Tests.Persistence.Installation.TwoPlayer(h.Preferences); h.Preferences.SetFloat("comp_difficulty", 2); });
        game.Step();
        var d = MatchDriver.On(game);
        var gm = Amazons.Match.GameManager.Instance!;
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        // The search runs during the delay, but its turn waits for the delay to end.
        game.Wait(0.3f);
        Thread.Sleep(200);
        game.Step();
        Assert.Equal(1, gm.turns);
        Assert.True(gm.BoardLocked);
        Assert.True(game.Shown("Black thinking"));
        game.Wait(0.2f);
        for (int i = 0; i < 2000 && gm.turns < 2; i++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        Assert.Equal(2, gm.turns);
        game.Step();
        Assert.False(gm.BoardLocked);
        Assert.False(game.Shown("Black thinking"));

        // A search overtaken by an undo never plays.
        var (from, to, arrow) = d.RandomTurn(new Random(1));
        d.TapTurn(from, to, arrow);
        Assert.Equal(3, gm.turns);
        game.Wait(0.5f);
        game.PressButton("Undo button");
        for (int i = 0; i < 300; i++)
        {
            game.Step();
            Thread.Sleep(1);
        }
        Assert.Equal((2, true), (gm.turns, gm.moved_an_amazon));
        Assert.False(gm.BoardLocked);
    }
}
