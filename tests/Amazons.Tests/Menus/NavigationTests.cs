using Amazons.Menus;
using Amazons.Platform.Ui;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Menus;

public class NavigationTests
{
    [Fact]
    public void First_opening_writes_the_first_keys_and_suggests_the_tutorial()
    {
        var install = new Installation();
        var game = install.Run("Home");
        var p = game.Host.Preferences;
        Assert.Equal((0, 0f, 0.5f), (p.GetInt("resumable"), p.GetFloat("time_spent"), p.GetFloat("volume")));
        Assert.True(game.Shown("Help suggestion"));
        // Kept at once: the next launch is not a first opening again.
        Assert.Equal(0, new Amazons.Platform.FilePreferenceStore(install.Config, "prefs.json", _ => { }).GetInt("resumable", -1));
        game.Step();
        Assert.False(game.Object("Resume button").GetComponent<Button>()!.Interactable);
        game.PressButton("Help suggestion no");
        Assert.False(game.Shown("Help suggestion"));

        // A later visit leaves the keys alone and shows no suggestion.
        p.SetFloat("time_spent", 42);
        game.Host.LoadScene("Home");
        game.Step();
        Assert.Equal(42f, p.GetFloat("time_spent"));
        Assert.False(game.Shown("Help suggestion"));
    }

    public static TheoryData<string, string, string> Moves => new()
    {
        { "Home", "Two players button", "NewGameSettings" },
        { "Home", "Computer button", "NewGameComputer" },
        { "Home", "Tutorial button", "HelpGameScene" },
        { "Home", "Settings button", "Settings" },
        { "NewGameSettings", "Start button", "GameScene" },
        { "NewGameSettings", "Back button", "Home" },
        { "NewGameComputer", "Start button", "GameScene" },
        { "NewGameComputer", "Back button", "Home" },
        { "Settings", "Start over button", "NewGameSettings" },
        { "Settings", "Back button", "Home" },
        { "DuringGameSettings", "Resume button", "GameScene" },
        { "DuringGameSettings", "Home button", "Home" },
        { "DuringGameSettings", "All settings button", "SettingsFromMatch" },
        { "SettingsFromMatch", "Back button", "GameScene" },
    };

    [Theory, MemberData(nameof(Moves))]
    public void Every_button_goes_where_the_map_says(string from, string button, string to)
    {
        var install = new Installation();
        var game = install.Run(from, p => p.SetInt("resumable", 0));
        game.Step();
        game.PressButton(button);
        Assert.Equal(to, game.Scene.Name);
    }

    [Fact]
    public void The_settings_opened_from_a_match_lead_back_to_it_with_the_new_size()
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Step();
        game.PressButton("Two players button");
        game.PressButton("Start button");
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Settings button");
        game.PressButton("All settings button");
        game.Step(2);
        game.PressButton("Interface size: Large");
        game.Input.PressKey(Amazons.Platform.Key.Escape);
        game.Step();
        Assert.Equal("GameScene", game.Scene.Name);
        game.Step(2);
        Assert.Equal(1, MatchDriver.On(game).Gm.turns);
        Assert.Equal(1.2f, game.Host.InterfaceSize);
        Assert.True(game.Host.Canvas.Size > 1);
    }

    [Fact]
    public void Home_new_match_buttons_lead_to_a_new_match_only_when_the_player_goes_on()
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Step();
        game.PressButton("Two players button");
        game.PressButton("Back button");
        Assert.Equal(0, game.Host.Preferences.GetInt("new_game"));
        game.PressButton("Resume button");
        Assert.Equal("Home", game.Scene.Name);

        game.PressButton("Two players button");
        game.PressButton("Start button");
        Assert.Equal(("GameScene", 1, 0), (game.Scene.Name, game.Host.Preferences.GetInt("resumable"), game.Host.Preferences.GetInt("new_game")));
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        game.PressButton("Home button");
        game.Step();
        Assert.True(game.Object("Resume button").GetComponent<Button>()!.Interactable);
        game.PressButton("Resume button");
        Assert.Equal(("GameScene", 1), (game.Scene.Name, Installation.Gm.turns));
    }

    [Theory]
    [InlineData(false, "NewGameSettings")]
    [InlineData(true, "NewGameComputer")]
    public void Match_screens_new_match_button_leads_to_the_matching_set_up_without_saving(bool computer, string to)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p =>
        {
            Installation.TwoPlayer(p);
            if (computer)
                p.SetFloat("comp_difficulty", 1);
        });
        game.Step();
        game.PressButton("New match button");
        Assert.Equal(to, game.Scene.Name);
        Assert.False(install.Data.Exists("data.json"));
    }

    [Fact]
    public void Links_open_in_the_browser_and_quit_asks_the_application_to_stop()
    {
        var install = new Installation();
        var game = install.Run("Home");
        game.Step();
        game.PressButton("Rules article button");
        game.PressButton("Videos button");
        Assert.Equal(new[] { HomePage.DefaultArticleUrl, HomePage.DefaultVideoUrl }, game.App.OpenedUrls);
        game.PressButton("Quit button");
        Assert.True(game.App.QuitRequested);
    }

    [Fact]
    public void A_link_that_cannot_be_opened_says_so_with_its_address()
    {
        var install = new Installation();
        var game = install.Run("Home", p => p.SetInt("resumable", 0));
        game.App.LinksOpen = false;
        game.Step();
        Assert.False(game.Shown("Link message"));
        game.PressButton("Rules article button");
        Assert.True(game.Shown("Link message"));
        Assert.Equal(HomePage.DefaultArticleUrl, game.LabelText("Link message address"));
        // It stays until closed, and its address can be copied.
        game.Wait(11f);
        Assert.True(game.Shown("Link message"));
        game.PressButton("Copy address button");
        Assert.Equal(HomePage.DefaultArticleUrl, game.App.Clipboard);
        game.Input.PressKey(Amazons.Platform.Key.Escape);
        game.Step();
        Assert.False(game.Shown("Link message"));
        Assert.Equal("Home", game.Scene.Name);
        game.App.LinksOpen = true;
        game.PressButton("Videos button");
        game.Step();
        Assert.False(game.Shown("Link message"));
    }

    [Theory]
    [InlineData("NewGameComputer", "Home")]
    [InlineData("NewGameSettings", "Home")]
    [InlineData("Settings", "Home")]
    [InlineData("DuringGameSettings", "GameScene")]
    public void Escape_on_a_settings_screen_goes_back_and_from_match_settings_back_to_the_match(string from, string to)
    {
        var install = new Installation();
        var game = install.Run("GameScene", p => Installation.TwoPlayer(p));
        game.Step();
        MatchDriver.On(game).TapTurn(P(3, 1), P(3, 5), P(6, 5));
        if (from == "DuringGameSettings")
            game.PressButton("Settings button");
        else
            game.Host.LoadScene(from);
        game.Step();
        game.Input.PressKey(Amazons.Platform.Key.Escape);
        game.Step(2);
        Assert.Equal(to, game.Scene.Name);
        if (to == "GameScene")
            Assert.Equal(1, Installation.Gm.turns);
    }

    [Fact]
    public void The_settings_screen_shows_no_mode_row_while_there_is_one_mode()
    {
        var game = new Installation().Run("Settings");
        game.Step();
        Assert.Null(game.Scene.Find("Mode"));
        Assert.True(game.Shown("Start over caption"));
        game.PressButton("Start over button");
        Assert.Equal("NewGameSettings", game.Scene.Name);
    }
}
