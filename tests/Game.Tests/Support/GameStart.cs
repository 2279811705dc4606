/*
 * Boots the game headless on a caller's data folder and moves it on in fixed steps. The
 * constructor installs the platform services on the host's engine, then the backend; LogIn loads
 * the start scene and steps frames until a player id arrives. Elapsed time is summed here from the
 * steps, not read from the engine.
 */
using Quillon.Engine.Platform;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.Tests.Support;

/// <summary>One start of the game on a data folder: a headless engine on a manual clock, as the desktop program installs it.</summary>
public sealed class GameStart : IDisposable
{
    public const double Step = 0.05;

    private readonly PlatformServices _platform;
    private readonly BackendServices _services;

    public GameStart(string folder, int memoryMegabytes)
    {
        Host = new AppTestHost();
        _platform = PlatformServices.InstallForTests(Host.Engine, folder);
        // Set before the install, so start-up code that reads the device sees this figure.
        _platform.Device.MemoryMegabytes = memoryMegabytes;
        _services = GameStartup.Install(Host.Engine);
    }

    public AppTestHost Host { get; }

    public double Seconds { get; private set; }

    public string? StatusText => Host.Engine.Find(LoadApp.LoginStatusObjectName)?.GetComponent<Label>()?.Text;

    public void Frame()
    {
        Host.Frame(Step);
        Seconds += Step;
    }

    public void RunWhile(Func<bool> condition, double mostSeconds)
    {
        // Running out of time ends the loop silently, so callers must check the outcome; 10
        // seconds is about 200 frames.
        double until = Seconds + mostSeconds;
        while (condition() && Seconds < until)
        {
            Frame();
        }
    }

    public string LogIn()
    {
        Host.Engine.Scenes.LoadScene(GameStartup.StartScene);
        // A null manager, a null id and the placeholder all count as still waiting.
        RunWhile(() => PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId, 10);
        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        return PlayFabManager.Instance!.PlayFabID;
    }

    public void Dispose()
    {
        Host.Engine.Quit();
        _services.Dispose();
        _platform.Dispose();
    }
}
