using System.Buffers.Binary;
using Quillon.Services.Calls;
using Quillon.Services.Relay.Wire;

namespace Quillon.Services.Relay;

/// <summary>
/// The lock-step session of one room: slots bound to stamped user ids, the confirmed stream, its history
/// and the checksum comparison. Driven by <see cref="LockstepRelay"/> under its lock; the members and
/// counters are read by tests and the room's owner.
/// </summary>
public sealed class RelayRoom
{
    /// <summary>Messages read from one link in one tick; a flood waits for the next tick instead of stalling the others.</summary>
    public const int MaxMessagesPerLinkPerTick = 256;

    /// <summary>Player-data messages of one member waiting for a tick; more are dropped.</summary>
    public const int MaxWaitingPlayerData = 4;

    /// <summary>Exchange ticks whose checksums are compared at once.</summary>
    public const int OpenTallies = 8;

    private const int LoggedFaults = 10;
    private const int KeptDesyncs = 64;

    private readonly RelaySettings _settings;
    private readonly ILogSink _log;
    private readonly RelayMember?[] _members;
    private readonly Dictionary<string, RelayMember> _byUser = new(StringComparer.Ordinal);
    private readonly List<int> _unannounced = new();
    private readonly PendingInputs _inputs;
    private readonly ChecksumTally[] _tallies = new ChecksumTally[OpenTallies];
    private readonly RelayHistory _history = new();
    private readonly byte[] _receive;
    private readonly byte[] _send;
    private readonly byte[] _stamped;
    private readonly bool[] _attached;
    private readonly List<(int Tick, int Actor)> _desyncs = new();
    private byte[]? _runtimeConfig;
    private long _firstRunnerAt = -1;
    private long _startedAt = -1;
    private bool _historyFull;
    private bool _moreToRead;

    internal RelayRoom(string name, int slots, RelaySettings settings, ILogSink log, RelayScratch scratch)
    {
        _receive = scratch.Receive;
        _send = scratch.Send;
        _stamped = scratch.Stamped;
        Name = name;
        Slots = slots;
        _settings = settings;
        _log = log;
        _members = new RelayMember?[slots];
        _inputs = new PendingInputs(slots);
        _attached = new bool[slots];
        for (var i = 0; i < OpenTallies; i++)
        {
            _tallies[i] = new ChecksumTally(slots);
        }
    }

    public string Name { get; }

    /// <summary>The relay's wake-up for this room, handed to every link that can give it.</summary>
    internal Action? Wake { get; set; }

    /// <summary>1 while the room waits in the relay's list of woken rooms.</summary>
    internal int WokenFlag;

    /// <summary>The time the relay's schedule holds for this room; <see cref="long.MaxValue"/> for none.</summary>
    internal long ScheduledAt = long.MaxValue;

    /// <summary>The relay's count of the tick that served it last, so a room woken twice is served once.</summary>
    internal long ServedIn = -1;

    /// <summary>A link of his cannot wake the relay, so the room is served on every tick.</summary>
    internal bool PollsEveryTick
    {
        get
        {
            foreach (var member in _members)
            {
                if (member?.Endpoint is { } endpoint && endpoint is not IWakingRelayEndpoint)
                {
                    return true;
                }
            }

            return false;
        }
    }

    public int Slots { get; }

    public RelayRoomState State { get; private set; }

    /// <summary>The newest confirmed tick; 0 before the first.</summary>
    public int ConfirmedTick { get; private set; }

    /// <summary>Inputs that arrived after their tick was confirmed without them.</summary>
    public int LateInputs { get; private set; }

    /// <summary>Inputs for ticks beyond the window the relay holds, dropped.</summary>
    public int InputsOutsideWindow { get; private set; }

    /// <summary>Messages that did not read, or that came before their member was welcomed; each dropped.</summary>
    public int RefusedMessages { get; private set; }

    /// <summary>The outliers reported, oldest first (the last 64).</summary>
    public IReadOnlyList<(int Tick, int Actor)> Desyncs => _desyncs;

