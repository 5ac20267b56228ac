using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Menus;

/// <summary>Every screen by keyboard: a visible focus, Enter presses, Escape cancels, F1 lists the keys.</summary>
public class KeyboardFocusTests
{
    private static void Key(HeadlessHost game, Amazons.Platform.Key key, bool shift = false)
    {
        game.Input.PressKey(key, shift: shift);
        game.Step();
    }

    private static string? FocusedName(HeadlessHost game) =>
        game.Host.UiFocus is { Visible: true, Focused: { } c } ? c.gameObject.Name : null;

    private static HeadlessHost Screen(string scene, float w = 1080, float h = 1920)
    {
        var install = new Installation();
        // The lobby is shown with a server's lists in it.
        var game = scene == ServerScenes.LobbyName
            ? new HeadlessHost(GameScenes.Library(), scene, dataFolder: install.Data, configFolder: install.Config, configure: h =>
            {
                Amazons.Tests.Online.CannedServer.Install(h);
                Installation.TwoPlayer(h.Preferences);
            })
            : install.Run(scene, p => Installation.TwoPlayer(p));
        (game.Host.ScreenWidth, game.Host.ScreenHeight) = (w, h);
        game.Step(2);
        return game;
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("NewGameSettings")]
    [InlineData("NewGameComputer")]
    [InlineData("DuringGameSettings")]
    [InlineData("Settings")]
    [InlineData("GameScene")]
    [InlineData("HelpGameScene")]
    public void Tab_visits_every_shown_control_of_a_screen_in_reading_order_and_Shift_Tab_walks_back(string scene)
    {
        var game = Screen(scene);
        var all = UiFocus.Controls(game.Host).Select(c => c.gameObject.Name).ToList();
        Assert.NotEmpty(all);
        var seen = new List<string>();
        for (int i = 0; i < all.Count; i++)
        {
            Key(game, Amazons.Platform.Key.Tab);
            seen.Add(FocusedName(game)!);
        }
        Assert.Equal(all, seen);
        Key(game, Amazons.Platform.Key.Tab);
        Assert.Equal(all[0], FocusedName(game));
        Key(game, Amazons.Platform.Key.Tab, shift: true);
        Assert.Equal(all[^1], FocusedName(game));
        // The pointer hides the focus again.
        game.Input.MoveMouse(new Vec2(3, 3));
        game.Step();
        Assert.Null(FocusedName(game));
    }

    /// <summary>Every toggle's state and every slider's value on the screen, to see that no key changed one.</summary>
    private static List<(string name, float value)> Choices(HeadlessHost game) =>
        game.Scene.Objects.SelectMany(o => o.Components)
            .Select(c => c switch { Toggle t => (c.gameObject.Name, t.IsOn ? 1f : 0f), Slider sl => (c.gameObject.Name, sl.Value), _ => ("", -1f) })
            .Where(t => t.Item1.Length > 0).ToList();

    private static string Row(Component c) => c.gameObject.Parent?.Name ?? c.gameObject.Name;

    // Down from the top, the rows each screen's arrows visit, in the order they are drawn (an option row by its holder);
    // on a landscape window the left column's rows, then the right's.
    [Theory]
    [InlineData("NewGameSettings", 1080, 1920, "Starting time|Increment|Clock at zero|Board size|After each turn|Marker|Volume slider|White name field|Start button|Back button")]
    [InlineData("NewGameSettings", 1280, 800, "Starting time|Increment|Clock at zero|Board size|After each turn|Marker|Volume slider|White name field|Start button|Back button")]
    [InlineData("NewGameComputer", 1080, 1920, "Strength|Strength|You play|Starting time|Increment|Clock at zero|Board size|Marker|Volume slider|Start button|Back button")]
    [InlineData("NewGameComputer", 800, 600, "Strength|Strength|You play|Starting time|Increment|Clock at zero|Board size|Marker|Volume slider|Start button|Back button")]
    [InlineData("Settings", 1920, 1080, "Volume slider|Board colours|Coordinates|Legal squares|Movement|Interface size|Full screen|Engine view|Start over button|Back button")]
    public void Down_visits_every_row_of_a_menu_in_the_order_drawn(string scene, float w, float h, string rows)
    {
        var game = Screen(scene, w, h);
        var seen = new List<string>();
        Key(game, Amazons.Platform.Key.Down);
        for (int i = 0; i < rows.Split('|').Length; i++)
        {
            seen.Add(Row(game.Host.UiFocus.Focused!));
            Key(game, Amazons.Platform.Key.Down);
        }
        Assert.Equal(rows.Split('|'), seen);
    }

