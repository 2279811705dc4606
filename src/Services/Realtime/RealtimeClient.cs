/*
 * Carries one game's room calls to a realtime world and turns the answers into state changes and
 * events. A call checks the state, moves it to a transition such as Joining, and hands the world a
 * callback that only posts to the queue; Pump then runs that work, which settles the state and
 * invokes the caller's callback, followed by the matching event on success. An attempt number and
 * the current session tie queued work to the connection it came from. Connect must have been
 * answered on the pump before a room can be entered, and a room entered before calls on it are
 * accepted.
 */
using Quillon.Services.Calls;
using Quillon.Services.Values;
using Quillon.Services.World;
using Quillon.Services.World.Realtime;

namespace Quillon.Services.Realtime;

/// <summary>
/// One game's realtime client of a realtime world, in this process (<see cref="InProcess.LocalRealtimeClient"/>) or
/// behind a host (the network client). The world may answer at once or from another thread; the client queues
/// each answer and notice and takes it up on the pump, so its state and room change only there. Each connection
/// attempt is one generation: a disconnect or a newer attempt ends it, and what still comes for an ended one (a late
/// answer, a notice for its session) is dropped rather than taken as the state of the newer one.
/// </summary>
public class RealtimeClient : IRealtimeClient
{
    private readonly IRealtimeWorld _world;
    private readonly CallbackQueue _queue;

    // Player properties written while in no room, for the next room's member.
    private readonly OrderedDictionary<string, TypedValue> _carried = new(StringComparer.Ordinal);
    /// <summary>
    /// Set on the pump when a connect succeeds, and cleared as soon as Disconnect is called or when
    /// the world reports the end. Room answers compare the session they were sent with against this
    /// field to see whether their connection still stands.
    /// </summary>
    private RealtimeSession? _session;
    /// <summary>
    /// Goes up on each accepted Connect and each effective Disconnect, so work queued under an
    /// older number can recognise itself as stale.
    /// </summary>
    private int _attempt;