    public int HistoryMessages => _history.Count;

    /// <summary>Every bound slot, in slot order.</summary>
    public IReadOnlyList<RosterEntry> Roster =>
        _members.Where(m => m != null).Select(m => new RosterEntry(m!.Slot, m.UserId, m.Spectator)).ToList();

    /// <summary>The stream's actor number of a member (slot + 1), or 0 when he holds no slot.</summary>
    public int ActorOf(string userId) => _byUser.TryGetValue(userId, out var member) ? member.Actor : 0;

    internal bool CanSeat(IReadOnlyCollection<string> users)
    {
        if (State == RelayRoomState.Closed)
        {
            return false;
        }

        return users.Count(user => !_byUser.ContainsKey(user)) <= _members.Count(member => member == null);
    }

    internal void MemberJoined(string userId, int roomActor, bool spectator)
    {
        if (State == RelayRoomState.Closed)
        {
            return;
        }

        if (!_byUser.TryGetValue(userId, out var member))
        {
            var slot = Array.IndexOf(_members, null);
            if (slot < 0)
            {
                Log(ServiceLogLevel.Warning, $"{userId} joined, but all {Slots} slots are bound for the room's life; he gets none");
                return;
            }

            member = new RelayMember(slot, userId, spectator);
            _members[slot] = member;
            _byUser[userId] = member;
            _unannounced.Add(slot);
        }
        else if (member.Spectator != spectator)
        {
            Log(ServiceLogLevel.Warning, $"{userId} came back as {(spectator ? "a spectator" : "a player")}; his slot keeps its first role");
        }

        member.IsActive = true;
        if (roomActor != member.Actor)
        {
            Log(ServiceLogLevel.Info, $"{userId} is room actor {roomActor} and stream actor {member.Actor}");
        }
    }

    internal void MemberGone(string userId, bool forGood)
    {
        if (!_byUser.TryGetValue(userId, out var member))
        {
            return;
        }

        member.IsActive = false;
        CloseLink(member, null);
        if (forGood && !member.Announced)
        {
            // Nothing of him has been in the stream yet, so no peer will miss the slot.
            _members[member.Slot] = null;
            _byUser.Remove(userId);
            _unannounced.Remove(member.Slot);
        }
    }

    internal void Publish(ReadOnlySpan<byte> runtimeConfig, long now)
    {
        if (_runtimeConfig != null)
        {
            Log(ServiceLogLevel.Warning, "\"RuntimeConfig\" was published again; the first publication stands");
            return;
        }

        if (runtimeConfig.Length > RelayWire.MaxRuntimeConfigBytes)
        {
            Log(ServiceLogLevel.Error, $"\"RuntimeConfig\" of {runtimeConfig.Length} bytes is refused; at most {RelayWire.MaxRuntimeConfigBytes}");
            return;
        }

        _runtimeConfig = runtimeConfig.ToArray();
        State = RelayRoomState.Open;
        foreach (var member in _members)
        {
            if (member is { RunnerConnected: true })
            {
                _firstRunnerAt = now;
                Welcome(member);
            }
        }
    }

    internal bool Attach(string userId, IRelayEndpoint endpoint)
    {
        if (State == RelayRoomState.Closed || !_byUser.TryGetValue(userId, out var member) || !member.IsActive)
        {
            return false;
        }

        CloseLink(member, RelayRefusal.Replaced);
        member.Endpoint = endpoint;
        if (endpoint is IWakingRelayEndpoint waking)
        {
            waking.Wake = Wake;
        }

        return true;
    }

    internal void Close()
    {
        foreach (var member in _members)
        {
            if (member != null)
            {
                CloseLink(member, RelayRefusal.RoomClosed);
            }
        }

        State = RelayRoomState.Closed;
        _history.Clear();
    }

