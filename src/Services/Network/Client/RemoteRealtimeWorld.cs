/*
 * Carries realtime operations over a shared ServiceConnection while keeping three things locally:
 * the current session, the UDP link to the room's relay, and the last known player counts. Connect
 * stores the session; room entries and RoomChanged notices pass through Localize, which swaps a
 * relay ticket for a live link. Leaving a room, Disconnect and End close that link, the latter two
 * clearing the session as well. The lock on _gate guards this state, since callers and the
 * connection's receive thread both use it.
 */
using Quillon.Services.Calls;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.World;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Network.Client;

/// <summary>
/// A host's realtime world as a client's connection sees it: each operation is a call on the socket, each notice
/// goes to the session's sink. A room's relay ticket becomes a <see cref="UdpRelayLink"/> to the host's relay,
/// made once per ticket and closed when the member leaves the room or the session ends.
/// </summary>
internal sealed class RemoteRealtimeWorld : IRealtimeWorld
{
    private static readonly TimeSpan CountsInterval = TimeSpan.FromSeconds(2);

    private readonly object _gate = new();
    private readonly ServiceConnection _connection;
    private readonly ILogSink _log;
    private RealtimeSession? _session;
    /// <summary>
    /// The token _link was made with. The two are set and cleared together under _gate, so null
    /// here means there is no link.
    /// </summary>
    private byte[]? _ticketToken;
    private UdpRelayLink? _link;
    private RealtimeCounts _counts = new(0, 0);
    /// <summary>
    /// Starts at the minimum date, so the first Counts call asks the host at once.
    /// </summary>
    private DateTime _countsAskedUtc;

    public RemoteRealtimeWorld(ServiceConnection connection, ILogSink? log)
    {
        _connection = connection;
        _log = log ?? NullLogSink.Instance;
        connection.Listen(ServiceNotices.RoomChanged, notice =>
        {
            // Checked before Localize, so a notice arriving with no session does not open a relay
            // link that nobody would use.
            if (Current() is { } session)
            {
                session.Sink.RoomChanged(notice with { Room = Localize(notice.Room) });
            }
        });
        connection.Listen(ServiceNotices.RealtimeDisconnected, notice => End(notice.Cause));
        connection.Lost += () => End(DisconnectCause.ConnectionLost);
    }

    /// <summary>The relay link of the room the session is in, if the room runs the relay.</summary>
    public UdpRelayLink? Link
    {
        get
        {
            lock (_gate)
            {
                return _link;
            }
        }
    }

    public void Connect(RealtimeConnectRequest? request, IRealtimeSessionSink sink, Action<ServiceOutcome<RealtimeSession>> answer) =>
        _connection.Call(ServiceOperations.RealtimeConnect, request!, outcome =>
        {
            if (!outcome.IsSuccess)
            {
                answer(outcome.Error!);
                return;
            }

            var info = outcome.Value!;
            var session = new RealtimeSession(new ServicePartition(request!.AppId, request.AppVersion), info.PlayerId, info.Region, info.NickName, sink);
            // Stored before the answer runs, so the caller can use or disconnect the session from
            // inside its answer.
            lock (_gate)
            {
                _session = session;
            }

            answer(ServiceOutcome<RealtimeSession>.Success(session));
        });

    public void Disconnect(RealtimeSession session)
    {
        lock (_gate)
        {
            // A session that is no longer current is ignored; otherwise a late call would close
            // the link belonging to its successor.
            if (_session != session)
            {
                return;
            }

            _session = null;
            session.IsOpen = false;
            CloseLink();
        }

        _connection.Call(ServiceOperations.RealtimeDisconnect, NoBody.Instance, _ => { });
    }

    /// <summary>
    /// Returns the cached counts without waiting for the host, and asks for fresh ones at most once
    /// per interval. Called at 0, 1 and 2 seconds, it asks at 0 and 2; the first call normally
    /// returns (0, 0), and later calls see the answer once it has arrived.
    /// </summary>
    public (int Players, int InRooms) Counts(RealtimeSession session)
    {
        lock (_gate)
        {
            var now = DateTime.UtcNow;
            if (now - _countsAskedUtc >= CountsInterval)
            {
                // Stamped before the call, so a failed ask also waits out the interval and the old
                // counts stay in place.
                _countsAskedUtc = now;
                _connection.Call(ServiceOperations.RealtimeCounts, NoBody.Instance, outcome =>
                {
                    if (outcome.IsSuccess)
                    {
                        // The answer usually comes later on the receive thread. If the call fails
                        // at once it runs on this thread, still inside the outer lock, which is
                        // harmless because the lock is reentrant.
                        lock (_gate)
                        {
                            _counts = outcome.Value!;
                        }
                    }
                });
            }

            return (_counts.Players, _counts.InRooms);
        }
    }

