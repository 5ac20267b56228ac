/*
 * Opens the online scene on an in-memory network and presses through to the join form, then reads
 * its captions or works its Cancel button. Host.Services.Online tells whether a connection is
 * under way, and the Connect button stands for the form being on screen.
 */
using Amazons.Online;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Scenes;

namespace Amazons.Tests.Menus;

/// <summary>The join form of "Play online": its captions, its recent addresses and its Cancel.</summary>
public class JoinFormTests
{
    /// <summary>
    /// The network and the recent addresses are set while the host is being configured, so both are
    /// in place before the scene is stepped and the form opened.
    /// </summary>
    private static HeadlessHost JoinForm(string recent = "")
    {
        var game = new HeadlessHost(GameScenes.Library(), OnlineScene.Name, configure: h =>
        {
            h.Services.Network = new MemoryNetwork();
            Amazons.Persistence.Prefs.OnlineAddresses.Set(h.Preferences, recent);
        });
        game.Step(2);
        game.PressButton("Join a match button");
        game.Step();
        return game;
    }

    [Theory]
    [InlineData("", false)]
    [InlineData("192.168.1.20:47123", true)]
    public void The_address_field_has_its_caption_and_the_recent_heading_shows_only_over_an_address(string recent, bool heading)
    {
        var game = JoinForm(recent);
        Assert.Equal("Host's address", game.LabelText("Address caption"));
        Assert.True(game.Shown("Address caption") && game.Shown("Code caption"));
        Assert.Equal(heading, game.Shown("Recent caption"));
        Assert.Equal(heading, game.Shown("Recent address 1"));
    }

    [Fact]
    public void Cancel_stops_a_connection_under_way_and_with_none_goes_back_to_the_choice()
    {
        var game = JoinForm();
        game.Input.Type("127.0.0.1:47123");
        game.Step();
        // Enter moves on from the address, so the text typed next goes in as the code and is not
        // added to the address.
        game.Input.PressKey(Key.Enter);
        game.Step();
        game.Input.Type(JoinCode.New());
        game.Step();
        game.PressButton("Connect button");
        game.Step();
        Assert.NotNull(game.Host.Services.Online);
        // Under way, Cancel stops the connection and leaves the form as it is.
        game.PressButton("Join cancel button");
        game.Step();
        // Cancel drops the connection itself, not just its display; the same button pressed again
        // then finds nothing to stop and leaves the form.
        Assert.Null(game.Host.Services.Online);
        Assert.True(game.Shown("Connect button"));
        // With nothing under way, it goes back to the choice, as Back does.
        game.PressButton("Join cancel button");
        game.Step();
        Assert.False(game.Shown("Connect button"));
        Assert.True(game.Shown("Join a match button"));
        // The choice and the form are pages of one scene, so going back changes no scene.
        Assert.Equal(OnlineScene.Name, game.Scene.Name);
    }
}