    /// <summary>Reads the links, starts or confirms what may be; the next time something is due without any link waking the room.</summary>
    internal long Tick(long now)
    {
        _moreToRead = false;
        foreach (var member in _members)
        {
            if (member != null)
            {
                Drain(member, now);
            }
        }

        if (State == RelayRoomState.Open)
        {
            TryStart(now);
        }

        if (State == RelayRoomState.Ticking)
        {
            ConfirmDue(now);
        }

        if (_moreToRead)
        {
            return now;
        }

        return State switch
        {
            RelayRoomState.Open when _firstRunnerAt >= 0 => _firstRunnerAt + _settings.StartWait.Ticks,
            RelayRoomState.Ticking => NextByTheClock(now),
            _ => long.MaxValue,
        };
    }

    /// <summary>
    /// When the clock alone lets the next tick go: at its due time while inputs are missing, within the lead of it
    /// once they are all in. A set running ahead of the clock is not looked at again until then, unless a link wakes it.
    /// </summary>
    private long NextByTheClock(long now)
    {
        var next = ConfirmedTick + 1;
        var lead = Math.Max(_settings.InputDelay, _settings.EarlyConfirmTicks);
        var due = Math.Max(IsComplete(next) ? next - lead : next, DueTick(now) + 1);
        return _startedAt + (due * TimeSpan.TicksPerSecond + _settings.TickRate - 1) / _settings.TickRate;
    }

    private long DueTick(long now) => (now - _startedAt) * _settings.TickRate / TimeSpan.TicksPerSecond;

    private void Drain(RelayMember member, long now)
    {
        var endpoint = member.Endpoint;
        if (endpoint == null)
        {
            return;
        }

        var read = 0;
        for (; read < MaxMessagesPerLinkPerTick && member.Endpoint == endpoint; read++)
        {
            if (!endpoint.TryReceive(_receive, out var length, out _))
            {
                break;
            }

            Handle(member, _receive.AsSpan(0, length), now);
        }

        // A flood waits for the next tick; the link will not wake the room again for what it holds already.
        _moreToRead |= read == MaxMessagesPerLinkPerTick;

        if (member.Endpoint == endpoint && !endpoint.IsOpen)
        {
            if (endpoint is IWakingRelayEndpoint waking)
            {
                waking.Wake = null;
            }

            member.Detach();
        }
    }

    private void Handle(RelayMember member, ReadOnlySpan<byte> message, long now)
    {
        try
        {
            var kind = RelayReader.KindOf(message);
            if (kind == RelayMessageKind.Hello)
            {
                HelloMessage.Read(message);
                if (member.RunnerConnected)
                {
                    // The welcome carries the whole history; a link gets it once.
                    throw new RelayWireException("Relay message Hello: a second hello on the same link");
                }

                Hello(member, now);
                return;
            }

            if (kind == RelayMessageKind.Ping)
            {
                Pong(member, PingMessage.Read(message), now);
                return;
            }

            if (kind is not (RelayMessageKind.Inputs or RelayMessageKind.PlayerData or RelayMessageKind.Checksum))
            {
                throw new RelayWireException($"Relay message: kind {(int)kind} is not one a client sends");
            }

            if (!member.Welcomed)
            {
                throw new RelayWireException($"Relay message {kind}: the member has not been welcomed");
            }

            switch (kind)
            {
                case RelayMessageKind.Inputs:
                    Inputs(member, message);
                    break;
                case RelayMessageKind.PlayerData:
                    PlayerData(member, PlayerDataMessage.Read(message));
                    break;
                default:
                    Checksum(member, ChecksumMessage.Read(message));
                    break;
            }
        }
        catch (RelayWireException e)
        {
            RefusedMessages++;
            if (RefusedMessages <= LoggedFaults)
            {
                Log(ServiceLogLevel.Warning, $"a message of actor {member.Actor} is refused: {e.Message}");
            }
        }
    }

    private void Hello(RelayMember member, long now)
    {
        member.RunnerConnected = true;
        if (State == RelayRoomState.Open && _firstRunnerAt < 0)
        {
            _firstRunnerAt = now;
        }

        if (State is RelayRoomState.Open or RelayRoomState.Ticking)
        {
            Welcome(member);
        }
    }

