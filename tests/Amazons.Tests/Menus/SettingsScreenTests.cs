using Amazons.Menus;
using Amazons.Platform.Ui;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Menus;

[Collection(SceneCollection.Name)]
public class SettingsScreenTests
{
    private static bool On(Amazons.Platform.Headless.HeadlessHost game, string option) => game.Object(option).GetComponent<Toggle>()!.IsOn;

    [Fact]
    public void Two_player_screen_left_untouched_stores_its_defaults()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        game.Step();
        game.PressButton("Back button");
        var p = game.Host.Preferences;
        Assert.Equal((-10f, 0f, 1, "FlipBoard", 10f, -10f),
            (p.GetFloat("start_time"), p.GetFloat("time_inc"), p.GetInt("size_big"), p.GetString("board_option"), p.GetFloat("map_size"), p.GetFloat("comp_difficulty")));
        Assert.False(install.Config.Exists("prefs.json"));
    }

    [Fact]
    public void Computer_screen_left_untouched_stores_its_defaults_and_keeps_the_clock_keys()
    {
        var install = new Installation();
        var game = install.Run("NewGameComputer", p => { p.SetFloat("start_time", 300); p.SetFloat("time_inc", 2); });
        game.Step();
        game.PressButton("Start button");
        var p = game.Host.Preferences;
        Assert.Equal((1f, 1, "None", 10f, 300f, 2f),
            (p.GetFloat("comp_difficulty"), p.GetInt("size_big"), p.GetString("board_option"), p.GetFloat("map_size"), p.GetFloat("start_time"), p.GetFloat("time_inc")));
        Assert.True(install.Config.Exists("prefs.json"));
        Assert.True(Installation.Gm.ai_black);
    }

    [Fact]
    public void Screens_open_with_the_handlers_defaults_selected()
    {
        var install = new Installation();
        var game = install.Run("NewGameSettings");
        Assert.True(On(game, "Starting time: None") && On(game, "Increment: None") && On(game, "Board size: 10 × 10")
                    && On(game, "After each turn: Turn the board") && On(game, "Marker: Big marker"));
        Assert.Equal(5, game.Scene.Objects.Count(o => o.GetComponent<Toggle>() is { IsOn: true }));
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
        Assert.Equal(6f, game.Host.Preferences.GetFloat("map_size"));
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

    public static TheoryData<string?, string?, float?, string, string, string> Preselections => new()
    {
        { null, null, null, "Marker: Big marker", "Increment: None", "After each turn: Turn the board" },
        { "0", "None", 3f, "Marker: Small marker", "Increment: +3 s", "After each turn: Keep as is" },
        { "1", "FlipPiecesRotation", 10f, "Marker: Big marker", "Increment: +10 s", "After each turn: Turn the queens" },
        { "1", "FlipBoard", 5f, "Marker: Big marker", "Increment: None", "After each turn: Turn the board" },
    };

    [Theory, MemberData(nameof(Preselections))]
    public void In_match_screen_opens_with_the_stored_choices(string? sizeBig, string? board, float? inc, string marker, string increment, string after)
    {
        var install = new Installation();
        var game = install.Run("DuringGameSettings", p =>
        {
            if (sizeBig != null) p.SetInt("size_big", int.Parse(sizeBig));
            if (board != null) p.SetString("board_option", board);
            if (inc is { } i) p.SetFloat("time_inc", i);
        });
        game.Step();
        Assert.True(On(game, marker) && On(game, increment) && On(game, after));
        Assert.Equal(3, game.Scene.Objects.Count(o => o.GetComponent<Toggle>() is { IsOn: true }));
        if (inc == null)
            Assert.Equal(0.5f, game.Audio.MasterVolume);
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
}
