using System.Globalization;
using Quillon.Game.App.Logging;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Snapshots;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Zozaz;

/// <summary>
/// The instant goal replays of a live match. It keeps the live session recording snapshots, and plays a stretch of
/// the match again on a second runner of its own: started in replay mode from the live snapshot at or before the
/// stretch's start, fed the live recorded inputs, fast-forwarded to the start and shown through a context of its
/// own (relay, register, views). The live game is only read: its snapshot is copied and its inputs are read.
/// </summary>
public sealed class ReplayManager
{
    /// <summary>The id of the goal replay the match controller starts.</summary>
    public const string GoalReplayId = "GoalReplay";

    /// <summary>Ticks the replay runs before it is fast-forwarded to the start frame.</summary>
    public const int LeadTicks = 4;

    private readonly List<GameContext?> _replayContexts = new();
    private GameContext? _gameContext;

    /// <summary>The live context whose runner records.</summary>
    public GameContext? Context => _gameContext;

    /// <summary>The running replay contexts, oldest first.</summary>
    public IReadOnlyList<GameContext?> ReplayContexts => _replayContexts;

    /// <summary>Binds a live context whose runner records, and asks its session for instant-replay snapshots.</summary>
    public void Initialize(GameContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        if (context.Runner is not { } runner || runner.Session.Parameters.RecordingFlags == RecordingFlags.None) return;
        Bind(context);
        runner.Session.StartRecordingInstantReplaySnapshots();
    }

    public void Bind(GameContext context) => _gameContext = context;

    /// <summary>Ends every replay, then shuts the bound live runner down (unless it already is) and unbinds.</summary>
    public void Deinitialize(bool isQuitting)
    {
        StopAllReplays(isQuitting);
        _gameContext?.Runner?.Shutdown();
        _gameContext = null;
    }

    public void StopAllReplays() => StopAllReplays(false);

    public void StopAllReplays(bool isQuitting)
    {
        foreach (var context in _replayContexts) context?.Deinitialize(isQuitting);
        _replayContexts.Clear();
    }

    public bool IsReplayActive() => _replayContexts.Count > 0;

    public bool IsReplayActive(string id) => _replayContexts.Any(c => c?.Runner?.Id == id);

    /// <summary>
    /// Whether a replay of <paramref name="length"/> seconds ending <paramref name="shift"/> seconds ago can be shown:
    /// the live game records its inputs and keeps at least that much history.
    /// </summary>
    public bool CanReplay(float length, float shift)
    {
        if (_gameContext?.Runner?.Session is not { RecordedInputs: not null } session) return false;
        return BufferSeconds(session) >= length + shift;
    }

