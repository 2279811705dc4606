using System.Runtime.CompilerServices;
using Quillon.Services.RemoteConfiguration;
using Quillon.Engine.Core;
using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend.InProcess;

namespace Quillon.Game.Tests.Support;

/// <summary>
/// The whole game installed as the desktop program installs it (platform services on a data folder, the in-process
/// backend, every scene and template), driven headless through <see cref="EngineDriver"/>: real clicks, keys and
/// frames on the manual clock. Each run forgets the shell's statics first; a second run on the same folder is the
/// next start of the same install.
/// </summary>
public sealed class GameRun : IDisposable
{
    private readonly PlatformServices _platform;
    private readonly BackendServices _services;
    private readonly string? _ownFolder;
    private bool _disposed;

    /// <summary>A run on a data folder of its own, removed afterwards; <paramref name="arguments"/> are the game's own ("--debug").</summary>
    public GameRun(bool basketball = true, string? link = null, params string[] arguments)
        : this(Path.Combine(Path.GetTempPath(), "quillon-run-" + Guid.NewGuid().ToString("N")), basketball: basketball, link: link, arguments: arguments)
    {
        _ownFolder = Folder;
    }

    /// <summary>
    /// A run on the data folder; with <paramref name="world"/> the installation talks to that backend (which the
    /// caller keeps and closes), so several installations meet one backend one after the other; <paramref name="shared"/>
    /// shares the rooms, chat and clubs beside it as well.
    /// </summary>
    public GameRun(string folder, int memoryMegabytes = 4096, bool basketball = true, string? link = null, BackendWorld? world = null, SharedWorlds? shared = null,
        IReadOnlyList<string>? arguments = null)
    {
        Folder = folder;
        Driver = new EngineDriver();
        AppTestHost.StartRun(basketball, WallClock);
        string[] edition = basketball ? [] : [LoadApp.EditionArgument, "soccer"];
        _platform = PlatformServices.InstallForTests(Driver.Engine, folder, Opened, Web, [.. edition, .. arguments ?? []], link);
        _platform.Device.MemoryMegabytes = memoryMegabytes;
        _services = GameStartup.Install(Driver.Engine, sharedWorld: world, shared: shared);
    }

    /// <summary>The installation's services: its clients and the worlds behind them.</summary>
    public BackendServices Services => _services;

    public EngineDriver Driver { get; }

    public string Folder { get; }

    public FixedClock WallClock { get; } = new(new DateTimeOffset(2024, 5, 6, 12, 0, 0, TimeSpan.Zero));

    public List<Uri> Opened { get; } = new();

    public FakeWebRequests Web { get; } = new();

    public IKeyValueStore Storage => Driver.Storage;

    public string Scene => Driver.ActiveScene;

    public IEnumerable<string> EventNames => AnalyticsManager.Instance.Events.Select(e => e.Name);

    /// <summary>Loads the transit scene, as the program does when it starts.</summary>
    public void Start()
    {
        Driver.Engine.Scenes.LoadScene(GameStartup.StartScene);
        Driver.StepFrame();
    }

    /// <summary>Steps frames until the scene is the one named; fails after <paramref name="mostSeconds"/> of game time.</summary>
    public double RunUntilScene(string scene, double mostSeconds = 15)
    {
        double from = Driver.Engine.Time.UnscaledElapsed;
        while (Scene != scene)
        {
            if (Driver.Engine.Time.UnscaledElapsed - from > mostSeconds)
            {
                throw new TimeoutException("GameRun: the scene \"" + scene + "\" did not come within " + mostSeconds + " s (the scene is \"" + Scene + "\")");
            }

            Driver.StepFrame();
        }

        return Driver.Engine.Time.UnscaledElapsed - from;
    }

    /// <summary>
    /// Runs frames that take no game time while work off the main thread (a fetch, a render) has not yet done what
    /// <paramref name="condition"/> waits for; the game's timers do not move, however long the machine takes.
    /// </summary>
    public void WaitWhile(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + TimeSpan.FromSeconds(120);
        while (condition())
        {
            if (DateTime.UtcNow > deadline) throw new TimeoutException("GameRun: still waiting, after two minutes, for " + what);
            Driver.StepFrame(0);
            Thread.Sleep(1);
        }
    }

