using Amazons.Platform;
using Amazons.Records;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Records;

public class MatchRecordTests
{
    private static readonly (GridPos, GridPos, GridPos)[] Opening =
    {
        (P(3, 1), P(3, 5), P(6, 5)),
        (P(3, 10), P(3, 6), P(5, 6)),
        (P(8, 1), P(8, 4), P(8, 5)),
    };

    private static MatchDriver Played(int turns = 3)
    {
        var d = new MatchDriver();
        foreach (var (f, t, a) in Opening.Take(turns))
            d.TapTurn(f, t, a);
        return d;
    }

    [Fact]
    public void The_move_list_numbers_rounds_and_undo_redo_move_its_mark_while_a_new_turn_replaces_the_tail()
    {
        var d = Played();
        Assert.Equal(new[] { "1 white c1-c5/f5", "1 black c10-c6/e6", "2 white h1-h4/h5" }, Rows(d.Gm));
        Assert.Equal(2, MoveList.Current(d.Gm));

        d.Gm.RevertAMove();
        Assert.Equal((2, "h1-h4/…"), (MoveList.Current(d.Gm), MoveList.Entries(d.Gm)[2].Text));
        d.Gm.RevertAMove();
        Assert.Equal(1, MoveList.Current(d.Gm));
        Assert.False(MoveList.Entries(d.Gm)[2].OnBoard);
        Assert.Equal("h1-h4/h5", MoveList.Entries(d.Gm)[2].Text);
        d.Gm.RevertToAFutureMove();
        d.Gm.RevertToAFutureMove();
        Assert.Equal(2, MoveList.Current(d.Gm));

        d.Gm.RevertAMove();
        d.Gm.RevertAMove();
        d.Gm.RevertAMove();
        d.Gm.RevertAMove();
        Assert.Equal(0, MoveList.Current(d.Gm));
        d.TapTurn(P(3, 10), P(3, 7), P(4, 7));
        // The replaced turns are kept as a variation, counted under the turn that replaced them.
        Assert.Equal(new[] { "1 white c1-c5/f5", "1 black c10-c7/d7 +1" }, Rows(d.Gm));
    }

    private static string[] Rows(Amazons.Match.GameManager gm) =>
        MoveList.Entries(gm).Select(e => $"{e.Round} {(e.White ? "white" : "black")} {e.Text}").ToArray();

    [Fact]
    public void The_record_of_a_match_on_the_board_is_its_turns_without_the_redo_tail()
    {
        var d = Played();
        d.Gm.RevertAMove();
        var r = MatchRecord.From(d.Gm);
        Assert.Equal("c1-c5/f5 c10-c6/e6", r.PlainTurns());
        Assert.Equal("c1-c5/f5 c10-c6/e6", Sgf.Read(Sgf.Write(r)).PlainTurns());
    }

