using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Chat;
using Quillon.Services.Chat.InProcess;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;
using Quillon.Services.World;

namespace Quillon.Services.Tests.Support;

/// <summary>A service world on a backend fixture with a manual clock, and logged-in players with their own clients.</summary>
public sealed class WorldFixture : IDisposable
{
    public const string AppId = "6f1c2a9e-3b7d-4e0a-9c55-2d8e1f4b7a60";
    public const string AppVersion = "146011001";

    private readonly List<WorldPlayer> _players = [];

    public WorldFixture(ServiceWorldOptions? options = null)
    {
        Options = options ?? new ServiceWorldOptions();
        World = ServiceWorld.Open(Backend.World, Options, Backend.Clock, Backend.Log);
    }

    public BackendFixture Backend { get; } = new();

    public ServiceWorldOptions Options { get; }

    public ServiceWorld World { get; private set; }

    public Quillon.Services.Time.ManualServiceClock Clock => Backend.Clock;

    /// <summary>A player logged in to the backend, with a realtime and a chat client that are not connected yet.</summary>
    public WorldPlayer Player(string name)
    {
        var (_, login) = Backend.LoggedIn("device-" + name);
        var player = new WorldPlayer(name, login.PlayFabId, login.SessionTicket, World, Backend.Log);
        _players.Add(player);
        return player;
    }

    /// <summary>A player connected to the realtime service in a region.</summary>
    public WorldPlayer InRealtime(string name, string region = RealtimeRegions.None)
    {
        var player = Player(name);
        player.ConnectRealtime(region);
        return player;
    }

    public WorldPlayer InChat(string name, int status = 2)
    {
        var player = Player(name);
        player.ConnectChat(status);
        return player;
    }

    public void PumpAll()
    {
        foreach (var player in _players)
        {
            player.Pump();
        }
    }

    /// <summary>Stops the world and the backend and starts both again on the same file, as a killed host's restart.</summary>
    public void Restart()
    {
        World.Dispose();
        Backend.Reopen();
        World = ServiceWorld.Open(Backend.World, Options, Backend.Clock, Backend.Log);
        _players.Clear();
    }

    public void Dispose()
    {
        World.Dispose();
        Backend.Dispose();
    }
}
