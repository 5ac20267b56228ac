using Amazons.Platform;

namespace Amazons.Scenes;

/// <summary>Every scene of the application by name.</summary>
public static class GameScenes
{
    public const string First = "Home";
    /// <summary>What a second copy of the game shows instead: that the game runs already, and Quit.</summary>
    public const string AlreadyRunning = "AlreadyRunning";
    public const string Tutorial = "HelpGameScene";

    public static SceneLibrary Library() => new SceneLibrary()
        .Add("Home", WithShortcuts(MenuScenes.Home))
        .Add("NewGameSettings", WithShortcuts(MenuScenes.TwoPlayer))
        .Add("NewGameComputer", WithShortcuts(MenuScenes.VsComputer))
        .Add(GameSceneBuilder.Name, WithShortcuts(GameSceneBuilder.Build))
        .Add("DuringGameSettings", WithShortcuts(MenuScenes.DuringGame))
        .Add("Settings", WithShortcuts(MenuScenes.General))
        .Add(MenuScenes.GeneralFromMatchScene, WithShortcuts(MenuScenes.GeneralFromMatch))
        .Add(OnlineScene.Name, WithShortcuts(OnlineScene.Build))
        .Add(ServerScenes.LobbyName, WithShortcuts(ServerScenes.Lobby))
        .Add(MenuScenes.StatisticsScene, WithShortcuts(MenuScenes.Statistics))
        .Add(LibraryScene.Name, WithShortcuts(LibraryScene.Build))
        .Add(PuzzleScene.Name, WithShortcuts(PuzzleScene.Build))
        .Add(PositionScene.Name, WithShortcuts(PositionScene.Build))
        .Add(PositionScene.PlayName, WithShortcuts(PositionScene.BuildPlay))
        .Add(Tutorial, WithShortcuts(TutorialScene.Build))
        .Add(AlreadyRunning, MenuScenes.AlreadyRunning);

    /// <summary>Every screen lists its keyboard shortcuts on F1 or '?'.</summary>
    private static Action<Scene> WithShortcuts(Action<Scene> build) => scene =>
    {
        build(scene);
        scene.CreateObject("Shortcuts").AddComponent<ShortcutList>();
        RecordDropBuilder(scene);
    };

    /// <summary>Every screen opens a record dropped on the window; its message line stands at the top.</summary>
    private static void RecordDropBuilder(Scene scene)
    {
        var drop = scene.CreateObject("Record drop").AddComponent<Amazons.Menus.RecordDrop>();
        var panel = UiFactory.Panel(scene, "Drop message", null, new Vec2(0, -40), new Vec2(1000, 64), Theme.PanelRaised.WithAlpha(0.97f), 24, new Vec2(0.5f, 1));
        UiFactory.Border(panel, Theme.Warning, 3);
        drop.message_text = UiFactory.Label(scene, "Drop message text", panel, default, new Vec2(980, 56), "", 28, Theme.Text);
        panel.SetActive(false);
        drop.message = panel;
    }
}