    [Fact]
    public void Resigning_ends_the_match_for_the_other_side_and_undo_does_not_take_it_back()
    {
        var d = Played(1);
        d.Tap(P(3, 10));
        d.Tap(P(3, 6));
        d.Gm.Resign();
        Assert.True(d.Gm.game_ended);
        Assert.Equal((EndResult.WhiteWon, EndReason.Resignation), (d.Gm.end_result, d.Gm.end_reason));
        // The half-played turn is taken back, so the board shows whole turns.
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.moved_an_amazon));
        d.Game.Wait(1);
        Assert.Equal(Amazons.Match.GameManager.BlackResignedText, d.Gm.string_end_result);
        Assert.Equal(("White Won!", "Black resigned"), (d.Game.LabelText("Result text"), d.Game.LabelText("Result reason")));
        Assert.Contains("RE[W+R]", Sgf.Write(MatchRecord.From(d.Gm)));
        d.Gm.RevertAMove();
        Assert.True(d.Gm.game_ended);
    }

    [Fact]
    public void A_clock_at_zero_loses_when_that_is_chosen_and_play_goes_on_otherwise()
    {
        foreach (bool loses in new[] { false, true })
        {
            var d = new MatchDriver(startingTime: 2);
            d.Gm.clock_zero_loses = loses;
            d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
            d.Game.Wait(3);
            Assert.Equal(0f, d.Gm.blacks_time);
            Assert.Equal(loses, d.Gm.game_ended);
            if (!loses)
                continue;
            Assert.Equal((EndResult.WhiteWon, EndReason.Time), (d.Gm.end_result, d.Gm.end_reason));
            Assert.Contains("RE[W+T]", Sgf.Write(MatchRecord.From(d.Gm)));
            Assert.True(d.Game.Shown("End screen"));
        }
    }

    [Fact]
    public void Review_shows_an_earlier_position_while_the_live_match_is_untouched_and_a_board_press_returns_to_it()
    {
        var d = Played();
        d.Game.Input.PressKey(Key.Left, shift: true);
        d.Game.Step();
        Assert.Equal(2, d.Gm.review_turn);
        d.Game.Input.PressKey(Key.Home);
        d.Game.Step();
        Assert.Equal(0, d.Gm.review_turn);
        float blacks = d.Gm.blacks_time;
        d.Game.Wait(1);
        Assert.True(d.Gm.blacks_time < blacks, "the live clock keeps running");

        // A press on the board only ends the review: the queen under it is not selected.
        d.Tap(P(3, 10));
        Assert.False(d.Gm.Reviewing);
        Assert.Null(d.Gm.piece_selected);
        Assert.Equal(3, d.Gm.turns);

        d.Gm.ReviewTurn(1);
        d.Game.Input.PressKey(Key.Right, shift: true);
        d.Game.Step();
        Assert.Equal(2, d.Gm.review_turn);
        d.Game.Input.PressKey(Key.Right, shift: true);
        d.Game.Step();
        Assert.False(d.Gm.Reviewing);

        // A review whose turns are gone ends: when a new turn replaces them, and with a new match.
        d.Gm.ReviewTurn(2);
        for (int i = 0; i < 4; i++)
            d.Gm.RevertAMove();
        d.Game.Step();
        Assert.Equal(2, d.Gm.review_turn);
        d.Gm.StopReview();
        d.TapTurn(P(3, 10), P(3, 7), P(4, 7));
        d.Gm.ReviewTurn(1);
        d.Gm.RevertAMove();
        d.Gm.RevertAMove();
        d.Tap(P(8, 10));
        d.Tap(P(8, 7));
        d.Game.Step();
        Assert.False(d.Gm.Reviewing);
        d.Gm.ReviewTurn(0);
        d.Gm.StartANewGame(false);
        Assert.False(d.Gm.Reviewing);
    }

    [Fact]
    public void A_computer_turn_that_falls_due_during_a_review_lands_on_the_live_position()
    {
        var d = new MatchDriver();
        d.Gm.ai_black = true;
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Gm.ReviewTurn(0);
        Assert.True(d.Game.StepUntil(() => d.Gm.turns == 2, 300));
        Assert.Equal((0, 2), (d.Gm.review_turn, d.Gm.RecordedTurns));
        d.Game.Input.PressKey(Key.End);
        d.Game.Step();
        Assert.False(d.Gm.Reviewing);
    }

    [Fact]
    public void Arrow_keys_move_a_cursor_and_Enter_selects_moves_and_shoots_while_Escape_steps_back()
    {
        var d = new MatchDriver();
        void Keys(params Key[] keys)
        {
            foreach (var k in keys)
            {
                d.Game.Input.PressKey(k);
                d.Game.Step();
            }
        }
        // The cursor starts in the middle (5, 5); walk to (3, 1).
        Keys(Key.Up);
        Assert.Equal(P(5, 5), d.Gm.keyboard_cursor);
        Keys(Key.Left, Key.Left, Key.Down, Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter);
        Assert.Equal(P(3, 1), d.Gm.piece_selected?.position);
        Keys(Key.Up, Key.Up, Key.Up, Key.Up, Key.Enter);
        Assert.True(d.Gm.moved_an_amazon);
        Keys(Key.Escape);
        Assert.False(d.Gm.moved_an_amazon);
        Assert.Equal(P(3, 1), d.QueenOn(3, 1).position);
        Keys(Key.Down, Key.Down, Key.Down, Key.Down, Key.Enter, Key.Up, Key.Up, Key.Up, Key.Up, Key.Enter, Key.Right, Key.Right, Key.Right, Key.Enter);
        Assert.Equal(1, d.Gm.turns);
        Assert.Equal(P(6, 5), d.Gm.fires[^1].position);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_player_chooses_a_side_and_the_computer_opens_when_it_plays_white(int computerWhite, bool opens)
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.SetFloat("comp_difficulty", 1);
            p.SetInt("computer_white", computerWhite);
        });
        game.Step();
        var gm = Installation.Gm;
        Assert.Equal((opens, !opens), (gm.ai_white, gm.ai_black));
        // Black's player sees the board from black's side.
        Assert.Equal(opens, gm.board_flipped);
        game.StepUntil(() => gm.turns > 0, 120);
        Assert.Equal(opens ? 1 : 0, gm.turns);
        if (opens)
        {
            // The computer's arrow is drawn on the turned board where its square is.
            var marker = game.Find<Amazons.View.FireSpawner>().fires[0];
            var drawn = Coordinate.Flip(gm.fires[0].position, gm.width, gm.width);
            Assert.Equal((drawn.x, drawn.y), ((int)marker.gameObject.Position.x, (int)marker.gameObject.Position.y));
        }
    }
}
