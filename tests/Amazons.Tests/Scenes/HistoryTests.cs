using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class HistoryTests
{
    private static void Undo(MatchDriver d) => d.Game.PressButton("Undo button");
    private static void Redo(MatchDriver d) => d.Game.PressButton("Redo button");

    [Fact]
    public void In_a_new_match_undo_and_redo_change_nothing()
    {
        var d = new MatchDriver();
        var before = d.Gm.pieces.Select(p => p.position).ToList();
        // With nothing to take back or replay the buttons do not look usable.
        Assert.False(d.Game.Object("Undo button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable);
        Assert.False(d.Game.Object("Redo button").GetComponent<Amazons.Platform.Ui.Button>()!.Interactable);
        d.Gm.RevertAMove();
        d.Gm.RevertToAFutureMove();
        Assert.Equal(before, d.Gm.pieces.Select(p => p.position));
        Assert.Equal((0, true, 0), (d.Gm.turns, d.Gm.whites_turn, d.Gm.fires.Count));
        // No arrow on the board: the last-arrow mark stands where no last arrow is.
        Assert.Equal(new Vec3(-50, -50, 0), d.Game.Object("Last arrow").Position with { z = 0 });
    }

    [Fact]
    public void Arrows_a_set_up_placed_are_not_taken_back_and_undo_stops_at_the_set_up()
    {
        var d = new MatchDriver();
        var setUp = Amazons.Records.GameRecord.Standard(10);
        setUp.Arrows.AddRange(new[] { P(5, 5), P(6, 6) });
        Amazons.Library.BoardPlacement.Place(d.Gm, setUp);
        d.Game.Step();
        // The operation itself, which the button only offers when there is something to take back.
        d.Gm.RevertAMove();
        Assert.Equal((0, 2), (d.Gm.turns, d.Gm.fires.Count));
        d.TapTurn(P(3, 1), P(3, 5), P(4, 5));
        for (int i = 0; i < 3; i++)
            Undo(d);
        Assert.Equal((0, false, P(3, 1)), (d.Gm.turns, d.Gm.moved_an_amazon, d.Gm.white_pieces[0].position));
        Assert.Equal(new[] { P(5, 5), P(6, 6) }, d.Gm.fires.Select(f => f.position));
        Assert.Equal(d.Gm.History.Position.Arrows, d.Gm.fires.Select(f => f.position));
    }

    [Fact]
    public void A_queen_move_is_undone_and_redone_alone()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        int historyLength = queen.past_moves.Count;
        d.Tap(P(3, 1));
        d.Tap(P(3, 5));
        Undo(d);
        Assert.Equal((P(3, 1), true, false), (queen.position, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        Assert.Equal(historyLength, queen.past_moves.Count);
        Assert.Equal(queen.position, queen.last_position);
        Assert.Null(d.Gm.piece_selected);
        Redo(d);
        Assert.Equal((P(3, 5), true, true), (queen.position, queen.waiting_to_shoot, d.Gm.moved_an_amazon));
        Assert.Same(queen, d.Gm.piece_selected);
        // The replayed move records the next turn number, as a replay does.
        Assert.Equal(1, queen.past_moves[^1].round);
        // Right after a queen move with no recorded arrow, redo does nothing.
        Redo(d);
        Assert.Equal((0, true), (d.Gm.turns, d.Gm.moved_an_amazon));
    }

    [Fact]
    public void A_whole_turn_takes_two_undos_arrow_first_and_two_redos()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Undo(d);
        Assert.Equal((0, true, true, 0), (d.Gm.turns, d.Gm.whites_turn, queen.waiting_to_shoot, d.Gm.fires.Count));
        Assert.Same(queen, d.Gm.piece_selected);
        Assert.True(d.DotCount > 0);
        Undo(d);
        Assert.Equal(P(3, 1), queen.position);
        Redo(d);
        Redo(d);
        Assert.Equal((1, false, P(6, 5)), (d.Gm.turns, d.Gm.whites_turn, d.Gm.fires.Single().position));
        Assert.Equal(P(3, 5), queen.position);
        Assert.Equal(d.Gm.fires, d.Game.Find<FireSpawner>().fires.Select(f => f.fire));
    }

    [Fact]
    public void Undoing_blacks_arrow_gives_black_the_turn_and_round_one()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Assert.Equal("2", d.Game.LabelText("Round counter"));
        Undo(d);
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.whites_turn));
        Assert.Equal("1", d.Game.LabelText("Round counter"));
        // The clock of the side to move again keeps running after the undo.
        float black = d.Gm.blacks_time;
        d.Game.Step(10);
        Assert.True(d.Gm.blacks_time < black);
    }

    [Fact]
    public void Playing_on_after_two_undos_drops_the_recorded_continuation()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Undo(d);
        Undo(d);
        // Black moves a different queen: black's recorded move and arrow are gone.
        d.Tap(P(8, 10));
        d.Tap(P(8, 5));
        Assert.Equal(2, d.Gm.past_moves.Count);
        Assert.Single(d.Gm.past_fires_positions);
        Assert.Equal(P(8, 5), d.Gm.past_moves[1].to_pos);
        Redo(d);
        Assert.Equal((1, true), (d.Gm.turns, d.Gm.moved_an_amazon));
    }

    [Fact]
    public void A_new_arrow_after_three_undos_drops_the_next_turns_recorded_move()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Undo(d);
        Undo(d);
        Undo(d);
        Assert.Equal((0, true), (d.Gm.turns, d.Gm.moved_an_amazon));
        d.Tap(P(7, 5));
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.whites_turn));
        Assert.Single(d.Gm.past_moves);
        Assert.Equal(P(7, 5), d.Gm.past_fires_positions.Single().pos);
        Redo(d);
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.moved_an_amazon));
    }

    [Fact]
    public void Undoing_the_arrow_that_ended_the_match_reopens_it()
    {
        var d = new MatchDriver(width: 6);
        var turn = TurnTests.SetUpWhiteWinInOne(d);
        d.TapTurn(turn.from, turn.to, turn.arrow);
        d.Game.Wait(0.6f);
        Assert.True(d.Game.Shown("End screen"));
        bool Usable(string name) => d.Game.Object(name).GetComponent<Amazons.Platform.Ui.Button>()!.Interactable;
        Assert.False(Usable("Pause button") || Usable("Hint button"), "pause or hint usable in a match that is over");
        Assert.True(Usable("Undo button"));
        Undo(d);
        Assert.False(d.Gm.game_ended);
        Assert.False(d.Game.Shown("End screen"));
        Assert.True(d.Gm.black_pieces[0].alive);
        d.Game.Step();
        // Hint is back at once; Pause with the clocks, which run from the first turn on.
        Assert.Equal((true, d.Gm.turns >= 1), (Usable("Hint button"), Usable("Pause button")));
        // Play goes on from there: a different arrow.
        d.Tap(P(5, 4));
        Assert.False(d.Gm.game_ended);
        Assert.Equal(d.Gm.fires.Count, d.Gm.turns + 11);
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void Random_play_with_random_undo_and_redo_keeps_the_history_whole(int seed, bool turningBoard)
    {
        var d = new MatchDriver(width: 6, after: turningBoard ? ChangeBoardAfterMove.FlipBoard : ChangeBoardAfterMove.None);
        var rng = new Random(seed);
        int deepest = 0;
        for (int step = 0; step < 200; step++)
        {
            int roll = rng.Next(10);
            if (roll < 2)
                Undo(d);
            else if (roll < 3)
                Redo(d);
            else if (!d.RandomHalfTurn(rng, drag: rng.Next(2) == 0))
                Undo(d);
            CheckInvariants(d);
            deepest = Math.Max(deepest, d.Gm.turns);
        }
        Assert.True(deepest >= 5, $"the random play only reached turn {deepest}");
    }

    private static void CheckInvariants(MatchDriver d)
    {
        var gm = d.Gm;
        Assert.Equal(gm.turns, gm.fires.Count);
        Assert.True(gm.past_fires_positions.Count >= gm.turns);
        Assert.True(gm.past_moves.Count >= gm.turns + (gm.moved_an_amazon ? 1 : 0));
        for (int i = 0; i < gm.turns; i++)
            Assert.Equal(gm.past_fires_positions[i].pos, gm.fires[i].position);
        Assert.Equal(gm.turns % 2 == 0, gm.whites_turn);
        Assert.All(gm.pieces, p => Assert.Equal(p.cur_position, p.position));
        Assert.Equal(gm.fires, d.Game.Find<FireSpawner>().fires.Select(f => f.fire));
        if (gm.moved_an_amazon)
            Assert.True(gm.piece_selected!.waiting_to_shoot);
        // However the position was reached, a side to move without a move has lost.
        bool stuck = !gm.moved_an_amazon && Amazons.Match.GameManager.FindAllAvailableMovesForOneSide(gm.whites_turn, gm.pieces, gm.fires, gm.dimensions).Length == 0;
        Assert.Equal(stuck, gm.game_ended);
    }
}

public class ShortcutTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Ctrl_Z_undoes_and_Ctrl_Y_or_Ctrl_Shift_Z_redoes(bool shiftZ)
    {
        var d = new MatchDriver();
        d.TapTurn(MatchDriver.P(3, 1), MatchDriver.P(3, 5), MatchDriver.P(6, 5));
        d.Game.Input.PressKey(Amazons.Platform.Key.Z, ctrl: true);
        d.Game.Step();
        Assert.Equal((0, true), (d.Gm.turns, d.Gm.moved_an_amazon));
        if (shiftZ)
            d.Game.Input.PressKey(Amazons.Platform.Key.Z, ctrl: true, shift: true);
        else
            d.Game.Input.PressKey(Amazons.Platform.Key.Y, ctrl: true);
        d.Game.Step();
        Assert.Equal((1, false), (d.Gm.turns, d.Gm.moved_an_amazon));
        // Without Ctrl, Z does nothing.
        d.Game.Input.PressKey(Amazons.Platform.Key.Z);
        d.Game.Step();
        Assert.Equal(1, d.Gm.turns);
    }
}
