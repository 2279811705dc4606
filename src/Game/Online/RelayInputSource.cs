using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Serialization;
using Quillon.Lockstep.Sessions;
using Quillon.Services.Relay;
using Quillon.Services.Relay.Wire;
using Quillon.Services.Time;
using Quillon.Simulation.Schema;

namespace Quillon.Game.Online;

/// <summary>
/// A runner's side of the lock-step relay: the online session's input source, checksum exchange and relay
/// clock over one relay link. It keeps the stream it receives (stamped player data and confirmed sets, the
/// history of a late join first) and turns each confirmed set into the session's inputs when asked. Player
/// data whose record claims another user id, a bot, or a spectator role other than the roster's is refused
/// there; every peer reads the same bytes with the same roster, so every peer refuses alike.
/// On a transport that reads on a thread of its own (<see cref="IRelayArrivals"/>) the stream is taken in on that
/// thread the moment it arrives, so a confirmation or a clock answer waits for no frame; the session still gets its
/// inputs on its own thread, in tick order, when it asks. What that thread has to say (a log line, a reported
/// desync) waits for the session's thread.
/// </summary>
public sealed class RelayInputSource : IOnlineInputSource, IChecksumExchange, IRelayClock
{
    public const long PingIntervalMicroseconds = 100_000;

    /// <summary>How often it asks while it does not know the relay's clock yet, so one lost answer does not hold the start.</summary>
    public const long EagerPingIntervalMicroseconds = 20_000;

    /// <summary>
    /// Ticks of lead beyond the estimated arrival: an input goes out in that many more packets (each packet
    /// repeats the unconfirmed ones) before its tick is due, so one lost packet does not make it absent.
    /// </summary>
    public const int SafetyTicks = 1;

    /// <summary>Sent inputs kept to repeat in later packets until their tick is confirmed.</summary>
    private const int Repeats = 16;

    private const int LoggedFaults = 10;
    private const int KeptDesyncs = 64;

    private readonly IRelayEndpoint _endpoint;
    private readonly SimulationModel _model;
    private readonly IServiceClock _clock;
    private readonly byte[] _receive = new byte[RelayWire.MaxMessageBytes];
    private readonly byte[] _send = new byte[RelayWire.MaxMessageBytes];
    private readonly RelayHistory _stream = new();
    private readonly Dictionary<long, int> _playerData = new();
    private readonly RelayRoster _roster = new();
    private readonly Queue<PeerChecksum> _peerChecksums = new();
    private readonly List<(int Tick, int Actor)> _desyncs = new();
    private readonly BitStream _commandStream = BitStream.Writing(RelayWire.MaxCommandBytes);
    private readonly int[] _repeatTicks = new int[Repeats];
    private readonly byte[] _repeatFlags = new byte[Repeats];
    private readonly byte[] _repeatInputs = new byte[Repeats * RelayWire.MaxInputBytes];
    private readonly int[] _repeatInputLengths = new int[Repeats];
    private readonly int[] _repeatCommandKinds = new int[Repeats];
    private readonly byte[] _repeatCommands = new byte[Repeats * RelayWire.MaxCommandBytes];
    private readonly int[] _repeatCommandLengths = new int[Repeats];
    private int[] _sets = new int[1024];
    private long[] _arrivedAt = new long[1024];
    private readonly object _gate = new();
    private readonly Queue<Action> _forSessionThread = new();
    private bool _onTransportThread;
    private long _nextPing;
    private long _smoothedRtt;
    private long _rttVariation;
    private bool _hasRtt;
    private long _offset;
    private bool _hasOffset;
    private int _faults;

    /// <summary>Opens the runner's side of a link: says hello and asks for the relay's clock at once.</summary>
    public RelayInputSource(IRelayEndpoint endpoint, SimulationModel model, IServiceClock clock)
    {
        _endpoint = endpoint ?? throw new ArgumentNullException(nameof(endpoint));
        _model = model ?? throw new ArgumentNullException(nameof(model));
        _clock = clock ?? throw new ArgumentNullException(nameof(clock));
        var writer = new RelayWriter(_send);
        HelloMessage.Write(ref writer);
        _endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
        if (endpoint is IRelayArrivals arrivals)
        {
            arrivals.Arrived += TakeArrivals;
        }

        Pump();
    }

