using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class MoveAnimationTests
{
    private static Vec2 Drawn(GameObject go)
    {
        var o = go.GetComponent<SpriteRenderer>()!.DrawOffset;
        return new Vec2(go.Position.x + o.x, go.Position.y + o.y);
    }

    /// <summary>How far p lies off the segment from a to b, and how far along it (0 to 1).</summary>
    private static (float off, float along) OnSegment(Vec2 p, GridPos a, GridPos b)
    {
        float dx = b.x - a.x, dy = b.y - a.y, len2 = dx * dx + dy * dy;
        float t = ((p.x - a.x) * dx + (p.y - a.y) * dy) / len2;
        float off = MathF.Abs((p.x - a.x) * dy - (p.y - a.y) * dx) / MathF.Sqrt(len2);
        return (off, t);
    }

    private static GridPos Shown(GameManager gm, GridPos c, bool flipped) => flipped ? Coordinate.Flip(c, gm.width, gm.width) : c;

    [Fact]
    public void A_tapped_queen_slides_to_its_square_while_the_match_has_already_moved_on()
    {
        var d = new MatchDriver(width: 8);
        var queen = d.QueenOn(3, 1);
        d.Tap(P(3, 1));
        d.Tap(P(3, 5));
        // The match has moved at once: the arrow can be shot in the very next frame.
        Assert.True(d.Gm.moved_an_amazon);
        Assert.Equal(P(3, 5), queen.position);
        d.Game.Step();
        var (off, along) = OnSegment(Drawn(queen.gameObject), P(3, 1), P(3, 5));
        Assert.True(off < 1e-3f && along > 0 && along < 1, $"drawn at {Drawn(queen.gameObject)}");
        d.Tap(P(6, 5));
        Assert.Equal(1, d.Gm.turns);
        // The arrow leaves once the queen has arrived.
        d.Game.Wait(0.45f);
        Assert.Equal(new Vec2(3, 5), Drawn(queen.gameObject));
        Assert.False(d.Game.Find<MoveAnimation>().Moving);
    }

    [Theory]
    [InlineData("None")]
    [InlineData("FlipBoard")]
    public void The_computers_queen_slides_first_then_its_arrow_flies_from_it_in_every_orientation(string board)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => { Installation.TwoPlayer(p, 8, board); p.SetFloat("comp_difficulty", 0); });
        game.Step(2);
        var d = MatchDriver.On(game);
        var gm = d.Gm;
        var anim = game.Find<MoveAnimation>();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Assert.True(game.StepUntil(() => gm.turns == 2));
        var last = gm.past_moves[1];
        var queen = gm.pieces.Single(p => p.position == last.to_pos);
        var arrowCell = gm.fires[^1].position;
        var arrow = gm.fire_spawner.fires[^1];
        var sprite = arrow.gameObject.GetComponent<SpriteRenderer>()!;
        bool sawHidden = false, sawFlying = false;
        for (int frame = 0; frame < 40 && (frame < 2 || anim.Moving); frame++)
        {
            game.Step();
            var q = OnSegment(Drawn(queen.gameObject), Shown(gm, last.from_pos, queen.is_board_flipped), Shown(gm, last.to_pos, queen.is_board_flipped));
            Assert.True(q.off < 1e-3f && q.along >= -1e-3f && q.along <= 1 + 1e-3f, $"queen drawn at {Drawn(queen.gameObject)} in frame {frame}");
            if (sprite.Hidden)
            {
                Assert.True(game.Object("Last arrow").GetComponent<SpriteRenderer>()!.Hidden);
                sawHidden = true;
                continue;
            }
            var a = OnSegment(Drawn(arrow.gameObject), Shown(gm, last.to_pos, gm.board_flipped), Shown(gm, arrowCell, gm.board_flipped));
            Assert.True(a.off < 1e-3f && a.along >= -1e-3f && a.along <= 1 + 1e-3f, $"arrow drawn at {Drawn(arrow.gameObject)} in frame {frame}");
            sawFlying |= a.along < 0.99f;
        }
        Assert.True(sawHidden && sawFlying);
        Assert.False(anim.Moving);
        Assert.False(game.Object("Last arrow").GetComponent<SpriteRenderer>()!.Hidden);
        var rest = Shown(gm, arrowCell, gm.board_flipped);
        Assert.Equal(new Vec2(rest.x, rest.y), Drawn(arrow.gameObject));
    }

    [Fact]
    public void An_arrow_in_flight_when_the_board_turns_goes_on_from_where_it_is_drawn()
    {
        var d = new MatchDriver(width: 8, after: ChangeBoardAfterMove.FlipBoard);
        d.Tap(P(3, 1));
        d.Tap(P(3, 5));
        d.Game.Wait(0.3f);
        d.Tap(P(6, 5));
        var arrow = d.Gm.fire_spawner.fires[^1].gameObject;
        bool turned = false;
        for (int frame = 0; frame < 20; frame++)
        {
            d.Game.Step();
            bool f = d.Gm.board_flipped;
            turned |= f;
            var (off, along) = OnSegment(Drawn(arrow), Shown(d.Gm, P(3, 5), f), Shown(d.Gm, P(6, 5), f));
            Assert.True(off < 1e-3f && along >= -1e-3f && along <= 1 + 1e-3f, $"arrow drawn at {Drawn(arrow)} in frame {frame}");
        }
        Assert.True(turned);
    }

    [Fact]
    public void With_movement_turned_off_everything_is_drawn_on_its_square_at_once()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => { Installation.TwoPlayer(p, 8); p.SetInt("animate_moves", 0); });
        game.Step(2);
        var d = MatchDriver.On(game);
        var queen = d.QueenOn(3, 1);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        Assert.Equal(new Vec2(3, 5), Drawn(queen.gameObject));
        Assert.Equal(new Vec2(6, 5), Drawn(game.Object("Arrow")));
        Assert.False(game.Find<MoveAnimation>().Moving);
    }

    [Fact]
    public void Undo_slides_the_queen_back_and_a_rematch_places_the_new_queens_at_once()
    {
        var d = new MatchDriver(width: 8);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.Wait(0.3f);
        var queen = d.QueenOn(3, 5);
        d.Game.PressButton("Undo button");
        Assert.Equal(P(3, 5), queen.position);
        d.Game.PressButton("Undo button");
        Assert.Equal(P(3, 1), queen.position);
        var (off, along) = OnSegment(Drawn(queen.gameObject), P(3, 5), P(3, 1));
        Assert.True(off < 1e-3f && along < 1, $"drawn at {Drawn(queen.gameObject)}");
        d.Game.Wait(0.3f);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Gm.StartANewGame(false);
        d.Game.Step();
        Assert.All(d.Gm.pieces, q => Assert.Equal(new Vec2(q.position.x, q.position.y), Drawn(q.gameObject)));
    }
}
