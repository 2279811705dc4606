using Quillon.Engine.Core;
using Quillon.Engine.Platform;
using Quillon.Engine.Testing;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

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
    private bool _disposed;

    public GameRun(string folder, int memoryMegabytes = 4096, bool basketball = true, string? link = null)
    {
        Driver = new EngineDriver();
        AppTestHost.ResetRun(basketball, WallClock);
        _platform = PlatformServices.InstallForTests(Driver.Engine, folder, Opened, Web,
            basketball ? Array.Empty<string>() : [LoadApp.EditionArgument, "soccer"], link);
        _platform.Device.MemoryMegabytes = memoryMegabytes;
        _services = GameStartup.Install(Driver.Engine);
    }

    public EngineDriver Driver { get; }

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

    /// <summary>Steps frames while the condition holds, for at most this much game time.</summary>
    public void RunWhile(Func<bool> condition, double mostSeconds = 5)
    {
        double until = Driver.Engine.Time.UnscaledElapsed + mostSeconds;
        while (condition() && Driver.Engine.Time.UnscaledElapsed < until)
        {
            Driver.StepFrame();
        }
    }

    /// <summary>A first start of a new install up to the menus: terms accepted, a name chosen.</summary>
    public void NewPlayerToMenus(string name = "Quinn")
    {
        Start();
        RunUntilScene(LoadApp.SceneName);
        Driver.StepFrame();
        Driver.Click("Canvas/Terms/Panel/Accept");
        RunUntilScene(SetUsernameScreen.SceneName);
        Driver.StepFrames(2);
        Driver.TypeInto("Canvas/SetUsername/Panel/Name", name);
        RunUntilScene(Quillon.Game.App.UI.MainUiManager.SceneName);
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
    }
}
