using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Events;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Logging;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Random;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Snapshots;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Sessions;

/// <summary>
/// What every session kind shares: the frames, the system list, the clock that turns elapsed
/// time into whole ticks, the view's callbacks, local input polling, recording and the
/// instant-replay snapshot ring. The kinds differ only in where a tick's inputs come from.
/// </summary>
public abstract class SessionBase
{
    private const long MicrosecondsPerSecond = 1_000_000;

    private readonly Queue<object>[] _outgoing;
    private readonly InputPoll _poll;
    private readonly int[] _localPlayers;
    private readonly List<ReplayChecksum>? _recordedChecksums;
    private long _clock;
    private bool _startReported;
    private bool _startedFromSnapshot;
    private bool _shutDown;
    private long _waitedMicroseconds;

    // Only the framework's own session kinds derive from this: a kind outside it would be handed the
    // mutable frames (OnVerified, InitializeFrame), which views must never hold.
    private protected SessionBase(SessionStartParameters parameters)
    {
        Parameters = parameters;
        Model = parameters.Model;
        Config = parameters.SessionConfig.Clone();
        if (parameters.PlayerCount > 0) Config.PlayerCount = parameters.PlayerCount;
        Config.Validate();
        if (Config.PlayerCount > Model.Layout.InputSlots)
            throw new ArgumentException($"Session: {Config.PlayerCount} players but only {Model.Layout.InputSlots} input slots", nameof(parameters));
        PlayerCount = Config.PlayerCount;
        InputSize = Model.Layout.InputType?.Size ?? 0;
        // A spectator watches: it drives no player, whatever count it was given.
        _localPlayers = parameters.GameMode == DeterministicGameMode.Spectating
            ? Array.Empty<int>()
            : (int[])(parameters.LocalPlayers ?? DefaultLocalPlayers(parameters.LocalPlayerCount, PlayerCount)).Clone();
        LocalPlayers = _localPlayers;
        foreach (var p in _localPlayers)
        {
            if ((uint)p >= (uint)PlayerCount)
                throw new ArgumentOutOfRangeException(nameof(parameters), p, $"Session: local player {p} is outside 0..{PlayerCount - 1}");
        }

        _outgoing = new Queue<object>[PlayerCount];
        for (var i = 0; i < PlayerCount; i++) _outgoing[i] = new Queue<object>();
        _poll = new InputPoll(InputSize);
        Systems = Model.CreateSystems(parameters.RuntimeConfig, Config);
        Verified = CreateFrame();
        // Recordings start at tick 1; a session started from a snapshot has nothing to replay from.
        if ((parameters.RecordingFlags & RecordingFlags.Input) != 0 && parameters.FrameData == null && parameters.StartFrame == null && parameters.InitialFrame == 0)
        {
            RecordedInputs = new RecordedInputs(PlayerCount, InputSize);
            _recordedChecksums = new List<ReplayChecksum>(256);
        }

        if (parameters.InstantReplaySnapshotsPerSecond > 0 && parameters.InstantReplayLength > FP.Zero)
            InstantReplaySnapshots = new SnapshotRing(Model, Config.UpdateFPS, parameters.InstantReplaySnapshotsPerSecond, parameters.InstantReplayLength);
        ScratchInput = new TickInput(PlayerCount, InputSize);

        if (parameters.StartFrame != null)
        {
            StartFrom(parameters.StartFrame.Value.Frame);
            _startedFromSnapshot = true;
        }
        else if (parameters.FrameData != null)
        {
            FrameSnapshot.Restore(parameters.FrameData, Verified);
            _startedFromSnapshot = true;
        }
        else
        {
            InitializeFrame(Verified, parameters.InitialFrame);
        }
    }

    public SessionStartParameters Parameters { get; }

    public SimulationModel Model { get; }

    public SessionConfig Config { get; }

    public DeterministicGameMode GameMode => Parameters.GameMode;

    public string RunnerId => Parameters.RunnerId;

    public int PlayerCount { get; }

    public int InputSize { get; }

    public IReadOnlyList<int> LocalPlayers { get; }

    public SystemList Systems { get; }

    /// <summary>The newest frame every participant agrees on, read-only: views read the match here.</summary>
    public FrameView VerifiedFrame => new(Verified);

    /// <summary>The newest frame, ahead of the verified one while inputs are predicted, read-only.</summary>
    public FrameView PredictedFrame => new(Predicted);

    /// <summary>
    /// The verified frame itself, which only the session and its systems write. Besides the framework,
    /// the test assemblies and the bench reach it, to set a scene up between ticks or to time a rollback.
    /// </summary>
    internal Frame Verified { get; }

    /// <summary>The predicted frame itself; as <see cref="Verified"/>.</summary>
    internal virtual Frame Predicted => Verified;

    public RecordedInputs? RecordedInputs { get; }

