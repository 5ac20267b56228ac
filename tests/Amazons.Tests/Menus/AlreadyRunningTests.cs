using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Platform.Ui;
using Amazons.Scenes;
using Amazons.Tests.Scenes;

namespace Amazons.Tests.Menus;

public class AlreadyRunningTests
{
    [Theory]
    [InlineData("Quit button")]
    [InlineData("Escape")]
    public void A_second_copy_says_the_game_runs_already_and_offers_only_quit(string how)
    {
        var saves = new SaveStatus();
        saves.TurnOffAllWrites("The game is already running with the folder /data. Its window has been brought forward.");
        var game = new HeadlessHost(GameScenes.Library(), GameScenes.AlreadyRunning, saves: saves);
        game.Step();
        Assert.Contains("brought forward", game.LabelText("Already running text").Replace('\n', ' '));
        Assert.Equal(new[] { "Quit button" }, game.Scene.Objects.Where(o => o.GetComponent<Button>() != null).Select(o => o.Name));
        if (how == "Escape")
            game.Input.PressKey(Key.Escape);
        else
            game.PressButton(how);
        game.Step();
        Assert.True(game.App.QuitRequested);
    }
}