    private void Welcome(RelayMember member)
    {
        if (State == RelayRoomState.Ticking && _historyFull)
        {
            Log(ServiceLogLevel.Warning, $"actor {member.Actor} cannot join: the match is longer than the {_settings.HistoryMinutes} minutes of history kept");
            CloseLink(member, RelayRefusal.HistoryTooLong);
            return;
        }

        var writer = new RelayWriter(_send);
        new WelcomeMessage(member.Slot, Slots, _settings.TickRate, _settings.InputDelay, _settings.ChecksumInterval, ConfirmedTick, _runtimeConfig).Write(ref writer);
        var endpoint = member.Endpoint!;
        endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
        SendHistory(endpoint);
        if (State == RelayRoomState.Ticking)
        {
            writer = new RelayWriter(_send);
            StartedMessage.Write(ref writer);
            endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
        }

        member.Welcomed = true;
        member.InputsExpected = State != RelayRoomState.Ticking;
        member.NewestInputTick = ConfirmedTick;
    }

    private void SendHistory(IRelayEndpoint endpoint)
    {
        var first = 0;
        while (first < _history.Count)
        {
            // As many whole messages as one reliable message holds.
            var size = HistoryBatchMessage.HeaderBytes;
            var end = first;
            while (end < _history.Count && size + HistoryBatchMessage.ItemOverhead + _history[end].Length <= RelayWire.MaxMessageBytes)
            {
                size += HistoryBatchMessage.ItemOverhead + _history[end].Length;
                end++;
            }

            var writer = new RelayWriter(_send);
            HistoryBatchMessage.WriteCount(ref writer, end - first);
            for (var i = first; i < end; i++)
            {
                HistoryBatchMessage.WriteItem(ref writer, _history[i]);
            }

            endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
            first = end;
        }
    }

    private void Pong(RelayMember member, PingMessage ping, long now)
    {
        var clock = _startedAt < 0 ? PongMessage.NotStarted : (now - _startedAt) / (TimeSpan.TicksPerMillisecond / 1000);
        var writer = new RelayWriter(_send);
        new PongMessage(ping.Stamp, clock).Write(ref writer);
        member.Endpoint!.Send(RelayChannel.UnreliableSequenced, writer.Written);
    }

    private void Inputs(RelayMember member, ReadOnlySpan<byte> message)
    {
        // The whole packet is read before any of it is kept: a malformed one changes nothing.
        var reader = new RelayReader(message);
        var count = InputPacket.ReadCount(ref reader);
        for (var i = 0; i < count; i++)
        {
            InputPacket.ReadEntry(ref reader, out _);
        }

        reader.End();
        reader = new RelayReader(message);
        InputPacket.ReadCount(ref reader);
        for (var i = 0; i < count; i++)
        {
            var entry = InputPacket.ReadEntry(ref reader, out var tick);
            if (tick <= ConfirmedTick)
            {
                if (tick > member.NewestInputTick)
                {
                    LateInputs++;
                }
            }
            else if (tick > ConfirmedTick + PendingInputs.Window)
            {
                InputsOutsideWindow++;
                continue;
            }
            else
            {
                _inputs.Store(tick, member.Slot, entry);
                member.InputsExpected = true;
            }

            if (tick > member.NewestInputTick)
            {
                member.NewestInputTick = tick;
            }
        }
    }

    private void PlayerData(RelayMember member, PlayerDataMessage message)
    {
        if (member.PlayerData.Count >= MaxWaitingPlayerData)
        {
            Log(ServiceLogLevel.Warning, $"player data of actor {member.Actor} for tick {message.Tick} is dropped: {MaxWaitingPlayerData} are waiting already");
            return;
        }

        // The sender's actor number is the relay's to say, whatever the last 4 bytes claimed.
        var data = message.Data.ToArray();
        BinaryPrimitives.WriteInt32LittleEndian(data.AsSpan(data.Length - 4), member.Actor);
        member.PlayerData.Enqueue((message.Tick, data));
    }

