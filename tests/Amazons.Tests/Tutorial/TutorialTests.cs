using Amazons.Match;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using Amazons.Tutorial;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Tutorial;

public class TutorialTests
{
    private static (Amazons.Platform.Headless.HeadlessHost game, HelpManager help, MatchDriver d) Open(Installation? install = null)
    {
        var game = (install ?? new Installation()).Run("HelpGameScene");
        game.Step();
        return (game, game.Find<HelpManager>(), MatchDriver.On(game));
    }

    /// <summary>Opens the tutorial and plays white's first turn through to the panel with Ready.</summary>
    private static (Amazons.Platform.Headless.HeadlessHost game, HelpManager help, MatchDriver d) OpenAtReady()
    {
        var (game, help, d) = Open();
        game.PressButton("Welcome panel next");
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        game.PressButton("Block panel next");
        game.PressButton("End panel next");
        return (game, help, d);
    }

    private static string Shown(HelpManager h) => h.phase < h.help_panels.Count ? h.help_panels[h.phase].Name : "none";

    [Fact]
    public void The_tutorial_match_is_a_fresh_8_by_8_match_without_clocks_that_touches_no_saved_match()
    {
        var install = new Installation();
        install.Data.Files["data.json"] = "{\"turns\":3}";
        var (game, help, _) = Open(install);
        var gm = GameManager.Instance!;
        Assert.Equal((8, 0, false), (gm.width, gm.turns, gm.clocks_on));
        Assert.False(game.Shown("White clock"));
        Assert.Equal("Welcome panel", Shown(help));
        Assert.Single(help.help_panels, p => p.ActiveSelf);
        Assert.Equal("{\"turns\":3}", install.Data.Files["data.json"]);
        Assert.False(game.Host.Preferences.HasKey("resumable"));
    }

    [Fact]
    public void Moving_advances_before_the_shot_and_back_returns_to_the_move_with_the_queen_taken_back()
    {
        var (game, help, d) = Open();
        game.PressButton("Welcome panel next");
        d.Tap(P(3, 1));
        Assert.Equal("Move panel", Shown(help));
        d.Tap(P(3, 5));
        game.Step();
        Assert.Equal("Shoot panel", Shown(help));
        // The goal of the step before is met, yet Back returns to it: the queen goes home and the step waits for a move.
        Assert.True(Usable(game, "Shoot panel back"));
        game.PressButton("Shoot panel back");
        game.Step(2);
        Assert.Equal("Move panel", Shown(help));
        Assert.Equal((0, false), (d.Gm.turns, d.Gm.moved_an_amazon));
        Assert.NotNull(d.QueenOn(3, 1));
        // The move taken back is not left to Redo, which would replay it under the earlier step.
        Assert.False(Usable(game, "Redo button"));
        d.Tap(P(3, 1));
        d.Tap(P(3, 5));
        d.Tap(P(6, 5));
        game.Step();
        Assert.Equal("Block panel", Shown(help));
    }

    private static bool Usable(Amazons.Platform.Headless.HeadlessHost game, string button) =>
        game.Object(button).GetComponent<Amazons.Platform.Ui.Button>()!.Interactable;

    // From the last step before the match, Back walks every step to the first; each step that waits on
    // the board finds it as it was when the step began, and its goal moves the tutorial on again.
    [Fact]
    public void Back_always_returns_to_the_step_before_with_the_board_as_that_step_began()
    {
        var (game, help, d) = OpenAtReady();
        Assert.Equal("Ready panel", Shown(help));
        var walk = new List<(string shown, int turns, bool moved, bool redo)>();
        foreach (var from in new[] { "Ready panel", "End panel", "Block panel", "Shoot panel", "Move panel" })
        {
            Assert.True(Usable(game, from + " back"), from);
            game.PressButton(from + " back");
            game.Step(2);
            walk.Add((Shown(help), d.Gm.turns, d.Gm.moved_an_amazon, Usable(game, "Redo button")));
        }
        Assert.Equal(new[] { ("End panel", 1, false, false), ("Block panel", 1, false, false), ("Shoot panel", 0, true, false), ("Move panel", 0, false, false), ("Welcome panel", 0, false, false) }, walk);
        game.PressButton("Welcome panel next");
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step();
        Assert.Equal("Block panel", Shown(help));
    }

