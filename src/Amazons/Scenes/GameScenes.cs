using Amazons.Platform;

namespace Amazons.Scenes;

/// <summary>Every scene of the application by name.</summary>
public static class GameScenes
{
    public const string First = GameSceneBuilder.Name;

    public static SceneLibrary Library() => new SceneLibrary()
        .Add(GameSceneBuilder.Name, GameSceneBuilder.Build);
}