    public static TheoryData<string, float, float> RowScreens()
    {
        var data = new TheoryData<string, float, float>();
        foreach (var scene in new[] { "Home", "NewGameSettings", "NewGameComputer", "DuringGameSettings", "Settings", "Statistics", "Online", ServerScenes.LobbyName, "Library", "GameScene" })
            foreach (var (w, h) in new[] { (1080f, 1920f), (1280f, 800f), (800f, 600f) })
                data.Add(scene, w, h);
        return data;
    }

    // A landscape menu fills both its columns: Back never stands alone in one beside a full other.
    [Theory]
    [MemberData(nameof(RowScreens))]
    public void A_landscape_menu_uses_both_columns(string scene, float w, float h)
    {
        var game = Screen(scene, w, h);
        if (game.Scene.FindObjectOfType<MenuColumns>() is not { Landscape: true })
            return;
        var controls = UiFocus.Controls(game.Host);
        var right = controls.Where(c => c.gameObject.GetComponent<UiRect>()!.ScreenRect(game.Host).x >= w / 2).ToList();
        Assert.False(right is [{ gameObject.Name: "Back button" }] && controls.Count > 2, $"{scene} on {w}x{h}: Back stands alone in the right column");
    }

    // On a landscape window the menus stand in two columns: a row never reaches across into the other column.
    [Theory]
    [MemberData(nameof(RowScreens))]
    public void Up_and_Down_step_a_row_at_a_time_Left_and_Right_stay_in_the_row_and_no_arrow_changes_a_choice(string scene, float w, float h)
    {
        var game = Screen(scene, w, h);
        if (game.Scene.FindObjectOfType<MenuColumns>() is { Landscape: true })
            foreach (var row in UiFocus.Rows(game.Host))
                Assert.Single(row.Select(c => c.gameObject.GetComponent<UiRect>()!.ScreenRect(game.Host).x < w / 2).Distinct());
        var choices = Choices(game);
        var rows = UiFocus.Rows(game.Host);
        Key(game, Amazons.Platform.Key.Tab);
        Assert.Same(rows[0][0], game.Host.UiFocus.Focused);
        int RowOf() => rows.FindIndex(r => r.Contains(game.Host.UiFocus.Focused!));
        // Up or Down into a row of choices lands on the chosen one.
        void OnChosen(int r)
        {
            if (rows[r].Any(c => c is Toggle { IsOn: true }))
                Assert.True(game.Host.UiFocus.Focused is Toggle { IsOn: true }, $"{game.Host.UiFocus.Focused!.gameObject.Name} is not the chosen option of its row");
        }
        for (int r = 0; r < rows.Count; r++)
        {
            Assert.Equal(r, RowOf());
            if (r > 0)
                OnChosen(r);
            // Along the row and back, never out of it (a slider takes Left and Right for its value).
            if (game.Host.UiFocus.Focused is not Slider)
            {
                var start = game.Host.UiFocus.Focused;
                for (int i = 0; i < rows[r].Count + 1; i++)
                    Key(game, Amazons.Platform.Key.Right);
                Assert.Same(rows[r][^1], game.Host.UiFocus.Focused);
                for (int i = 0; i < rows[r].Count + 1; i++)
                    Key(game, Amazons.Platform.Key.Left);
                Assert.Same(rows[r][0], game.Host.UiFocus.Focused);
                while (game.Host.UiFocus.Focused != start)
                    Key(game, Amazons.Platform.Key.Right);
            }
            Key(game, Amazons.Platform.Key.Down);
        }
        Assert.Equal(rows.Count - 1, RowOf());
        for (int r = rows.Count - 1; r >= 0; r--)
        {
            Assert.Equal(r, RowOf());
            if (r < rows.Count - 1)
                OnChosen(r);
            Key(game, Amazons.Platform.Key.Up);
        }
        Assert.Equal(0, RowOf());
        Assert.Equal(scene, game.Scene.Name);
        Assert.Equal(choices, Choices(game));
    }