    /// <summary>
    /// Starts the replay <paramref name="id"/> of the <paramref name="length"/> seconds that ended <paramref name="shift"/>
    /// seconds before the live game's current frame; none, after a log line, when it cannot be shown.
    /// </summary>
    public GameContext? StartReplay(string id, float length, float shift, float speed)
    {
        if (_gameContext is not { Runner: { } live, Game: { } game } liveContext)
        {
            GameLog.Warning("Replay manager not initialized! Ignoring...");
            return null;
        }

        if (IsReplayActive(id))
        {
            GameLog.Warning(string.Format(CultureInfo.InvariantCulture, "Replay {0} already running! Ignoring...", id));
            return null;
        }

        SessionBase session = live.Session;
        if (BufferSeconds(session) < length + shift)
        {
            GameLog.Warning("Recording buffer size is smaller than needed! Ignoring...");
            return null;
        }

        if (session.RecordedInputs is not { } inputs)
        {
            GameLog.Error("No inputs recorded.");
            return null;
        }

        int fps = session.Config.UpdateFPS;
        int current = session.VerifiedFrame.Number;
        int end = current - FloorToInt(shift * fps);
        int start = end - FloorToInt(length * fps);
        if (start < 0)
        {
            GameLog.Warning(string.Format(CultureInfo.InvariantCulture, "Invalid start frame {0}. Clamping to 0...", start));
            start = 0;
        }

        if (end > current || start >= current)
        {
            GameLog.Error(string.Format(CultureInfo.InvariantCulture,
                "Calculated incorrect frame range for replay: <{0}, {1}>. Allowed range: <{2}, {3}>. Length: {4}s, Shift: {5}s",
                start, end, 0, current, length, shift));
            return null;
        }

        // The snapshot is the live frame's copy; serialising it is the one copy the replay runner starts from.
        FrameView? snapshot = session.GetInstantReplaySnapshot(start);
        if (snapshot is not { } frame)
        {
            GameLog.Error(string.Format(CultureInfo.InvariantCulture, "Replay {0} refused: the live game holds no snapshot for frame {1}.", id, start));
            return null;
        }

        SessionRunner runner;
        try
        {
            byte[] data = FrameSnapshot.Serialize(frame);
            runner = game.StartRunner(new SessionStartParameters
            {
                Model = session.Model,
                RuntimeConfig = session.Parameters.RuntimeConfig,
                SessionConfig = session.Config,
                Assets = session.Parameters.Assets,
                ReplayInputProvider = inputs,
                ReplayChecksums = session.RecordedChecksums,
                GameMode = DeterministicGameMode.Replay,
                InitialFrame = frame.Number,
                FrameData = data,
                RunnerId = id,
                PlayerCount = session.Config.PlayerCount,
                LocalPlayerCount = session.Config.PlayerCount,
                RecordingFlags = RecordingFlags.None,
                NetworkClient = null,
                InstantReplaySnapshotsPerSecond = 0,
                StartTimeout = FP.Zero,
            }, live.ClientId);
        }
        catch (Exception error) when (error is SnapshotException or ArgumentException or InvalidOperationException)
        {
            GameLog.Error(string.Format(CultureInfo.InvariantCulture, "Replay {0} refused: the snapshot of frame {1} could not be restored: {2}", id, frame.Number, error.Message));
            return null;
        }

        var context = new GameContext(game, liveContext.Info ?? new GameInfo(), runner)
        {
            LocalPlayer = liveContext.LocalPlayer,
            EndFrame = end,
            ReplayPlaybackSpeed = speed,
        };
        SessionBase replay = runner.Session;
        for (int i = 0; i < LeadTicks; i++) replay.RunTicks(1);
        while (replay.VerifiedFrame.Number < start)
        {
            int before = replay.VerifiedFrame.Number;
            replay.RunTicks(1);
            if (replay.VerifiedFrame.Number == before) break;
        }

        // The views are made where their entities stand now, so the replay opens on its first frame.
        if (context.EntityUpdater is { IsAlive: true } updater)
        {
            updater.UpdateViews(replay.PredictedFrame);
            updater.Restore();
        }

        _replayContexts.Add(context);
        GameLog.Info(string.Format(CultureInfo.InvariantCulture, "Replay {0} started. Start frame: {1}, End frame: {2}, Current frame: {3}", id, start, end, current));
        return context;
    }

    public void StopReplay(GameContext context)
    {
        int at = _replayContexts.IndexOf(context);
        if (at < 0) return;
        GameLog.Info(string.Format(CultureInfo.InvariantCulture, "Replay {0} stopped.", context.Runner?.Id));
        context.Deinitialize(false);
        _replayContexts.RemoveAt(at);
    }

    public void StopReplay(string id)
    {
        int at = _replayContexts.FindIndex(c => c?.Runner?.Id == id);
        if (at < 0) return;
        GameLog.Info(string.Format(CultureInfo.InvariantCulture, "Replay {0} stopped.", id));
        _replayContexts[at]!.Deinitialize(false);
        _replayContexts.RemoveAt(at);
    }

    /// <summary>At the end of each live tick: the live game keeps recording, and every replay plays on until its end frame.</summary>
    public void Tick()
    {
        _gameContext?.Runner?.Session.StartRecordingInstantReplaySnapshots();
        for (int i = _replayContexts.Count - 1; i >= 0; i--)
        {
            if (_replayContexts[i] is not { } context)
            {
                GameLog.Error("This shouldn't happen! Check the implementation.");
                _replayContexts.RemoveAt(i);
                continue;
            }

            context.Tick();
            if (context.Runner is not { } runner || runner.Session.VerifiedFrame.Number < context.EndFrame) continue;
            GameLog.Info(string.Format(CultureInfo.InvariantCulture, "Replay {0} ended.", runner.Id));
            context.Deinitialize(false);
            _replayContexts.RemoveAt(i);
        }
    }

    // The history the live runner keeps: the replay settings' buffer, in seconds.
    private static float BufferSeconds(SessionBase session)
    {
        if (session.Parameters.RuntimeConfig is not RuntimeConfig config) return 0f;
        var settings = session.Parameters.Assets?.Find<GameSettings>(config.GameSettings.Id);
        return settings == null ? 0f : FixedPoint.ToFloat(settings.Replay.BufferSize);
    }

    // A floor in single precision; a product that is not a finite 32-bit number gives the lowest integer.
    private static int FloorToInt(float value)
    {
        float floor = MathF.Floor(value);
        return float.IsFinite(floor) && floor >= int.MinValue && floor < 2147483648f ? (int)floor : int.MinValue;
    }
}
