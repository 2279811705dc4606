using Darevev;
using Quillon.Engine.Objects;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Time;
using Quillon.Services.World;

namespace Quillon.Game.Tests.Online;

/// <summary>
/// One engine on a manual clock and one service world on a manual clock of its own, moved together; players are
/// logged in to the backend and get their own realtime, chat and room services, so several clients share the world.
/// </summary>
public sealed class OnlineTestWorld : IDisposable
{
    public const double FrameSeconds = 0.05;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-online-" + Guid.NewGuid().ToString("N"));

    public OnlineTestWorld()
    {
        Backend = BackendWorld.Open(new BackendWorldOptions { DatabasePath = Path.Combine(_folder, "backend.db"), TitleId = "B9A3E" }, ServiceClock);
        World = ServiceWorld.Open(Backend, null, ServiceClock);
        Logger = Log.Reset(Lines, Host.WallClock);
        Logger.SetSeverity(ELogSeverity.Info);
    }

    public AppTestHost Host { get; } = new();

    public ManualServiceClock ServiceClock { get; } = new(new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc));

    public BackendWorld Backend { get; }

    public ServiceWorld World { get; }

    public CaptureLineSink Lines { get; } = new();

    public Logger Logger { get; }

    public IEnumerable<string> LogText => Lines.Lines.Select(line => line.Line);

    /// <summary>A player logged in to the backend with his services made and initialised, none connected.</summary>
    public OnlinePlayer Player(string name)
    {
        var login = Backend.LoginWithCustomId(new DeviceLoginRequest { Id = "device-" + name, CreateAccount = true, TitleId = "B9A3E" });
        return new OnlinePlayer(this, name, login.Value!.PlayFabId, login.Value.SessionTicket);
    }

    /// <summary>A player whose realtime service is connected.</summary>
    public OnlinePlayer Connected(string name, string region = "none")
    {
        var player = Player(name);
        player.Realtime.Connect(player.Id, region);
        RunUntil(() => player.Realtime.IsConnected && player.Client.IsConnectedAndReady, 10);
        return player;
    }

    /// <summary>One frame of both clocks.</summary>
    public void Frame(double seconds = FrameSeconds)
    {
        ServiceClock.Advance(TimeSpan.FromSeconds(seconds));
        Host.Frame(seconds);
    }

    public void Run(double seconds)
    {
        for (var elapsed = 0.0; elapsed < seconds - 1e-9; elapsed += FrameSeconds)
        {
            Frame();
        }
    }

    /// <summary>Frames until the condition holds; fails when it does not within the seconds given.</summary>
    public double RunUntil(Func<bool> condition, double maxSeconds)
    {
        var elapsed = 0.0;
        while (!condition())
        {
            Assert.True(elapsed < maxSeconds, $"the condition did not hold within {maxSeconds} s");
            Frame();
            elapsed += FrameSeconds;
        }

        return elapsed;
    }

    public SceneObject Object(string name) => new(name, Host.Engine);

    public void Dispose()
    {
        World.Dispose();
        Backend.Dispose();
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
