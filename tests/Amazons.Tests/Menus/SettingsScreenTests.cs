using Amazons.Menus;
using Amazons.Platform.Ui;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Menus;

public class SettingsScreenTests
{
    private static bool On(Amazons.Platform.Headless.HeadlessHost game, string option) => game.Object(option).GetComponent<Toggle>()!.IsOn;

    [Fact]
    public void Two_player_screen_started_untouched_stores_its_defaults()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        game.Step();
        game.PressButton("Start button");
        var p = game.Host.Preferences;
        Assert.Equal((-10f, 0f, 1, "FlipBoard", 10f, -10f),
            (p.GetFloat("start_time"), p.GetFloat("time_inc"), p.GetInt("size_big"), p.GetString("board_option"), p.GetFloat("map_size"), p.GetFloat("comp_difficulty")));
        Assert.Equal(10f, Stored(install).GetFloat("map_size"));
    }

    [Fact]
    public void Computer_screen_left_untouched_stores_its_defaults_whatever_the_stored_keys_say()
    {
        var install = new Installation();
        var game = install.Run("NewGameComputer", p => { p.SetFloat("start_time", 300); p.SetFloat("time_inc", 2); p.SetFloat("chosen_strength", 3); });
        game.Step();
        Assert.True(On(game, "Starting time: None") && On(game, "Increment: None"));
        game.PressButton("Start button");
        var p = game.Host.Preferences;
        Assert.Equal((1f, 1, "None", 10f, -10f, 0f),
            (p.GetFloat("comp_difficulty"), p.GetInt("size_big"), p.GetString("board_option"), p.GetFloat("map_size"), p.GetFloat("start_time"), p.GetFloat("time_inc")));
        Assert.Equal((0, 0), (p.GetInt("computer_white"), p.GetInt("clock_zero_loses")));
        Assert.True(install.Config.Exists("prefs.json"));
        Assert.True(Installation.Gm.ai_black);
    }

    public static TheoryData<string, string[]> Choices => new()
    {
        { "NewGameComputer", new[] { "Strength: Hard", "You play: Black", "Starting time: 5 min", "Increment: +2 s", "Clock at zero: That side loses", "Board size: 8 × 8", "Marker: Small marker" } },
        { "NewGameSettings", new[] { "Starting time: 3 min", "Increment: +10 s", "Clock at zero: That side loses", "Board size: 12 × 12", "After each turn: Turn the queens", "Marker: Small marker" } },
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void A_new_match_screen_opens_on_its_defaults_again_after_choices_were_made_there(string screen, string[] choices)
    {
        var install = new Installation();
        var game = install.Run(screen);
        game.Step();
        foreach (var option in choices)
        {
            game.PressButton(option);
            Assert.True(On(game, option), option);
        }
        game.PressButton("Start button");
        game.Host.LoadScene(screen);
        game.Step();
        foreach (var option in choices)
            Assert.False(On(game, option), option);
        Assert.True(On(game, "Marker: Big marker") && On(game, "Board size: 10 × 10") && On(game, "Starting time: None"));
    }

    [Fact]
    public void Screens_open_with_the_handlers_defaults_selected()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        Assert.True(On(game, "Starting time: None") && On(game, "Increment: None") && On(game, "Board size: 10 × 10")
                    && On(game, "After each turn: Turn the board") && On(game, "Marker: Big marker")
                    && On(game, "Clock at zero: The match goes on"));
        Assert.Equal(6, game.Scene.Objects.Count(o => o.GetComponent<Toggle>() is { IsOn: true }));
    }

    [Fact]
    public void A_touch_selects_one_option_per_group_and_touching_the_selected_one_keeps_it()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        game.Step();
        game.PressButton("Board size: 6 × 6");
        Assert.True(On(game, "Board size: 6 × 6"));
        Assert.False(On(game, "Board size: 10 × 10"));
        Assert.Equal(6f, game.Find<SettingsHandler>().map_size);
        game.PressButton("Board size: 6 × 6");
        Assert.True(On(game, "Board size: 6 × 6"));
        Assert.Equal(6f, game.Find<SettingsHandler>().map_size);
    }

    [Fact]
    public void Only_the_first_of_two_selections_in_one_frame_takes_effect()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        game.Step();
        game.Object("Board size: 8 × 8").GetComponent<FloatOption>()!.Selected();
        game.Object("Increment: +5 s").GetComponent<Toggle>()!.Click();
        var h = game.Find<SettingsHandler>();
        Assert.Equal((8f, 0f), (h.map_size, h.time_inc));
        Assert.True(On(game, "Increment: +5 s"));
        Assert.True(On(game, "Increment: None"));
    }

    [Fact]
    public void Moving_the_volume_slider_sets_the_master_volume_and_stores_it()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        game.Step();
        game.Object("Volume slider").GetComponent<Slider>()!.Value = 0.25f;
        Assert.Equal(0.25f, game.Audio.MasterVolume);
        Assert.Equal(0.25f, game.Host.Preferences.GetFloat("volume"));
    }

    [Theory]
    [InlineData("Settings button", "Settings")]
    [InlineData("Two players button", "NewGameSettings")]
    public void On_a_new_installation_the_sliders_show_the_stored_volume_and_the_sound_plays_at_it(string button, string scene)
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Step();
        game.PressButton(button);
        game.Step(2);
        Assert.Equal(scene, game.Scene.Name);
        float stored = game.Host.Preferences.GetFloat("volume");
        Assert.Equal((0.5f, 0.5f, 0.5f), (stored, game.Audio.MasterVolume, game.Object("Volume slider").GetComponent<Slider>()!.Value));
    }

    private static Amazons.Platform.FilePreferenceStore Stored(Installation install) => new(install.Config, "prefs.json", _ => { });

    // What the match applies is what shows: a missing marker key means the small marker, a missing
    // increment none, and an increment no option offers shows no option.
    public static TheoryData<int?, string?, float?, string, string?, string> Preselections => new()
    {
        { null, null, null, "Marker: Small marker", "Increment: None", "After each turn: Turn the board" },
        { 0, "None", 2f, "Marker: Small marker", "Increment: +2 s", "After each turn: Keep as is" },
        { 1, "FlipPiecesRotation", 10f, "Marker: Big marker", "Increment: +10 s", "After each turn: Turn the queens" },
        { 1, "FlipBoard", 5f, "Marker: Big marker", "Increment: +5 s", "After each turn: Turn the board" },
        { 1, "Sideways", 3f, "Marker: Big marker", null, "After each turn: Turn the board" },
    };

    private static void Store(Amazons.Platform.IPreferenceStore p, int? sizeBig, string? board, float? inc)
    {
        if (sizeBig is { } big) p.SetInt("size_big", big);
        if (board != null) p.SetString("board_option", board);
        if (inc is { } i) p.SetFloat("time_inc", i);
    }

    [Theory, MemberData(nameof(Preselections))]
    public void In_match_screen_opens_with_the_choices_the_match_applies(int? sizeBig, string? board, float? inc, string marker, string? increment, string after)
    {
        var install = new Installation();
        var game = install.Run("DuringGameSettings", p => Store(p, sizeBig, board, inc));
        game.Step();
        Assert.True(On(game, marker) && On(game, after));
        if (increment != null)
            Assert.True(On(game, increment));
        Assert.Equal(increment == null ? 2 : 3, game.Scene.Objects.Count(o => o.GetComponent<Toggle>() is { IsOn: true }));
        if (inc == null)
            Assert.Equal(0.5f, game.Audio.MasterVolume);
    }

    [Theory]
    [InlineData(null, null, null, "Resume button")]
    [InlineData(0, "None", 2f, "Home button")]
    [InlineData(1, "FlipPiecesRotation", 5f, "Resume button")]
    [InlineData(1, "Sideways", 3f, "Home button")]
    public void Visiting_the_in_match_screen_changes_no_setting_the_player_left_alone(int? sizeBig, string? board, float? inc, string leave)
    {
        var install = new Installation();
        var game = install.Run("DuringGameSettings", p => Store(p, sizeBig, board, inc));
        string Keys(Amazons.Platform.IPreferenceStore p) => string.Join(" ", new[] { "size_big", "board_option", "time_inc" }.Select(k =>
            !p.HasKey(k) ? "-" : k == "size_big" ? p.GetInt(k).ToString() : k == "time_inc" ? p.GetFloat(k).ToString(System.Globalization.CultureInfo.InvariantCulture) : p.GetString(k)));
        string before = Keys(game.Host.Preferences);
        game.Step(3);
        game.PressButton(leave);
        Assert.Equal(before, Keys(game.Host.Preferences));
        Assert.Equal(before, Keys(Stored(install)));
    }

    [Theory]
    [InlineData("Increment: +10 s", "Increment: +5 s")]
    [InlineData("Marker: Small marker", "Marker: Big marker")]
    [InlineData("After each turn: Turn the board", "After each turn: Keep as is")]
    public void A_setting_changed_and_changed_back_on_the_in_match_screen_stores_what_it_shows(string there, string back)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p =>
        {
            Installation.TwoPlayer(p, inc: 5);
            p.SetInt("size_big", 1);
        });
        game.Step();
        game.PressButton("Settings button");
        game.Step();
        game.PressButton(there);
        game.Step();
        game.PressButton(back);
        game.Step();
        Assert.True(On(game, back));
        game.PressButton("Resume button");
        var gm = Installation.Gm;
        Assert.Equal((5f, Amazons.Rules.ChangeBoardAfterMove.None), (gm.time_increment, gm.change_in_board_after_move));
        Assert.Equal(1, Stored(install).GetInt("size_big"));
    }

    [Fact]
    public void An_increment_kept_through_the_in_match_screen_applies_to_the_resumed_match()
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p, inc: 5));
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.PressButton("Settings button");
        game.PressButton("Marker: Small marker");
        game.PressButton("Resume button");
        Assert.Equal((5f, 0), (Installation.Gm.time_increment, game.Host.Preferences.GetInt("size_big")));
        game.PressButton("Settings button");
        game.PressButton("Increment: +2 s");
        game.PressButton("Resume button");
        Assert.Equal(2f, Installation.Gm.time_increment);
    }

    /// <summary>Each screen that changes the volume or an option keeps it however it is left.</summary>
    [Theory]
    [InlineData("Settings", "Back button")]
    [InlineData("Settings", "Escape")]
    [InlineData("NewGameSettings", "Back button")]
    [InlineData("NewGameComputer", "Escape")]
    [InlineData("DuringGameSettings", "Home button")]
    [InlineData("DuringGameSettings", "Escape")]
    [InlineData("Home", "Quit")]
    public void A_changed_volume_is_kept_for_the_next_launch(string scene, string leave)
    {
        var install = new Installation();
        // Not a first opening, which would start the volume at its default on the way home.
        var game = install.Run(scene, p => p.SetInt("resumable", 0));
        game.Step();
        if (scene == "Home")
            game.Host.Preferences.SetFloat("volume", 0.25f);
        else
            game.Object("Volume slider").GetComponent<Slider>()!.Value = 0.25f;
        if (leave == "Escape")
        {
            game.Input.PressKey(Amazons.Platform.Key.Escape);
            game.Step(2);
        }
        else if (leave == "Quit")
        {
            game.PressButton("Quit button");
            game.Host.NotifyQuitting();
        }
        else
        {
            game.PressButton(leave);
        }
        Assert.Equal(0.25f, Stored(install).GetFloat("volume"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Restarting_the_clocks_applies_at_the_next_resume(bool resumeDirectly)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p, start: 300));
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.Step(120);
        game.PressButton("Settings button");
        game.PressButton("Restart clocks button");
        // It asks first, then says what will happen.
        Assert.Equal(0, game.Host.Preferences.GetInt("restart_times"));
        game.PressButton("Confirm button");
        Assert.Equal(DuringGameSettingsHandler.RestartAskedCaption, game.LabelText("Restart clocks button text"));
        Assert.False(game.Object("Restart clocks button").GetComponent<Button>()!.Interactable);
        if (resumeDirectly)
        {
            game.PressButton("Resume button");
        }
        else
        {
            game.PressButton("Home button");
            game.PressButton("Resume button");
        }
        Assert.Equal("GameScene", game.Scene.Name);
        Assert.Equal((300f, 300f), (Installation.Gm.whites_time, Installation.Gm.blacks_time));
        Assert.Equal(0, game.Host.Preferences.GetInt("restart_times"));
    }

    [Fact]
    public void Restarting_the_clocks_can_be_called_off()
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p, start: 300));
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.PressButton("Settings button");
        game.PressButton("Restart clocks button");
        game.PressButton("Cancel button");
        Assert.Equal(DuringGameSettingsHandler.RestartCaption, game.LabelText("Restart clocks button text"));
        Assert.Equal(0, game.Host.Preferences.GetInt("restart_times"));
    }

    [Theory]
    [InlineData(false, 300f, true, true, true)]
    [InlineData(true, 300f, false, true, true)]
    [InlineData(true, -10f, false, false, true)]
    [InlineData(false, -10f, true, false, true)]
    public void The_in_match_screen_offers_only_what_the_match_can_use(bool computer, float start, bool boardOption, bool increment, bool restart)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p =>
        {
            Installation.TwoPlayer(p, start: start);
            if (computer)
                p.SetFloat("comp_difficulty", 0);
        });
        game.Step();
        MatchDriver.On(game).TapTurn(new(3, 1), new(3, 5), new(6, 5));
        game.Step(60);
        game.PressButton("Settings button");
        game.Step();
        Assert.Equal(boardOption, game.Shown("After each turn: Turn the board"));
        Assert.Equal(increment, game.Shown("Increment: +2 s"));
        Assert.Equal(restart, game.Shown("Restart clocks button"));
        Assert.True(game.Shown("Marker: Big marker") && game.Shown("Volume slider"));
    }

    [Fact]
    public void Changing_the_board_option_in_the_match_applies_when_it_resumes()
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p, board: "FlipBoard"));
        game.Step();
        game.PressButton("Settings button");
        game.PressButton("After each turn: Keep as is");
        game.PressButton("Resume button");
        Assert.Equal(Amazons.Rules.ChangeBoardAfterMove.None, Installation.Gm.change_in_board_after_move);
    }

    [Fact]
    public void The_computer_screen_offers_the_side_the_clocks_and_what_a_clock_at_zero_does()
    {
        var install = new Installation();
        var game = install.Run("NewGameComputer");
        foreach (var option in new[] { "You play: Black", "Starting time: 5 min", "Increment: +2 s", "Clock at zero: That side loses" })
        {
            game.Step();
            game.PressButton(option);
        }
        game.Step();
        game.PressButton("Start button");
        game.Step();
        var gm = Installation.Gm;
        Assert.Equal((true, false, 300f, 2f, true), (gm.ai_white, gm.ai_black, gm.starting_time, gm.time_increment, gm.clock_zero_loses));
        Assert.True(game.StepUntil(() => gm.turns == 1, 300), "the computer opens as white");
    }
}
