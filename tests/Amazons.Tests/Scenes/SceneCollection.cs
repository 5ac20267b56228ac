namespace Amazons.Tests.Scenes;

/// <summary>Scene tests share the game's per-process statics, so they never run in parallel.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SceneCollection
{
    public const string Name = "Scenes";
}
