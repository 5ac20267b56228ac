using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Rules;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Persistence;

public class LoadPathTests
{
    /// <summary>Leaves a saved match of one turn behind, as the home button does.</summary>
    private static Installation WithSavedMatch(float start = 600)
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, start: start));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step(60);
        game.PressButton("Home button");
        return install;
    }

    [Fact]
    public void Resume_with_restart_times_puts_both_clocks_back_at_the_start_and_clears_the_request()
    {
        var install = WithSavedMatch();
        var game = install.Run(prefs: p => p.SetInt("restart_times", 1));
        var gm = Installation.Gm;
        Assert.Equal((1, 600f, 600f), (gm.turns, gm.whites_time, gm.blacks_time));
        Assert.Equal(0, game.Host.Preferences.GetInt("restart_times"));
    }

    [Fact]
    public void New_game_key_starts_a_new_match_and_deletes_the_file()
    {
        var install = WithSavedMatch();
        var game = install.Run(prefs: p => p.SetInt("new_game", 1));
        Assert.Equal(0, Installation.Gm.turns);
        Assert.False(install.Data.Exists("data.json"));
        Assert.Equal((1, 0), (game.Host.Preferences.GetInt("resumable"), game.Host.Preferences.GetInt("new_game")));
        Assert.True(install.Config.Exists("prefs.json"));
    }

    [Fact]
    public void Without_clocks_the_clocks_count_up_after_whites_first_turn()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, start: -10));
        var gm = Installation.Gm;
        Assert.Equal((0f, false, true), (gm.starting_time, gm.clocks_descending, gm.clock_pause));
        Assert.True(game.Shown("White clock") && game.Shown("Black clock"));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.Step(120);
        Assert.False(gm.clock_pause);
        Assert.Equal(2f, gm.blacks_time, 1);
        Assert.Equal("00:02", game.LabelText("Black clock"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData(0f)]
    public void No_starting_time_stored_gives_clocks_that_count_up(float? stored)
    {
        var install = new Installation();
        install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.DeleteKey("start_time");
            if (stored is { } s)
                p.SetFloat("start_time", s);
        });
        var gm = Installation.Gm;
        Assert.Equal((0f, false, true), (gm.starting_time, gm.clocks_descending, gm.clock_pause));
    }

    public static TheoryData<string, float?, int, bool, int> Settings => new()
    {
        // key, value, expected increment/difficulty, computer on, expected width
        { "time_inc", null, 0, false, 10 },
        { "time_inc", 0f, 0, false, 10 },
        { "time_inc", 10f, 10, false, 10 },
        { "comp_difficulty", -10f, 0, false, 10 },
        { "comp_difficulty", -1f, -1, true, 10 },
        { "comp_difficulty", 2.7f, 2, true, 10 },
        // A strength the game does not offer becomes the nearest one it does.
        { "comp_difficulty", 4f, 3, true, 10 },
        { "comp_difficulty", 1e9f, Amazons.AI.Strength.Offered.Max(o => o.level), true, 10 },
        { "comp_difficulty", float.PositiveInfinity, 0, false, 10 },
        { "comp_difficulty", -5f, 0, false, 10 },
        { "map_size", 8f, 0, false, 8 },
        { "map_size", 5f, 0, false, 10 },
        { "map_size", float.NaN, 0, false, 10 },
    };

    [Theory, MemberData(nameof(Settings))]
    public void Stored_settings_reach_the_new_match(string key, float? value, int expected, bool computer, int width)
    {
        var install = new Installation();
        install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            p.DeleteKey(key);
            if (value is { } v)
                p.SetFloat(key, v);
        });
        var gm = Installation.Gm;
        Assert.Equal(width, gm.width);
        Assert.Equal(computer, gm.ai_black);
        if (key == "time_inc")
            Assert.Equal(expected, gm.time_increment);
        if (key == "comp_difficulty" && computer)
            Assert.Equal(expected, gm.ai_difficulty);
    }

    [Theory]
    [InlineData("None", ChangeBoardAfterMove.None)]
    [InlineData("FlipPiecesRotation", ChangeBoardAfterMove.FlipPiecesRotation)]
    [InlineData("flipboard", ChangeBoardAfterMove.FlipBoard)]
    [InlineData("7", ChangeBoardAfterMove.FlipBoard)]
    [InlineData(null, ChangeBoardAfterMove.FlipBoard)]
    public void Board_option_is_read_by_name_with_FlipBoard_for_anything_else(string? stored, ChangeBoardAfterMove expected)
    {
        var install = new Installation();
        install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p);
            if (stored == null)
                p.DeleteKey("board_option");
            else
                p.SetString("board_option", stored);
        });
        Assert.Equal(expected, Installation.Gm.change_in_board_after_move);
    }

    [Fact]
    public void With_settings_off_the_controller_keeps_its_own_width_and_increment()
    {
        var scenes = Amazons.Scenes.GameScenes.Library().Add("Custom", scene =>
        {
            Amazons.Scenes.GameSceneBuilder.Build(scene);
            // Creation steps wait for the whole scene, so the flag is set before the load step.
            scene.FindObjectOfType<LoadSaveManager>()!.load_settings = false;
        });
        var config = new MemoryDataFolder();
        var game = new Amazons.Platform.Headless.HeadlessHost(scenes, "Custom", configFolder: config,
            configure: h => Installation.TwoPlayer(h.Preferences, width: 8, inc: 5));
        var gm = Installation.Gm;
        Assert.Equal((10, 0f, false), (gm.width, gm.time_increment, gm.ai_black));
        Assert.Equal(ChangeBoardAfterMove.None, gm.change_in_board_after_move);
        Assert.Equal("Custom", game.Scene.Name);
    }
}
