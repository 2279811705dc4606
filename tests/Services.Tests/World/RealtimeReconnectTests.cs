/*
 * Builds a realtime client over a wrapper of the fixture's world that keeps back connect requests,
 * so the test decides when each one reaches the world. The client connects, disconnects and
 * connects again; then the two requests are let through in order, with a pump after each to run
 * the client's queued callbacks. The lists of results, errors and disconnect causes show what the
 * overtaken attempt left behind.
 */
using Quillon.Services.Calls;
using Quillon.Services.Realtime;
using Quillon.Services.Tests.Support;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Tests.World;

/// <summary>
/// A realtime client that disconnects while its connect is still on its way and connects again, as a game does when
/// the login's answer replaces the placeholder id: what the earlier attempt still brings (its answer, a notice for its
/// session) never becomes the state of the newer one, which connects and stays connected.
/// </summary>
public sealed class RealtimeReconnectTests : IDisposable
{
    private readonly WorldFixture _world = new();

    public void Dispose() => _world.Dispose();

    [Theory]
    [InlineData("the earlier attempt is refused", false)]
    [InlineData("the earlier attempt is let in", true)]
    public void A_connect_overtaken_by_a_disconnect_and_a_newer_connect_leaves_the_newer_one_connected(string situation, bool earlierLetIn)
    {
        var ann = _world.Player("ann");
        var held = new HeldConnects(_world.World.Realtime);
        var log = new RecordingLogSink();
        // A client of the test's own, since it needs the wrapped world; ann only supplies the id
        // and ticket for the requests.
        var client = new Client(held, new CallbackQueue(log));
        var errors = new List<ServiceError>();
        var connected = new List<RealtimeConnectResult>();
        var disconnects = new List<DisconnectCause>();
        client.Disconnected += disconnects.Add;

        // The placeholder id makes the world refuse the earlier attempt; ann's full request gets
        // it a session that nobody wants any more.
        var earlier = earlierLetIn ? ann.RealtimeRequest() : ann.RealtimeRequest() with { PlayerId = "00000" };
        client.Connect(earlier, connected.Add, errors.Add);
        // Happens while the first request is still held, so the client gives up an attempt that
        // has had no answer.
        client.Disconnect();
        client.Pump();
        client.Connect(ann.RealtimeRequest(), connected.Add, errors.Add);
        // Lets the older attempt finish while the newer one is still waiting. Neither its refusal
        // nor its session may move the client out of Connecting.
        held.Release(0);
        client.Pump();
        Assert.Equal(RealtimeClientState.Connecting, client.State);

        held.Release(1);
        client.Pump();

        Assert.True(client.IsConnectedAndReady, situation + ": " + client.State);
        // One result only: when the earlier attempt is let in, its session is not reported as a
        // connection.
        Assert.Equal(ann.Id, Assert.Single(connected).UserId);
        // One error in both cases, so the caller of the overtaken connect is told that it failed
        // even where the world let it in.
        Assert.Single(errors);
        // The only cause is the test's own Disconnect; ending the earlier session must not show up
        // as a second disconnection of the newer one.
        Assert.Equal([DisconnectCause.ClientLogic], disconnects);
        // Creating a room proves that the client holds a session the world still accepts, which
        // its state alone would not show. The success callback is null because InRoom tells the
        // outcome, and a failure puts its errors in the assertion's text.
        client.CreateRoom(new CreateRoomRequest { Name = "r1", Options = new RoomOptions { MaxPlayers = 2 } }, null, errors.Add);
        client.Pump();
        Assert.True(client.InRoom, string.Join("; ", errors));
    }

    private sealed class Client(IRealtimeWorld world, CallbackQueue queue) : RealtimeClient(world, queue, null);

    /// <summary>The world, with every connect's answer held until the test lets it through.</summary>
    private sealed class HeldConnects(IRealtimeWorld world) : IRealtimeWorld
    {
        /// <summary>
        /// Requests in the order they were made, so the index is the attempt's number: 0 for the
        /// first connect, 1 for the second. Entries are not removed, which keeps these numbers
        /// stable after a release.
        /// </summary>
        private readonly List<(RealtimeConnectRequest? Request, IRealtimeSessionSink Sink, Action<ServiceOutcome<RealtimeSession>> Answer)> _held = [];

        /// <summary>
        /// Makes the real connect now, with the sink and callback the client gave at the time. The
        /// world has not seen the request before this, so its checks run at release. A number
        /// without a held connect throws.
        /// </summary>
        public void Release(int attempt)
        {
            var (request, sink, answer) = _held[attempt];
            world.Connect(request, sink, answer);
        }

        /// <summary>
        /// Only stores the call and returns, which leaves the client in Connecting until the
        /// release.
        /// </summary>
        public void Connect(RealtimeConnectRequest? request, IRealtimeSessionSink sink, Action<ServiceOutcome<RealtimeSession>> answer) => _held.Add((request, sink, answer));

        /// <summary>
        /// This and the remaining operations go straight to the world, since the test needs to
        /// control the timing of connects alone.
        /// </summary>
        public void Disconnect(RealtimeSession session) => world.Disconnect(session);

        public (int Players, int InRooms) Counts(RealtimeSession session) => world.Counts(session);

        public void CreateRoom(RealtimeSession session, CreateRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) => world.CreateRoom(session, request, answer);

        public void JoinRoom(RealtimeSession session, JoinRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) => world.JoinRoom(session, request, answer);

        public void JoinRandomRoom(RealtimeSession session, JoinRandomRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) => world.JoinRandomRoom(session, request, answer);

        public void LeaveRoom(RealtimeSession session, LeaveRoomRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) => world.LeaveRoom(session, request, answer);

        public void SetRoomProperties(RealtimeSession session, SetRoomPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
            world.SetRoomProperties(session, request, answer);

        public void SetActorProperties(RealtimeSession session, SetActorPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
            world.SetActorProperties(session, request, answer);

        public void SetRoomOptions(RealtimeSession session, SetRoomOptionsRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
            world.SetRoomOptions(session, request, answer);

        public void FindRoom(RealtimeSession session, FindRoomRequest? request, Action<ServiceOutcome<RoomLookup>> answer) => world.FindRoom(session, request, answer);
    }
}
