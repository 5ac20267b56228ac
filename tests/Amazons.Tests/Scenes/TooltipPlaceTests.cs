/*
 * Opens a scene at several window sizes, works out where a button's tooltip would be drawn, and
 * checks that box against the board, the texts around it or the button itself. Placed does the
 * working out for all the theories, with the same text size, padding and gap. Its box counts y
 * downwards from the top of the window, while ScreenRect and the layout count upwards from the
 * bottom, so each rectangle is turned over with h before the two are compared.
 */
using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Scenes;

namespace Amazons.Tests.Scenes;

/// <summary>Every tooltip of the match screen keeps off the board and off the other controls' captions.</summary>
[Collection(SceneCollection.Name)]
public class TooltipPlaceTests
{
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 800, 1.4f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(600, 800, 1f)]
    [InlineData(1080, 1920, 1.4f)]
    public void A_tooltip_keeps_off_the_board_and_other_captions(float w, float h, float size)
    {
        var game = ScreenSweepTests.Open(GameSceneBuilder.Name, w, h, size);
        var host = game.Host;
        float s = host.UiScale;
        var layout = game.Find<HudLayout>().Layout!;
        // From layout units to pixels, and from the bottom edge to the top one: in a 600 pixel
        // window at scale 1, a board with Y 50 and H 400 has its top at 600 - 450 = 150.
        var board = (layout.Board.X * s, h - (layout.Board.Y + layout.Board.H) * s, layout.Board.W * s, layout.Board.H * s);
        var texts = host.UiDrawOrder().Where(go => go.GetComponent<Label>() is { Text.Length: > 0 } && TooltipPlace.IsCaption(go)).ToList();
        foreach (var button in host.UiDrawOrder().Select(go => go.GetComponent<Button>()).OfType<Button>().Where(b => b.Tooltip.Length > 0))
        {
            var (x, y, box) = Placed(host, button);
            // Two boxes meet when they overlap by more than half a pixel both ways, so rounding or
            // a shared edge does not fail the test.
            bool Meets((float x, float y, float w, float h) r) => x < r.x + r.w - 0.5f && r.x < x + box.w - 0.5f && y < r.y + r.h - 0.5f && r.y < y + box.h - 0.5f;
            Assert.False(Meets(board), $"'{button.Tooltip}' of {button.gameObject.Name} covers the board on {w}x{h}");
            foreach (var text in texts)
            {
                // The button's own caption is left out: only other controls' texts have to stay
                // clear.
                if (IsWithin(text, button.gameObject))
                    continue;
                var r = text.GetComponent<UiRect>()!.ScreenRect(host);
                Assert.False(Meets((r.x, h - r.y - r.h, r.w, r.h)), $"'{button.Tooltip}' of {button.gameObject.Name} covers {text.Name} on {w}x{h}");
            }
        }
    }

    // The home screen's small buttons sit just under the title on a landscape window: their tooltips keep off it and its subtitle.
    [Theory]
    [InlineData(800, 600, 1f)]
    [InlineData(1280, 800, 1f)]
    [InlineData(1280, 800, 1.4f)]
    [InlineData(1024, 768, 1f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(600, 800, 1f)]
    public void A_home_tooltip_keeps_off_the_title_and_subtitle(float w, float h, float size)
    {
        var game = ScreenSweepTests.Open("Home", w, h, size);
        var host = game.Host;
        foreach (var button in host.UiDrawOrder().Select(go => go.GetComponent<Button>()).OfType<Button>().Where(b => b.Tooltip.Length > 0))
        {
            var (x, y, box) = Placed(host, button);
            foreach (var name in new[] { "Title", "Subtitle" })
            {
                var label = game.Object(name);
                var r = label.GetComponent<UiRect>()!.ScreenRect(host);
                // The text's own width, centred in its line.
                var text = label.GetComponent<Label>()!;
                float tw = FontWidths.Game.Width(text.Text, text.FontSize * host.UiScale), tx = r.x + (r.w - tw) / 2, ty = h - r.y - r.h;
                bool meets = x < tx + tw && tx < x + box.w && y < ty + r.h && ty < y + box.h;
                Assert.False(meets, $"'{button.Tooltip}' of {button.gameObject.Name} at ({x:0},{y:0}) covers {name} on {w}x{h}");
            }
        }
    }

    // Under "Who wins?" stands the editor's message: its tooltip may cover a little of that line, but stays at its button.
    [Theory]
    [InlineData(800, 600)]
    [InlineData(1280, 800)]
    [InlineData(1080, 1920)]
    public void A_tooltip_that_must_cover_some_text_stays_beside_its_control(float w, float h)
    {
        var game = ScreenSweepTests.Open(PositionScene.Name, w, h, 1);
        game.PressButton("Editor clear button");
        game.PressButton("Editor solve button");
        game.Step();
        // Without a message there would be no text for the tooltip to cover and the case would
        // prove nothing.
        Assert.NotEqual("", game.LabelText("Editor message"));
        var host = game.Host;
        float s = host.UiScale;
        var button = game.Object("Editor solve button").GetComponent<Button>()!;
        var (x, y, box) = Placed(host, button);
        var r = button.gameObject.GetComponent<UiRect>()!.ScreenRect(host);
        float top = h - r.y - r.h;
        // The largest of the four signed side gaps: positive when the boxes are apart, negative
        // when they overlap. A button ending at x 150 and a tooltip starting at 158 are 8 apart,
        // if level.
        float apart = Math.Max(Math.Max(r.x - (x + box.w), x - (r.x + r.w)), Math.Max(top - (y + box.h), y - (top + r.h)));
        Assert.True(apart <= 8 * s + 1, $"the tooltip at ({x:0},{y:0}) is {apart:0} px from its button {r} on {w}x{h}");
    }

    // The box as the renderer draws it: its text at 30 units in one or two lines, padded by half and three tenths of the size.
    private static (float x, float y, (float w, float h) box) Placed(Host host, Button button)
    {
        float s = host.UiScale, px = Math.Max(TextFit.MinPixels, 30 * s);
        var lines = TooltipPlace.Lines(host, button.Tooltip, px, FontWidths.Game.Width);
        // At 30 pixels a two-line tip is 30 * (0.6 + 2) = 78 high, and its width is that of the
        // text plus 30.
        var box = (w: FontWidths.Game.Width(lines, px) + px, h: px * (0.6f + lines.Split('\n').Length));
        var (x, y) = TooltipPlace.For(host, button, (0, 0, box.w, box.h), 8 * s);
        return (x, y, box);
    }

    private static bool IsWithin(GameObject go, GameObject control)
    {
        // Starts at the object itself, so a control counts as within itself, and ends at the root,
        // whose parent is null.
        for (var p = go; p != null; p = p.Parent)
            if (p == control)
                return true;
        return false;
    }
}
