using System.Text;
using Quillon.Services.Calls;
using Quillon.Services.Relay.InProcess;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;

namespace Quillon.Services.Relay;

/// <summary>
/// The lock-step input relay: one session per room of its owner, knowing no game, only bytes. The owner
/// drives it through <see cref="IRoomPlugin"/>; runners reach it over links (<see cref="Connect"/> in
/// process, <see cref="Attach"/> for a transport's own); one thread calls <see cref="Tick"/> often
/// (every millisecond or so), which serves the rooms from the injected clock. A tick serves only the rooms with
/// something to do: one a link woke (<see cref="IWakingRelayEndpoint"/>), whose next time has come (the start
/// wait, the clock's next tick) or that its owner told of a change, and every tick the rooms holding a link that
/// cannot wake it. So a tick costs what the rooms do, not how many there are.
/// </summary>
public sealed class LockstepRelay : IRoomPlugin
{
    public const string RuntimeConfigKey = "RuntimeConfig";

    private readonly object _gate = new();
    private readonly Dictionary<string, RelayRoom> _rooms = new(StringComparer.Ordinal);
    private readonly List<RelayRoom> _order = new();
    private readonly RelayScratch _scratch = new();
    private readonly object _wokenGate = new();
    private List<RelayRoom> _woken = new();
    private List<RelayRoom> _wokenTaken = new();
    private readonly PriorityQueue<RelayRoom, long> _schedule = new();
    private readonly HashSet<RelayRoom> _polled = new();
    private readonly List<RelayRoom> _serving = new();
    private long _ticks;
    private readonly ILogSink _log;

    public LockstepRelay(RelaySettings settings, IServiceClock clock, ILogSink? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        settings.Validate();
        Settings = settings;
        Clock = clock;
        _log = log ?? NullLogSink.Instance;
    }

    public RelaySettings Settings { get; }