    [Fact]
    public void On_the_home_screen_the_arrow_keys_show_and_move_the_focus_and_Enter_presses()
    {
        var game = Screen("Home");
        Assert.Null(FocusedName(game));
        // "Resume match" cannot act with nothing saved, so the focus starts below it.
        Key(game, Amazons.Platform.Key.Down);
        Assert.Equal("Two players button", FocusedName(game));
        Key(game, Amazons.Platform.Key.Down);
        Assert.Equal("Computer button", FocusedName(game));
        Key(game, Amazons.Platform.Key.Up);
        Key(game, Amazons.Platform.Key.Down);
        Key(game, Amazons.Platform.Key.Enter);
        Assert.Equal("NewGameComputer", game.Scene.Name);
    }

    [Fact]
    public void A_focused_toggle_is_chosen_by_Enter_and_a_focused_slider_moves_with_Left_and_Right()
    {
        var game = Screen("NewGameSettings");
        var target = UiFocus.Controls(game.Host).OfType<Toggle>().First(t => !t.IsOn);
        while (game.Host.UiFocus.Focused != target)
            Key(game, Amazons.Platform.Key.Tab);
        Key(game, Amazons.Platform.Key.Enter);
        Assert.True(target.IsOn);
        var slider = game.Find<Slider>();
        while (game.Host.UiFocus.Focused != slider)
            Key(game, Amazons.Platform.Key.Tab);
        slider.Value = 0.5f;
        Key(game, Amazons.Platform.Key.Right);
        Assert.Equal(0.5f + UiFocus.SliderStep, slider.Value, 3);
        Assert.Equal(slider.Value, game.Host.Audio.MasterVolume, 3);
        Key(game, Amazons.Platform.Key.Left);
        Key(game, Amazons.Platform.Key.Left);
        Assert.Equal(0.5f - UiFocus.SliderStep, slider.Value, 3);
        Assert.Same(slider, game.Host.UiFocus.Focused);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_question_takes_the_focus_Enter_confirms_and_Escape_cancels(bool confirm)
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        d.Game.PressButton("Rematch button");
        Assert.True(Confirmation.IsOpen(d.Game.Scene));
        Key(d.Game, confirm ? Amazons.Platform.Key.Enter : Amazons.Platform.Key.Escape);
        Assert.False(Confirmation.IsOpen(d.Game.Scene));
        Assert.Equal(confirm ? 0 : 1, d.Gm.turns);
    }

    [Fact]
    public void In_a_match_the_arrows_play_on_the_board_until_Tab_hands_them_to_the_buttons()
    {
        var d = new MatchDriver();
        Key(d.Game, Amazons.Platform.Key.Up);
        Assert.True(d.Gm.keyboard_active);
        Assert.Null(FocusedName(d.Game));
        Key(d.Game, Amazons.Platform.Key.Tab);
        var first = FocusedName(d.Game);
        Assert.NotNull(first);
        var cursor = d.Gm.keyboard_cursor;
        Key(d.Game, Amazons.Platform.Key.Right);
        Assert.NotEqual(first, FocusedName(d.Game));
        Assert.Equal(cursor, d.Gm.keyboard_cursor);
        // Escape puts the focus away and the arrows go back to the board.
        Key(d.Game, Amazons.Platform.Key.Escape);
        Assert.Null(FocusedName(d.Game));
        Key(d.Game, Amazons.Platform.Key.Right);
        Assert.NotEqual(cursor, d.Gm.keyboard_cursor);
        // Space still pauses while the focus is away.
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        Key(d.Game, Amazons.Platform.Key.Space);
        Assert.True(d.Gm.clock_pause);
    }

    [Theory]
    [InlineData("Home")]
    [InlineData("NewGameComputer")]
    [InlineData("GameScene")]
    [InlineData("HelpGameScene")]
    public void F1_or_question_mark_lists_the_shortcuts_and_Escape_closes_the_list(string scene)
    {
        var game = Screen(scene);
        foreach (bool question in new[] { false, true })
        {
            if (question)
                Key(game, Amazons.Platform.Key.Slash, shift: true);
            else
                Key(game, Amazons.Platform.Key.F1);
            Assert.True(game.Shown(ShortcutList.PanelName));
            Assert.Equal("Ctrl+Z", ShortcutList.Shortcuts.Single(s => s.what == "Undo").keys);
            Key(game, Amazons.Platform.Key.Escape);
            Assert.False(game.Shown(ShortcutList.PanelName));
            Assert.Equal(scene, game.Scene.Name);
        }
    }

