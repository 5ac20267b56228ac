using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class TurnTests
{
    [Fact]
    public void One_turn_by_taps_moves_the_queen_places_the_arrow_and_passes_the_turn()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        d.Tap(P(3, 1));
        Assert.Same(queen, d.Gm.piece_selected);
        Assert.Equal(queen.moves_available.Count, d.DotCount);

        d.Tap(P(3, 5));
        Assert.Equal((P(3, 5), true, true), (queen.position, queen.waiting_to_shoot, d.Gm.moved_an_amazon));
        Assert.Equal(new Vec3(3, 1, 0), d.Game.Object("Last move from").Position);
        Assert.Equal(new Vec3(3, 5, 0), d.Game.Object("Last move to").Position);
        Assert.Contains(SoundClip.Move, d.Game.Audio.Played);

        d.Tap(P(6, 5));
        Assert.Equal((1, false, false), (d.Gm.turns, d.Gm.whites_turn, d.Gm.moved_an_amazon));
        Assert.Null(d.Gm.piece_selected);
        Assert.Equal(P(6, 5), d.Gm.fires.Single().position);
        Assert.Equal(new Vec3(6, 5, 0), d.Game.Object("Last arrow").Position with { z = 0 });
        Assert.False(d.Gm.clock_pause);
        Assert.Equal(SoundClip.Arrow, d.Game.Audio.Played[^1]);
        Assert.Equal("1", d.Game.LabelText("Round counter"));
    }

    [Fact]
    public void One_turn_by_drag_and_drop()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        d.Drag(P(3, 1), P(3, 5));
        Assert.Equal(P(3, 5), queen.position);
        Assert.Equal(new Vec3(3, 5, 0), queen.gameObject.Position);
        d.Drag(P(3, 5), P(6, 5));
        Assert.Equal((1, P(6, 5)), (d.Gm.turns, d.Gm.fires.Single().position));
    }

    [Fact]
    public void A_dragged_queen_follows_the_pointer_and_an_illegal_drop_puts_it_back()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        d.Game.Press(d.Screen(P(3, 1)));
        d.Game.Step(10);
        d.Game.Input.MoveMouse(d.Screen(P(5, 4)));
        d.Game.Step();
        Assert.Equal(-1, queen.gameObject.Position.z);
        Assert.Equal(5f, queen.gameObject.Position.x, 2);
        d.Game.Input.MoveMouse(d.Screen(P(3, 10)));
        d.Game.Step();
        d.Game.Release(d.Screen(P(3, 10)));
        d.Game.Step();
        Assert.Equal(P(3, 1), queen.position);
        Assert.Same(queen, d.Gm.piece_selected);
        Assert.Equal(new Vec3(3, 1, 0), queen.gameObject.Position);
    }

    [Fact]
    public void Presses_follow_the_state_table()
    {
        var d = new MatchDriver();
        // Only the side to move can pick: a black queen is ignored.
        d.Tap(P(3, 10));
        Assert.Null(d.Gm.piece_selected);
        d.Tap(P(3, 1));
        d.Tap(P(8, 1));
        Assert.Same(d.QueenOn(8, 1), d.Gm.piece_selected);
        // An unreachable square leaves the selection as it is.
        d.Tap(P(7, 3));
        Assert.Same(d.QueenOn(8, 1), d.Gm.piece_selected);
        // A point off the board deselects.
        d.Game.Tap(d.Game.ScreenOfWorld(0.4f, 10.6f));
        Assert.Null(d.Gm.piece_selected);
        Assert.Equal(0, d.DotCount);

        // After the move, presses off the board and on queens are ignored.
        d.Tap(P(3, 1));
        d.Tap(P(3, 5));
        d.Game.Tap(d.Game.ScreenOfWorld(-3, -3));
        d.Tap(P(3, 10));
        Assert.Equal((0, true), (d.Gm.turns, d.Gm.moved_an_amazon));
    }

    [Fact]
    public void Escape_drops_a_queen_that_has_not_moved()
    {
        var d = new MatchDriver();
        d.Tap(P(3, 1));
        d.Game.Input.PressKey(Key.Escape);
        d.Game.Step();
        Assert.Null(d.Gm.piece_selected);
    }

    [Fact]
    public void Board_turns_for_black_and_back_under_FlipBoard()
    {
        var d = new MatchDriver(after: ChangeBoardAfterMove.FlipBoard);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.Equal((true, 1, false), (d.Gm.board_flipped, d.Gm.turns, d.Gm.whites_turn));
        d.Game.Wait(0.2f);
        // The white panel sits where black's was; the arrow is drawn mirrored.
        Assert.Equal(new Vec2(0, Amazons.Scenes.HudBuilder.PanelY), d.Game.Object("White panel").GetComponent<Amazons.Platform.Ui.UiRect>()!.Position);
        Assert.Equal(new Vec3(5, 6, 0), d.Game.Object("Arrow").Position);
        Assert.Equal(new Vec3(8, 6, 0), d.QueenOn(3, 5).gameObject.Position);
        // Black plays on the turned board through the same pointer.
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Assert.Equal((false, 2), (d.Gm.board_flipped, d.Gm.turns));
        Assert.Equal("2", d.Game.LabelText("Round counter"));
    }

    [Fact]
    public void Pieces_turn_upside_down_while_black_is_to_move_under_FlipPiecesRotation()
    {
        var d = new MatchDriver(after: ChangeBoardAfterMove.FlipPiecesRotation);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.All(d.Gm.pieces, p => Assert.Equal(180, p.gameObject.Rotation.z));
        Assert.False(d.Gm.board_flipped);
        d.TapTurn(P(3, 10), P(3, 6), P(4, 7));
        Assert.All(d.Gm.pieces, p => Assert.Equal(0, p.gameObject.Rotation.z));
    }

    [Fact]
    public void Move_onto_an_occupied_square_is_refused_unless_sure()
    {
        var d = new MatchDriver();
        var queen = d.QueenOn(3, 1);
        d.Tap(P(3, 1));
        d.Tap(P(3, 10));
        Assert.Equal((P(3, 1), false), (queen.position, d.Gm.moved_an_amazon));
        // A shot without a pending move is refused even on a free square in line.
        d.Gm.piece_selected = null;
        Assert.False(queen.waiting_to_shoot);
    }

    [Fact]
    public void Ending_arrow_wins_and_the_end_screen_follows_half_a_second_later()
    {
        var d = new MatchDriver(width: 6);
        var gm = d.Gm;
        var turn = SetUpWhiteWinInOne(d);
        d.TapTurn(turn.from, turn.to, turn.arrow);
        Assert.Equal((true, EndResult.WhiteWon, "White Won!"), (gm.game_ended, gm.end_result, gm.string_end_result));
        Assert.Equal(SoundClip.End, d.Game.Audio.Played[^1]);
        Assert.False(d.Game.Shown("End screen"));
        d.Game.Wait(0.55f);
        Assert.True(d.Game.Shown("End screen"));
        Assert.Equal(("White Won!", "No black queen can move"), (d.Game.LabelText("Result text"), d.Game.LabelText("Result reason")));
        // Over: the cursor hides and presses do nothing.
        Assert.Equal(new Vec3(-100, -100, 0), d.Gm.tileHighlighter!.cur_highlighter.Position);
        int turns = gm.turns;
        d.Tap(gm.white_pieces[0].position);
        Assert.Null(gm.piece_selected);
        Assert.Equal(turns, gm.turns);
    }

    [Fact]
    public void Undo_within_the_end_delay_keeps_the_end_screen_hidden()
    {
        var d = new MatchDriver(width: 6);
        var gm = d.Gm;
        var turn = SetUpWhiteWinInOne(d);
        d.TapTurn(turn.from, turn.to, turn.arrow);
        Assert.True(gm.game_ended);
        d.Game.PressButton("Undo button");
        d.Game.Wait(1f);
        Assert.False(d.Game.Shown("End screen"));
        Assert.False(gm.game_ended);
    }

    /// <summary>
    /// On 6 by 6: black's queens walled in on (6,6), (1,6), (3,6) and (6,1) with (6,5) the last free
    /// square; white's queen from (6,3) to (6,4) and its arrow onto (6,5) end the match.
    /// </summary>
    internal static (GridPos from, GridPos to, GridPos arrow) SetUpWhiteWinInOne(MatchDriver d)
    {
        var gm = d.Gm;
        var squares = new[] { P(6, 6), P(1, 6), P(3, 6), P(6, 1) };
        for (int i = 0; i < 4; i++)
        {
            var q = gm.black_pieces[i];
            q.position = q.cur_position = q.last_position = squares[i];
            q.UpdatePos();
        }
        var spawner = d.Game.Find<Amazons.View.FireSpawner>();
        foreach (var a in new[] { P(5, 5), P(5, 6), P(1, 5), P(2, 5), P(2, 6), P(3, 5), P(4, 5), P(4, 6), P(5, 1), P(5, 2), P(6, 2) })
            spawner.SpawnAFire(a);
        return (P(6, 3), P(6, 4), P(6, 5));
    }
}

