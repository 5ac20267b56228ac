namespace Amazons.Platform;

/// <summary>Scene builders by scene name. A builder creates the scene's objects in creation-step order.</summary>
public sealed class SceneLibrary
{
    private readonly Dictionary<string, Action<Scene>> _builders = new();

    public SceneLibrary Add(string name, Action<Scene> builder)
    {
        _builders[name] = builder;
        return this;
    }

    public bool Has(string name) => _builders.ContainsKey(name);

    internal Action<Scene> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new ArgumentException($"no scene named '{name}'");

    public IEnumerable<string> Names => _builders.Keys;
}