    public void CreateRoom(RealtimeSession session, CreateRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        Enter(ServiceOperations.CreateRoom, request, answer);

    public void JoinRoom(RealtimeSession session, JoinRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        Enter(ServiceOperations.JoinRoom, request, answer);

    public void JoinRandomRoom(RealtimeSession session, JoinRandomRoomRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        Enter(ServiceOperations.JoinRandomRoom, request, answer);

    public void LeaveRoom(RealtimeSession session, LeaveRoomRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        _connection.Call(ServiceOperations.LeaveRoom, request!, outcome =>
        {
            // A refused leave keeps the link, since the member is still in the room. On success
            // the link closes before the answer runs, so the caller can enter another room from it
            // without this step closing the new link.
            if (outcome.IsSuccess)
            {
                lock (_gate)
                {
                    CloseLink();
                }
            }

            answer(outcome);
        });

    public void SetRoomProperties(RealtimeSession session, SetRoomPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        _connection.Call(ServiceOperations.SetRoomProperties, request!, answer);

    public void SetActorProperties(RealtimeSession session, SetActorPropertiesRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        _connection.Call(ServiceOperations.SetActorProperties, request!, answer);

    public void SetRoomOptions(RealtimeSession session, SetRoomOptionsRequest? request, Action<ServiceOutcome<RoomOperationResult>> answer) =>
        _connection.Call(ServiceOperations.SetRoomOptions, request!, answer);

    public void FindRoom(RealtimeSession session, FindRoomRequest? request, Action<ServiceOutcome<RoomLookup>> answer) =>
        _connection.Call(ServiceOperations.FindRoom, request!, answer);

    /// <summary>
    /// Shared by the three ways into a room. A success is rebuilt around the localized room, so
    /// callers receive a usable link instead of a ticket; an error passes through unchanged.
    /// </summary>
    private void Enter<TRequest>(ServiceOperation<TRequest, RealtimeRoom> operation, TRequest? request, Action<ServiceOutcome<RealtimeRoom>> answer) =>
        _connection.Call(operation, request!, outcome => answer(outcome.IsSuccess ? ServiceOutcome<RealtimeRoom>.Success(Localize(outcome.Value!)) : outcome));

    private RealtimeSession? Current()
    {
        lock (_gate)
        {
            return _session;
        }
    }

    /// <summary>The room with the host's relay ticket replaced by this program's link to the relay.</summary>
    private RealtimeRoom Localize(RealtimeRoom room)
    {
        if (room.RelayLink is not RelayTicket ticket)
        {
            return room;
        }

        lock (_gate)
        {
            // Tokens are compared by content, because each decoded message may carry its own
            // array. The room a join returns and a later RoomChanged with the same token therefore
            // share one link, while a different token closes the old link and opens another. A
            // single-use token could not serve a second connection.
            if (_ticketToken is null || !_ticketToken.AsSpan().SequenceEqual(ticket.Token))
            {
                CloseLink();
                _ticketToken = ticket.Token;
                // The relay is reached at the service connection's host, on the port the ticket
                // names. The link starts connecting as it is constructed.
                _link = new UdpRelayLink(_connection.Host, ticket.Port, ticket.Token, _log);
            }

            return room with { RelayLink = _link };
        }
    }

    /// <summary>
    /// Call with _gate held. It does nothing when there is no link, and clearing the token lets a
    /// later ticket make a new link even if its bytes are the same.
    /// </summary>
    private void CloseLink()
    {
        _link?.Close();
        _link = null;
        _ticketToken = null;
    }

    private void End(DisconnectCause cause)
    {
        RealtimeSession? session;
        lock (_gate)
        {
            session = _session;
            _session = null;
            // Closed whether or not a session is present, so no link outlives the connection.
            CloseLink();
        }

        // Runs outside the lock, so the sink may call back into this object. A second end finds no
        // session and tells the sink nothing.
        if (session is not null)
        {
            session.IsOpen = false;
            session.Sink.Disconnected(cause);
        }
    }
}