    /// <summary>Null until the relay welcomed this runner.</summary>
    public RelayWelcome? Welcome { get; private set; }

    /// <summary>The relay's clock runs.</summary>
    public bool IsStarted { get; private set; }

    /// <summary>Why the relay ended the link, if it did.</summary>
    public RelayRefusal? Refusal { get; private set; }

    public bool IsConnected => _endpoint.IsOpen;

    /// <summary>Welcomed, with the whole history the welcome announced: a runner may start.</summary>
    public bool IsReady => Welcome != null && ConfirmedTick >= Welcome.HistoryTicks;

    /// <summary>The newest confirmed tick received.</summary>
    public int ConfirmedTick { get; private set; }

    /// <summary>The round trip to the relay, in microseconds, smoothed; 0 before the first answer.</summary>
    public long RoundTripMicroseconds => _smoothedRtt;

    /// <summary>Messages from the relay that did not read, dropped.</summary>
    public int RefusedMessages { get; private set; }

    /// <summary>Player-data messages refused against the roster.</summary>
    public int RefusedPlayerData { get; private set; }

    /// <summary>The checksum outliers the relay reported (tick, actor), oldest first (the last 64).</summary>
    public IReadOnlyList<(int Tick, int Actor)> ReportedDesyncs => _desyncs;

    /// <summary>Raised for every outlier the relay reports: the tick and the actor whose checksum differed.</summary>
    public event Action<int, int>? DesyncReported;

    /// <summary>
    /// Starts this runner's session from the welcome: the published configuration, the relay's settings, this
    /// runner's slot as its one local player. A late joiner or a rejoiner first rebuilds the match from the
    /// configuration and the confirmed history, without view events, and starts from that frame, so the
    /// view sees a resync; no peer's snapshot is trusted. The rest of <paramref name="template"/> is kept.
    /// </summary>
    public SessionRunner StartRunner(SessionStartParameters template, string clientId)
    {
        ArgumentNullException.ThrowIfNull(template);
        lock (_gate)
        {
            return StartRunnerLocked(template, clientId);
        }
    }

    private SessionRunner StartRunnerLocked(SessionStartParameters template, string clientId)
    {
        Pump();
        var welcome = Welcome;
        if (welcome == null || !IsReady)
        {
            throw new InvalidOperationException($"RelayInputSource.StartRunner: the relay has {(welcome == null ? "not welcomed this runner" : $"sent {ConfirmedTick} of {welcome.HistoryTicks} history ticks")} yet");
        }

        var config = template.SessionConfig.Clone();
        config.UpdateFPS = welcome.TickRate;
        config.PlayerCount = welcome.Slots;
        config.InputDelay = welcome.InputDelay;
        config.ChecksumInterval = welcome.ChecksumInterval;
        var runtimeConfig = _model.RuntimeConfigParser != null ? _model.RuntimeConfigParser(welcome.RuntimeConfig) : template.RuntimeConfig;
        FrameView? start = welcome.HistoryTicks > 0 ? Rebuild(template, config, runtimeConfig, welcome) : null;
        return SessionRunner.Start(new SessionStartParameters
        {
            Model = _model,
            RuntimeConfig = runtimeConfig,
            SessionConfig = config,
            Assets = template.Assets,
            GameMode = template.GameMode,
            RunnerId = template.RunnerId,
            PlayerCount = welcome.Slots,
            LocalPlayers = [welcome.Slot],
            RecordingFlags = template.RecordingFlags,
            NetworkClient = this,
            InstantReplaySnapshotsPerSecond = template.InstantReplaySnapshotsPerSecond,
            InstantReplayLength = template.InstantReplayLength,
            StartTimeout = template.StartTimeout,
            StartFrame = start,
        }, clientId);
    }

    /// <summary>Reads what the relay sent and asks for its clock when a ping is due. The session's calls pump as well.</summary>
    public void Pump()
    {
        lock (_gate)
        {
            var now = Now();
            if (now >= _nextPing)
            {
                _nextPing = now + (_hasOffset ? PingIntervalMicroseconds : EagerPingIntervalMicroseconds);
                var writer = new RelayWriter(_send);
                new PingMessage(now).Write(ref writer);
                _endpoint.Send(RelayChannel.UnreliableSequenced, writer.Written);
            }

            Receive(now);
            while (_forSessionThread.TryDequeue(out var deferred))
            {
                deferred();
            }
        }
    }

