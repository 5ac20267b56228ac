using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Amazons.Tests.Persistence;

namespace Amazons.Tests.Scenes;

/// <summary>
/// Every screen at every window shape from the least window up to 3:1 and 1:3, at the smallest and
/// largest interface size: nothing off screen, no text over another text or another control, and
/// every text at least 12 pixels and inside its own box, measured in the game's font.
/// </summary>
public class ScreenSweepTests
{
    private static readonly string[] Screens =
    {
        "Home", "NewGameSettings", "NewGameComputer", "Settings", "DuringGameSettings", MenuScenes.GeneralFromMatchScene,
        MenuScenes.StatisticsScene, OnlineScene.Name, LibraryScene.Name, PositionScene.Name, GameSceneBuilder.Name, GameScenes.Tutorial,
        ServerScenes.LobbyName, HomeWithServer, LobbyWithoutServer,
    };

    /// <summary>The home screen with "Your matches" from a server, and the lobby before a server is set.</summary>
    private const string HomeWithServer = "Home with server matches", LobbyWithoutServer = "Lobby without a server";

    private static readonly (float w, float h)[] Shapes =
    {
        (800, 600), (600, 800), (800, 800), (1024, 768), (1280, 800), (1920, 1080), (1080, 1920), (1800, 600), (600, 1800), (2400, 800), (800, 2400),
    };

    /// <summary>The screens with a board also run with the territory map on, its legend under the board.</summary>
    private static readonly string[] MapScreens = { GameSceneBuilder.Name, GameScenes.Tutorial };

    public static TheoryData<string, float, float, float, bool> Cases()
    {
        var data = new TheoryData<string, float, float, float, bool>();
        foreach (var scene in Screens)
            foreach (var (w, h) in Shapes)
                foreach (var size in new[] { 0.8f, 1.5f })
                    foreach (var map in MapScreens.Contains(scene) ? new[] { false, true } : new[] { false })
                        data.Add(scene, w, h, size, map);
        return data;
    }

    internal readonly record struct Box(float x, float y, float w, float h)
    {
        public bool Meets(Box o) => x < o.x + o.w - 0.5f && o.x < x + w - 0.5f && y < o.y + o.h - 0.5f && o.y < y + h - 0.5f;
        public override string ToString() => $"({x:0},{y:0} {w:0}x{h:0})";
    }

    /// <summary>Where a label's text stands on screen and the size it is drawn at, as the renderer fits it.</summary>
    internal static (Box text, Box box, float pixels, string lines) TextOf(Host host, GameObject go, Label label, IReadOnlyDictionary<string, float> groups)
    {
        var r = go.GetComponent<UiRect>()!.ScreenRect(host);
        var b = LabelFit.TextBox(r, label, host.TextSize, FontWidths.Game.Width);
        float size = LabelFit.Size(host, label, r.h, groups);
        var (lines, pixels) = TextFit.Lines(label.Text, size, b.w, b.h, FontWidths.Game.Width, label.Wrap, label.Cut);
        float width = FontWidths.Game.Width(lines, pixels);
        float height = pixels + pixels * TextFit.LineStep * (lines.Split('\n').Length - 1);
        float x = label.Align switch { TextAlign.Left => b.x, TextAlign.Right => b.x + b.w - width, _ => b.x + (b.w - width) / 2 };
        return (new Box(x, b.y + (b.h - height) / 2, width, height), new Box(b.x, b.y, b.w, b.h), pixels, lines);
    }

    private static bool Within(GameObject go, GameObject other)
    {
        for (var p = go; p != null; p = p.Parent)
            if (p == other)
                return true;
        return false;
    }

    private const float InkGap = 0.18f;

