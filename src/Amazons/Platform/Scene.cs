namespace Amazons.Platform;

/// <summary>The objects of one loaded scene, in creation order.</summary>
public sealed class Scene
{
    private readonly List<GameObject> _objects = new();
    private readonly List<Component> _components = new();
    private readonly List<Component> _pendingAwake = new();
    private readonly List<GameObject> _toDestroy = new();
    private long _nextOrder;
    private bool _building;

    public string Name { get; }
    public Host Host { get; }

    internal Scene(Host host, string name)
    {
        Host = host;
        Name = name;
    }

    public IReadOnlyList<GameObject> Objects => _objects;
    internal IReadOnlyList<Component> Components => _components;

    /// <summary>While a scene is built, creation steps wait until every object of the scene exists.</summary>
    internal void BeginBuild() => _building = true;

    internal void EndBuild()
    {
        _building = false;
        RunPendingAwake();
    }

    public GameObject CreateObject(string name, GameObject? parent = null)
    {
        var go = new GameObject(this, name, _nextOrder++) { Parent = parent };
        _objects.Add(go);
        return go;
    }

    /// <summary>Makes a copy of a template at a world position under a parent, unrotated.</summary>
    public GameObject Instantiate(Template template, Vec3 position, GameObject? parent = null)
    {
        var go = CreateObject(template.Name, parent);
        go.Position = position;
        bool wasBuilding = _building;
        _building = true;
        template.Build(go);
        _building = wasBuilding;
        if (!_building)
            RunPendingAwake();
        return go;
    }

    internal void Register(Component c)
    {
        _components.Add(c);
        _pendingAwake.Add(c);
        if (!_building)
            RunPendingAwake();
    }

    private void RunPendingAwake()
    {
        while (_pendingAwake.Count > 0)
        {
            var c = _pendingAwake[0];
            _pendingAwake.RemoveAt(0);
            if (c.Awoken || c.gameObject.IsDestroyed)
                continue;
            c.Awoken = true;
            c.Awake();
        }
    }

    public T? FindObjectOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.gameObject.IsDestroyed)
                return t;
        return null;
    }

    public IEnumerable<T> FindObjectsOfType<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.gameObject.IsDestroyed)
                yield return t;
    }

    public GameObject? Find(string name)
    {
        foreach (var go in _objects)
            if (go.Name == name && !go.IsDestroyed)
                return go;
        return null;
    }

    internal void MarkForDestroy(GameObject go)
    {
        if (go.MarkedForDestroy || go.IsDestroyed)
            return;
        go.MarkedForDestroy = true;
        _toDestroy.Add(go);
        foreach (var child in go.Children)
            MarkForDestroy(child);
    }

    /// <summary>Start steps of components not yet started, then the per-frame steps, in creation order.</summary>
    internal void StepComponents()
    {
        int count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            // Like a shown object, a start step waits until its object is first shown.
            if (!c.Started && Live(c) && c.gameObject.ActiveInHierarchy)
            {
                c.Started = true;
                c.Start();
            }
        }
        count = _components.Count;
        for (int i = 0; i < count && i < _components.Count; i++)
        {
            var c = _components[i];
            if (c.Started && c.Enabled && Live(c) && c.gameObject.ActiveInHierarchy)
                c.Tick();
        }
    }

    private static bool Live(Component c) => !c.gameObject.IsDestroyed && !c.gameObject.MarkedForDestroy;

    /// <summary>Destroys what was marked during the frame; their destroy steps run first.</summary>
    internal void FlushDestroyed()
    {
        while (_toDestroy.Count > 0)
        {
            var batch = _toDestroy.ToArray();
            _toDestroy.Clear();
            foreach (var go in batch)
                DestroyNow(go);
        }
    }

    internal void DestroyAll()
    {
        foreach (var go in _objects.ToArray())
            if (!go.IsDestroyed)
                MarkForDestroy(go);
        FlushDestroyed();
    }

    private void DestroyNow(GameObject go)
    {
        if (go.IsDestroyed)
            return;
        foreach (var c in go.Components)
            if (c.Awoken)
                c.OnDestroy();
        go.IsDestroyed = true;
        go.Parent = null;
        _objects.Remove(go);
        _components.RemoveAll(c => c.gameObject == go);
    }
}