    /// <summary>
    /// When the confirmed set of a tick arrived, in <see cref="System.Diagnostics.Stopwatch"/> timestamps; 0 for a
    /// tick not confirmed yet.
    /// </summary>
    public long ArrivedAt(int tick)
    {
        lock (_gate)
        {
            return tick >= 1 && tick <= ConfirmedTick ? _arrivedAt[tick] : 0;
        }
    }

    private void Receive(long now)
    {
        while (_endpoint.TryReceive(_receive, out var length, out _))
        {
            Handle(_receive.AsSpan(0, length), now);
        }
    }

    // The transport's thread: the stream is kept as it comes; nothing else of the session runs here.
    private void TakeArrivals()
    {
        lock (_gate)
        {
            _onTransportThread = true;
            try
            {
                Receive(Now());
            }
            finally
            {
                _onTransportThread = false;
            }
        }
    }

    /// <summary>Runs at once on the session's thread; from the transport's thread, at the session's next call.</summary>
    private void OnSessionThread(Action action)
    {
        if (_onTransportThread)
        {
            _forSessionThread.Enqueue(action);
        }
        else
        {
            action();
        }
    }

    public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
    {
        lock (_gate)
        {
            SendInputLocked(tick, player, input, flags, command, playerData);
        }
    }

    private void SendInputLocked(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
    {
        var welcome = Welcome;
        if (welcome == null || player != welcome.Slot)
        {
            Fault($"an input of player {player} for tick {tick} has no slot on this link");
            return;
        }

        if (playerData != null)
        {
            SendPlayerData(tick, playerData);
        }

        if (tick <= ConfirmedTick)
        {
            // Confirmed without it already; only its player data can still go, in a later tick.
            return;
        }

        Remember(tick, input, flags, command);
        SendPacket(tick);
    }

    public bool TryGetConfirmed(int tick, TickInput into)
    {
        lock (_gate)
        {
            if (tick > ConfirmedTick)
            {
                Pump();
            }

            if (tick < 1 || tick > ConfirmedTick)
            {
                return false;
            }

            Decode(tick, into);
            return true;
        }
    }

    public void SendChecksum(int tick, ulong checksum)
    {
        lock (_gate)
        {
            var writer = new RelayWriter(_send);
            new ChecksumMessage(tick, checksum).Write(ref writer);
            _endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
        }
    }

    public bool TryReceiveChecksum(out PeerChecksum checksum)
    {
        lock (_gate)
        {
            if (_peerChecksums.Count == 0)
            {
                Pump();
            }

            return _peerChecksums.TryDequeue(out checksum);
        }
    }

    public bool TryGetArrivalTick(out int tick)
    {
        lock (_gate)
        {
            Pump();
            tick = 0;
            if (!IsStarted || !_hasOffset || Welcome == null)
            {
                return false;
            }

            // The relay's clock now, plus the way there with room for the round trip's wobble.
            var arrival = Now() + _offset + _smoothedRtt / 2 + 2 * _rttVariation;
            tick = (arrival < 0 ? 0 : (int)(arrival * Welcome.TickRate / 1_000_000)) + SafetyTicks;
            return true;
        }
    }

    private FrameView Rebuild(SessionStartParameters template, SessionConfig config, IRuntimeConfig? runtimeConfig, RelayWelcome welcome)
    {
        var replay = new ReplaySession(new SessionStartParameters
        {
            Model = _model,
            RuntimeConfig = runtimeConfig,
            SessionConfig = config,
            Assets = template.Assets,
            GameMode = DeterministicGameMode.Replay,
            RunnerId = template.RunnerId,
            PlayerCount = welcome.Slots,
            LocalPlayerCount = 0,
            RecordingFlags = RecordingFlags.None,
            ReplayInputProvider = new RelayHistoryInputs(this, welcome.Slots, welcome.HistoryTicks),
        });
        replay.RunTicks(welcome.HistoryTicks);
        LockstepLog.Framework.Info($"Relay: rebuilt tick {replay.VerifiedFrame.Number} from the configuration and the confirmed history");
        return replay.VerifiedFrame;
    }

    private void Handle(ReadOnlySpan<byte> message, long now)
    {
        try
        {
            switch (RelayReader.KindOf(message))
            {
                case RelayMessageKind.Welcome:
                    var welcome = WelcomeMessage.Read(message);
                    Welcome = new RelayWelcome(welcome.Slot, welcome.Slots, welcome.TickRate, welcome.InputDelay, welcome.ChecksumInterval, welcome.HistoryTicks, welcome.RuntimeConfig.ToArray());
                    break;
                case RelayMessageKind.Started:
                    StartedMessage.Read(message);
                    IsStarted = true;
                    if (!_hasOffset)
                    {
                        // Until a ping says better: the clock started half a round trip ago.
                        _offset = _smoothedRtt / 2 - now;
                        _hasOffset = _hasRtt;
                    }

                    break;
                case RelayMessageKind.Pong:
                    Pong(PongMessage.Read(message), now);
                    break;
                case RelayMessageKind.StampedPlayerData:
                case RelayMessageKind.ConfirmedSet:
                    Keep(message);
                    break;
                case RelayMessageKind.HistoryBatch:
                    var reader = new RelayReader(message);
                    var count = HistoryBatchMessage.ReadCount(ref reader);
                    for (var i = 0; i < count; i++)
                    {
                        Keep(HistoryBatchMessage.ReadItem(ref reader));
                    }

                    reader.End();
                    break;
                case RelayMessageKind.PeerChecksum:
                    var peer = PeerChecksumMessage.Read(message);
                    _peerChecksums.Enqueue(new PeerChecksum(peer.Actor, peer.Tick, peer.Checksum));
                    break;
                case RelayMessageKind.DesyncNotice:
                    var notice = DesyncNoticeMessage.Read(message);
                    if (_desyncs.Count == KeptDesyncs)
                    {
                        _desyncs.RemoveAt(0);
                    }

                    _desyncs.Add((notice.Tick, notice.Actor));
                    OnSessionThread(() =>
                    {
                        LockstepLog.Framework.Error($"Relay: the checksum of actor {notice.Actor} at tick {notice.Tick} differs from the others'");
                        DesyncReported?.Invoke(notice.Tick, notice.Actor);
                    });
                    break;
                case RelayMessageKind.Refusal:
                    var reason = RefusalMessage.Read(message).Reason;
                    Refusal = reason;
                    OnSessionThread(() => LockstepLog.Framework.Error($"Relay: the link was ended: {reason}"));
                    break;
                default:
                    throw new RelayWireException($"Relay message: kind {message[0]} is not one the relay sends");
            }
        }
        catch (RelayWireException e)
        {
            RefusedMessages++;
            Fault(e.Message);
        }
    }

    private void Pong(PongMessage pong, long now)
    {
        var sample = now - pong.Stamp;
        if (sample < 0)
        {
            return;
        }

        if (!_hasRtt)
        {
            _smoothedRtt = sample;
            _rttVariation = sample / 2;
            _hasRtt = true;
        }
        else
        {
            _rttVariation = (3 * _rttVariation + Math.Abs(_smoothedRtt - sample)) / 4;
            _smoothedRtt = (7 * _smoothedRtt + sample) / 8;
        }

        if (pong.RelayMicroseconds == PongMessage.NotStarted)
        {
            return;
        }

        var offset = pong.RelayMicroseconds + sample / 2 - now;
        _offset = _hasOffset ? (7 * _offset + offset) / 8 : offset;
        _hasOffset = true;
        IsStarted = true;
    }

    /// <summary>Keeps a message of the stream; a set is checked to follow the last one, and its roster taken in.</summary>
    private void Keep(ReadOnlySpan<byte> message)
    {
        if (RelayReader.KindOf(message) == RelayMessageKind.StampedPlayerData)
        {
            var data = StampedPlayerDataMessage.Read(message);
            _playerData[Key(data.Tick, data.Slot)] = _stream.Count;
            _stream.Append(message);
            return;
        }

        var reader = new RelayReader(message);
        var roster = ConfirmedSetMessage.ReadRosterCount(ref reader, out var tick);
        if (tick != ConfirmedTick + 1)
        {
            throw reader.Fault($"tick {tick} does not follow {ConfirmedTick}");
        }

        for (var i = 0; i < roster; i++)
        {
            _roster.Announce(tick, RosterEntry.Read(ref reader));
        }

        if (tick >= _sets.Length)
        {
            Array.Resize(ref _sets, _sets.Length * 2);
            Array.Resize(ref _arrivedAt, _sets.Length);
        }

        _sets[tick] = _stream.Count;
        _arrivedAt[tick] = System.Diagnostics.Stopwatch.GetTimestamp();
        _stream.Append(message);
        ConfirmedTick = tick;
    }

    /// <summary>A confirmed set as the session's inputs: the relay's bytes, read the same way on every peer.</summary>
    private void Decode(int tick, TickInput into)
    {
        into.Tick = tick;
        for (var p = 0; p < into.Players; p++)
        {
            into.SetAbsent(p);
        }

        var reader = new RelayReader(_stream[_sets[tick]]);
        try
        {
            var roster = ConfirmedSetMessage.ReadRosterCount(ref reader, out _);
            for (var i = 0; i < roster; i++)
            {
                RosterEntry.Read(ref reader);
            }

            var slots = ConfirmedSetMessage.ReadSlotCount(ref reader);
            for (var p = 0; p < into.Players && p < slots; p++)
            {
                var entry = ConfirmedSetMessage.ReadSlot(ref reader, out var present, out var attached);
                if (present && entry.Input.Length == into.InputSize)
                {
                    entry.Input.CopyTo(into.InputOf(p));
                    into.Flags[p] = (InputFlags)(entry.Flags & (byte)InputFlags.Repeatable);
                    if (entry.HasCommand && ReadCommand(tick, p, entry) is { } command)
                    {
                        into.Commands[p] = command;
                        into.Flags[p] |= InputFlags.Command;
                    }
                }

                if (attached)
                {
                    into.PlayerData[p] = Admit(tick, p);
                }
            }
        }
        catch (RelayWireException e)
        {
            // A set that reads only in part came so from the relay; every peer got the same bytes, so
            // every peer stops at the same player and takes the rest as absent.
            Fault($"tick {tick}: {e.Message}");
        }
    }

    private DeterministicCommand? ReadCommand(int tick, int player, in InputEntry entry)
    {
        var command = _model.Commands.Create(entry.CommandKind);
        if (command == null)
        {
            Fault($"tick {tick}: player {player} sent a command of unknown kind {entry.CommandKind}; dropped");
            return null;
        }

        try
        {
            var visitor = new BitStreamVisitor(BitStream.Reading(entry.CommandPayload.ToArray()));
            command.Serialize(ref visitor);
            return command;
        }
        catch (BitStreamException e)
        {
            Fault($"tick {tick}: the command of player {player} does not read ({e.Message}); dropped");
            return null;
        }
    }

    /// <summary>The stamped player data of a slot at a tick, unless its record claims what the roster does not give.</summary>
    private byte[]? Admit(int tick, int slot)
    {
        if (!_playerData.TryGetValue(Key(tick, slot), out var index))
        {
            Fault($"tick {tick}: the set names player data of slot {slot} that did not come before it");
            return null;
        }

        var data = StampedPlayerDataMessage.Read(_stream[index]).Data.ToArray();
        string? refusal;
        var bound = _roster.At(slot, tick);
        if (bound == null)
        {
            refusal = "the slot is bound to no one";
        }
        else
        {
            RuntimePlayer? record = null;
            try
            {
                record = RuntimePlayer.FromByteArray(data);
            }
            catch (BitStreamException)
            {
            }

            refusal = record == null ? "the record does not read"
                : record.UserID != bound.Value.UserId ? $"the record claims user \"{record.UserID}\", the slot is \"{bound.Value.UserId}\"'s"
                : record.IsAI ? "the record claims to be a bot"
                : record.IsSpectator != bound.Value.Spectator ? (record.IsSpectator ? "the record claims a spectator's role the room does not give" : "a spectator's record claims a seat")
                : null;
        }

        if (refusal == null)
        {
            return data;
        }

        RefusedPlayerData++;
        LockstepLog.Framework.Warning($"Relay: player data of actor {slot + 1} at tick {tick} is refused: {refusal}");
        return null;
    }

    private void SendPlayerData(int tick, byte[] data)
    {
        if (data.Length < RelayWire.MinPlayerDataBytes || data.Length > RelayWire.MaxPlayerDataBytes)
        {
            Fault($"player data of {data.Length} bytes for tick {tick} is not sent; {RelayWire.MinPlayerDataBytes}..{RelayWire.MaxPlayerDataBytes} are allowed");
            return;
        }

        var writer = new RelayWriter(_send);
        new PlayerDataMessage(tick, data).Write(ref writer);
        _endpoint.Send(RelayChannel.ReliableOrdered, writer.Written);
    }

    private void Remember(int tick, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command)
    {
        var i = tick % Repeats;
        _repeatTicks[i] = tick;
        _repeatFlags[i] = (byte)(flags & InputFlags.Repeatable);
        var length = Math.Min(input.Length, RelayWire.MaxInputBytes);
        input[..length].CopyTo(_repeatInputs.AsSpan(i * RelayWire.MaxInputBytes));
        _repeatInputLengths[i] = length;
        _repeatCommandKinds[i] = InputEntry.NoCommand;
        if (command == null)
        {
            return;
        }

        _commandStream.Reset();
        var visitor = new BitStreamVisitor(_commandStream);
        command.Serialize(ref visitor);
        var payload = _commandStream.WrittenSpan;
        if (payload.Length > RelayWire.MaxCommandBytes)
        {
            Fault($"a command of {payload.Length} bytes for tick {tick} is dropped; at most {RelayWire.MaxCommandBytes}");
            return;
        }

        _repeatCommandKinds[i] = _model.Commands.GetId(command);
        payload.CopyTo(_repeatCommands.AsSpan(i * RelayWire.MaxCommandBytes));
        _repeatCommandLengths[i] = payload.Length;
    }

    /// <summary>The newest input and the older unconfirmed ones, as many as one packet holds.</summary>
    private void SendPacket(int newest)
    {
        var count = 0;
        var size = 2;
        var oldest = Math.Max(ConfirmedTick, newest - RepeatWindow());
        for (var tick = newest; tick > oldest && count < RelayWire.MaxTicksPerPacket; tick--)
        {
            var i = tick % Repeats;
            if (_repeatTicks[i] != tick)
            {
                break;
            }

            var entrySize = 4 + Entry(i).Size;
            if (size + entrySize > RelayWire.MaxPacketBytes)
            {
                break;
            }

            size += entrySize;
            count++;
        }

        var writer = new RelayWriter(_send);
        InputPacket.WriteCount(ref writer, count);
        for (var tick = newest; tick > newest - count; tick--)
        {
            InputPacket.WriteEntry(ref writer, tick, Entry(tick % Repeats));
        }

        _endpoint.Send(RelayChannel.UnreliableSequenced, writer.Written);
    }

    /// <summary>
    /// How many of the newest inputs a packet repeats. An input leaves a few ticks before it is due (the safety lead,
    /// the room for the round trip's wobble, and the one tick polled beyond the arrival tick); a copy sent later than
    /// that reaches the relay after the tick was confirmed without it and would cost bytes only. So a packet carries
    /// the newest input and the older ones whose copies can still make it, one more for the relay's own tick.
    /// </summary>
    private int RepeatWindow()
    {
        if (!_hasRtt || Welcome == null) return Repeats;
        var wobbleTicks = (int)((2 * _rttVariation * Welcome.TickRate + 999_999) / 1_000_000);
        return Math.Clamp(wobbleTicks + SafetyTicks + 2, SafetyTicks + 2, Repeats);
    }

    private InputEntry Entry(int i)
    {
        var input = _repeatInputs.AsSpan(i * RelayWire.MaxInputBytes, _repeatInputLengths[i]);
        return _repeatCommandKinds[i] == InputEntry.NoCommand
            ? new InputEntry(_repeatFlags[i], input)
            : new InputEntry(_repeatFlags[i], input, _repeatCommandKinds[i], _repeatCommands.AsSpan(i * RelayWire.MaxCommandBytes, _repeatCommandLengths[i]));
    }

    private void Fault(string message)
    {
        _faults++;
        if (_faults <= LoggedFaults)
        {
            OnSessionThread(() => LockstepLog.Framework.Warning($"Relay: {message}"));
        }
    }

    private long Now() => _clock.UtcNow.Ticks / (TimeSpan.TicksPerMillisecond / 1000);

    private static long Key(int tick, int slot) => ((long)tick << 8) | (uint)slot;
}
