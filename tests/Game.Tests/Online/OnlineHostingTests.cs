/*
 * Checks that the in-process backend starts a realtime and a chat world beside it, first through
 * the static service registry, then with two BackendServices instances sharing one pair of worlds.
 * Logins and realtime calls go through Expect, which starts the call, pumps the service and
 * returns the answer. The test data sits in a temporary folder that Dispose removes after the
 * test.
 */
using Quillon.Engine.Platform;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Realtime;

namespace Quillon.Game.Tests.Online;

using Services = Darevev.Services;

/// <summary>The in-process services start the realtime and chat world beside the backend, and the registry's services take their clients.</summary>
public sealed class OnlineHostingTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new object for each test, so the GUID gives each test a folder and a database
    /// of its own.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-hosting-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void The_registrys_realtime_and_chat_services_use_the_clients_started_beside_the_backend()
    {
        var host = new AppTestHost();
        using var services = BackendServices.StartInProcess(new DataFolder(_folder), GameHost.DataRoot(), new EngineServiceLog(host.Engine.Log));
        services.Install(host.Engine);
        // The services are installed and the templates registered on the same engine before
        // Initialize, because the registry's Realtime and Chat are read straight after it.
        Darevev.ServiceTemplates.Register(host.Engine);

        Services.Initialize();

        Assert.NotNull(services.ServiceWorld);
        Assert.Same(services.Realtime, Services.Realtime!.Client);
        Assert.Same(services.Chat, Services.Chat!.Client);
        Assert.Equal(["none", "eu", "us"], services.ServiceWorld!.Options.Regions);
    }

    [Fact]
    public void Two_game_clients_on_shared_worlds_meet_in_one_room_and_a_stopped_world_ends_their_connections()
    {
        var host = new AppTestHost();
        var first = BackendServices.StartInProcess(new DataFolder(_folder), GameHost.DataRoot(), new EngineServiceLog(host.Engine.Log));
        // Borrows both worlds from first but keeps its own data in a subfolder, so deleting the
        // outer folder removes both.
        var second = BackendServices.StartInProcess(new DataFolder(Path.Combine(_folder, "second")), GameHost.DataRoot(), new EngineServiceLog(host.Engine.Log),
            sharedWorld: first.World, sharedServiceWorld: first.ServiceWorld);
        var ann = Login(first, "ann");
        var bob = Login(second, "bob");

        Expect<RealtimeConnectResult>(first.Realtime!, (ok, fail) => first.Realtime!.Connect(Request(ann), ok, fail));
        Expect<RealtimeConnectResult>(second.Realtime!, (ok, fail) => second.Realtime!.Connect(Request(bob), ok, fail));
        // The room must exist before bob joins it by name. Ann is then first in the member list
        // and bob second.
        Expect<RealtimeRoom>(first.Realtime!, (ok, fail) => first.Realtime!.CreateRoom(new CreateRoomRequest { Name = "R" }, ok, fail));
        var joined = Expect<RealtimeRoom>(second.Realtime!, (ok, fail) => second.Realtime!.JoinRoom(new JoinRoomRequest { Name = "R" }, ok, fail));

        Assert.Equal([ann.PlayFabId, bob.PlayFabId], joined.Members.Select(member => member.UserId));
        var causes = new List<DisconnectCause>();
        first.Realtime!.Disconnected += causes.Add;
        // The borrower goes before the instance whose worlds it uses. Ann's client is pumped once
        // more after both are gone, and only then are its causes and state read.
        second.Dispose();
        first.Dispose();
        first.Realtime.Pump();

        Assert.Equal([DisconnectCause.ServerShutdown], causes);
        Assert.Equal(RealtimeClientState.Disconnected, first.Realtime.State);
        Assert.Null(first.Realtime.CurrentRoom);
    }

    /// <summary>
    /// CreateAccount is needed because the data folder starts empty and holds no account for the
    /// id.
    /// </summary>
    private static LoginResult Login(BackendServices services, string id) =>
        Expect<LoginResult>(services.Backend, (ok, fail) => services.Backend.LoginWithCustomId(new DeviceLoginRequest { Id = id, CreateAccount = true }, ok, fail));

    private static RealtimeConnectRequest Request(LoginResult login) => new()
    {
        AppId = Darevev.Configuration.RealtimeAppID,
        AppVersion = Darevev.Configuration.RealtimeVersion,
        PlayerId = login.PlayFabId,
        SessionTicket = login.SessionTicket,
    };

    /// <summary>
    /// Both callbacks only store what they get, and the single pump must be enough to bring the
    /// answer. An error fails the assertion here, not in the calling test.
    /// </summary>
    private static T Expect<T>(IPumpedService service, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        T? result = null;
        ServiceError? error = null;
        call(value => result = value, value => error = value);
        service.Pump();
        Assert.Null(error);
        return result!;
    }
}