    /// <summary>
    /// While inputs are recorded: the verified checksum of every <see cref="SessionConfig.ReplayChecksumInterval"/>-th
    /// tick, ascending, so a replay of the recording can be checked as it plays.
    /// </summary>
    public IReadOnlyList<ReplayChecksum>? RecordedChecksums => _recordedChecksums;

    internal SnapshotRing? InstantReplaySnapshots { get; }

    /// <summary>Most verified ticks one <see cref="UpdateMicroseconds"/> simulates.</summary>
    public int MaxVerifiedTicksPerUpdate { get; set; } = 3;

    public bool IsPaused { get; set; }

    public bool IsShutDown => _shutDown;

    protected TickInput ScratchInput { get; }

    /// <summary>Raised on the first update of a session started fresh.</summary>
    public event Action<SessionBase>? GameStarted;

    /// <summary>Raised on the first update of a session started from a snapshot.</summary>
    public event Action<SessionBase>? GameResynced;

    /// <summary>Asks the view for a local player's input of the next tick.</summary>
    public event Action<InputPoll>? PollInput;

    /// <summary>Raised after every update that simulated something.</summary>
    public event Action<SessionBase>? UpdateView;

    /// <summary>Every event handed out after its tick, in raise order.</summary>
    public event Action<FrameEvent>? EventRaised;

    /// <summary>Raised, just before the session shuts down, when the match did not start within the start time-out.</summary>
    public event Action<SessionBase>? StartTimedOut;

    public bool HasTimedOut { get; private set; }

    /// <summary>True while the session still waits for the first confirmed tick; only sessions fed by a relay wait.</summary>
    protected virtual bool IsWaitingForStart => false;

    /// <summary>Advances by the whole ticks in <paramref name="microseconds"/> plus what earlier updates left over.</summary>
    public void UpdateMicroseconds(long microseconds)
    {
        if (_shutDown) return;
        ReportStart();
        if (IsPaused || microseconds <= 0) return;
        _clock += microseconds * Config.UpdateFPS;
        var ticks = (int)(_clock / MicrosecondsPerSecond);
        var limit = MaxVerifiedTicksPerUpdate < 1 ? 1 : MaxVerifiedTicksPerUpdate;
        if (ticks > limit)
        {
            // Behind by more than the limit: the match slows down rather than freezing the
            // view while it catches up a backlog.
            ticks = limit;
            _clock = ticks * MicrosecondsPerSecond;
        }

        _clock -= ticks * MicrosecondsPerSecond;
        Advance(ticks, limit);
        if (IsWaitingForStart && CheckStartTimeout(microseconds)) return;
        UpdateView?.Invoke(this);
    }

    /// <summary>Counts the time waited for the first confirmed tick on the session's own clock; true when it ran out.</summary>
    private bool CheckStartTimeout(long microseconds)
    {
        var timeout = Parameters.StartTimeout;
        if (timeout <= FP.Zero) return false;
        _waitedMicroseconds += microseconds;
        if (_waitedMicroseconds < ((timeout.RawValue * MicrosecondsPerSecond) >> FP.FractionBits)) return false;
        HasTimedOut = true;
        LockstepLog.Framework.Error($"Session {RunnerId}: no confirmed tick within the start time-out of {timeout} s; the session stops");
        StartTimedOut?.Invoke(this);
        Shutdown();
        return true;
    }

    /// <summary>Advances by <paramref name="seconds"/>, as <see cref="UpdateMicroseconds"/>.</summary>
    public void Update(FP seconds) => UpdateMicroseconds((seconds.RawValue * MicrosecondsPerSecond) >> FP.FractionBits);

    /// <summary>Runs <paramref name="ticks"/> ticks at once, without the per-update limit (skipping through a replay).</summary>
    public void RunTicks(int ticks)
    {
        if (_shutDown || ticks <= 0) return;
        ReportStart();
        Advance(ticks, ticks);
        UpdateView?.Invoke(this);
    }

    /// <summary>Queues a command of a local player; one goes out per tick, the next in a later tick.</summary>
    public void SendCommand(int player, DeterministicCommand command)
    {
        ArgumentNullException.ThrowIfNull(command);
        Model.Commands.GetId(command);
        QueueOutgoing(player, command, "SendCommand");
    }

    /// <summary>Queues a player-data message (the record's bytes followed by the actor number).</summary>
    public void SetPlayerData(int player, byte[] message)
    {
        ArgumentNullException.ThrowIfNull(message);
        if (message.Length < 4 || message.Length > 8192 + 4)
            throw new ArgumentException($"Session.SetPlayerData: a message of {message.Length} bytes; 4..8196 are allowed", nameof(message));
        QueueOutgoing(player, message, "SetPlayerData");
    }

    public void StartRecordingInstantReplaySnapshots()
    {
        if (InstantReplaySnapshots != null) InstantReplaySnapshots.IsRecording = true;
    }

