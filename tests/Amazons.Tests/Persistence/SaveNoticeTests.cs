using Amazons.Platform.Ui;
using Amazons.Scenes;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Persistence;

public class SaveNoticeTests
{
    private static (float x, float y, float w, float h) Rect(Amazons.Platform.Headless.HeadlessHost game, string name) =>
        game.Object(name).GetComponent<UiRect>()!.ScreenRect(game.Host);

    private static bool Inside((float x, float y, float w, float h) inner, (float x, float y, float w, float h) outer) =>
        inner.x >= outer.x - 0.5f && inner.y >= outer.y - 0.5f && inner.x + inner.w <= outer.x + outer.w + 0.5f && inner.y + inner.h <= outer.y + outer.h + 0.5f;

    private static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
        a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;

    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 1024)]
    public void The_notice_shows_on_the_match_screen_in_either_shape_with_its_text_inside_it(int w, int h)
    {
        var install = new Installation();
        install.Data.Files["data.json"] = "{\"turns\": 12, \"garb";
        var game = new Amazons.Platform.Headless.HeadlessHost(GameScenes.Library(), GameSceneBuilder.Name, dataFolder: install.Data,
            configFolder: install.Config, screenWidth: w, screenHeight: h, configure: host => Installation.TwoPlayer(host.Preferences));
        game.Step(3);
        Assert.True(game.Shown("Save notice"));
        var notice = Rect(game, "Save notice");
        Assert.True(Inside(notice, (0, 0, w, h)), $"{notice} lies outside the window");
        Assert.True(Inside(Rect(game, "Save notice text"), notice));
        Assert.True(Inside(Rect(game, "Save notice hint"), notice));
        Assert.Contains("data.json", game.LabelText("Save notice text"));
        // Legible: its letters are drawn at no less than 24 pixels.
        Assert.True(SaveNotice.FontSize * game.Host.UiScale >= 24, $"scale {game.Host.UiScale}");
        if (w > h)
        {
            // Beside the board, never over it.
            var corner = game.ScreenOfWorld(0.5f, 0.5f);
            var far = game.ScreenOfWorld(10.5f, 10.5f);
            var board = (Math.Min(corner.x, far.x), Math.Min(corner.y, far.y), Math.Abs(far.x - corner.x), Math.Abs(far.y - corner.y));
            Assert.False(Overlap(notice, board), $"{notice} covers the board {board}");
        }
    }
}
