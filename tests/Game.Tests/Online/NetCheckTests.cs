/*
 * Runs a whole two-player match in one process to show that the relay links handed out by a room
 * lead to identical simulations. Two logged-in clients meet in a room, the match configuration is
 * stored in its properties, and each client's relay link feeds a RelayMatchDriver. One manual
 * clock is shared by backend, world and drivers, so time moves only when the loop advances it. The
 * order matters: log in, connect, join, set the configuration, and only then build the drivers.
 */
using Quillon.Game.Online;
using Quillon.Game.Tests.Online.Support;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;
using Quillon.Services.Relay;
using Quillon.Services.Time;
using Quillon.Services.Values;
using Quillon.Services.World;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Tests.Online;

/// <summary>The connection check's match in process: the world's room hands each member his relay link, and both drivers end on one tick.</summary>
public sealed class NetCheckTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("quillon-netcheck-").FullName;
    private readonly ManualServiceClock _clock = new(new DateTime(2026, 3, 1, 20, 0, 0, DateTimeKind.Utc));
    private readonly BackendWorld _backend;
    private readonly ServiceWorld _world;

    public NetCheckTests()
    {
        _backend = BackendWorld.Open(new BackendWorldOptions { DatabasePath = Path.Combine(_folder, "backend.db"), TitleId = "B9A3E" }, _clock);
        _world = ServiceWorld.Open(_backend, null, _clock);
    }

    public void Dispose()
    {
        // The world was opened on the backend and goes first; the folder goes last because it
        // holds the backend's database file.
        _world.Dispose();
        _backend.Dispose();
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void The_rooms_relay_links_reach_the_adapter_and_both_players_end_the_short_match_on_one_tick_and_checksum()
    {
        var master = Connected("master");
        var guest = Connected("guest");
        var config = NetCheck.MatchConfig(RelayMatchRig.Assets, "R1", shortMatch: true);
        // The room is created with the server plugin named in its options, and with just two
        // places, one for each client.
        Answer<RealtimeRoom>(master, (ok, fail) => master.CreateRoom(new CreateRoomRequest
        {
            Name = "R1",
            Options = new RoomOptions { MaxPlayers = 2, Plugins = [Darevev.Matchmaking.SERVER_PLUGIN] },
        }, ok, fail));
        Answer<RealtimeRoom>(guest, (ok, fail) => guest.JoinRoom(new JoinRoomRequest { Name = "R1" }, ok, fail));
        Answer<RoomOperationResult>(master, (ok, fail) => master.SetRoomProperties(new SetRoomPropertiesRequest
        {
            Properties = TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes(RuntimeConfig.ToByteArray(config)))),
        }, ok, fail));

        // The relay link is checked for its type and cast in one go. ToArray matters: without it
        // each pass over the query would build new drivers instead of continuing the same match.
        var drivers = new[] { master, guest }.Select(client => new RelayMatchDriver(
            new NetCheckGame(config, "R1", NetCheck.PlayerRecord(RelayMatchRig.Assets, client.UserId!), Assert.IsAssignableFrom<IRelayEndpoint>(client.CurrentRoom!.RelayLink)),
            RelayMatchRig.Model, RelayMatchRig.Assets, _clock)).ToArray();
        // 4 * 60 * 90 = 21600 steps of 1/240 second allow about 90 seconds of match time, so a
        // match that hangs ends in a failed assertion and not in an endless loop.
        for (var step = 0; step < 4 * 60 * 90 && !drivers.All(d => d.Finished); step++)
        {
            _clock.Advance(TimeSpan.FromTicks(TimeSpan.TicksPerSecond / 240));
            _world.Relay.Tick();
            // The relay ticks on every step but the drivers only on steps 3, 7, 11 and so on,
            // which makes 240 relay ticks and 60 driver updates a second.
            if (step % 4 == 3)
            {
                foreach (var driver in drivers)
                {
                    driver.Update(1.0 / 60);
                }
            }
        }

        Assert.All(drivers, d => Assert.True(d.Finished, d.Failure ?? "the match did not end"));
        // The same tick is required before the checksums are compared, since checksums of
        // different ticks would say nothing about agreement.
        Assert.Equal(drivers[0].FinalTick, drivers[1].FinalTick);
        Assert.Equal(drivers[0].FinalChecksum, drivers[1].FinalChecksum);
        Assert.All(drivers, d => Assert.Equal(0, d.Desyncs));
        Assert.All(drivers, d => Assert.True(d.Session!.VerifiedFrame.PlayerData.Has(d.Session.LocalPlayers[0])));
    }

    private LocalRealtimeClient Connected(string name)
    {
        // CreateAccount lets the login work on the empty database. The player ID and the ticket
        // used to connect come from this same login and belong together.
        var login = _backend.LoginWithCustomId(new DeviceLoginRequest { Id = "device-" + name, CreateAccount = true, TitleId = "B9A3E" }).Value!;
        var client = new LocalRealtimeClient(_world);
        Answer<RealtimeConnectResult>(client, (ok, fail) => client.Connect(new RealtimeConnectRequest
        {
            AppId = "5d0c8f3e-7a21-4b6e-9f04-c2e81a7d3b59",
            AppVersion = "1",
            PlayerId = login.PlayFabId,
            SessionTicket = login.SessionTicket,
        }, ok, fail));
        return client;
    }

    /// <summary>
    /// Turns a callback call into a return value. One Pump must deliver the answer; on a failure,
    /// or with no answer at all, result stays null and the exception is thrown, with an empty error
    /// part in the second case.
    /// </summary>
    private static T Answer<T>(IRealtimeClient client, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        T? result = null;
        ServiceError? error = null;
        call(value => result = value, failure => error = failure);
        client.Pump();
        return result ?? throw new Xunit.Sdk.XunitException("the call failed: " + error);
    }
}
