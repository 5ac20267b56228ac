using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Menus;

/// <summary>A menu screen in any window shape: every control it shows lies inside the window.</summary>
public class MenuShapeTests
{
    private static void AssertControlsInside(HeadlessHost game, float w, float h)
    {
        var controls = game.Host.UiDrawOrder()
            .Where(go => go.GetComponent<Button>() != null || go.GetComponent<Toggle>() != null || go.GetComponent<Slider>() != null)
            .ToList();
        Assert.NotEmpty(controls);
        foreach (var go in controls)
        {
            var r = go.GetComponent<UiRect>()!.ScreenRect(game.Host);
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.x + r.w <= w + 0.5f && r.y + r.h <= h + 0.5f,
                $"{go.Name} {r} leaves the {w}x{h} window on {game.Host.ActiveScene.Name}");
        }
    }

    public static TheoryData<string, float, float> Screens()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var scene in new[] { "Home", "Settings", "NewGameComputer", "NewGameSettings" })
            foreach (var (w, h) in new[] { (1080f, 1920f), (1080f, 2400f), (400f, 1000f), (1920f, 1080f), (1024f, 768f) })
                data.Add(scene, w, h);
        return data;
    }

    [Theory]
    [MemberData(nameof(Screens))]
    public void Every_control_of_a_menu_screen_lies_inside_the_window(string scene, float w, float h)
    {
        var game = new HeadlessHost(GameScenes.Library(), scene, w, h);
        game.Step(2);
        AssertControlsInside(game, w, h);
    }

    public static TheoryData<string, float, float> WideScreens()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var scene in new[] { "Home", "NewGameSettings", "NewGameComputer", "Settings", MenuScenes.GeneralFromMatchScene, "DuringGameSettings", MenuScenes.StatisticsScene, OnlineScene.Name, LibraryScene.Name, PositionScene.Name, ServerScenes.LobbyName })
            foreach (var (w, h) in new[] { (800f, 600f), (1024f, 768f), (1280f, 800f), (1920f, 1080f), (2400f, 800f) })
                data.Add(scene, w, h);
        return data;
    }

    // A landscape window stands a menu in two columns under its title, drawn larger than the portrait
    // canvas fitted by its height would be, and no control reaches across the middle.
    [Theory]
    [MemberData(nameof(WideScreens))]
    public void A_landscape_window_shows_a_menu_in_two_larger_columns(string scene, float w, float h)
    {
        // The lobby is shown with a server's lists in it.
        var game = scene == ServerScenes.LobbyName ? ScreenSweepTests.Open(scene, w, h, 1) : new HeadlessHost(GameScenes.Library(), scene, w, h);
        game.Step(2);
        float portrait = Math.Min(w / 1080, h / 1920);
        Assert.True(game.Host.UiScale >= 1.2f * portrait, $"{scene} on {w}x{h} is drawn at {game.Host.UiScale:0.000}, the portrait canvas at {portrait:0.000}");
        var controls = game.Host.UiDrawOrder().Where(go => go.GetComponent<Button>() != null || go.GetComponent<Toggle>() != null || go.GetComponent<Slider>() != null).ToList();
        var shown = game.Host.UiDrawOrder().Select(go => go.GetComponent<UiRect>()!.ScreenRect(game.Host)).ToList();
        Assert.Contains(shown, r => r.x + r.w <= w / 2);
        Assert.Contains(shown, r => r.x >= w / 2);
        foreach (var go in controls)
        {
            var r = go.GetComponent<UiRect>()!.ScreenRect(game.Host);
            Assert.False(r.x < w / 2 - 0.5f && r.x + r.w > w / 2 + 0.5f, $"{go.Name} {r} reaches across the middle of {scene} on {w}x{h}");
        }
        // Back to a portrait window, the screen is one column again.
        (game.Host.ScreenWidth, game.Host.ScreenHeight) = (h, w * 1.5f);
        game.Step(2);
        Assert.Equal(Math.Min(h / 1080, w * 1.5f / 1920), game.Host.UiScale, 3);
        AssertControlsInside(game, h, w * 1.5f);
    }

    [Fact]
    public void A_menu_after_a_narrow_match_screen_keeps_its_own_scale_rule()
    {
        var game = new HeadlessHost(GameScenes.Library(), GameSceneBuilder.Name, 540, 1400);
        game.Step(2);
        game.Host.LoadScene("Settings");
        game.Step(2);
        AssertControlsInside(game, 540, 1400);
        // Made taller than 9:16 while it is shown, the menu follows.
        game.Host.ScreenHeight = 900;
        game.Step();
        AssertControlsInside(game, 540, 900);
    }

    // A landscape window fits the portrait menus by their height: the home screen's notices grow to
    // stay legible, inside the window and clear of every button of the screen.
    [Theory]
    [InlineData(1920, 1080, 24)]
    [InlineData(1280, 800, 18)]
    [InlineData(1024, 768, 17)]
    [InlineData(1080, 1920, 32)]
    public void The_home_screens_notices_are_legible_in_the_window_and_clear_of_the_buttons(float w, float h, float leastPixels)
    {
        var game = new HeadlessHost(GameScenes.Library(), "Home", w, h);
        game.Step(2);
        var home = game.Find<Amazons.Menus.HomePage>();
        home.SuggestHelp();
        game.Host.Saves.TurnOffMatchWrites("the data folder is read-only, so this run saves no match and keeps the one on disk as it is");
        game.Step(2);
        var notices = new[] { "Help suggestion", "Save notice" };
        foreach (var shown in new[] { "Help suggestion", "Link message" })
        {
            if (shown == "Link message")
            {
                home.LinkFailed("https://example.org/a/long/address/of/the/rules/article");
                game.Step(2);
                notices = new[] { "Link message", "Save notice" };
            }
            float s = game.Host.UiScale;
            foreach (var text in new[] { "Help suggestion text", "Link message text", "Link message address", "Save notice text" })
                if (game.Shown(text))
                    Assert.True(game.Object(text).GetComponent<Label>()!.FontSize * s >= leastPixels, $"{text} is drawn {game.Object(text).GetComponent<Label>()!.FontSize * s} px high");
            var buttons = game.Host.UiDrawOrder().Where(go => go.GetComponent<Button>() != null && go.Parent == null && !notices.Contains(go.Name)).ToList();
            foreach (var name in notices)
            {
                Assert.True(game.Shown(name), name);
                var r = game.Object(name).GetComponent<UiRect>()!.ScreenRect(game.Host);
                Assert.True(r.x >= 0 && r.y >= 0 && r.x + r.w <= w && r.y + r.h <= h, $"{name} {r} leaves the {w}x{h} window");
                foreach (var b in buttons)
                {
                    var o = b.GetComponent<UiRect>()!.ScreenRect(game.Host);
                    Assert.False(r.x < o.x + o.w && o.x < r.x + r.w && r.y < o.y + o.h && o.y < r.y + r.h, $"{name} {r} covers {b.Name} {o}");
                }
            }
        }
    }
}
