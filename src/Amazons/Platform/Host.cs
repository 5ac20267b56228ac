using Amazons.Platform.Ui;

namespace Amazons.Platform;

/// <summary>
/// Runs one application: the scene, the clock and delayed calls, input, and the services. Each
/// <see cref="Step"/> is one frame in a fixed order; a backend draws after it.
/// </summary>
public sealed class Host
{
    private readonly SceneLibrary _scenes;
    private string? _requestedScene;
    // A scene is drawn once as built, before its components start, and a delayed call's effects show
    // only after the components' next step: a few more frames let them.
    private int _settleFrames;

    public GameTime Time { get; } = new();
    public Scheduler Scheduler { get; }
    public InputState Input { get; } = new();
    public Canvas Canvas { get; } = new();
    public UiEvents UiEvents { get; } = new();
    public UiFocus UiFocus { get; } = new();
    public HostServices Services { get; }
    public Scene ActiveScene { get; private set; }

    public float ScreenWidth { get; set; } = 1080;
    public float ScreenHeight { get; set; } = 1920;

    public IAudioDevice Audio => Services.Audio;
    public IPreferenceStore Preferences => Services.Preferences;
    public IDataFolder DataFolder => Services.DataFolder;
    public IRandom Random => Services.Random;
    public IAppServices App => Services.App;
    public IAdvertClient Adverts => Services.Adverts;
    public SaveStatus Saves => Services.Saves;

    /// <summary>Raised once when the application is about to quit.</summary>
    public event Action? Quitting;
    private bool _quitNotified;

    /// <param name="configure">runs before the first scene is built (screen size, hooks)</param>
    public Host(HostServices services, SceneLibrary scenes, string firstScene, Action<Host>? configure = null)
    {
        Services = services;
        _scenes = scenes;
        Scheduler = new Scheduler(Time, line => Services.App.Log(line));
        ActiveScene = new Scene(this, "");
        configure?.Invoke(this);
        Build(firstScene);
    }

    public float UiScale => Canvas.Scale(ScreenWidth, ScreenHeight);

    /// <summary>What was typed this frame, for text fields; a question on screen does not take it away.</summary>
    public TextEntry TextInput { get; private set; } = new("", false, false, false);

    /// <summary>Files dropped on the window this frame (the desktop sets them before the frame, then clears them).</summary>
    public IReadOnlyList<string>? DroppedFiles { get; set; }

    /// <summary>
    /// The player's interface size (1 normal). A screen that can make room for it scales its whole
    /// interface (<see cref="Ui.Canvas.Size"/>); the text takes what the screen could not, and still
    /// fits its box.
    /// </summary>
    public float InterfaceSize { get; set; } = 1;

    /// <summary>The factor on text size left over once the canvas took its part of the interface size.</summary>
    public float TextSize => InterfaceSize / Math.Max(0.01f, Canvas.Size);

    /// <summary>
    /// Where the scene wants the banner advert, in canvas units (left, bottom, width, height); none
    /// puts it at the top centre of the window.
    /// </summary>
    public CanvasBox? BannerSlot { get; set; }

    /// <summary>True while a question is on screen, over everything of the scene beneath it.</summary>
    public bool ModalOpen => ActiveScene.FindObjectOfType<Ui.ModalBlocker>() is { HasGameObject: true } modal && modal.gameObject.ActiveInHierarchy;

    public Camera? MainCamera => ActiveScene.FindObjectOfType<Camera>();

    /// <summary>Asks for a scene; it replaces the current one at the end of this frame.</summary>
    public void LoadScene(string name)
    {
        _scenes.Get(name);
        _requestedScene = name;
    }

    public void ReloadScene() => LoadScene(ActiveScene.Name);

    /// <summary>One frame: input, time, start and frame steps, due calls, destruction, scene change.</summary>
    private volatile bool _woken;

    /// <summary>
    /// Asks for a frame from any thread (a search that ended): routines waiting with
    /// <see cref="Scheduler.UntilWoken"/> then take their next step.
    /// </summary>
    public void WakeFromAnyThread()
    {
        _woken = true;
        WakeHook?.Invoke();
    }

    /// <summary>Called on every wake, from the waking thread: the window's way to end its wait for events.</summary>
    public Action? WakeHook { get; set; }

    /// <summary>True from a wake until the frame that answers it.</summary>
    public bool WakeRequested => _woken;

