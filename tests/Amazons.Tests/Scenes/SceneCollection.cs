namespace Amazons.Tests.Scenes;

/// <summary>
/// Scene tests need no collection: each test's game keeps its own controller and saved-match holder,
/// so they run side by side. A class in this collection runs one test at a time with the others in it.
/// </summary>
[CollectionDefinition(Name)]
public sealed class SceneCollection
{
    public const string Name = "Scenes";
}