    /// <summary>
    /// Lets the operator's values of the start-up arrive, as they do while a person reads the terms: the fetch runs
    /// off the main thread, so on a busy machine it may take longer than any number of frames.
    /// </summary>
    public void WaitForOperatorValues() =>
        WaitWhile(() => RemoteConfig.Instance is { Activated: false } remote && remote.Service?.LastFetchInfo.Status is not RemoteFetchStatus.Failure,
            "the operator's values to arrive");

    /// <summary>Steps frames while the condition holds, for at most this much game time.</summary>
    public void RunWhile(Func<bool> condition, double mostSeconds = 5)
    {
        double until = Driver.Engine.Time.UnscaledElapsed + mostSeconds;
        while (condition() && Driver.Engine.Time.UnscaledElapsed < until)
        {
            Driver.StepFrame();
        }
    }

    /// <summary>
    /// Steps frames while the condition holds, for at most this much game time, and then, as what is awaited comes
    /// from work off the main thread (a backend's answer), which on a busy machine may need longer than the game
    /// time given, waits for it with the game's time stopped. For a wait that must end; fails naming it if it never does.
    /// </summary>
    public void RunUntilAnswered(Func<bool> awaiting, double mostSeconds = 5, [CallerArgumentExpression(nameof(awaiting))] string what = "")
    {
        RunWhile(awaiting, mostSeconds);
        WaitWhile(awaiting, "the end of: " + what);
    }

    /// <summary>Starts, accepts the terms when a new install asks for them, and waits for the login's answer.</summary>
    public string LogIn()
    {
        Start();
        RunUntilScene(LoadApp.SceneName);
        Driver.StepFrame();
        if (!PlayerJSON.Instance.acceptedTosAndPp)
        {
            Driver.Click("Canvas/Terms/Panel/Accept");
        }

        RunWhile(() => PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId, 10);
        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        return PlayFabManager.Instance!.PlayFabID;
    }

    /// <summary>A player who has played: named, tutorial done, one win; change the record before <see cref="OpenMenus"/>.</summary>
    public PlayerJSON Player(string name = "Quinn", int wins = 1)
    {
        var player = PlayerJSON.Instance;
        player.username = name;
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = wins;
        return player;
    }

    /// <summary>A backend client with a session, kept for the run like the real one.</summary>
    public RecordingPlayFab AddBackend() => new Quillon.Engine.Objects.SceneObject("PlayFabManager", Driver.Engine).AddComponent<RecordingPlayFab>();

    /// <summary>Opens the menus directly, as the transit scene does after start-up, and lets their start run.</summary>
    public void OpenMenus()
    {
        SceneLoader.FirstScene = false;
        Driver.Engine.Scenes.LoadScene(Quillon.Game.App.UI.MainUiManager.SceneName);
        Driver.StepFrames(3);
    }

    /// <summary>Goes through the transit scene back to the menus, as every return to them does.</summary>
    public void BackToMenus()
    {
        SceneLoader.LoadSceneLoader();
        Driver.StepFrame();
        RunUntilScene(Quillon.Game.App.UI.MainUiManager.SceneName);
        Driver.StepFrame();
    }

    /// <summary>The practice page the name scene shows after a new player's first name.</summary>
    public const string PracticePage = "Canvas/Practice/Panel/";

    /// <summary>A first start of a new install up to the menus: terms accepted, a name chosen, the practice page's "Not now".</summary>
    public void NewPlayerToMenus(string name = "Quinn")
    {
        NewPlayerToPracticePage(name);
        Driver.Click(PracticePage + "Later");
        RunUntilScene(Quillon.Game.App.UI.MainUiManager.SceneName);
        Driver.StepFrames(2);
    }

    /// <summary>A first start of a new install up to the practice page of the name scene: terms accepted, a name chosen.</summary>
    public void NewPlayerToPracticePage(string name = "Quinn")
    {
        Start();
        RunUntilScene(LoadApp.SceneName);
        Driver.StepFrame();
        WaitForOperatorValues();
        Driver.Click("Canvas/Terms/Panel/Accept");
        RunUntilScene(SetUsernameScreen.SceneName);
        Driver.StepFrames(2);
        Driver.TypeInto("Canvas/SetUsername/Panel/Name", name);
        Driver.StepFrames(2);
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        Driver.Engine.Quit();
        _services.Dispose();
        _platform.Dispose();
        if (_ownFolder is not null)
        {
            try
            {
                Directory.Delete(_ownFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
