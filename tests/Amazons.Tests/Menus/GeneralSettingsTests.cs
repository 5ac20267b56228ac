using Amazons.Platform;
using Amazons.Platform.Ui;
using Amazons.Rules;
using Amazons.Tests.Persistence;
using Amazons.Tests.Scenes;
using Amazons.View;
using static Amazons.Tests.Scenes.MatchDriver;

namespace Amazons.Tests.Menus;

public class GeneralSettingsTests
{
    private static bool On(Amazons.Platform.Headless.HeadlessHost game, string option) => game.Object(option).GetComponent<Toggle>()!.IsOn;

    [Fact]
    public void The_screen_opens_with_the_stored_choices_on_and_a_visit_alone_writes_nothing()
    {
        var install = new Installation();
        var game = install.Run("Settings", p => { p.SetInt("board_colours", 2); p.SetInt("animate_moves", 0); p.SetFloat("interface_size", 1.15f); p.SetInt("show_coordinates", 7); });
        game.Step(2);
        Assert.True(On(game, "Board colours: High contrast") && !On(game, "Board colours: Wood"));
        Assert.True(On(game, "Movement: Appear at once") && !On(game, "Movement: Slide and fly"));
        // A size between two choices shows the nearest; a value out of range reads as missing.
        Assert.True(On(game, "Interface size: Large"));
        Assert.True(On(game, "Coordinates: Shown") && On(game, "Legal squares: Marked") && On(game, "Full screen: In a window"));
        game.PressButton("Back button");
        var p = game.Host.Preferences;
        Assert.Equal((1.15f, 7, false, false), (p.GetFloat("interface_size"), p.GetInt("show_coordinates"), p.HasKey("full_screen"), p.HasKey("show_legal_squares")));
    }

    [Theory]
    [InlineData("Board colours: Blue and sand", "board_colours", 1)]
    [InlineData("Coordinates: Hidden", "show_coordinates", 0)]
    [InlineData("Legal squares: Not marked", "show_legal_squares", 0)]
    [InlineData("Movement: Appear at once", "animate_moves", 0)]
    [InlineData("Full screen: Full screen (F11)", "full_screen", 1)]
    public void A_choice_is_stored_and_kept_when_the_screen_is_left(string option, string key, int value)
    {
        var install = new Installation();
        var game = install.Run("Settings");
        game.Step(2);
        game.PressButton(option);
        Assert.True(On(game, option));
        game.PressButton("Back button");
        Assert.Equal(value, game.Host.Preferences.GetInt(key));
        Assert.Equal(value, Stored(install).GetInt(key));
    }

    [Fact]
    public void The_interface_size_applies_at_once()
    {
        var game = new Installation().Run("Settings");
        game.Step(2);
        game.PressButton("Interface size: Largest");
        game.Step();
        Assert.Equal(1.4f, game.Host.InterfaceSize);
        Assert.Equal(1.4f, game.Host.Preferences.GetFloat("interface_size"));
    }

    private static IPreferenceStore Stored(Installation install) => new FilePreferenceStore(install.Config, "prefs.json", _ => { });

    [Fact]
    public void The_match_draws_the_chosen_squares_without_coordinates_or_legal_squares_and_still_plays()
    {
        var install = new Installation();
        var game = install.Run(prefs: p =>
        {
            Installation.TwoPlayer(p, 8);
            p.SetInt("board_colours", 1);
            p.SetInt("show_coordinates", 0);
            p.SetInt("show_legal_squares", 0);
        });
        game.Step(2);
        var pictures = game.Scene.FindObjectsOfType<SpriteRenderer>().Where(s => s.gameObject.Name is "Dark square" or "Light square").Select(s => s.Picture).Distinct().ToHashSet();
        Assert.Equal(new HashSet<Picture> { Picture.BlueSquare, Picture.SandSquare }, pictures);
        Assert.All(game.Scene.FindObjectsOfType<WorldText>(), t => Assert.Equal("", t.Text));
        var d = MatchDriver.On(game);
        d.Tap(P(3, 1));
        Assert.NotNull(d.Gm.piece_selected);
        Assert.Equal(0, d.DotCount);
        d.Tap(P(3, 5));
        Assert.Equal(0, d.DotCount);
        d.Tap(P(6, 5));
        Assert.Equal(1, d.Gm.turns);
    }

    [Fact]
    public void The_match_with_the_defaults_draws_wood_coordinates_and_legal_squares()
    {
        var install = new Installation();
        var game = install.Run(prefs: p => Installation.TwoPlayer(p, 8));
        game.Step(2);
        Assert.Contains(game.Scene.FindObjectsOfType<SpriteRenderer>(), s => s.Picture == Picture.DarkSquare);
        Assert.Contains(game.Scene.FindObjectsOfType<WorldText>(), t => t.Text == "a");
        var d = MatchDriver.On(game);
        d.Tap(P(3, 1));
        Assert.True(d.DotCount > 0);
    }
}
