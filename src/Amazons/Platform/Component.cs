namespace Amazons.Platform;

/// <summary>
/// A piece of behaviour on a scene object, with creation, start, per-frame and destroy steps. A
/// component can also live without an object (the rules use queens that way); then it has no steps.
/// </summary>
public abstract class Component
{
    private GameObject? _gameObject;

    public GameObject gameObject => _gameObject ?? throw new InvalidOperationException($"{GetType().Name} has no scene object");
    public bool HasGameObject => _gameObject != null;
    public bool Enabled = true;

    internal bool Awoken;
    internal bool Started;

    internal void Attach(GameObject owner) => _gameObject = owner;

    public Host Host => gameObject.Scene.Host;
    public Scene Scene => gameObject.Scene;

    /// <summary>Creation step: find collaborators here.</summary>
    protected internal virtual void Awake() { }

    /// <summary>Runs once before the component's first frame.</summary>
    protected internal virtual void Start() { }

    /// <summary>Per-frame step.</summary>
    protected internal virtual void Tick() { }

    /// <summary>Runs when the object is destroyed.</summary>
    protected internal virtual void OnDestroy() { }

    /// <summary>
    /// Runs an operation after a delay, on the frame thread; dropped if this component is destroyed
    /// first. The handle cancels it.
    /// </summary>
    public ScheduledCall Invoke(Action operation, float delay) => Host.Scheduler.Schedule(this, operation, delay);

    /// <summary>Starts a waiting routine: each yielded number is seconds to wait (0 for the next frame).</summary>
    public ScheduledCall StartRoutine(IEnumerable<float> routine) => Host.Scheduler.StartRoutine(this, routine);

    public T? FindObjectOfType<T>() where T : class => Scene.FindObjectOfType<T>();
}