    public void Step(float delta)
    {
        if (_settleFrames > 0)
            _settleFrames--;
        if (_woken)
        {
            _woken = false;
            Scheduler.WakeWaiting();
        }
        Services.Input.Poll(Input);
        // Taken before a question blanks the keys, so a name can be typed into a field of the question itself.
        TextInput = new TextEntry(Input.Typed.ToString(), Input.KeyPressed(Key.Backspace), Input.KeyPressed(Key.Enter),
            Input.Ctrl && Input.KeyPressed(Key.V));
        // A full-screen advert takes the pointer and keys; the scene under it sees nothing.
        if (Adverts.Covering)
        {
            Adverts.HandleInput(Input);
            Input.Blank();
        }
        else
        {
            UiEvents.Process(this, Input);
            UiFocus.Process(this, Input);
            // A question on screen takes the pointer and keys from everything beneath it.
            if (ModalOpen)
                Input.Blank();
        }
        Time.Advance(delta);
        ActiveScene.StepComponents();
        // A delayed call (a computer's turn landing) changes what the components show next frame.
        if (Scheduler.RunDue())
            _settleFrames = Math.Max(_settleFrames, 1);
        ActiveScene.FlushDestroyed();
        if (_requestedScene != null)
        {
            string name = _requestedScene;
            _requestedScene = null;
            Build(name);
            _settleFrames = 2;
        }
    }

    private void Build(string name)
    {
        ActiveScene.DestroyAll();
        Scheduler.Clear();
        UiEvents.Reset();
        UiFocus.Reset();
        // Each scene starts from the whole portrait canvas, so a menu keeps its width in a window
        // narrower than 9:16; the match screen sets its own rule.
        Canvas.ReferenceWidth = 1080;
        Canvas.ReferenceHeight = 1920;
        Canvas.MatchWeight = 1;
        Canvas.Fit = true;
        Canvas.Size = 1;
        BannerSlot = null;
        var scene = new Scene(this, name);
        ActiveScene = scene;
        scene.BeginBuild();
        _scenes.Get(name)(scene);
        scene.EndBuild();
    }

    /// <summary>
    /// Seconds until the scene next changes on its own: the soonest due call or routine step, or the
    /// soonest change a component asks for. Infinity when the scene rests until input arrives.
    /// </summary>
    public double SecondsToNextFrame()
    {
        if (_requestedScene != null || _settleFrames > 0 || _woken)
            return 0;
        double next = Scheduler.SecondsToNextDue();
        foreach (var c in ActiveScene.FindObjectsOfType<IFrameDemand>())
            next = Math.Min(next, Math.Max(0, c.SecondsToNextFrame()));
        return next;
    }

    /// <summary>Tells the game the application is quitting (once), before the backend closes.</summary>
    public void NotifyQuitting()
    {
        if (_quitNotified)
            return;
        _quitNotified = true;
        Quitting?.Invoke();
        // Whatever a screen changed since its last save is kept.
        Preferences.Save();
    }

    /// <summary>
    /// World pictures and texts in drawing order, shown ones only: larger z first (z plus a sprite's
    /// depth bias), then the sorting order, then creation order. What comes later is drawn on top.
    /// </summary>
    public IEnumerable<Component> WorldDrawOrder()
    {
        var items = new List<(float z, int layer, long order, Component c)>();
        foreach (var sprite in ActiveScene.FindObjectsOfType<SpriteRenderer>())
            if (sprite.Picture != Picture.None && !sprite.Hidden && sprite.gameObject.ActiveInHierarchy)
                items.Add((sprite.gameObject.Position.z + sprite.DepthBias, sprite.SortingOrder, sprite.gameObject.Order, sprite));
        foreach (var text in ActiveScene.FindObjectsOfType<WorldText>())
            if (text.Text.Length > 0 && text.gameObject.ActiveInHierarchy)
                items.Add((text.gameObject.Position.z, text.SortingOrder, text.gameObject.Order, text));
        return items.OrderByDescending(t => t.z).ThenBy(t => t.layer).ThenBy(t => t.order).Select(t => t.c);
    }

    /// <summary>Interface objects in drawing order: depth first, in creation order, shown ones only.</summary>
    public IEnumerable<GameObject> UiDrawOrder()
    {
        foreach (var go in ActiveScene.Objects)
            if (go.Parent == null)
                foreach (var o in Walk(go))
                    yield return o;
    }

    private static IEnumerable<GameObject> Walk(GameObject go)
    {
        if (!go.ActiveSelf || go.IsDestroyed || go.GetComponent<UiRect>() == null)
            yield break;
        yield return go;
        foreach (var child in go.Children.OrderBy(c => c.Order))
            foreach (var o in Walk(child))
                yield return o;
    }
}

/// <summary>A frame's typing: the characters, and whether Backspace, Enter and Ctrl+V were pressed.</summary>
public readonly record struct TextEntry(string Typed, bool Backspace, bool Enter, bool Paste);
