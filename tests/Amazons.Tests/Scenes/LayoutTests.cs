using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Scenes;

/// <summary>The match screen for the window's shape: nothing cut off, nothing on top of anything else.</summary>
public class LayoutTests
{
    private static readonly string[] Controls =
    {
        "Home button", "Settings button", "Round panel", "Black panel", "White panel",
        "Undo button", "Redo button", "Pause button", "Rematch button", "New match button", "Hint button",
    };

    private static HeadlessHost Open(float w, float h, float interfaceSize = 1)
    {
        var game = new HeadlessHost(GameScenes.Library(), GameSceneBuilder.Name, w, h);
        game.Host.InterfaceSize = interfaceSize;
        game.Step(2);
        return game;
    }

    private static readonly (float w, float h, bool landscape)[] Shapes =
    {
        (1920, 1080, true), (1280, 800, true), (1200, 800, true), (1024, 768, true), (1280, 1024, true),
        (1100, 1000, true), (3440, 1440, true), (1080, 1920, false), (540, 960, false), (1080, 2400, false), (1536, 2048, false),
    };

    public static TheoryData<float, float, bool, float> ShapesAndSizes()
    {
        var data = new TheoryData<float, float, bool, float>();
        foreach (var (w, h, landscape) in Shapes)
            foreach (var size in new[] { 0.85f, 1f, 1.4f })
                data.Add(w, h, landscape, size);
        return data;
    }

    /// <summary>The board with its frame, in screen pixels, from the camera.</summary>
    private static (float x, float y, float w, float h) BoardOnScreen(HeadlessHost game)
    {
        int n = game.Find<Amazons.View.TileSpawner>().width;
        float band = MatchLayout.FrameBand;
        var low = game.ScreenOfWorld(0.5f - band, 0.5f - band);
        var high = game.ScreenOfWorld(n + 0.5f + band, n + 0.5f + band);
        return (low.x, low.y, high.x - low.x, high.y - low.y);
    }

    internal static (float x, float y, float w, float h) Rect(HeadlessHost game, string name) =>
        game.Object(name).GetComponent<UiRect>()!.ScreenRect(game.Host);

    internal static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x < b.x + b.w - 0.5f && b.x < a.x + a.w - 0.5f && a.y < b.y + b.h - 0.5f && b.y < a.y + a.h - 0.5f;

