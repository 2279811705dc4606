using Quillon.Engine.Cameras;
using Quillon.Engine.Core;
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Routines;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;

namespace Quillon.Engine;

/// <summary>
/// One running engine: it owns the clock and time, the frame loop, the scenes and their objects, the
/// log, input, routines, widgets and cameras, and the slots the platform plugs its services into.
/// One frame runs: scene change, input (and pointer events to widgets), posted work, fixed steps (0..n),
/// per frame, routines and delayed calls, after frame, layout and cameras, removal of destroyed objects,
/// audio, drawing.
/// </summary>
public sealed class GameEngine
{
    // The engine of the code running now: set where an engine is made or runs a frame, and carried by the
    // execution context into the tasks, routines and threads started from there.
    private static readonly AsyncLocal<GameEngine?> CurrentInFlow = new();

    // For code outside any engine's flow (a thread started before the engine), while the process has made only
    // one engine: with several, such code has no engine rather than the wrong one.
    private static GameEngine? _lastMadeCurrent;
    private static int _enginesMade;

    private readonly MainThreadSynchronizationContext _synchronizationContext;
    private readonly Dictionary<Type, object> _services = new();
    private double _lastNow;
    private double _fixedAccumulator;
    private int _nextInstanceId;
    private ILocalization _localization = new PassThroughLocalization();
    private bool _paused;

    public GameEngine(IClock? clock = null)
    {
        Clock = clock ?? new RealClock();
        _lastNow = Clock.Now;
        Time = new Time();
        Log = new EngineLog(() => Time.FrameCount);
        Dispatcher = new MainThreadDispatcher(Log);
        _synchronizationContext = new MainThreadSynchronizationContext(Dispatcher);
        Lifecycle = new Lifecycle(this);
        Scenes = new SceneManager(this);
        Resources = new ResourceLibrary(this);
        Routines = new RoutineScheduler(this);
        Input = new InputState();
        Widgets = new WidgetSystem(this);
        Cameras = new CameraSystem(this);
        _localization.LanguageChanged += RelocalizeAllTexts;
        Interlocked.Increment(ref _enginesMade);
        MakeCurrent();
    }

    /// <summary>The engine of the running game, for code written against static engine calls.</summary>
    public static GameEngine Current =>
        CurrentOrNull ?? throw new InvalidOperationException("GameEngine.Current: no engine runs this code (none made, or several and this code is outside them)");

    public static GameEngine? CurrentOrNull => CurrentInFlow.Value ?? (Volatile.Read(ref _enginesMade) == 1 ? _lastMadeCurrent : null);

    /// <summary>Makes this the engine <see cref="Current"/> answers here and in work started from here.</summary>
    public void MakeCurrent()
    {
        CurrentInFlow.Value = this;
        _lastMadeCurrent = this;
    }

    public IClock Clock { get; }

    /// <summary>What the game keeps for this run (its records, switches, singletons): see <see cref="RunLocal{T}"/>.</summary>
    public RunState Run { get; } = new();

    public Time Time { get; }
    public EngineLog Log { get; }
    public MainThreadDispatcher Dispatcher { get; }
    public SynchronizationContext SynchronizationContext => _synchronizationContext;
    public Lifecycle Lifecycle { get; }
    public SceneManager Scenes { get; }
    public ResourceLibrary Resources { get; }
    public RoutineScheduler Routines { get; }
    public InputState Input { get; }
    public WidgetSystem Widgets { get; }
    public CameraSystem Cameras { get; }

    // Platform slots.

    public IKeyValueStore Storage { get; set; } = new InMemoryKeyValueStore();

    public IAudioBackend Audio { get; set; } = new NullAudioBackend();

    public IDeviceInfo Device { get; set; } = new FixedDeviceInfo();

    /// <summary>Haptic feedback and vibration; nothing is felt unless the platform plugs a device in.</summary>
    public IHaptics Haptics { get; set; } = new NullHaptics();

    /// <summary>The clipboard; one inside the process until the window plugs the system's in.</summary>
    public IClipboard Clipboard { get; set; } = new RecordingClipboard();

    public IFrameRenderer? Renderer { get; set; }

    /// <summary>The process arguments the game was started with.</summary>
    public IReadOnlyList<string> Arguments { get; set; } = Array.Empty<string>();

