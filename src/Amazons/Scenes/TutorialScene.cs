using Amazons.Platform;

namespace Amazons.Scenes;

/// <summary>The tutorial scene: a match under help panels.</summary>
internal static class TutorialScene
{
    public static void Build(Scene scene) => GameSceneBuilder.Build(scene, tutorial: true);
}