    private void Checksum(RelayMember member, ChecksumMessage message)
    {
        var interval = _settings.ChecksumInterval;
        if (message.Tick % interval != 0 || message.Tick > ConfirmedTick || message.Tick <= ConfirmedTick - OpenTallies * interval)
        {
            throw new RelayWireException($"Relay message Checksum: tick {message.Tick} is no open exchange tick (confirmed {ConfirmedTick}, every {interval})");
        }

        var writer = new RelayWriter(_send);
        new PeerChecksumMessage(member.Actor, message.Tick, message.Checksum).Write(ref writer);
        foreach (var other in _members)
        {
            if (other != null && other != member && other.Welcomed)
            {
                other.Endpoint!.Send(RelayChannel.ReliableOrdered, writer.Written);
            }
        }

        var tally = FindTally(message.Tick);
        if (tally != null)
        {
            tally.Add(member.Slot, message.Checksum);
            SettleChecksums();
        }
    }

    private ChecksumTally? FindTally(int tick)
    {
        ChecksumTally? free = null;
        foreach (var tally in _tallies)
        {
            if (tally.Tick == tick)
            {
                return tally;
            }

            if (tally.Tick == 0)
            {
                free ??= tally;
            }
        }

        free?.Open(tick);
        return free;
    }

    private void SettleChecksums()
    {
        foreach (var tally in _tallies)
        {
            if (tally.Tick == 0)
            {
                continue;
            }

            var waited = ConfirmedTick >= tally.Tick + 2 * _settings.ChecksumInterval;
            if (!waited && !AllReported(tally))
            {
                continue;
            }

            ReportOutliers(tally);
            tally.Clear();
        }
    }

    private bool AllReported(ChecksumTally tally)
    {
        foreach (var member in _members)
        {
            if (member is { IsActive: true, Welcomed: true, Spectator: false } && !tally.HasReported(member.Slot))
            {
                return false;
            }
        }

        return true;
    }

    private void ReportOutliers(ChecksumTally tally)
    {
        if (tally.Count < 2)
        {
            return;
        }

        var hasMajority = tally.TryFindMajority(out var majority);
        foreach (var member in _members)
        {
            if (member == null || !tally.HasReported(member.Slot))
            {
                continue;
            }

            // With no majority (two members, or an even split) nobody can be told right: every sender is named.
            var value = tally.ValueOf(member.Slot);
            if (hasMajority && value == majority)
            {
                continue;
            }

            Log(ServiceLogLevel.Error, hasMajority
                ? $"actor {member.Actor} reported checksum {value:X16} for tick {tally.Tick}; the majority has {majority:X16}"
                : $"actor {member.Actor} reported checksum {value:X16} for tick {tally.Tick}; no checksum holds a majority");
            if (_desyncs.Count == KeptDesyncs)
            {
                _desyncs.RemoveAt(0);
            }

            _desyncs.Add((tally.Tick, member.Actor));
            var writer = new RelayWriter(_send);
            new DesyncNoticeMessage(tally.Tick, member.Actor).Write(ref writer);
            SendToWelcomed(writer.Written);
        }
    }

    private void TryStart(long now)
    {
        var active = 0;
        var connected = 0;
        foreach (var member in _members)
        {
            if (member is { IsActive: true })
            {
                active++;
                connected += member.Welcomed ? 1 : 0;
            }
        }

        var everyone = active > 0 && connected == active;
        var waited = _firstRunnerAt >= 0 && now - _firstRunnerAt >= _settings.StartWait.Ticks;
        if (!everyone && !waited)
        {
            return;
        }

        _startedAt = now;
        State = RelayRoomState.Ticking;
        Log(ServiceLogLevel.Info, $"the session starts with {connected} of {active} runners connected");
        var writer = new RelayWriter(_send);
        StartedMessage.Write(ref writer);
        SendToWelcomed(writer.Written);
    }