    /// <summary>The recorded snapshot for a frame number: the latest at or before it, else the next later.</summary>
    public FrameView? GetInstantReplaySnapshot(int frameNumber) =>
        InstantReplaySnapshots?.Find(frameNumber) is { } snapshot ? new FrameView(snapshot) : null;

    public void Shutdown()
    {
        _shutDown = true;
        GameStarted = null;
        GameResynced = null;
        PollInput = null;
        UpdateView = null;
        EventRaised = null;
        StartTimedOut = null;
    }

    protected abstract void Advance(int ticks, int verifiedLimit);

    protected Frame CreateFrame()
    {
        var f = new Frame(Model)
        {
            RuntimeConfig = Parameters.RuntimeConfig,
            SessionConfig = Config,
            Assets = Parameters.Assets,
            Systems = Systems,
            Game = this,
        };
        return f;
    }

    protected ReadOnlySpan<int> LocalPlayerIndices => _localPlayers;

    protected bool IsLocal(int player)
    {
        foreach (var p in _localPlayers)
        {
            if (p == player) return true;
        }

        return false;
    }

    /// <summary>Asks the view for every local player's input of <paramref name="tick"/>; others are marked absent.</summary>
    protected void PollLocalInputs(int tick, TickInput into, bool markOthersAbsent)
    {
        into.Tick = tick;
        if (markOthersAbsent)
        {
            for (var p = 0; p < PlayerCount; p++) into.SetAbsent(p);
        }

        foreach (var p in _localPlayers)
        {
            _poll.Reset(p, tick);
            PollInput?.Invoke(_poll);
            _poll.Data.CopyTo(into.InputOf(p));
            var flags = _poll.Flags;
            into.Commands[p] = null;
            into.PlayerData[p] = null;
            if (_outgoing[p].Count > 0)
            {
                var message = _outgoing[p].Dequeue();
                if (message is DeterministicCommand c)
                {
                    into.Commands[p] = c;
                    flags |= InputFlags.Command;
                }
                else
                {
                    into.PlayerData[p] = (byte[])message;
                }
            }

            into.Flags[p] = flags;
            into.Present[p] = true;
        }
    }

    /// <summary>Simulates the next verified tick and hands out its events.</summary>
    protected void SimulateVerified(TickInput input)
    {
        TickSimulator.Simulate(Verified, input, verified: true, PlayerCount);
        RecordedInputs?.Record(input);
        if (_recordedChecksums != null && Verified.Number % Config.ReplayChecksumInterval == 0)
            _recordedChecksums.Add(new ReplayChecksum(Verified.Number, Verified.CalculateChecksum()));
        InstantReplaySnapshots?.Offer(Verified);
        OnVerified(Verified, input);
        HandOutEvents(Verified);
    }

    protected virtual void OnVerified(Frame frame, TickInput input)
    {
    }

    protected void HandOutEvents(Frame frame) => frame.Events.Drain(EventRaised);

    protected void InitializeFrame(Frame frame, int number)
    {
        frame.IsVerified = true;
        frame.Number = number;
        ref var g = ref frame.FrameworkGlobals;
        g.DeltaTime = FP.FromRaw(FP.RawOne / Config.UpdateFPS);
        g.Map = Parameters.RuntimeConfig?.Map ?? default;
        g.RngSession = new RNGSession(Parameters.RuntimeConfig?.Seed ?? 0);
        g.MetaData = new FrameMetaData { PlayerCount = PlayerCount, UpdateFPS = Config.UpdateFPS, StartTick = number };
        var map = g.Map.IsValid ? Parameters.Assets?.Find<PhysicsMap>(g.Map) : null;
        if (map != null) g.PhysicsSettings = map.Settings;
        Systems.Initialize(frame);
        HandOutEvents(frame);
    }

    /// <summary>Takes a rebuilt frame's state; the references to configuration, systems and session stay this session's own.</summary>
    private void StartFrom(Frame frame)
    {
        Verified.CopyFrom(frame);
        Verified.IsVerified = true;
        Verified.RuntimeConfig = Parameters.RuntimeConfig;
        Verified.SessionConfig = Config;
        Verified.Assets = Parameters.Assets;
        Verified.Systems = Systems;
        Verified.Game = this;
    }

    private void ReportStart()
    {
        if (_startReported) return;
        _startReported = true;
        if (_startedFromSnapshot) GameResynced?.Invoke(this);
        else GameStarted?.Invoke(this);
    }

    private void QueueOutgoing(int player, object message, string operation)
    {
        if (!IsLocal(player))
            throw new ArgumentOutOfRangeException(nameof(player), player, $"Session.{operation}: player {player} is not driven by this client");
        _outgoing[player].Enqueue(message);
    }

    private static int[] DefaultLocalPlayers(int count, int players)
    {
        if (count < 0 || count > players)
            throw new ArgumentOutOfRangeException(nameof(count), count, $"Session: local player count outside 0..{players}");
        var a = new int[count];
        for (var i = 0; i < count; i++) a[i] = i;
        return a;
    }
}