    // Closing the list or a question by keyboard gives the focus back, shown, where it was, so Enter acts at once;
    // over the board a focus that was hidden stays hidden, and the arrows stay the board's.
    [Theory]
    [InlineData("Home", "Computer button", "Computer button", "NewGameComputer")]
    [InlineData("Home", null, "Two players button", "NewGameSettings")]
    [InlineData("GameScene", "Home button", "Home button", "Home")]
    [InlineData("GameScene", null, null, "GameScene")]
    public void Escape_from_the_shortcut_list_gives_the_focus_back_where_it_was(string scene, string? before, string? after, string enterLeadsTo)
    {
        var game = Screen(scene);
        while (before != null && FocusedName(game) != before)
            Key(game, Amazons.Platform.Key.Tab);
        Key(game, Amazons.Platform.Key.F1);
        Assert.True(game.Shown(ShortcutList.PanelName));
        Key(game, Amazons.Platform.Key.Escape);
        game.Step();
        Assert.False(game.Shown(ShortcutList.PanelName));
        Assert.Equal(after, FocusedName(game));
        Key(game, Amazons.Platform.Key.Enter);
        game.Step(2);
        Assert.Equal(enterLeadsTo, game.Scene.Name);
    }

    [Fact]
    public void A_question_cancelled_by_Escape_gives_the_focus_back_to_the_button_that_opened_it()
    {
        var d = new MatchDriver();
        d.TapTurn(P(3, 1), P(3, 5), P(6, 5));
        while (FocusedName(d.Game) != "Rematch button")
            Key(d.Game, Amazons.Platform.Key.Tab);
        Key(d.Game, Amazons.Platform.Key.Enter);
        Assert.True(Confirmation.IsOpen(d.Game.Scene));
        Key(d.Game, Amazons.Platform.Key.Escape);
        d.Game.Step();
        Assert.False(Confirmation.IsOpen(d.Game.Scene));
        Assert.Equal("Rematch button", FocusedName(d.Game));
    }

    // Escape steps back one screen at a time: a page of a screen back to its first, that back home.
    [Theory]
    [InlineData("NewGameSettings", null)]
    [InlineData("Settings", null)]
    [InlineData("Statistics", null)]
    [InlineData("Online", null)]
    [InlineData("Online", "Join a match button")]
    [InlineData("Online", "Host a match button")]
    [InlineData(ServerScenes.LobbyName, null)]
    [InlineData(ServerScenes.LobbyName, "New challenge tab")]
    [InlineData(ServerScenes.LobbyName, "Server settings button")]
    public void Escape_steps_back_from_a_menu_screen_to_home(string scene, string? page)
    {
        var game = Screen(scene);
        if (page != null)
        {
            game.PressButton(page);
            Key(game, Amazons.Platform.Key.Escape);
            Assert.Equal(scene, game.Scene.Name);
            Assert.True(game.Shown(scene == ServerScenes.LobbyName ? "Challenges page" : "Online choice"));
        }
        Key(game, Amazons.Platform.Key.Escape);
        game.Step(2);
        Assert.Equal("Home", game.Scene.Name);
    }

    [Fact]
    public void Tooltips_name_the_shortcut_and_show_for_a_resting_pointer_or_the_keyboard_focus()
    {
        var d = new MatchDriver();
        var undo = d.Game.Object("Undo button").GetComponent<Button>()!;
        Assert.Contains("Ctrl+Z", undo.Tooltip);
        d.Game.Input.MoveMouse(d.Game.ScreenOfObject("Hint button"));
        d.Game.Step();
        Assert.Null(d.Game.Host.UiEvents.Tooltip(d.Game.Host));
        d.Game.Wait(UiEvents.TooltipDelay + 0.05f);
        Assert.Equal("Show the suggested turn (H)", d.Game.Host.UiEvents.Tooltip(d.Game.Host)?.text);
    }
}
