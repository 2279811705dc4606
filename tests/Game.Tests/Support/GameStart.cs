using Quillon.Engine.Platform;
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
        _platform.Device.MemoryMegabytes = memoryMegabytes;
        _services = GameStartup.Install(Host.Engine);
    }

    public AppTestHost Host { get; }

    public double Seconds { get; private set; }

    public void Frame()
    {
        Host.Frame(Step);
        Seconds += Step;
    }

    public void RunWhile(Func<bool> condition, double mostSeconds)
    {
        double until = Seconds + mostSeconds;
        while (condition() && Seconds < until)
        {
            Frame();
        }
    }

    /// <summary>Starts, accepts the terms when a new install asks for them, and waits for the login's answer.</summary>
    public string LogIn()
    {
        Host.Engine.Scenes.LoadScene(GameStartup.StartScene);
        RunWhile(() => Host.Engine.Scenes.ActiveSceneName != LoadApp.SceneName, 10);
        Frame();
        if (!PlayerJSON.Instance.acceptedTosAndPp)
        {
            Host.Engine.FindObjectOfType<LoadApp>()!.AcceptTosAndPpOnClick();
        }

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