    [Theory]
    [MemberData(nameof(ShapesAndSizes))]
    public void Everything_is_on_screen_and_nothing_overlaps(float w, float h, bool landscape, float size)
    {
        var game = Open(w, h, size);
        var board = BoardOnScreen(game);
        Assert.True(board.x >= 4 && board.y >= 4 && board.x + board.w <= w - 4 && board.y + board.h <= h - 4,
            $"board and frame {board} cut off on {w}x{h}");
        var names = Controls.Concat(landscape ? new[] { HudBuilder.MoveListArea, "Resign button" } : new[] { "Moves button", "Resign button" }).ToArray();
        foreach (var name in names)
        {
            var r = Rect(game, name);
            Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.w <= w + 0.5f && r.y + r.h <= h + 0.5f, $"{name} {r} cut off on {w}x{h}");
            Assert.False(Overlap(r, board), $"{name} {r} lies on the board {board} on {w}x{h}");
            if (landscape)
                Assert.True(r.x >= board.x + board.w, $"{name} is not right of the board on {w}x{h}");
        }
        // The banner keeps clear of the controls and the board.
        float s = game.Host.UiScale;
        var slot = game.Host.BannerSlot!.Value;
        var banner = (slot.X * s, slot.Y * s, slot.W * s, slot.H * s);
        Assert.True(banner.Item2 + banner.Item4 <= h + 0.5f, $"the banner {banner} is cut off on {w}x{h}");
        foreach (var name in names.Where(n => n != HudBuilder.MoveListArea).Append("board"))
            Assert.False(Overlap(banner, name == "board" ? board : Rect(game, name)), $"the banner lies on {name} on {w}x{h}");
        for (int i = 0; i < names.Length; i++)
            for (int j = i + 1; j < names.Length; j++)
                Assert.False(Overlap(Rect(game, names[i]), Rect(game, names[j])), $"{names[i]} and {names[j]} overlap on {w}x{h}");
        if (landscape)
        {
            // A wide window gives the board its full height (a larger interface takes some); a nearly square one still gives it half the width.
            if (w / h >= 1.5f && size <= 1)
                Assert.True(board.h >= h * 0.85f, $"the board is not at full height on {w}x{h}");
            if (w / h >= 1.2f && w / h < 1.7f)
                Assert.True(board.w >= w * (size <= 1 ? 0.5f : MatchLayout.BoardShareLeast) - 1, $"the board takes {board.w} of {w} on {w}x{h}");
            // The match buttons' captions stay apart.
            var captions = Controls.Where(c => c.EndsWith(" button") && game.Scene.Find(c + " caption") != null).Select(c => Rect(game, c + " caption")).OrderBy(r => r.x).ToList();
            for (int i = 1; i < captions.Count; i++)
                Assert.False(Overlap(captions[i - 1], captions[i]), $"captions meet on {w}x{h}");
            Assert.True(Rect(game, "Black panel").y > Rect(game, "White panel").y, "the opponent's panel is not above");
        }
        Assert.Equal(landscape, game.Shown(HudBuilder.MoveListArea));
    }

    // The portrait move list opens beside the board, not over it, and leaves the buttons in view.
    [Theory]
    [InlineData(600, 800, 0.85f)]
    [InlineData(600, 800, 1.4f)]
    [InlineData(1080, 1920, 1f)]
    [InlineData(1080, 1920, 1.4f)]
    [InlineData(600, 1800, 1f)]
    public void The_portrait_move_list_leaves_the_board_and_the_buttons_in_view(float w, float h, float size)
    {
        var game = Open(w, h, size);
        var d = On(game);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Moves button");
        game.Step();
        Assert.True(game.Shown("Move list"));
        var list = Rect(game, "Move list");
        Assert.True(list.x >= 0 && list.y >= 0 && list.x + list.w <= w + 0.5f && list.y + list.h <= h + 0.5f, $"the list {list} leaves the {w}x{h} window");
        Assert.False(Overlap(list, BoardOnScreen(game)), $"the list {list} covers the board on {w}x{h}");
        foreach (var name in Controls.Where(c => c.EndsWith(" button")).Append("Moves button").Append("Resign button").Append("Round panel"))
            Assert.False(Overlap(list, Rect(game, name)), $"the list covers {name} on {w}x{h}");
        Assert.True(game.Shown("Move row 1 white"));
    }

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(1080, 1920)]
    [InlineData(1536, 2048)]
    public void A_larger_interface_grows_the_panels_and_keeps_the_board_legible(float w, float h)
    {
        var normal = Open(w, h);
        var large = Open(w, h, 1.4f);
        var layout = large.Find<HudLayout>().Layout!;
        Assert.InRange(layout.Size, 1.1f, 1.4f);
        Assert.Equal(layout.Size, large.Host.Canvas.Size);
        // The text takes what the layout could not, so it grows by the whole size.
        Assert.Equal(1.4f, large.Host.TextSize * large.Host.Canvas.Size, 3);
        Assert.True(Rect(large, "White panel").h > Rect(normal, "White panel").h * 1.09f, "the panels did not grow");
        Assert.True(Rect(large, "Undo button").h >= Rect(normal, "Undo button").h * 0.99f, "the buttons shrank");
        Assert.True(BoardOnScreen(large).w >= BoardOnScreen(normal).w * MatchLayout.BoardLeast - 1, "the board fell below its least size");
        // A question still fits the window.
        Assert.True(layout.CanvasWidth >= 900 + 20 && layout.CanvasHeight >= 420 + 20);
    }

    [Theory]
    [InlineData(1080, 1920, 1)]
    [InlineData(1080, 2400, 0)]
    [InlineData(1536, 2048, 1)]
    public void Portrait_keeps_the_scale_rule_of_the_9_by_16_band(float w, float h, float weight)
    {
        var game = Open(w, h);
        Assert.Equal(weight, game.Host.Canvas.MatchWeight);
        Assert.Equal((1080f, 1920f), (game.Host.Canvas.ReferenceWidth, game.Host.Canvas.ReferenceHeight));
    }

    /// <summary>The centre of a drawn cell from the layout alone, as a player sees the board drawn.</summary>
    private static Vec2 CellFromLayout(HeadlessHost game, int x, int y)
    {
        var layout = MatchLayout.For(game.Host.ScreenWidth, game.Host.ScreenHeight);
        int n = game.Find<Amazons.View.TileSpawner>().width;
        float s = game.Host.UiScale;
        float square = layout.SquaresSide(n) * s / n;
        float left = layout.Board.CentreX * s - square * n / 2, bottom = layout.Board.CentreY * s - square * n / 2;
        return new Vec2(left + (x - 0.5f) * square, bottom + (y - 0.5f) * square);
    }

    [Fact]
    public void After_a_resize_the_layout_switches_and_clicks_land_on_the_squares_drawn()
    {
        var game = Open(1080, 1920);
        var d = On(game);
        d.Gm.clock_pause = false;
        Assert.False(game.Shown(HudBuilder.MoveListArea));
        foreach (var (w, h) in new[] { (1920f, 1080f), (1280f, 800f), (900f, 1400f) })
        {
            game.Host.ScreenWidth = w;
            game.Host.ScreenHeight = h;
            game.Step();
            Assert.Equal(w > h, game.Shown(HudBuilder.MoveListArea));
        }
        game.Host.ScreenWidth = 1280;
        game.Host.ScreenHeight = 800;
        game.Step();
        game.Tap(CellFromLayout(game, 3, 1));
        game.Tap(CellFromLayout(game, 3, 5));
        game.Tap(CellFromLayout(game, 6, 5));
        Assert.Equal(1, d.Gm.turns);
        Assert.Equal(P(3, 5), d.Gm.pieces.Single(q => q.is_white && q.position.x == 3).position);
        Assert.Equal(P(6, 5), d.Gm.fires.Single().position);
    }
}
