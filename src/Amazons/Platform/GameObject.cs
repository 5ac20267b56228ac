namespace Amazons.Platform;

/// <summary>A scene object: a place (local to its parent), a rotation, a visibility and components.</summary>
public sealed class GameObject
{
    private readonly List<Component> _components = new();
    private readonly List<GameObject> _children = new();
    private GameObject? _parent;
    private bool _active = true;

    public string Name;
    /// <summary>Position relative to the parent.</summary>
    public Vec3 LocalPosition;
    /// <summary>Euler angles in degrees; drawing uses the z angle.</summary>
    public Vec3 Rotation;

    public Scene Scene { get; }
    /// <summary>Creation order within the scene; ties in drawing and stepping follow it.</summary>
    public long Order { get; }
    public bool IsDestroyed { get; internal set; }
    internal bool MarkedForDestroy { get; set; }

    internal GameObject(Scene scene, string name, long order)
    {
        Scene = scene;
        Name = name;
        Order = order;
    }

    public GameObject? Parent
    {
        get => _parent;
        set
        {
            if (_parent == value)
                return;
            _parent?._children.Remove(this);
            _parent = value;
            value?._children.Add(this);
        }
    }

    public IReadOnlyList<GameObject> Children => _children;
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _active;
    public bool ActiveInHierarchy => _active && !MarkedForDestroy && (_parent?.ActiveInHierarchy ?? true);

    public void SetActive(bool active) => _active = active;

    public Vec3 Position
    {
        get
        {
            var p = _parent?.Position ?? default;
            return new Vec3(p.x + LocalPosition.x, p.y + LocalPosition.y, p.z + LocalPosition.z);
        }
        set
        {
            var p = _parent?.Position ?? default;
            LocalPosition = new Vec3(value.x - p.x, value.y - p.y, value.z - p.z);
        }
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        component.Attach(this);
        _components.Add(component);
        Scene.Register(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t)
                return t;
        return null;
    }

    public T? GetComponentInChildren<T>() where T : class
    {
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>();
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Marks this object and its children; they go at the end of the frame.</summary>
    public void Destroy() => Scene.MarkForDestroy(this);

    public override string ToString() => Name;
}
