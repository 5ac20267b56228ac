using System.Runtime.InteropServices;
using Amazons.Desktop.Art;
using Amazons.Desktop.Audio;
using Amazons.Engine;
using Amazons.Persistence;
using Amazons.Platform;
using Amazons.Platform.Headless;
using Amazons.Scenes;
using Raylib_cs;

namespace Amazons.Desktop;

/// <summary>The window, its frame loop and the services behind the game.</summary>
public static class DesktopApp
{
    public const int NoDisplay = 1;

    /// <param name="log">what the game tells along the way; a window that cannot open is told on standard error</param>
    public static int Run(Options options, TextWriter log)
    {
        if (OperatingSystem.IsLinux() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            Say(Console.Error, "cannot open a window: no display (DISPLAY is not set)");
            return NoDisplay;
        }
        if (GraphicsSetup.UnreachableDisplay() is { } unreachable)
        {
            Say(Console.Error, $"cannot open a window: {unreachable}");
            return NoDisplay;
        }

        // The pictures are painted on other cores while the window opens.
        var pictures = Task.Run(PictureArt.PaintAll);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        bool software = GraphicsSetup.SoftwareRendering();
        if (software)
            GraphicsSetup.LimitSoftwareThreads(GraphicsSetup.SoftwareThreads);
        // Hidden until placed, so the window does not jump; high-density screens get a sharp picture.
        Raylib.SetConfigFlags((software ? 0 : ConfigFlags.Msaa4xHint) | ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint
            | ConfigFlags.HighDpiWindow | ConfigFlags.HiddenWindow);
        var (w, h) = options.Size ?? (960, 540);
        Raylib.InitWindow(w, h, "Amazons");
        if (!Raylib.IsWindowReady())
        {
            Say(Console.Error, "cannot open a window: the display could not be opened");
            return NoDisplay;
        }
        ClickCatcher.Install(line => Say(log, line));
        // Escape goes back inside the game; it must not close the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        var configFolder = new DiskDataFolder(GamePaths.ConfigFolder(options.ConfigDir));
        var dataFolder = new DiskDataFolder(GamePaths.DataFolder(options.DataDir));
        var saves = new SaveStatus();
        var (locks, elsewhere) = TakeFolders(saves, line => Say(log, line), dataFolder, configFolder);
        using var heldLocks = locks;
        // The first copy can be asked to bring its window forward; a second copy asks it, and offers only Quit.
        bool second = elsewhere.Count > 0;
        bool raised = second && elsewhere.Any(RaiseRequests.AskToRaise);
        using var raise = second || saves.MatchWritesOff ? null : RaiseRequests.Listen(dataFolder.Location, line => Say(log, line), saves.DataFolderLost);
        if (second)
        {
            string line = $"The game is already running with {(elsewhere.Count > 1 ? "the folders" : "the folder")} {string.Join(" and ", elsewhere.Select(Printable.Escape))}. "
                + (raised ? "Its window has been brought forward." : "Switch to its window: it could not be asked to come forward.");
            Say(log, line);
            saves.TurnOffAllWrites(line);
        }
        var window = new DesktopWindow(configFolder, line => Say(log, line), remember: options.Size == null, tell: text => saves.Note("window", text));
        window.Place(options.Size != null);
        Raylib.ClearWindowState(ConfigFlags.HiddenWindow);
        DesktopWindow.SetIcon();
        // A script counts frames and runs them as fast as it can; a player's window is paced.
        var input = new RaylibInput();
        var events = WindowEvents.Open(out string? noWaiting);
        if (noWaiting != null)
            Say(log, $"a resting window reads its events once a refresh: {noWaiting}");
        var pacer = options.Script == null ? new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), input, events) : null;
        if (pacer != null)
            Raylib.SetTargetFPS(pacer.FramesPerSecond);

        bool development = IsDevelopmentRun(options, Environment.GetEnvironmentVariable("AMAZONS_DEV"));
        var app = new DesktopAppServices(log, development);
        var audio = new RaylibAudio(app.Log);
        // A multisampled window draws each frame whole: a kept frame in a texture would lose its multisampling.
        var frameMode = Renderer.ModeFor(Environment.GetEnvironmentVariable("AMAZONS_FRAMES"), multisampled: !software);
        var renderer = new Renderer(pictures.Result, Path.Combine(AppContext.BaseDirectory, "Assets", "Lato-Bold.ttf"), app.Log, frameMode);
        // A window whose picture was lost (covered, then uncovered) is shown whole again.
        string? noDamage = WindowDamage.Install();
        if (noDamage != null)
            app.Log($"an uncovered window is drawn again only when it changes: {noDamage}");
        // With the CPU drawing, a frame shows only its changed boxes (which needs the above).
        WindowCopy? boxes = null;
        if (frameMode != FrameMode.Direct)
        {
            string? noBoxes = noDamage;
            boxes = noDamage == null ? WindowCopy.Open(out noBoxes) : null;
            if (noBoxes != null)
                app.Log($"every shown frame is swapped whole: {noBoxes}");
        }

        var scripted = options.Script != null ? new ScriptedInput() : null;
        Host? scriptedHost = null;
        var adverts = new HouseAdverts(renderer.Font, options.Script != null ? () => scriptedHost?.Time.Now ?? 0 : null);
        var services = new HostServices
        {
            Input = scripted ?? (IInputSource)input,
            Audio = audio,
            App = app,
            DataFolder = dataFolder,
            Random = new Pcg32(options.Script != null ? 1UL : (ulong)Environment.TickCount64),
            Adverts = adverts,
            SearchInBackground = true,
            // The expert's search leaves the frame thread its core, and the CPU renderer its threads:
            // on every core the window drew at about half its rate while the expert thought.
            ExpertThreads = GraphicsSetup.SearchThreads(Environment.ProcessorCount, software),
            Saves = saves,
            Network = new Amazons.Online.NetTransport.Network(),
            MatchServers = Amazons.Online.MatchServers.InFolder(configFolder.Location),
        };
        services.Preferences = new FilePreferenceStore(configFolder, "prefs.json", app.Log, saves);
        Amazons.Online.NetTransport.Log = new Amazons.Online.BoundedNetworkLog(app.Log);
        // The master volume is the platform's; on the desktop it starts where the player last left it.
        if (Prefs.Volume.Exists(services.Preferences))
            audio.MasterVolume = Prefs.Volume.Get(services.Preferences);
        var host = new Host(services, GameScenes.Library(), second ? GameScenes.AlreadyRunning : GameScenes.First, hst =>
        {
            hst.ScreenWidth = Raylib.GetScreenWidth();
            hst.ScreenHeight = Raylib.GetScreenHeight();
        });
        host.InterfaceSize = Prefs.InterfaceSize.Get(services.Preferences);
        scriptedHost = host;
        // Work ending on another thread ends the window's wait for events at once.
        if (events != null)
            host.WakeHook = events.Wake;
        var script = options.Script != null ? new ScriptRunner(options.Script, scripted!) : null;
        // The full-screen setting as the window last followed it; a change of the setting, or F11, switches.
        bool fullScreen = false;
        // The first computer turn should not wait for the search to be compiled.
        _ = Task.Run(Amazons.AI.AI.PrepareSearch);
        _ = Task.Run(Amazons.Engine.Expert.Prepare);

        var trim = new MemoryTrim();
        using var signals = new QuitSignals();
        bool focused = Raylib.IsWindowFocused();
        while (!app.QuitRequested && !(script?.Finished ?? false))
        {
            pacer?.WaitForWork(() => Math.Min(host.SecondsToNextFrame(), adverts.SecondsToNextChange()),
                () => app.QuitRequested || signals.Received != 0 || raise?.Pending == true || host.WakeRequested || WindowDamage.Pending);
            if (raise?.TakeRequest() == true)
            {
                if (Raylib.IsWindowMinimized())
                    Raylib.RestoreWindow();
                Raylib.SetWindowFocused();
                app.Log("another copy of the game was started: this window comes forward");
                renderer.PresentNext();
                pacer?.StayAwake();
            }
            // A signal ends the run at once (the match is saved below, on this thread); closing the
            // window asks first when the match could not be saved.
            if (signals.Received != 0)
                break;
            if ((Raylib.WindowShouldClose() || (script?.TakeCloseRequest() ?? false)) && QuitGuard.MayQuit(host))
                break;
            if (pacer != null && (adverts.Covering || Raylib.IsWindowResized()))
                pacer.StayAwake();
            host.ScreenWidth = Math.Max(1, Raylib.GetScreenWidth());
            host.ScreenHeight = Math.Max(1, Raylib.GetScreenHeight());
            script?.BeforeFrame(host);
            if (script?.Finished ?? false)
                break;
            // A script that rests hands the window to the pacer, to be measured as a player's window at rest.
            if (pacer == null && script?.Resting == true)
            {
                pacer = new FramePacer(Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor()), input, events);
                Raylib.SetTargetFPS(pacer.FramesPerSecond);
                pacer.TakeFrameTime();
            }
            host.DroppedFiles = DroppedFiles();
            // Real elapsed time, never clamped: a clock charges exactly the time that passed.
            float dt = pacer?.TakeFrameTime() ?? HeadlessHost.FrameTime;
            host.Step(dt);
            host.DroppedFiles = null;
            if (Raylib.IsKeyPressed(KeyboardKey.F11))
            {
                Prefs.FullScreen.Set(services.Preferences, fullScreen ? 0 : 1);
                services.Preferences.Save();
            }
            // Acted on once per change, so a window manager that refuses is not asked every frame.
            if ((Prefs.FullScreen.Get(services.Preferences) != 0) != fullScreen)
            {
                fullScreen = !fullScreen;
                DesktopWindow.ToggleFullScreen();
                pacer?.StayAwake();
            }
            window.Track();
            if (Raylib.IsWindowFocused() != focused || Raylib.IsWindowResized() || WindowDamage.Take())
            {
                focused = Raylib.IsWindowFocused();
                renderer.PresentNext();
            }
            // A frame in which nothing changed is not shown again: the window keeps the last one.
            if (renderer.Compose(host, list => adverts.Draw(host, list)) || script?.ShotPending == true)
            {
                if (boxes != null && renderer.ShowChanged(boxes))
                {
                    Raylib.PollInputEvents();
                    pacer?.WaitRestOfFrame();
                }
                else
                {
                    Raylib.BeginDrawing();
                    renderer.Present();
                    Raylib.EndDrawing();
                }
            }
            else
            {
                Raylib.PollInputEvents();
                pacer?.WaitRestOfFrame();
            }
            script?.AfterDraw();
            // Start-up's painting is garbage by now: give its memory back once.
            if (host.Time.Frame == 2)
            {
                System.Runtime.GCSettings.LargeObjectHeapCompactionMode = System.Runtime.GCLargeObjectHeapCompactionMode.CompactOnce;
                GC.Collect(2, GCCollectionMode.Aggressive, true, true);
            }
            trim.Step();
        }
        // A second copy of the game writes nothing, not even the window's place.
        if (!saves.SettingsWritesOff)
            window.Remember();
        if (!saves.QuitAgreed)
            host.NotifyQuitting();
        // GPU and audio resources go before the window and its context.
        renderer.Dispose();
        audio.Dispose();
        Raylib.CloseWindow();
        return signals.Received != 0 ? 128 + signals.Received : 0;
    }

    /// <summary>
    /// Holds the data and config folders for this process. When one cannot be made or written, this
    /// run does not save what lives in it and says so; otherwise temporary files that an interrupted
    /// save left behind are removed. Returns the locks held, and the folders another copy holds
    /// (this run is then a second copy and writes nothing).
    /// </summary>
    private static (CompositeDisposable held, List<string> elsewhere) TakeFolders(SaveStatus saves, Action<string> log, DiskDataFolder data, DiskDataFolder config)
    {
        var held = new CompositeDisposable();
        var elsewhere = new List<string>();
        bool same = Path.GetFullPath(data.Location) == Path.GetFullPath(config.Location);
        foreach (var folder in same ? new[] { data } : new[] { data, config })
        {
            string where = Printable.Escape(folder.Location);
            bool isData = folder == data || same, isConfig = folder == config || same;
            void Off(string line)
            {
                log(line);
                if (isData)
                    saves.TurnOffMatchWrites(line);
                if (isConfig)
                    saves.TurnOffSettingsWrites(line);
            }
            string what = folder == data ? "the match" : "the settings";
            FolderLock? taken;
            try
            {
                taken = FolderLock.TryTake(folder.Location);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
            {
                // A folder that cannot be made stops only what lives in it.
                Off($"The folder {where} cannot be used ({FileProblem.Describe(e)}); this run does not save {what}");
                continue;
            }
            if (taken == null)
            {
                elsewhere.Add(folder.Location);
                continue;
            }
            held.Add(taken);
            if (taken.NotWritable is { } why)
                Off($"The folder {where} cannot be written ({why}); this run does not save {what}");
            // Asked before each write; what it answers is told once.
            bool told = false;
            string? Lost()
            {
                string? why = taken.Lost();
                if (why != null && !told)
                {
                    told = true;
                    log(why);
                }
                return why;
            }
            if (isData)
                saves.DataFolderLost = Lost;
            if (isConfig)
                saves.ConfigFolderLost = Lost;
        }
        if (elsewhere.Count > 0)
            return (held, elsewhere);
        void Cannot(string line)
        {
            log(line);
            saves.Note(line, line);
        }
        if (!saves.MatchWritesOff)
            foreach (var folder in new[] { data, new DiskDataFolder(Path.Combine(data.Location, Amazons.Records.RecordFiles.FolderName)) })
                folder.RemoveStaleTemporaries(Cannot);
        if (!saves.SettingsWritesOff && !same)
            config.RemoveStaleTemporaries(Cannot);
        return (held, elsewhere);
    }

    private sealed class CompositeDisposable : IDisposable
    {
        private readonly List<IDisposable> _items = new();
        public void Add(IDisposable d) => _items.Add(d);

        public void Dispose()
        {
            foreach (var d in _items)
                d.Dispose();
        }
    }

    /// <summary>One line for the user; a closed or full output is no reason to crash.</summary>
    /// <summary>The paths of the files dropped on the window since the last frame; none most frames.</summary>
    private static unsafe List<string>? DroppedFiles()
    {
        if (!Raylib.IsFileDropped())
            return null;
        var dropped = Raylib.LoadDroppedFiles();
        try
        {
            var paths = new List<string>();
            for (int i = 0; i < dropped.Count; i++)
                if (Marshal.PtrToStringUTF8((IntPtr)dropped.Paths[i]) is { } p)
                    paths.Add(p);
            return paths;
        }
        finally
        {
            Raylib.UnloadDroppedFiles(dropped);
        }
    }

    private static void Say(TextWriter log, string line)
    {
        try
        {
            log.WriteLine(Printable.Line(line));
            log.Flush();
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
        }
    }

    /// <summary>
    /// A development run is asked for (`--dev`, or AMAZONS_DEV=1), whatever the build: a Debug build
    /// run to try the game shows the adverts a player sees.
    /// </summary>
    internal static bool IsDevelopmentRun(Options options, string? devVariable) => options.Development || devVariable == "1";
}
