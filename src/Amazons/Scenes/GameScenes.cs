using Amazons.Platform;

namespace Amazons.Scenes;

/// <summary>Every scene of the application by name.</summary>
public static class GameScenes
{
    public const string First = "Home";

    public static SceneLibrary Library() => new SceneLibrary()
        .Add("Home", MenuScenes.Home)
        .Add("NewGameSettings", MenuScenes.TwoPlayer)
        .Add("NewGameComputer", MenuScenes.VsComputer)
        .Add(GameSceneBuilder.Name, GameSceneBuilder.Build)
        .Add("DuringGameSettings", MenuScenes.DuringGame)
        .Add("Settings", MenuScenes.General)
        .Add("HelpGameScene", TutorialScene.Build);
}
