using Quillon.Services.Calls;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Tests.Relay.Support;
using Quillon.Services.Tests.Support;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.World;

/// <summary>The world's rooms that name the relay: links in the members' views, the master's publication, who gets a seat.</summary>
public sealed class RelayRoomTests : IDisposable
{
    private const string Room = "relay room";
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void Each_member_reaches_the_relay_through_his_view_and_the_masters_publication_starts_the_session()
    {
        var host = _world.InRealtime("host");
        var guest = _world.InRealtime("guest");
        var hostLink = Link(host.Create(Room, 2, plugins: [LockstepRelayPlugin.PluginName]).RelayLink);
        var guestLink = Link(guest.Join(Room).RelayLink);
        Assert.NotSame(hostLink, guestLink);

        Assert.Null(host.TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([7, 7])))).Error);
        var runners = new[] { new RelayTestClient(host.Id, hostLink), new RelayTestClient(guest.Id, guestLink) };
        foreach (var runner in runners)
        {
            runner.Hello();
        }

        Step(30, runners);

        var session = Assert.Single(RoomsOf(_world));
        Assert.Equal(RelayRoomState.Ticking, session.State);
        Assert.All(runners, runner => Assert.Single(runner.Of(RelayMessageKind.Welcome)));
        Assert.Equal(new[] { (0, host.Id), (1, guest.Id) }, session.Roster.Select(entry => (entry.Slot, entry.UserId)));
        Assert.True(session.ConfirmedTick > 0);
    }

    [Fact]
    public void A_member_who_writes_the_configuration_without_being_master_opens_nothing()
    {
        var host = _world.InRealtime("host");
        var guest = _world.InRealtime("guest");
        host.Create(Room, 2, plugins: [LockstepRelayPlugin.PluginName]);
        guest.Join(Room);

        var refused = guest.TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([1]))));

        Assert.Equal(ServiceErrorCode.NotAllowed, refused.Error?.Code);
        Assert.Equal(RelayRoomState.Waiting, Assert.Single(RoomsOf(_world)).State);
    }

    /// <summary>
    /// A newcomer after a leave for good: the world frees the slot at once, but once a confirmed set named the
    /// member who left, the relay keeps his seat for the room's life, so the room takes no one new in his place;
    /// he himself gets his seat back. Before any set named him his seat is free again.
    /// </summary>
    [Theory]
    [InlineData(false, 2, true)]   // left before the stream named him: the newcomer gets his seat
    [InlineData(true, 2, false)]   // named in the stream: the room is full for anyone else
    [InlineData(true, 3, true)]    // a room of three still has its third seat
    public void A_newcomer_after_a_leave_for_good_gets_a_seat_only_where_the_relay_has_one(bool namedInStream, int maxPlayers, bool newcomerGetsIn)
    {
        var host = _world.InRealtime("host");
        var leaver = _world.InRealtime("leaver");
        var newcomer = _world.InRealtime("newcomer");
        var lobby = TypedValueMap.Of(("mode", TypedValue.Int32(1)));
        host.Create(Room, maxPlayers, lobby, plugins: [LockstepRelayPlugin.PluginName]);
        leaver.Join(Room);
        if (namedInStream)
        {
            Start(host, leaver);
        }

        leaver.Leave();

        var byName = newcomer.TryJoin(Room);
        Assert.Equal(newcomerGetsIn, byName.Room != null);
        if (!newcomerGetsIn)
        {
            Assert.Equal(ServiceErrorCode.RoomFull, byName.Error?.Code);
            Assert.Equal(ServiceErrorCode.NoMatchingRoom, newcomer.TryJoinRandom(lobby).Error?.Code);
            var back = leaver.Join(Room);
            Assert.Equal(2, _world.World.Relay.ActorOf(SessionName(), leaver.Id));
            Assert.IsAssignableFrom<IRelayEndpoint>(back.RelayLink);
        }
        else
        {
            Assert.True(_world.World.Relay.ActorOf(SessionName(), newcomer.Id) > 0);
        }
    }

    private void Start(WorldPlayer host, WorldPlayer guest)
    {
        Assert.Null(host.TryWrite(TypedValueMap.Of((LockstepRelay.RuntimeConfigKey, TypedValue.Bytes([1])))).Error);
        var runners = new[] { new RelayTestClient(host.Id, Link(host.Room.RelayLink)), new RelayTestClient(guest.Id, Link(guest.Room.RelayLink)) };
        foreach (var runner in runners)
        {
            runner.Hello();
        }

        Step(20, runners);
        Assert.True(Assert.Single(RoomsOf(_world)).ConfirmedTick > 0);
    }

    private void Step(int frames, RelayTestClient[] runners)
    {
        for (var i = 0; i < frames; i++)
        {
            _world.Clock.Advance(TimeSpan.FromMilliseconds(1000.0 / 60));
            _world.World.Relay.Tick();
            foreach (var runner in runners)
            {
                runner.Pump();
            }
        }
    }

    private string SessionName() => Assert.Single(RoomsOf(_world)).Name;

    private static IEnumerable<RelayRoom> RoomsOf(WorldFixture world) =>
        Enumerable.Range(1, 4).Select(i => world.World.Relay.FindRoom(Room + "#" + i)).OfType<RelayRoom>();

    private static IRelayEndpoint Link(object? link) => Assert.IsAssignableFrom<IRelayEndpoint>(link);
}