    private void ConfirmDue(long now)
    {
        var due = (int)DueTick(now);
        while (true)
        {
            var tick = ConfirmedTick + 1;
            // A complete set is final whenever it goes: it need not wait for the clock.
            if (tick > due + Math.Max(_settings.InputDelay, _settings.EarlyConfirmTicks) || (tick > due && !IsComplete(tick)))
            {
                return;
            }

            Confirm(tick);
        }
    }

    private bool IsComplete(int tick)
    {
        foreach (var member in _members)
        {
            if (member is { IsWaitedFor: true } && !_inputs.Has(tick, member.Slot))
            {
                return false;
            }
        }

        return true;
    }

    private void Confirm(int tick)
    {
        if (!_historyFull && tick > _settings.HistoryCapTicks)
        {
            _historyFull = true;
            _history.Clear();
            Log(ServiceLogLevel.Warning, $"the match passed the {_settings.HistoryMinutes} minutes of history kept; no one can join it any more");
        }

        Array.Clear(_attached);
        foreach (var member in _members)
        {
            // A tick carries a command or player data for a player, never both; the data waits a tick.
            if (member == null || !member.HasPlayerData || member.PlayerData.Peek().Tick > tick || _inputs.HasCommand(tick, member.Slot))
            {
                continue;
            }

            var data = member.PlayerData.Dequeue().Data;
            var stamped = new RelayWriter(_stamped);
            new StampedPlayerDataMessage(tick, member.Slot, data).Write(ref stamped);
            Emit(stamped.Written);
            _attached[member.Slot] = true;
        }

        var writer = new RelayWriter(_send);
        ConfirmedSetMessage.WriteHeader(ref writer, tick, _unannounced.Count);
        foreach (var slot in _unannounced)
        {
            var member = _members[slot]!;
            member.Announced = true;
            new RosterEntry(slot, member.UserId, member.Spectator).Write(ref writer);
        }

        _unannounced.Clear();
        ConfirmedSetMessage.WriteSlotCount(ref writer, Slots);
        for (var slot = 0; slot < Slots; slot++)
        {
            if (_inputs.TryGet(tick, slot, out var entry))
            {
                ConfirmedSetMessage.WritePresent(ref writer, entry, _attached[slot]);
            }
            else
            {
                ConfirmedSetMessage.WriteAbsent(ref writer, _attached[slot]);
            }
        }

        Emit(writer.Written);
        _inputs.Release(tick);
        ConfirmedTick = tick;
        SettleChecksums();
    }

    /// <summary>A message of the stream: kept for joiners and sent to every welcomed member.</summary>
    private void Emit(ReadOnlySpan<byte> message)
    {
        if (!_historyFull)
        {
            _history.Append(message);
        }

        SendToWelcomed(message);
    }

    private void SendToWelcomed(ReadOnlySpan<byte> message)
    {
        foreach (var member in _members)
        {
            if (member is { Welcomed: true })
            {
                member.Endpoint!.Send(RelayChannel.ReliableOrdered, message);
            }
        }
    }

    private void CloseLink(RelayMember member, RelayRefusal? reason)
    {
        var endpoint = member.Endpoint;
        if (endpoint == null)
        {
            return;
        }

        if (reason != null)
        {
            var writer = new RelayWriter(_send);
            new RefusalMessage(reason.Value).Write(ref writer);
            endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
        }

        if (endpoint is IWakingRelayEndpoint waking)
        {
            waking.Wake = null;
        }

        endpoint.Close();
        member.Detach();
    }

    private void Log(ServiceLogLevel level, string message) => _log.Write(level, "Relay", $"Room {Name}: {message}");
}

/// <summary>
/// The buffers a room reads into and writes from while it is served: one set for all the rooms of a relay, which
/// are served one at a time under its lock, so a tick over many rooms keeps touching the same few cache lines.
/// </summary>
internal sealed class RelayScratch
{
    public byte[] Receive { get; } = new byte[RelayWire.MaxMessageBytes];

    public byte[] Send { get; } = new byte[RelayWire.MaxMessageBytes];

    public byte[] Stamped { get; } = new byte[RelayWire.MaxMessageBytes];
}