    protected RealtimeClient(IRealtimeWorld world, CallbackQueue? queue, ILogSink? log)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _queue = queue ?? new CallbackQueue(log);
    }

    public RealtimeClientState State { get; private set; } = RealtimeClientState.PeerCreated;

    /// <summary>
    /// Derived from State, so the two cannot disagree. Room transitions fall to the last arm:
    /// Joining, Joined and Leaving all count as Connected.
    /// </summary>
    public RealtimeTransportState TransportState => State switch
    {
        RealtimeClientState.PeerCreated or RealtimeClientState.Disconnected => RealtimeTransportState.Disconnected,
        RealtimeClientState.Connecting => RealtimeTransportState.Connecting,
        RealtimeClientState.Disconnecting => RealtimeTransportState.Disconnecting,
        _ => RealtimeTransportState.Connected,
    };

    public bool IsConnected => TransportState == RealtimeTransportState.Connected;

    public bool IsConnectedAndReady => State is RealtimeClientState.ConnectedToMaster or RealtimeClientState.Joined;

    /// <summary>
    /// False from the moment LeaveRoom is accepted, although CurrentRoom stays set until the leave
    /// is answered on the pump.
    /// </summary>
    public bool InRoom => State == RealtimeClientState.Joined && CurrentRoom is not null;

    /// <summary>
    /// Keeps its value after a disconnection, as NickName does, while Region and CurrentRoom are
    /// cleared.
    /// </summary>
    public string? UserId { get; private set; }

    public string? Region { get; private set; }

    public string NickName { get; private set; } = "";

    public RealtimeRoom? CurrentRoom { get; private set; }

    /// <summary>
    /// Asks the world on each read instead of caching, and gives 0 while there is no connected
    /// session.
    /// </summary>
    public int CountOfPlayers => IsConnected && _session is { } session ? _world.Counts(session).Players : 0;

    public int CountOfPlayersInRooms => IsConnected && _session is { } session ? _world.Counts(session).InRooms : 0;

    /// <summary>In process nothing travels and a test may set the time it wants the game to see; a network client measures it.</summary>
    public int RoundTripTime { get; set; }

    public event Action<RealtimeConnectResult>? Connected;

    public event Action<DisconnectCause>? Disconnected;

    public event Action<RealtimeRoom>? JoinedRoom;

    public event Action? LeftRoom;

    public event Action<RealtimeRoomNotice>? RoomChanged;

    /// <summary>Settles what the world's side needs (time-outs in process), then delivers what is waiting.</summary>
    public int Pump()
    {
        // Runs before the queue is emptied, so that notices a time-out posts during it go out in
        // this same pump rather than the next.
        Settle();
        return _queue.Pump();
    }

    protected virtual void Settle()
    {
    }

    public void Connect(RealtimeConnectRequest request, Action<RealtimeConnectResult>? onResult, Action<ServiceError>? onError)
    {
        // Disconnecting is refused too: after Disconnect, a new Connect is accepted only once the
        // pump has run the queued end and the state is Disconnected.
        if (State is not (RealtimeClientState.PeerCreated or RealtimeClientState.Disconnected))
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.AlreadyConnected, $"Connect: the client is {State}; disconnect first"));
            return;
        }

        State = RealtimeClientState.Connecting;
        // The number is captured by both the sink and the answer below, tying them to this
        // attempt.
        var attempt = ++_attempt;
        _world.Connect(request, new Sink(this, attempt), outcome =>
        {
            if (outcome.IsSuccess)
            {
                var session = outcome.Value!;
                var result = new RealtimeConnectResult(session.PlayerId, session.Region);
                _queue.Post(() =>
                {
                    // An attempt a disconnect or a newer attempt ended: its session is not this client's.
                    if (attempt != _attempt || State != RealtimeClientState.Connecting)
                    {
                        onError?.Invoke(Interrupted(nameof(Connect)));
                        return;
                    }

                    // Fields are set before the callbacks run, so a callback may already enter a
                    // room.
                    _session = session;
                    State = RealtimeClientState.ConnectedToMaster;
                    UserId = session.PlayerId;
                    Region = session.Region;
                    NickName = session.NickName;
                    onResult?.Invoke(result);
                    Connected?.Invoke(result);
                });
            }
            else
            {
                var error = outcome.Error!;
                _queue.Post(() =>
                {
                    // Only the attempt still in progress may move the state; a stale failure still
                    // reaches its caller but leaves the state alone.
                    if (attempt == _attempt && State == RealtimeClientState.Connecting)
                    {
                        State = RealtimeClientState.Disconnected;
                    }

                    onError?.Invoke(error);
                });
            }
        });
    }

    public void Disconnect()
    {
        // A second call while the first is still queued does nothing, so Disconnected is not
        // raised twice for it.
        if (State is RealtimeClientState.PeerCreated or RealtimeClientState.Disconnected or RealtimeClientState.Disconnecting)
        {
            return;
        }

        State = RealtimeClientState.Disconnecting;
        // While still connecting there is no session yet, so only the attempt number marks the
        // pending connect as ended.
        if (_session is { } session)
        {
            _world.Disconnect(session);
        }

        // Clearing the session and raising the number at once, not on the pump, makes room answers
        // and notices already queued fail their checks. The world's own Disconnected notice is
        // dropped likewise, leaving ClientLogic as the cause reported.
        _session = null;
        var attempt = ++_attempt;
        _queue.Post(() =>
        {
            if (attempt == _attempt)
            {
                Ended(DisconnectCause.ClientLogic);
            }
        });
    }

    public void CreateRoom(CreateRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) =>
        Enter(nameof(CreateRoom), onResult, onError, (session, answer) => _world.CreateRoom(session, request with { PlayerProperties = Carried(request.PlayerProperties) }, answer));

    public void JoinRoom(JoinRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) =>
        Enter(nameof(JoinRoom), onResult, onError, (session, answer) => _world.JoinRoom(session, request with { PlayerProperties = Carried(request.PlayerProperties) }, answer));

    public void JoinRandomRoom(JoinRandomRoomRequest request, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError) =>
        Enter(nameof(JoinRandomRoom), onResult, onError, (session, answer) => _world.JoinRandomRoom(session, request with { PlayerProperties = Carried(request.PlayerProperties) }, answer));

    public void LeaveRoom(LeaveRoomRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
        if (State != RealtimeClientState.Joined || _session is not { } session)
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotInRoom, $"LeaveRoom: the client is {State}, in no room"));
            return;
        }

        // Set before the world is called, so a second leave or another room call is refused while
        // this one is pending.
        State = RealtimeClientState.Leaving;
        _world.LeaveRoom(session, request, outcome => _queue.Post(() =>
        {
            if (_session != session)
            {
                onError?.Invoke(Interrupted(nameof(LeaveRoom)));
                return;
            }

            if (outcome.IsSuccess)
            {
                State = RealtimeClientState.ConnectedToMaster;
                CurrentRoom = null;
                onResult?.Invoke(outcome.Value!);
                LeftRoom?.Invoke();
            }
            else
            {
                // A refused leave puts the client back in its room; CurrentRoom was not touched
                // while waiting.
                State = RealtimeClientState.Joined;
                onError?.Invoke(outcome.Error!);
            }
        }));
    }

    public void SetRoomProperties(SetRoomPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) =>
        InRoomCall(nameof(SetRoomProperties), onResult, onError, (session, answer) => _world.SetRoomProperties(session, request, answer));

    /// <summary>
    /// Writes the local player's properties: in a room on his member; in none kept here and sent with the next
    /// join or create, so they are on his member when that answers.
    /// </summary>
    public void SetActorProperties(SetActorPropertiesRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError)
    {
        // Works without a connection as well. Joining is excluded because the kept properties have
        // already been sent with the join and are cleared when it succeeds, so a write kept in
        // between would be lost. Excluded states and empty or missing properties go on to
        // InRoomCall, which answers NotInRoom unless the client is Joined.
        if (State is not (RealtimeClientState.Joined or RealtimeClientState.Joining or RealtimeClientState.Leaving) && request?.Properties is { Count: > 0 } properties)
        {
            lock (_carried)
            {
                PropertyWrites.Apply(_carried, properties);
            }

            _queue.PostResult(onResult, new RoomOperationResult("", properties));
            return;
        }

        InRoomCall(nameof(SetActorProperties), onResult, onError, (session, answer) => _world.SetActorProperties(session, request!, answer));
    }

    /// <summary>The properties kept from outside a room, with the request's own over them; kept until a room takes them.</summary>
    private TypedValueMap Carried(TypedValueMap? own)
    {
        lock (_carried)
        {
            if (_carried.Count == 0)
            {
                return own ?? TypedValueMap.Empty;
            }

            // Merges into a copy, so the request's own properties apply to this one attempt and do
            // not become part of what is kept for a later one.
            var all = new OrderedDictionary<string, TypedValue>(_carried, StringComparer.Ordinal);
            if (own is { Count: > 0 })
            {
                PropertyWrites.Apply(all, own);
            }

            return new TypedValueMap(all);
        }
    }

    public void SetRoomOptions(SetRoomOptionsRequest request, Action<RoomOperationResult>? onResult, Action<ServiceError>? onError) =>
        InRoomCall(nameof(SetRoomOptions), onResult, onError, (session, answer) => _world.SetRoomOptions(session, request, answer));

    public void FindRoom(FindRoomRequest request, Action<RoomLookup>? onResult, Action<ServiceError>? onError)
    {
        // Needs only a connection, so a lookup also works in a room or while joining or leaving
        // one.
        if (!IsConnected || _session is not { } session)
        {
            _queue.PostError(onError, NotConnected(nameof(FindRoom)));
            return;
        }

        _world.FindRoom(session, request, outcome => Answer(outcome, onResult, onError));
    }

    /// <summary>
    /// Shared path of the three ways into a room; they differ only in the world call passed in.
    /// Accepts only ConnectedToMaster, so one entry runs at a time.
    /// </summary>
    private void Enter(string operation, Action<RealtimeRoom>? onResult, Action<ServiceError>? onError, Action<RealtimeSession, Action<ServiceOutcome<RealtimeRoom>>> call)
    {
        if (State != RealtimeClientState.ConnectedToMaster || _session is not { } session)
        {
            _queue.PostError(onError, State == RealtimeClientState.Joined
                ? ServiceError.Of(ServiceErrorCode.AlreadyInRoom, $"{operation}: the client is in the room \"{CurrentRoom?.Name}\"; leave it first")
                : NotConnected(operation));
            return;
        }

        State = RealtimeClientState.Joining;
        call(session, outcome => _queue.Post(() =>
        {
            if (_session != session)
            {
                onError?.Invoke(Interrupted(operation));
                return;
            }

            if (outcome.IsSuccess)
            {
                lock (_carried)
                {
                    // Cleared only on success: after a failed join the kept properties go out
                    // again with the next attempt.
                    _carried.Clear();
                }

                State = RealtimeClientState.Joined;
                CurrentRoom = outcome.Value!;
                onResult?.Invoke(outcome.Value!);
                JoinedRoom?.Invoke(outcome.Value!);
            }
            else
            {
                // Back to where Enter began, so the caller can try another room straight away.
                State = RealtimeClientState.ConnectedToMaster;
                onError?.Invoke(outcome.Error!);
            }
        }));
    }

    private void InRoomCall<T>(string operation, Action<T>? onResult, Action<ServiceError>? onError, Action<RealtimeSession, Action<ServiceOutcome<T>>> call)
    {
        if (State != RealtimeClientState.Joined || _session is not { } session)
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotInRoom, $"{operation}: the client is {State}, in no room"));
            return;
        }

        // The state stays Joined while the call is pending, so several such calls may be under way
        // together.
        call(session, outcome => Answer(outcome, onResult, onError));
    }

    /// <summary>
    /// For calls that change none of the client's fields. It makes no session check, so the result
    /// is passed on even if the connection has ended meanwhile.
    /// </summary>
    private void Answer<T>(ServiceOutcome<T> outcome, Action<T>? onResult, Action<ServiceError>? onError)
    {
        if (outcome.IsSuccess)
        {
            _queue.PostResult(onResult, outcome.Value!);
        }
        else
        {
            _queue.PostError(onError, outcome.Error!);
        }
    }

    /// <summary>
    /// Common end for a requested disconnect and one the world reports. Runs on the pump, with the
    /// state settled before handlers are told, so a handler may call Connect again.
    /// </summary>
    private void Ended(DisconnectCause cause)
    {
        State = RealtimeClientState.Disconnected;
        CurrentRoom = null;
        Region = null;
        Disconnected?.Invoke(cause);
    }

    private static ServiceError Interrupted(string operation) => ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: the connection ended before the answer came");

    private static ServiceError NotConnected(string operation) => ServiceError.Of(ServiceErrorCode.NotConnected, $"{operation}: the client is not connected");

    /// <summary>The world's notices for this client's session, queued for the pump.</summary>
    private sealed class Sink(RealtimeClient client, int attempt) : IRealtimeSessionSink
    {
        public void RoomChanged(RealtimeRoomNotice notice) => client._queue.Post(() =>
        {
            // The name check drops notices for a room already left, and those delivered before the
            // join's own answer, when CurrentRoom is still null. Leaving is let through because
            // the client is in the room until the leave is answered.
            if (attempt == client._attempt && client.CurrentRoom?.Name == notice.Room.Name && client.State is RealtimeClientState.Joined or RealtimeClientState.Leaving)
            {
                client.CurrentRoom = notice.Room;
                client.RoomChanged?.Invoke(notice);
            }
        });

        public void Disconnected(DisconnectCause cause) => client._queue.Post(() =>
        {
            if (attempt != client._attempt)
            {
                return;
            }

            // Makes room answers still queued for this session report an interruption instead of
            // restoring a connected state.
            client._session = null;
            client.Ended(cause);
        });
    }
}