    // The end step shows a shut-in queen wearing the match's padlock, inside the panel and clear of its buttons.
    [Theory]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    [InlineData(1080, 1920)]
    [InlineData(600, 800)]
    public void The_territory_step_shows_a_queen_shut_in_with_its_padlock(int w, int h)
    {
        var game = new Amazons.Platform.Headless.HeadlessHost(Amazons.Scenes.GameScenes.Library(), "HelpGameScene", w, h);
        game.Step();
        var help = game.Find<HelpManager>();
        while (Shown(help) != "End panel")
            help.NewHelpPanel();
        game.Step(2);
        Assert.True(game.Shown("End panel padlock"));
        Assert.Equal(Picture.DeadMark, game.Object("End panel padlock").GetComponent<Amazons.Platform.Ui.UiImage>()!.Picture);
        (float x, float y, float w, float h) Rect(string name) => game.Object(name).GetComponent<Amazons.Platform.Ui.UiRect>()!.ScreenRect(game.Host);
        static bool Inside((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
            a.x >= b.x - 0.5f && a.y >= b.y - 0.5f && a.x + a.w <= b.x + b.w + 0.5f && a.y + a.h <= b.y + b.h + 0.5f;
        static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
            a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;
        var queen = Rect("End panel white queen");
        var padlock = Rect("End panel padlock");
        Assert.True(Overlap(padlock, queen), $"the padlock {padlock} is not on the queen {queen}");
        var corner = Rect("End panel corner");
        Assert.True(Inside(corner, Rect("End panel")), $"the corner {corner} leaves its panel");
        foreach (var button in new[] { "End panel back", "End panel next", "End panel text", "End panel more" })
            Assert.False(Overlap(corner, Rect(button)), $"the corner {corner} covers {button}");
        // Shown only with its step.
        help.NewHelpPanel();
        game.Step();
        Assert.False(game.Shown("End panel padlock"));
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(540, 960)]
    [InlineData(1600, 900)]
    [InlineData(1920, 1080)]
    [InlineData(1536, 864)]
    [InlineData(1440, 900)]
    [InlineData(1024, 768)]
    public void The_help_keeps_clear_of_the_side_panels_the_round_counter_and_the_board_with_its_frame(int w, int h)
    {
        var game = new Amazons.Platform.Headless.HeadlessHost(Amazons.Scenes.GameScenes.Library(), "HelpGameScene", w, h);
        game.Step();
        var help = game.Find<HelpManager>();
        var s = game.Host.UiScale;
        (float x, float y, float w, float h) Rect(string name) => game.Object(name).GetComponent<Amazons.Platform.Ui.UiRect>()!.CanvasRect(w / s, h / s);
        static bool Overlap((float x, float y, float w, float h) a, (float x, float y, float w, float h) b) =>
            a.x < b.x + b.w && b.x < a.x + a.w && a.y < b.y + b.h && b.y < a.y + a.h;
        var camera = game.Host.MainCamera!;
        for (; help.phase < help.help_panels.Count; help.NewHelpPanel())
        {
            game.Step(2);
            var panel = Rect(Shown(help));
            // The whole frame with its coordinates, not only the squares.
            float band = Amazons.Scenes.MatchLayout.FrameBand;
            var low = camera.WorldToScreenPoint(new Vec3(0.5f - band, 0.5f - band, 0));
            var high = camera.WorldToScreenPoint(new Vec3(8.5f + band, 8.5f + band, 0));
            var board = (low.x / s, low.y / s, (high.x - low.x) / s, (high.y - low.y) / s);
            foreach (var other in new[] { Rect("Black panel"), Rect("Round panel"), Rect("White panel"), Rect("Home button"), Rect("Undo button"), board })
                Assert.False(Overlap(panel, other), $"{Shown(help)} {panel} covers {other}");
            Assert.True(panel.x >= 0 && panel.y >= 0 && panel.x + panel.w <= w / s && panel.y + panel.h <= h / s, $"{Shown(help)} {panel} leaves the window");
            // A wide window gives the board the room a match gives it, and the help the side column's middle.
            if (w > h)
            {
                Assert.Equal(Amazons.Scenes.MatchLayout.For(w, h).Board.H * s, high.y - low.y, 1f);
                var column = Rect("Black panel");
                Assert.True(panel.x >= column.x && panel.x + panel.w <= column.x + column.w, $"{Shown(help)} {panel} is not in the side column {column}");
            }
        }
    }

    [Fact]
    public void The_shortcut_list_over_the_practice_match_leaves_the_help_where_it_stands()
    {
        var (game, help, _) = OpenAtReady();
        game.Host.ScreenWidth = 1080;
        game.Host.ScreenHeight = 1920;
        game.PressButton("Ready button");
        game.Step(3);
        Assert.Equal("Play panel", Shown(help));
        var before = game.Object("Play panel").GetComponent<Amazons.Platform.Ui.UiRect>()!.Position;
        game.Input.PressKey(Amazons.Platform.Key.F1);
        game.Step(3);
        Assert.True(game.Shown(Amazons.Scenes.ShortcutList.PanelName));
        Assert.Equal(before, game.Object("Play panel").GetComponent<Amazons.Platform.Ui.UiRect>()!.Position);
    }

    [Theory]
    [InlineData(EndResult.WhiteWon)]
    [InlineData(EndResult.BlackWon)]
    public void The_end_of_the_practice_match_shows_one_result(EndResult result)
    {
        var (game, help, _) = Open();
        while (Shown(help) != "Play panel")
            help.NewHelpPanel();
        GameManager.Instance!.GameEnded(result);
        game.Wait(1f);
        Assert.Equal("After panel", Shown(help));
        Assert.False(game.Shown("End screen"));
        Assert.Single(game.Scene.Objects, o => o.ActiveInHierarchy && o.GetComponent<Amazons.Platform.Ui.Label>()?.Text == "Play again");
    }

    [Theory]
    [InlineData("HelpGameScene")]
    [InlineData("Home")]
    [InlineData("GameScene")]
    [InlineData("NewGameSettings")]
    public void Texts_say_click_not_tap(string scene)
    {
        var game = new Installation().Run(scene, p => Installation.TwoPlayer(p));
        var words = game.Scene.Objects.Select(o => o.GetComponent<Amazons.Platform.Ui.Label>()?.Text ?? "")
            .SelectMany(t => t.Split(' ', '.', ',', ':', '!'));
        Assert.DoesNotContain(words, w => w.Equals("tap", StringComparison.OrdinalIgnoreCase) || w.Equals("taps", StringComparison.OrdinalIgnoreCase));
    }

    [Fact]
    public void Ready_after_whites_first_turn_hands_black_to_the_computer_at_once()
    {
        var (game, help, d) = OpenAtReady();
        Assert.Equal("Ready panel", Shown(help));
        game.PressButton("Ready button");
        var gm = GameManager.Instance!;
        Assert.Equal((2, true), (gm.turns, gm.ai_black));
        Assert.Equal("Play panel", Shown(help));
    }

    [Fact]
    public void Ready_after_a_black_queen_moved_by_hand_plays_one_whole_black_turn()
    {
        var (game, help, d) = OpenAtReady();
        var gm = GameManager.Instance!;
        var starts = gm.black_pieces.Select(q => q.position).ToList();
        d.Tap(P(3, 8));
        d.Tap(P(3, 6));
        Assert.True(gm.moved_an_amazon);
        game.PressButton("Ready button");
        Assert.Equal((2, true, false, 2), (gm.turns, gm.whites_turn, gm.moved_an_amazon, gm.fires.Count));
        Assert.Single(gm.black_pieces, q => !starts.Contains(q.position));
        Assert.Equal(2, gm.past_moves.Count);
        Assert.Equal(gm.past_moves[1].to_pos, gm.past_moves[1].piece.position);
        Assert.Equal("Play panel", Shown(help));
    }

    [Fact]
    public void Two_human_half_turns_advance_without_the_computer()
    {
        var (game, help, d) = Open();
        help.phase = 5;
        game.Host.ActiveScene.FindObjectOfType<HelpManager>();
        foreach (var p in help.help_panels)
            p.SetActive(false);
        help.help_panels[5].SetActive(true);
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.TapTurn(P(3, 8), P(3, 6), P(4, 7));
        game.Step();
        Assert.Equal("Play panel", Shown(help));
        Assert.False(GameManager.Instance!.ai_black);
    }

    [Theory]
    [InlineData(EndResult.WhiteWon, "Victory text")]
    [InlineData(EndResult.BlackWon, "Losing text")]
    public void The_last_panel_shows_the_result_and_nothing_follows_it(EndResult result, string shown)
    {
        var (game, help, _) = Open();
        var gm = GameManager.Instance!;
        while (Shown(help) != "Play panel")
            help.NewHelpPanel();
        gm.GameEnded(result);
        game.Step(2);
        Assert.Equal("After panel", Shown(help));
        Assert.True(game.Shown(shown));
        Assert.False(game.Shown(shown == "Victory text" ? "Losing text" : "Victory text"));
        help.NewHelpPanel();
        help.NewHelpPanel();
        help.GoBack();
        Assert.Equal("none", Shown(help));
        Assert.DoesNotContain(help.help_panels, p => p.ActiveSelf);
    }

    [Fact]
    public void Restart_reloads_the_tutorial_and_home_leaves_it()
    {
        var (game, help, _) = Open();
        while (Shown(help) != "After panel")
            help.NewHelpPanel();
        game.Step();
        game.PressButton("Restart tutorial button");
        Assert.Equal("HelpGameScene", game.Scene.Name);
        Assert.Equal("Welcome panel", Shown(game.Find<HelpManager>()));
        help = game.Find<HelpManager>();
        while (Shown(help) != "After panel")
            help.NewHelpPanel();
        game.Step();
        game.PressButton("Tutorial home button");
        Assert.Equal("Home", game.Scene.Name);
    }

    [Theory]
    [InlineData(1080, 1920)]
    [InlineData(1536, 864)]
    public void The_button_row_closes_up_over_the_buttons_the_tutorial_hides(int w, int h)
    {
        var game = new Amazons.Platform.Headless.HeadlessHost(Amazons.Scenes.GameScenes.Library(), "HelpGameScene", w, h);
        game.Step(2);
        var xs = new[] { "Undo button", "Redo button", "Rematch button", "Hint button" }
            .Select(n => game.Object(n).GetComponent<Amazons.Platform.Ui.UiRect>()!.Position.x).ToArray();
        var gaps = xs.Zip(xs.Skip(1), (a, b) => b - a).ToArray();
        Assert.All(gaps, g => Assert.Equal(gaps[0], g, 1));
    }
}