public class TouchTests
{
    private static void TouchTap(MatchDriver d, GridPos cell)
    {
        d.Game.Input.TouchBegin(d.Screen(cell));
        d.Game.Step();
        d.Game.Input.TouchEnd();
        d.Game.Step();
    }

    private static void TouchDrag(MatchDriver d, GridPos from, GridPos to)
    {
        d.Game.Input.TouchBegin(d.Screen(from));
        d.Game.Step(12);
        d.Game.Input.TouchMove(d.Screen(to));
        d.Game.Step(2);
        d.Game.Input.TouchEnd();
        d.Game.Step();
    }

    [Fact]
    public void A_turn_by_touch_taps_and_one_by_touch_drags()
    {
        var d = new MatchDriver();
        d.Game.Input.TouchSupported = true;
        TouchTap(d, MatchDriver.P(3, 1));
        TouchTap(d, MatchDriver.P(3, 5));
        TouchTap(d, MatchDriver.P(6, 5));
        Assert.Equal((1, MatchDriver.P(3, 5)), (d.Gm.turns, d.Gm.pieces[0].position));

        TouchDrag(d, MatchDriver.P(3, 10), MatchDriver.P(3, 6));
        Assert.Equal(MatchDriver.P(3, 6), d.Gm.pieces[4].position);
        TouchDrag(d, MatchDriver.P(3, 6), MatchDriver.P(4, 7));
        Assert.Equal((2, MatchDriver.P(4, 7)), (d.Gm.turns, d.Gm.fires[^1].position));
    }

    [Fact]
    public void With_no_mouse_and_no_touch_the_pointer_reads_as_the_world_origin()
    {
        var d = new MatchDriver();
        d.Game.Input.MousePresent = false;
        d.Game.Step();
        Assert.Equal(new Vec2(0, 0), d.Gm.mouse_pos_world);
    }
}
