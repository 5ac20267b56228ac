using Amazons.Hud;
using Amazons.Match;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Rules;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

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

    [Theory]
    [InlineData(false, 1, "You", "Computer (Easy)")]
    [InlineData(true, Amazons.Engine.Expert.ExpertLevel, "Computer (Expert)", "You")]
    public void The_panels_say_which_side_is_the_players_and_which_the_computers(bool computerWhite, int level, string white, string black)
    {
        var d = new MatchDriver();
        (d.Gm.ai_white, d.Gm.ai_black, d.Gm.ai_difficulty) = (computerWhite, !computerWhite, level);
        d.Game.Step();
        Assert.Equal((white, black), (d.Game.LabelText("White name"), d.Game.LabelText("Black name")));
        (d.Gm.ai_white, d.Gm.ai_black) = (false, false);
        d.Game.Step();
        Assert.Equal(("White", "Black"), (d.Game.LabelText("White name"), d.Game.LabelText("Black name")));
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

    private static List<GridPos> Squares(MatchDriver d) => d.Gm.pieces.Select(p => p.position).Concat(d.Gm.fires.Select(f => f.position)).ToList();

    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Undo_after_the_reply_takes_back_both_turns_and_redo_replays_both(int level)
    {
        var d = VsComputer(level, width: 6);
        var start = Squares(d);
        d.TapTurn(P(3, 1), P(3, 3), P(5, 3));
        d.Game.Wait(0.6f);
        Assert.True(d.Game.StepUntil(() => d.Gm.turns == 2, maxFrames: 200));
        var afterReply = Squares(d);
        d.Game.PressButton("Undo button");
        Assert.Equal((0, true, false, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon, d.Gm.BoardLocked));
        Assert.Equal(start, Squares(d));
        // The player is to move: nothing is scheduled and the computer waits.
        d.Game.Wait(1f);
        Assert.Equal(0, d.Gm.turns);
        d.Game.PressButton("Redo button");
        Assert.Equal((2, true, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        Assert.Equal(afterReply, Squares(d));
        // And the player plays on from there, against a computer that still answers.
        var (from, to, arrow) = d.RandomTurn(new Random(level + 2));
        d.TapTurn(from, to, arrow);
        Assert.True(d.Game.StepUntil(() => d.Gm.turns == 4 || d.Gm.game_ended, maxFrames: 200));
    }

    [Fact]
    public void Undo_while_the_computer_thinks_takes_back_the_players_turn_and_redo_hands_it_the_move_again()
    {
        var d = VsComputer();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.True(d.Gm.BoardLocked);
        d.Game.PressButton("Undo button");
        Assert.Equal((0, true, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        Assert.Equal(P(3, 1), d.Gm.pieces[0].position);
        d.Game.Wait(1f);
        Assert.Equal(0, d.Gm.turns);
        // Redo replays the player's turn; the computer, to move with nothing recorded, is scheduled.
        d.Game.PressButton("Redo button");
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.whites_turn));
        Assert.True(d.Gm.BoardLocked);
        d.Tap(P(3, 10));
        Assert.Null(d.Gm.piece_selected);
        d.Game.Wait(0.6f);
        Assert.Equal((2, true), (d.Gm.turns, d.Gm.whites_turn));
    }

    [Fact]
    public void Against_a_computer_that_opened_undo_stops_at_the_players_first_turn()
    {
        var d = new MatchDriver(after: ChangeBoardAfterMove.None);
        d.Gm.ai_white = true;
        d.Gm.ai_difficulty = 1;
        d.Gm.StartANewGame(false);
        d.Game.Wait(0.3f);
        Assert.Equal(1, d.Gm.turns);
        // Only the computer's opening is on the board: nothing of the player's to take back.
        Assert.False(d.Gm.CanUndo);
        d.Game.PressButton("Undo button");
        Assert.Equal(1, d.Gm.turns);
        var (from, to, arrow) = d.RandomTurn(new Random(3));
        d.TapTurn(from, to, arrow);
        Assert.True(d.Game.StepUntil(() => d.Gm.turns == 3, maxFrames: 100));
        d.Game.PressButton("Undo button");
        Assert.Equal((1, false, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        d.Game.Wait(1f);
        Assert.Equal(1, d.Gm.turns);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Undo_after_the_end_lands_on_the_players_turn_with_the_computer_playing_on(bool computerWon)
    {
        // Both sides played at random until the wanted side wins; then black is the computer's.
        MatchDriver d;
        int seed = 0;
        while (true)
        {
            d = new MatchDriver(width: 6);
            var rng = new Random(seed++);
            while (d.RandomHalfTurn(rng, false)) { }
            if ((d.Gm.end_result == EndResult.BlackWon) == computerWon)
                break;
        }
        d.Gm.ai_black = true;
        d.Gm.ai_difficulty = 0;
        int ended = d.Gm.turns;
        d.Game.PressButton("Undo button");
        Assert.Equal((false, true, false), (d.Gm.game_ended, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        // The computer's winning reply goes with the player's turn before it; a winning turn of the player's goes alone.
        Assert.Equal(ended - (computerWon ? 2 : 1), d.Gm.turns);
        var (from, to, arrow) = d.RandomTurn(new Random(1));
        d.TapTurn(from, to, arrow);
        if (!d.Gm.game_ended)
            Assert.True(d.Game.StepUntil(() => d.Gm.whites_turn || d.Gm.game_ended, maxFrames: 100));
    }

    [Fact]
    public void A_computer_left_with_its_queen_moved_and_its_arrow_owed_takes_it_back_and_plays_its_turn()
    {
        // As a match saved in that state would resume: black's queen moved by hand, then black is the computer's.
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Tap(P(3, 10));
        d.Tap(P(3, 6));
        Assert.True(d.Gm.moved_an_amazon);
        d.Gm.ai_black = true;
        d.Gm.ai_difficulty = 1;
        d.Game.Step();
        Assert.Equal(P(3, 10), d.Gm.pieces[4].position);
        Assert.True(d.Gm.BoardLocked);
        d.Game.Wait(0.6f);
        Assert.Equal((2, true, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Redo_with_nothing_to_redo_keeps_the_computers_pending_reply(bool shortcut)
    {
        var d = VsComputer();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        if (shortcut)
        {
            d.Game.Input.PressKey(Key.Y, ctrl: true);
            d.Game.Step();
        }
        else
        {
            d.Game.PressButton("Redo button");
        }
        Assert.True(d.Gm.BoardLocked);
        d.Game.Wait(0.6f);
        Assert.Equal((2, true), (d.Gm.turns, d.Gm.whites_turn));
    }

    [Theory]
    [InlineData(0.1f)]
    [InlineData(0.45f)]
    public void A_match_left_while_the_computer_is_to_move_gets_its_move_when_resumed(float leaveAfter)
    {
        var install = new Amazons.Tests.Persistence.Installation();
        var game = install.Run("GameScene", p => { Amazons.Tests.Persistence.Installation.TwoPlayer(p); p.SetFloat("comp_difficulty", 1); });
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(leaveAfter);
        game.PressButton("Home button");
        game.PressButton("Resume button");
        var gm = GameManager.Instance!;
        Assert.Equal((1, false), (gm.turns, gm.whites_turn));
        Assert.True(gm.BoardLocked);
        game.Wait(0.6f);
        Assert.Equal((2, true, false), (gm.turns, gm.whites_turn, gm.BoardLocked));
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

public class BackgroundSearchTests
{
    private static (HeadlessHost game, MatchDriver d, GameManager gm) VsComputer(IBackgroundWork? work, int level = 2)
    {
        var install = new Amazons.Tests.Persistence.Installation();
        var game = new HeadlessHost(Amazons.Scenes.GameScenes.Library(), "GameScene",
            dataFolder: install.Data, configFolder: install.Config, searchInBackground: true, background: work,
            configure: h => { Amazons.Tests.Persistence.Installation.TwoPlayer(h.Preferences); h.Preferences.SetFloat("comp_difficulty", level); });
        game.Step();
        return (game, MatchDriver.On(game), GameManager.Instance!);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_computers_turn_lands_when_both_the_delay_and_the_search_are_over(bool searchEndsFirst)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = VsComputer(work);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        // The search starts with the delay.
        Assert.Equal(1, work.Waiting);
        if (searchEndsFirst)
            Assert.True(work.RunNext());
        game.Wait(0.45f);
        Assert.Equal(1, gm.turns);
        Assert.True(gm.BoardLocked);
        Assert.Equal(UIManager.ThinkingPrompt, game.LabelText("Black prompt"));
        if (searchEndsFirst)
        {
            // The search was over long ago; the turn still waits for the end of the delay.
            Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 6));
        }
        else
        {
            // The delay is over; the turn waits for the search, however long it takes.
            game.Wait(1f);
            Assert.Equal(1, gm.turns);
            Assert.Equal(UIManager.ThinkingPrompt, game.LabelText("Black prompt"));
            Assert.True(work.RunNext());
            Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 2));
        }
        Assert.True(gm.whites_turn);
        game.Step();
        Assert.False(gm.BoardLocked);
        Assert.NotEqual(UIManager.ThinkingPrompt, game.LabelText("Black prompt"));
    }

    [Fact]
    public void While_the_search_runs_the_window_rests_and_the_search_s_end_wakes_it()
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = VsComputer(work);
        gm.clock_pause = true;
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(1f);
        game.Step(5);
        // The delay is over and the search still runs: nothing on screen changes, so no frame is due.
        Assert.True(gm.BoardLocked);
        Assert.True(game.Host.SecondsToNextFrame() > 0.1, $"a frame is asked for in {game.Host.SecondsToNextFrame()} s");
        Assert.True(gm.SecondsToNextFrame() > 0.1);
        Assert.True(work.RunNext());
        Assert.True(game.Host.WakeRequested);
        Assert.Equal(0, game.Host.SecondsToNextFrame());
        game.Step();
        Assert.Equal(2, gm.turns);
    }

    [Fact]
    public void A_turn_landing_after_the_window_rested_charges_the_rest_once()
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = VsComputer(work);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(0.6f);
        Assert.True(work.RunNext());
        float before = gm.blacks_time;
        // The frame that answers the wake comes 2 s after the last one drawn.
        game.Step(1, 2f);
        Assert.Equal(2, gm.turns);
        Assert.Equal(before - 2f, gm.blacks_time, 3);
    }

    [Theory]
    [InlineData(0.2f)]
    [InlineData(0.8f)]
    public void Undo_drops_a_pending_computer_turn_and_stops_its_search(float undoAfter)
    {
        var work = new HeldBackgroundWork();
        var (game, d, gm) = VsComputer(work);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Wait(undoAfter);
        Assert.False(work.Tokens[^1].IsCancellationRequested);
        game.PressButton("Undo button");
        Assert.True(work.Tokens[^1].IsCancellationRequested);
        // The search, let run now, stops at once, and its turn never lands.
        work.RunNext();
        game.Wait(1f);
        Assert.Equal((0, true, false), (gm.turns, gm.whites_turn, gm.moved_an_amazon));
        Assert.False(gm.BoardLocked);
        Assert.NotEqual(UIManager.ThinkingPrompt, game.LabelText("Black prompt"));
    }

    [Fact]
    public async Task A_search_on_the_thread_pool_lands_its_turn()
    {
        var work = new RecordingWork();
        var (game, d, gm) = VsComputer(work);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        await work.Started[^1].WaitAsync(TimeSpan.FromMinutes(2));
        Assert.True(game.StepUntil(() => gm.turns == 2, maxFrames: 40));
        Assert.Contains(game.App.Lines, l => l.StartsWith("computer search depth "));
    }

    private sealed class RecordingWork : IBackgroundWork
    {
        private readonly ThreadPoolWork _pool = new();
        public readonly List<Task> Started = new();

        public Task<T> Run<T>(Func<CancellationToken, T> work, CancellationToken token)
        {
            var task = _pool.Run(work, token);
            Started.Add(task);
            return task;
        }
    }
}