    public ILocalization Localization
    {
        get => _localization;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value == _localization) return;
            _localization.LanguageChanged -= RelocalizeAllTexts;
            _localization = value;
            _localization.LanguageChanged += RelocalizeAllTexts;
            RelocalizeAllTexts();
        }
    }

    /// <summary>Any other platform service, by the type callers ask for.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service ?? throw new ArgumentNullException(nameof(service));

    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    // Screen.

    public int ScreenWidth { get; private set; } = 1280;
    public int ScreenHeight { get; private set; } = 720;

    public void SetScreenSize(int width, int height)
    {
        if (width <= 0 || height <= 0)
            throw new ArgumentOutOfRangeException(nameof(width), width + "x" + height, "GameEngine.SetScreenSize: both sides must be above 0");
        if (width == ScreenWidth && height == ScreenHeight) return;
        ScreenWidth = width;
        ScreenHeight = height;
        LayoutVersion++;
    }

    /// <summary>Bumped by any change that moves widgets, so cached rectangles know to recompute.</summary>
    public int LayoutVersion { get; internal set; }

    // Application state.

    public bool IsPaused => _paused;

    public bool QuitRequested { get; private set; }

    /// <summary>The app lost or regained focus: components hear it, and storage is flushed on pause.</summary>
    public void NotifyPause(bool paused)
    {
        if (paused == _paused) return;
        _paused = paused;
        Lifecycle.Broadcast(c => c.CallApplicationPause(paused), "OnApplicationPause");
        if (paused) SaveStorage();
    }

    /// <summary>Asks the app to end: components hear it once, storage is flushed; the loop stops after this frame.</summary>
    public void Quit()
    {
        if (QuitRequested) return;
        QuitRequested = true;
        Lifecycle.Broadcast(c => c.CallApplicationQuit(), "OnApplicationQuit");
        SaveStorage();
    }

    /// <summary>Runs one frame with the time the clock moved since the last one.</summary>
    public void RunFrame()
    {
        double now = Clock.Now;
        double delta = now - _lastNow;
        _lastNow = now;

        var previousContext = SynchronizationContext.Current;
        SynchronizationContext.SetSynchronizationContext(_synchronizationContext);
        MakeCurrent();
        Dispatcher.MainThreadId = Environment.CurrentManagedThreadId;
        try
        {
            Time.BeginFrame(delta);
            Scenes.ApplyPending();
            Input.BeginFrame();
            Widgets.RoutePointerEvents();
            Dispatcher.RunPending();
            Lifecycle.RunPendingStarts();
            RunFixedSteps();
            Lifecycle.RunPendingStarts();
            Lifecycle.RunUpdate();
            Routines.Run();
            Lifecycle.RunLateUpdate();
            Widgets.AfterLateUpdate();
            Cameras.AfterLateUpdate();
            Lifecycle.ProcessRemovals();
            Audio.Update();
            Renderer?.Render(this);
        }
        finally
        {
            SynchronizationContext.SetSynchronizationContext(previousContext);
        }
    }

    private void RunFixedSteps()
    {
        float step = Time.FixedDeltaTime;
        _fixedAccumulator += Time.FrameDeltaTime;
        while (_fixedAccumulator + Time.Tolerance >= step)
        {
            _fixedAccumulator -= step;
            Time.BeginFixedStep();
            Input.InFixedStep = true;
            try
            {
                Lifecycle.RunPendingStarts();
                Lifecycle.RunFixedUpdate();
            }
            finally
            {
                Input.InFixedStep = false;
                Input.EndFixedStep();
                Time.EndFixedStep();
            }
        }
        if (_fixedAccumulator < 0) _fixedAccumulator = 0;
    }

    /// <summary>Every bound text takes its term's translation in the current language again.</summary>
    public void RelocalizeAllTexts() => Widgets.RelocalizeAll();

    // Searches. Destroyed objects are never found.

    /// <summary>Objects of the active scene, then those kept across loads, depth first in child order.</summary>
    public IEnumerable<SceneObject> AllObjects(bool includeInactive = false)
    {
        foreach (var scene in new[] { Scenes.ActiveScene, Scenes.Surviving })
        {
            foreach (var root in scene.Roots.ToArray())
            {
                foreach (var obj in Walk(root, includeInactive)) yield return obj;
            }
        }
    }

    private static IEnumerable<SceneObject> Walk(SceneObject obj, bool includeInactive)
    {
        if (obj.IsDestroyed || (!includeInactive && !obj.ActiveSelf)) yield break;
        yield return obj;
        foreach (var child in obj.Transform.Children.ToArray())
        {
            foreach (var o in Walk(child.Owner, includeInactive)) yield return o;
        }
    }

    /// <summary>The first active object with exactly this name, or a path of names ("Canvas/Panel/Ok") from a root.</summary>
    public SceneObject? Find(string nameOrPath)
    {
        ArgumentNullException.ThrowIfNull(nameOrPath);
        if (nameOrPath.Contains('/'))
        {
            var parts = nameOrPath.Trim('/').Split('/', 2);
            foreach (var obj in AllObjects())
            {
                if (obj.Transform.Parent != null || obj.Name != parts[0]) continue;
                var found = parts.Length == 1 ? obj.Transform : obj.Transform.Find(parts[1]);
                if (found != null && found.Owner.ActiveInHierarchy) return found.Owner;
            }
            return null;
        }
        foreach (var obj in AllObjects())
        {
            if (obj.Name == nameOrPath) return obj;
        }
        return null;
    }

    public SceneObject? FindWithTag(string tag)
    {
        foreach (var obj in AllObjects())
        {
            if (obj.Tag == tag) return obj;
        }
        return null;
    }

    public List<SceneObject> FindAllWithTag(string tag) => AllObjects().Where(o => o.Tag == tag).ToList();

    public T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var obj in AllObjects(includeInactive))
        {
            var c = obj.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    public List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var obj in AllObjects(includeInactive)) list.AddRange(obj.GetComponents<T>());
        return list;
    }

    internal int NextInstanceId() => ++_nextInstanceId;

    private void SaveStorage()
    {
        try
        {
            Storage.Save();
        }
        catch (Exception e)
        {
            Log.Exception(e, "GameEngine: flushing storage failed: " + e.Message);
        }
    }
}