    public IServiceClock Clock { get; }

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _order.Count;
            }
        }
    }

    public RelayRoom? FindRoom(string room)
    {
        lock (_gate)
        {
            return _rooms.GetValueOrDefault(room);
        }
    }

    public void RoomCreated(string room, int maxPlayers)
    {
        lock (_gate)
        {
            if (string.IsNullOrEmpty(room) || _rooms.ContainsKey(room) || maxPlayers < 1 || maxPlayers > RelayWire.MaxSlots)
            {
                _log.Write(ServiceLogLevel.Error, "Relay", $"Room \"{room}\" for {maxPlayers} players gets no session: a name that is empty or in use, or a size outside 1..{RelayWire.MaxSlots}");
                return;
            }

            var session = new RelayRoom(room, maxPlayers, Settings, _log, _scratch);
            session.Wake = () => WakeRoom(session);
            _rooms[room] = session;
            _order.Add(session);
        }
    }

    public void MemberJoined(string room, string userId, int actorNumber, bool spectator)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(room, out var session))
            {
                return;
            }

            var length = userId == null ? 0 : Encoding.UTF8.GetByteCount(userId);
            if (length < 1 || length > RelayWire.MaxUserIdBytes)
            {
                _log.Write(ServiceLogLevel.Error, "Relay", $"Room {room}: a member with a user id of {length} bytes gets no slot; ids have 1..{RelayWire.MaxUserIdBytes}");
                return;
            }

            session.MemberJoined(userId!, actorNumber, spectator);
            WakeRoom(session);
        }
    }

    public void MemberInactive(string room, string userId) => Gone(room, userId, forGood: false);

    public void MemberLeft(string room, string userId) => Gone(room, userId, forGood: true);

    public void PropertyPublished(string room, string key, ReadOnlySpan<byte> value)
    {
        if (key != RuntimeConfigKey)
        {
            return;
        }

        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var session))
            {
                session.Publish(value, Clock.UtcNow.Ticks);
                WakeRoom(session);
            }
        }
    }

    public void RoomClosed(string room)
    {
        lock (_gate)
        {
            if (_rooms.Remove(room, out var session))
            {
                _order.Remove(session);
                _polled.Remove(session);
                session.Close();
            }
        }
    }

    /// <summary>
    /// Whether every one of these users would get a slot on joining: those the room's session has bound already
    /// (he comes back to his own) and as many others as there are free slots. A room without a session seats no one.
    /// </summary>
    public bool CanSeat(string room, IReadOnlyCollection<string> users)
    {
        ArgumentNullException.ThrowIfNull(users);
        lock (_gate)
        {
            return _rooms.TryGetValue(room, out var session) && session.CanSeat(users);
        }
    }

    /// <summary>The stream's actor number of a member (slot + 1), or 0 when the relay gave him no slot.</summary>
    public int ActorOf(string room, string userId)
    {
        lock (_gate)
        {
            return _rooms.TryGetValue(room, out var session) ? session.ActorOf(userId) : 0;
        }
    }

    /// <summary>
    /// An in-process link for a member's runner: the client's end, or null when he is no active member of
    /// the room. An older link of his is closed.
    /// </summary>
    public IRelayEndpoint? Connect(string room, string userId, LinkConditions? toRelay = null, LinkConditions? toClient = null)
    {
        var link = new InProcessRelayLink(Clock, toRelay, toClient);
        return Attach(room, userId, link.Relay) ? link.Client : null;
    }

    /// <summary>Binds the relay's end of a link the transport authenticated for this member; false when he is no active member.</summary>
    public bool Attach(string room, string userId, IRelayEndpoint relayEnd)
    {
        ArgumentNullException.ThrowIfNull(relayEnd);
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var session) && session.Attach(userId, relayEnd))
            {
                WakeRoom(session);
                return true;
            }
        }

        _log.Write(ServiceLogLevel.Warning, "Relay", $"Room {room}: a link for {userId} is refused; he is no active member");
        relayEnd.Close();
        return false;
    }

    /// <summary>Reads the links of the rooms with something to do, starts the sessions that may start and confirms the ticks that are due.</summary>
    public void Tick()
    {
        lock (_gate)
        {
            var now = Clock.UtcNow.Ticks;
            var tick = ++_ticks;
            lock (_wokenGate)
            {
                (_woken, _wokenTaken) = (_wokenTaken, _woken);
            }

            foreach (var room in _wokenTaken)
            {
                // Cleared before the room is read, so what arrives meanwhile wakes it again.
                Volatile.Write(ref room.WokenFlag, 0);
                Serve(room, tick);
            }

            _wokenTaken.Clear();
            while (_schedule.TryPeek(out var room, out var at) && at <= now)
            {
                _schedule.Dequeue();
                if (room.ScheduledAt == at)
                {
                    room.ScheduledAt = long.MaxValue;
                    Serve(room, tick);
                }
            }

            foreach (var room in _polled)
            {
                Serve(room, tick);
            }

            foreach (var room in _serving)
            {
                if (room.State == RelayRoomState.Closed)
                {
                    continue;
                }

                var next = room.Tick(now);
                if (next < room.ScheduledAt || room.ScheduledAt <= now)
                {
                    room.ScheduledAt = next;
                    if (next != long.MaxValue)
                    {
                        _schedule.Enqueue(room, next);
                    }
                }

                if (room.PollsEveryTick)
                {
                    _polled.Add(room);
                }
                else
                {
                    _polled.Remove(room);
                }
            }

            _serving.Clear();
        }
    }

    private void Serve(RelayRoom room, long tick)
    {
        if (room.ServedIn != tick)
        {
            room.ServedIn = tick;
            _serving.Add(room);
        }
    }

    /// <summary>Has the room served on the next tick; from any thread.</summary>
    private void WakeRoom(RelayRoom room)
    {
        if (Interlocked.Exchange(ref room.WokenFlag, 1) == 0)
        {
            lock (_wokenGate)
            {
                _woken.Add(room);
            }
        }
    }

    private void Gone(string room, string userId, bool forGood)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var session))
            {
                session.MemberGone(userId, forGood);
                WakeRoom(session);
            }
        }
    }
}
