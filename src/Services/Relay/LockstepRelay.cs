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
/// cannot wake it. So a tick costs what the rooms do, not how many there are. The rooms are spread over
/// <see cref="RelaySettings.Threads"/> shares, each served under its own lock by <see cref="Tick(int)"/> on a
/// thread of its own (the host's), or all of them in turn by <see cref="Tick()"/>.
/// </summary>
public sealed class LockstepRelay : IRoomPlugin
{
    public const string RuntimeConfigKey = "RuntimeConfig";

    // Taken before a share's lock, never after it; a tick takes only its share's.
    private readonly object _gate = new();
    private readonly Dictionary<string, RelayRoom> _rooms = new(StringComparer.Ordinal);
    private readonly Share[] _shares;
    private readonly ILogSink _log;

    public LockstepRelay(RelaySettings settings, IServiceClock clock, ILogSink? log = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(clock);
        settings.Validate();
        Settings = settings;
        Clock = clock;
        _log = log ?? NullLogSink.Instance;
        _shares = new Share[settings.Threads];
        for (var i = 0; i < _shares.Length; i++)
        {
            _shares[i] = new Share();
        }
    }

    public RelaySettings Settings { get; }

    public IServiceClock Clock { get; }

    /// <summary>The shares of the rooms, one for each relay thread: <see cref="Tick(int)"/> takes 0 up to this.</summary>
    public int Threads => _shares.Length;

    public int RoomCount
    {
        get
        {
            lock (_gate)
            {
                return _rooms.Count;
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

            // The share with the fewest rooms takes the new one.
            var share = _shares.MinBy(candidate => candidate.Rooms)!;
            var session = new RelayRoom(room, maxPlayers, Settings, _log, share.Scratch);
            session.Wake = () => share.Wake(session);
            share.Rooms++;
            _rooms[room] = session;
            _shareOf[session] = share;
        }
    }

    public void MemberJoined(string room, string userId, int actorNumber, bool spectator)
    {
        var length = userId == null ? 0 : Encoding.UTF8.GetByteCount(userId);
        lock (_gate)
        {
            if (!_rooms.TryGetValue(room, out var session))
            {
                return;
            }

            if (length < 1 || length > RelayWire.MaxUserIdBytes)
            {
                _log.Write(ServiceLogLevel.Error, "Relay", $"Room {room}: a member with a user id of {length} bytes gets no slot; ids have 1..{RelayWire.MaxUserIdBytes}");
                return;
            }

            var share = _shareOf[session];
            lock (share.Gate)
            {
                session.MemberJoined(userId!, actorNumber, spectator);
            }

            share.Wake(session);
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
                var share = _shareOf[session];
                lock (share.Gate)
                {
                    session.Publish(value, Clock.UtcNow.Ticks);
                }

                share.Wake(session);
            }
        }
    }

    public void RoomClosed(string room)
    {
        lock (_gate)
        {
            if (_rooms.Remove(room, out var session) && _shareOf.Remove(session, out var share))
            {
                share.Rooms--;
                lock (share.Gate)
                {
                    share.Polled.Remove(session);
                    session.Close();
                }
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
            if (!_rooms.TryGetValue(room, out var session))
            {
                return false;
            }

            lock (_shareOf[session].Gate)
            {
                return session.CanSeat(users);
            }
        }
    }

    /// <summary>The stream's actor number of a member (slot + 1), or 0 when the relay gave him no slot.</summary>
    public int ActorOf(string room, string userId)
    {
        lock (_gate)
        {
            if (!_rooms.TryGetValue(room, out var session))
            {
                return 0;
            }

            lock (_shareOf[session].Gate)
            {
                return session.ActorOf(userId);
            }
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
            if (_rooms.TryGetValue(room, out var session))
            {
                var share = _shareOf[session];
                bool attached;
                lock (share.Gate)
                {
                    attached = session.Attach(userId, relayEnd);
                }

                if (attached)
                {
                    share.Wake(session);
                    return true;
                }
            }
        }

        _log.Write(ServiceLogLevel.Warning, "Relay", $"Room {room}: a link for {userId} is refused; he is no active member");
        relayEnd.Close();
        return false;
    }

    /// <summary>Serves every share in turn: for one relay thread, and for tests that tick by hand.</summary>
    public void Tick()
    {
        foreach (var share in _shares)
        {
            share.Tick(Clock.UtcNow.Ticks);
        }
    }

    /// <summary>
    /// Serves one share's rooms with something to do: reads their links, starts the sessions that may start and
    /// confirms the ticks that are due. Each share's own thread calls it for its share.
    /// </summary>
    public void Tick(int share)
    {
        if ((uint)share >= (uint)_shares.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(share), share, $"LockstepRelay.Tick: share {share}; the relay has {_shares.Length}");
        }

        _shares[share].Tick(Clock.UtcNow.Ticks);
    }

    private void Gone(string room, string userId, bool forGood)
    {
        lock (_gate)
        {
            if (_rooms.TryGetValue(room, out var session))
            {
                var share = _shareOf[session];
                lock (share.Gate)
                {
                    session.MemberGone(userId, forGood);
                }

                share.Wake(session);
            }
        }
    }

    private readonly Dictionary<RelayRoom, Share> _shareOf = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// One relay thread's rooms: those woken since its last tick, its schedule of times, the rooms it must ask on
    /// every tick, and the buffers its rooms share while they are served one at a time under its lock.
    /// </summary>
    private sealed class Share
    {
        private readonly object _wokenGate = new();
        private readonly PriorityQueue<RelayRoom, long> _schedule = new();
        private readonly List<RelayRoom> _serving = new();
        private List<RelayRoom> _woken = new();
        private List<RelayRoom> _wokenTaken = new();
        private long _ticks;

        public object Gate { get; } = new();

        public RelayScratch Scratch { get; } = new();

        public HashSet<RelayRoom> Polled { get; } = new(ReferenceEqualityComparer.Instance);

        /// <summary>Its rooms; kept under the relay's lock.</summary>
        public int Rooms { get; set; }

        /// <summary>Has the room served on the next tick; from any thread.</summary>
        public void Wake(RelayRoom room)
        {
            if (Interlocked.Exchange(ref room.WokenFlag, 1) == 0)
            {
                lock (_wokenGate)
                {
                    _woken.Add(room);
                }
            }
        }

        public void Tick(long now)
        {
            lock (Gate)
            {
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

                foreach (var room in Polled)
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
                        Polled.Add(room);
                    }
                    else
                    {
                        Polled.Remove(room);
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
    }
}