    internal static HeadlessHost Open(string scene, float w, float h, float size, bool map = false)
    {
        var install = new Installation();
        bool server = scene is HomeWithServer or ServerScenes.LobbyName;
        string first = scene switch { HomeWithServer => "Home", LobbyWithoutServer => ServerScenes.LobbyName, _ => scene };
        var game = new HeadlessHost(GameScenes.Library(), first, w, h, dataFolder: install.Data, configFolder: install.Config,
            configure: host =>
            {
                if (server)
                    Amazons.Tests.Online.CannedServer.Install(host);
                Installation.TwoPlayer(host.Preferences);
                host.InterfaceSize = size;
                Amazons.Persistence.Prefs.TerritoryMap.Set(host.Preferences, map ? 1 : 0);
            });
        game.Step(3);
        return game;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Every_text_is_legible_inside_its_box_on_screen_and_clear_of_the_others(string scene, float w, float h, float size, bool map)
    {
        var game = Open(scene, w, h, size, map);
        var host = game.Host;
        if (map)
            LegendKeepsOffTheBoard(game);
        var groups = new Dictionary<string, float>();
        var order = host.UiDrawOrder().ToList();
        LabelFit.GroupSizes(host, order, FontWidths.Game.Width, groups);
        var texts = new List<(GameObject go, Box text)>();
        var controls = new List<(GameObject go, Box rect)>();
        var faults = new List<string>();
        var screen = new Box(0, 0, w, h);
        foreach (var go in order)
        {
            var r = go.GetComponent<UiRect>()!.ScreenRect(host);
            // A control that draws nothing of its own (a click catcher over a list) is not seen.
            bool drawn = go.GetComponent<Panel>() is { Color.A: > 0 } || go.GetComponent<UiImage>() != null || go.GetComponent<Slider>() != null;
            if (drawn && go.Components.Any(c => c is Button or Toggle or Slider))
                controls.Add((go, new Box(r.x, r.y, r.w, r.h)));
            if (go.GetComponent<Label>() is not { } label || label.Text.Trim().Length == 0 || label.Color.A <= 0)
                continue;
            var (text, box, pixels, lines) = TextOf(host, go, label, groups);
            if (pixels < TextFit.MinPixels)
                faults.Add($"'{go.Name}' at {pixels:0.0} px");
            if (text.w > box.w + 1)
                faults.Add($"'{go.Name}' ({lines.Replace('\n', '/')}) is {text.w:0} px wide in a box of {box.w:0}");
            if (text.x < -0.5f || text.y < -0.5f || text.x + text.w > w + 0.5f || text.y + text.h > h + 0.5f)
                faults.Add($"'{go.Name}' {text} is off the screen");
            // Overlaps are judged on the ink: the top of a line above its capitals stays empty (a fifth of the size in the game's font).
            texts.Add((go, text with { h = text.h - InkGap * pixels }));
        }
        foreach (var c in controls)
            if (c.rect.x < -0.5f || c.rect.y < -0.5f || c.rect.x + c.rect.w > w + 0.5f || c.rect.y + c.rect.h > h + 0.5f)
                faults.Add($"'{c.go.Name}' {c.rect} is off the screen");
        for (int i = 0; i < texts.Count; i++)
        {
            for (int j = i + 1; j < texts.Count; j++)
                if (texts[i].text.Meets(texts[j].text))
                    faults.Add($"'{texts[i].go.Name}' {texts[i].text} meets '{texts[j].go.Name}' {texts[j].text}");
            foreach (var c in controls)
                if (!Within(texts[i].go, c.go) && !Within(c.go, texts[i].go) && texts[i].text.Meets(c.rect))
                    faults.Add($"'{texts[i].go.Name}' {texts[i].text} lies on '{c.go.Name}' {c.rect}");
        }
        for (int i = 0; i < controls.Count; i++)
            for (int j = i + 1; j < controls.Count; j++)
                if (!Within(controls[i].go, controls[j].go) && !Within(controls[j].go, controls[i].go) && controls[i].rect.Meets(controls[j].rect))
                    faults.Add($"'{controls[i].go.Name}' {controls[i].rect} meets '{controls[j].go.Name}' {controls[j].rect}");
        Assert.True(faults.Count == 0, $"{scene} on {w}x{h} at size {size}:\n" + string.Join("\n", faults.Distinct().Take(40)));
    }
    /// <summary>The map's legend shows, on screen and off the board with its frame, every part of it.</summary>
    private static void LegendKeepsOffTheBoard(HeadlessHost game)
    {
        var host = game.Host;
        var legend = game.Scene.Find(AnalysisHudBuilder.LegendName);
        Assert.True(legend is { ActiveInHierarchy: true }, "the legend does not show with the map on");
        var b = game.Scene.FindObjectOfType<HudLayout>()!.Layout!.Board;
        float s = host.UiScale;
        var board = new Box(b.X * s, b.Y * s, b.W * s, b.H * s);
        foreach (var part in host.UiDrawOrder().Where(go => Within(go, legend!)))
        {
            var r = part.GetComponent<UiRect>()!.ScreenRect(host);
            var box = new Box(r.x, r.y, r.w, r.h);
            Assert.False(box.Meets(board), $"'{part.Name}' {box} lies on the board {board}");
            Assert.True(r.x >= -0.5f && r.y >= -0.5f && r.x + r.w <= host.ScreenWidth + 0.5f && r.y + r.h <= host.ScreenHeight + 0.5f, $"'{part.Name}' {box} is off the screen");
        }
    }

    // The match buttons' captions read above the least size on a small landscape window and grow with the
    // interface size, taking two lines or a second row of buttons where one line would shrink them.
    [Theory]
    [InlineData(1024, 768)]
    [InlineData(1280, 800)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_match_buttons_captions_grow_with_the_interface_size(float w, float h)
    {
        float Least(float size)
        {
            var game = Open(GameSceneBuilder.Name, w, h, size);
            var groups = new Dictionary<string, float>();
            LabelFit.GroupSizes(game.Host, game.Host.UiDrawOrder(), FontWidths.Game.Width, groups);
            var captions = new[] { "Undo button", "Redo button", "Rematch button", "New match button", "Hint button", "Turn board button", "Territory button" }
                .Select(b => game.Scene.Find(b + " caption")).OfType<GameObject>().Where(c => c.ActiveInHierarchy).ToList();
            Assert.True(captions.Count >= 5);
            return captions.Min(c => TextOf(game.Host, c, c.GetComponent<Label>()!, groups).pixels);
        }
        float normal = Least(1), largest = Least(1.5f);
        Assert.True(normal >= 1.08f * TextFit.MinPixels, $"the captions are {normal:0.0} px on {w}x{h}");
        Assert.True(largest >= 1.1f * normal, $"the captions are {normal:0.0} px at the normal size and {largest:0.0} px at the largest on {w}x{h}");
    }

    // A row's caption reads as its own: nearer the options below it than the row above, with half its size clear above it.
    [Theory]
    [InlineData("Settings", 1280, 800, 1.5f)]
    [InlineData("Settings", 800, 600, 0.8f)]
    [InlineData("NewGameSettings", 1280, 800, 1.5f)]
    [InlineData("NewGameComputer", 800, 600, 1.5f)]
    [InlineData("DuringGameSettings", 1080, 1920, 1.5f)]
    public void A_rows_caption_stands_nearer_its_own_options_than_the_row_above(string scene, float w, float h, float size)
    {
        var game = Open(scene, w, h, size);
        var host = game.Host;
        var groups = new Dictionary<string, float>();
        LabelFit.GroupSizes(host, host.UiDrawOrder(), FontWidths.Game.Width, groups);
        var rows = host.UiDrawOrder().Where(go => go.Children.Any(c => c.GetComponent<Toggle>() != null))
            .Select(go => (go.Name, r: go.GetComponent<UiRect>()!.ScreenRect(host))).ToList();
        foreach (var (name, own) in rows)
        {
            if (game.Scene.Find(name + " caption") is not { } caption)
                continue;
            var (text, _, pixels, _) = TextOf(host, caption, caption.GetComponent<Label>()!, groups);
            float inkTop = text.y + text.h - InkGap * pixels;
            float below = text.y - (own.y + own.h);
            var above = rows.Where(o => o.r.y > own.y + own.h).Select(o => o.r.y - inkTop).DefaultIfEmpty(float.MaxValue).Min();
            Assert.True(above > below && above >= 0.5f * pixels, $"{scene} on {w}x{h}: '{name} caption' is {below:0.0} px above its options and {above:0.0} px below the row above");
        }
    }
}
