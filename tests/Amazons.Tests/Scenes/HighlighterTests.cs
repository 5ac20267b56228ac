using Amazons.Hud;
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.Scenes;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

public class HighlighterTests
{
    [Theory]
    [InlineData(1, 1, true)]
    [InlineData(10, 10, true)]
    [InlineData(0, 4, false)]
    [InlineData(11, 4, false)]
    [InlineData(4, 0, false)]
    [InlineData(4, 11, false)]
    public void Cursor_shows_only_on_the_board(int x, int y, bool shown)
    {
        var d = new MatchDriver();
        var h = d.Game.Find<TileHighlighter>();
        h.UpdateHighligther(P(x, y), new Vec2(10, 10));
        Assert.Equal(shown, h.cur_highlighter.ActiveSelf);
        Assert.Equal(new Vec3(x, y, 0), h.cur_highlighter.Position);
    }

    [Fact]
    public void Turned_board_puts_pointer_cells_and_markers_on_mirrored_squares()
    {
        var d = new MatchDriver();
        d.Gm.board_flipped = true;
        d.Game.Input.MoveMouse(d.Game.ScreenOfWorld(2, 3));
        d.Game.Step();
        Assert.Equal(new Vec3(2, 3, 0), d.Game.Find<TileHighlighter>().cur_highlighter.Position);
        d.Gm.board_flipped = false;

        var h = d.Game.Find<TileHighlighter>();
        h.UpdateLastMoves(P(-50, -50), P(1, 1));
        h.Flip(true);
        h.Flip(true);
        Assert.Equal(new Vec3(61, 61, 0), h.last_move_1.Position);
        Assert.Equal(new Vec3(10, 10, 0), h.last_move_2.Position);
        h.UpdateDots(new[] { P(2, 3) });
        Assert.Equal(new Vec3(9, 8, 0), h.available_move_dots.Single().Position);
        h.Flip(false);
        Assert.Equal(new Vec3(2, 3, 0), h.available_move_dots.Single().Position);
        Assert.Equal(new Vec3(1, 1, 0), h.last_move_2.Position);
        h.UpdateDots(Array.Empty<GridPos>());
        Assert.Empty(h.available_move_dots);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(false, true)]
    [InlineData(true, false)]
    [InlineData(true, true)]
    public void A_queens_squares_and_its_arrows_squares_look_different(bool tutorial, bool drag)
    {
        MatchDriver d;
        if (tutorial)
        {
            var game = new Amazons.Platform.Headless.HeadlessHost(GameScenes.Library(), "HelpGameScene");
            game.Step();
            game.PressButton("Welcome panel next");
            d = MatchDriver.On(game);
        }
        else
        {
            d = new MatchDriver(width: 8);
        }
        Picture[] Dots() => d.Gm.tileHighlighter!.available_move_dots.Select(o => o.GetComponent<SpriteRenderer>()!.Picture).Distinct().ToArray();
        if (drag)
        {
            d.Drag(P(3, 1), P(3, 5));
        }
        else
        {
            d.Tap(P(3, 1));
            Assert.Equal(new[] { Picture.MoveDot }, Dots());
            d.Tap(P(3, 5));
        }
        d.Game.Step();
        Assert.Equal(new[] { Picture.ShotDot }, Dots());
        d.Tap(P(6, 5));
        d.Game.Step();
        Assert.Empty(Dots());
    }

    [Fact]
    public void Last_arrow_marker_follows_orientation_and_survives_ClearAll()
    {
        var d = new MatchDriver(width: 8);
        var h = d.Game.Find<TileHighlighter>();
        Assert.Equal(8, h.width);
        h.Flip(true);
        h.UpdateLastShot(P(3, 4));
        Assert.Equal(new Vec3(6, 5, 0), h.last_shot_highlighter.Position);
        h.Flip(false);
        h.UpdateLastShot(P(3, 4));
        Assert.Equal(new Vec3(3, 4, h.gameObject.Position.z), h.last_shot_highlighter.Position);
        h.ClearAll();
        Assert.Equal(new Vec3(3, 4, 0), h.last_shot_highlighter.Position);
        Assert.Equal(new Vec3(-50, -50, 0), h.last_move_1.Position);
        h.ClearLastShot();
        Assert.Equal((-500f, -500f), (h.last_shot_highlighter.Position.x, h.last_shot_highlighter.Position.y));
    }

    [Theory]
    [InlineData(0, "1")]
    [InlineData(1, "1")]
    [InlineData(2, "2")]
    [InlineData(3, "2")]
    [InlineData(7, "4")]
    public void Turn_counter_counts_rounds(int turns, string shown)
    {
        var d = new MatchDriver();
        var rng = new Random(turns);
        for (int i = 0; i < turns; i++)
        {
            var (from, to, arrow) = d.RandomTurn(rng);
            d.TapTurn(from, to, arrow);
        }
        Assert.Equal(turns, d.Gm.turns);
        d.Gm.UpdateUI();
        Assert.Equal(shown, d.Game.LabelText("Round counter"));
    }

    [Fact]
    public void Side_panels_swap_while_the_board_is_turned_and_counters_show_space()
    {
        var d = new MatchDriver();
        var ui = d.Game.Find<UIManager>();
        Vec2 Pos(string name) => d.Game.Object(name).GetComponent<UiRect>()!.Position;
        ui.FlipUI(true);
        ui.FlipUI(true);
        Assert.Equal((ui.black_original_pos, ui.white_original_pos), (Pos("White panel"), Pos("Black panel")));
        ui.FlipUI(false);
        Assert.Equal((ui.white_original_pos, ui.black_original_pos), (Pos("White panel"), Pos("Black panel")));
        ui.DisplayAvailableSpace(12, 0);
        Assert.Equal(("12", "0"), (d.Game.LabelText("White space"), d.Game.LabelText("Black space")));
    }
}
