namespace Amazons.Platform;

/// <summary>A recipe for a scene object: copies are made with <see cref="Scene.Instantiate"/>.</summary>
public sealed class Template
{
    public string Name { get; }
    private readonly Action<GameObject> _build;

    public Template(string name, Action<GameObject> build)
    {
        Name = name;
        _build = build;
    }

    internal void Build(GameObject target) => _build(target);
}
