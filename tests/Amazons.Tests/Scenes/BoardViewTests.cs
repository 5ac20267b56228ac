using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class BoardViewTests
{
    [Fact]
    public void After_a_turn_the_queens_the_marks_and_the_arrows_turn_in_the_same_frame()
    {
        var d = new MatchDriver(width: 8, after: ChangeBoardAfterMove.FlipBoard);
        var h = d.Game.Find<TileHighlighter>();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.True(d.QueenOn(3, 5).is_board_flipped);
        Assert.Equal(new Vec3(6, 4, 0), d.QueenOn(3, 5).gameObject.Position);
        Assert.True(h.is_board_flipped);
        Assert.Equal(new Vec3(3, 4, 0), h.last_shot_highlighter.Position);
        Assert.Equal(new Vec3(3, 4, 0), d.Game.Object("Arrow").Position);
        Assert.Equal((new Vec3(6, 8, 0), new Vec3(6, 4, 0)), (h.last_move_1.Position, h.last_move_2.Position));
    }

    public static TheoryData<ChangeBoardAfterMove, int> Plays => new()
    {
        { ChangeBoardAfterMove.None, 1 },
        { ChangeBoardAfterMove.FlipBoard, 2 },
        { ChangeBoardAfterMove.FlipBoard, 3 },
        { ChangeBoardAfterMove.FlipPiecesRotation, 4 },
    };

    // Taps, drags, undo and redo in any order: every frame the marks are the position's, never a step behind.
    [Theory, MemberData(nameof(Plays))]
    public void The_marks_are_always_what_the_position_calls_for(ChangeBoardAfterMove after, int seed)
    {
        var d = new MatchDriver(width: 6, after: after);
        var h = d.Game.Find<TileHighlighter>();
        var rng = new Random(seed);
        for (int step = 0; step < 60 && !d.Gm.game_ended; step++)
        {
            int r = rng.Next(8);
            if (r == 0)
                d.Game.PressButton("Undo button");
            else if (r == 1)
                d.Game.PressButton("Redo button");
            else
                d.RandomHalfTurn(rng, drag: r == 2);
            var gm = d.Gm;
            int w = gm.width;
            (float, float) Drawn(GridPos c) => gm.board_flipped ? (w + 1 - c.x, w + 1 - c.y) : (c.x, c.y);
            (float, float) At(GameObject o) => (o.Position.x, o.Position.y);
            string when = $"step {step} after {r}";
            Assert.True(gm.board_flipped == h.is_board_flipped, when);
            int last = gm.moved_an_amazon ? gm.turns : gm.turns - 1;
            if (last >= 0)
                Assert.True((Drawn(gm.past_moves[last].from_pos), Drawn(gm.past_moves[last].to_pos)) == (At(h.last_move_1), At(h.last_move_2)), when);
            Assert.True(Drawn(gm.fires.Count > 0 ? gm.fires[^1].position : GridPos.NoLastShot) == At(h.last_shot_highlighter), when);
            Assert.All(gm.fires.Zip(gm.fire_spawner.fires), p => Assert.True(Drawn(p.First.position) == At(p.Second.gameObject), when));
            var q = gm.piece_selected;
            var dots = q == null || gm.game_ended ? new List<(float, float)>()
                : Queen.FindAllMoves(q, q.position, gm.pieces, gm.fires, q.is_white, gm.dimensions).Select(Drawn).ToList();
            Assert.Equal(dots.Order(), h.available_move_dots.Where(o => !o.IsDestroyed).Select(At).Order());
        }
    }

    [Fact]
    public void A_controller_outside_a_scene_keeps_its_arrows_through_its_spawner()
    {
        var gm = RecordPlayer.Play(8, "c1-c7/b6 f8-f2/e1");
        Assert.Equal(gm.fires, gm.fire_spawner.fires.Select(f => f.fire));
        gm.RevertAMove();
        Assert.Equal((1, true), (gm.fires.Count, gm.moved_an_amazon));
        Assert.Equal(gm.fires, gm.fire_spawner.fires.Select(f => f.fire));
        gm.RevertToAFutureMove();
        Assert.Equal((P(5, 1), 2), (gm.fires[^1].position, gm.turns));
        Assert.Equal(gm.fires, gm.fire_spawner.fires.Select(f => f.fire));
    }

    [Theory]
    [InlineData(false, ChangeBoardAfterMove.None)]
    [InlineData(true, ChangeBoardAfterMove.None)]
    [InlineData(true, ChangeBoardAfterMove.FlipBoard)]
    public void Turn_the_board_by_button_or_F_draws_everything_from_the_other_side_and_changes_nothing(bool key, ChangeBoardAfterMove after)
    {
        var d = new MatchDriver(width: 8, after: after);
        var h = d.Game.Find<TileHighlighter>();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Wait(0.1f);
        bool before = d.Gm.board_flipped;
        var queens = d.Gm.pieces.Select(p => p.position).ToList();
        void Turn()
        {
            if (key)
            {
                d.Game.Input.PressKey(Key.F);
                d.Game.Step();
            }
            else
            {
                d.Game.PressButton("Turn board button");
            }
            d.Game.Step();
        }
        Turn();
        Assert.Equal(!before, d.Gm.board_flipped);
        var drawn = before ? P(3, 5) : P(6, 4);
        Assert.Equal(new Vec3(drawn.x, drawn.y, 0), d.QueenOn(3, 5).gameObject.Position);
        var arrow = before ? P(6, 5) : P(3, 4);
        Assert.Equal(new Vec3(arrow.x, arrow.y, 0), d.Game.Object("Arrow").Position);
        Assert.Equal((arrow.x, arrow.y), ((int)h.last_shot_highlighter.Position.x, (int)h.last_shot_highlighter.Position.y));
        Assert.Equal(queens, d.Gm.pieces.Select(p => p.position).ToList());
        Assert.Equal((1, 1), (d.Gm.turns, d.Gm.fires.Count));
        Turn();
        Assert.Equal(before, d.Gm.board_flipped);
        // Play goes on from either side.
        d.TapTurn(P(3, 8), P(3, 6), P(4, 6));
        Assert.Equal(2, d.Gm.turns);
    }
}

public class OwnSceneTests
{
    // Two match scenes side by side, the second created last (the one the static Instance names):
    // every component of the first reads the first's controller.
    [Fact]
    public void Each_match_scene_draws_its_own_match()
    {
        var a = new MatchDriver();
        var b = new MatchDriver();
        Assert.NotSame(a.Gm, b.Gm);
        a.Tap(P(3, 1));
        a.Tap(P(3, 5));
        var pictures = a.Gm.tileHighlighter!.available_move_dots.Select(o => o.GetComponent<SpriteRenderer>()!.Picture).Distinct();
        Assert.Equal(new[] { Picture.ShotDot }, pictures);
        a.Tap(P(6, 5));
        Assert.Equal((1, 0), (a.Gm.fires.Count, b.Gm.fires.Count));
        Assert.Equal(a.Gm.fires, a.Gm.fire_spawner.fires.Select(f => f.fire));
        a.Gm.ReviewTurn(0);
        a.Game.Step();
        Assert.NotNull(a.Game.Scene.Find("Review queen"));
        Assert.Null(b.Game.Scene.Find("Review queen"));
    }
}
