using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Inputs;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Replays;

namespace Quillon.Lockstep.Sessions;

/// <summary>Everything a session starts from.</summary>
public sealed class SessionStartParameters
{
    public required SimulationModel Model { get; init; }

    public IRuntimeConfig? RuntimeConfig { get; init; }

    public SessionConfig SessionConfig { get; init; } = new();

    public AssetDatabase? Assets { get; init; }

    /// <summary>Where a replay session reads its inputs.</summary>
    public IInputProvider? ReplayInputProvider { get; init; }

    /// <summary>
    /// The checksums a replay session checks its frames against, ascending by tick (a record's
    /// <c>Checksums</c>, or a live session's <c>RecordedChecksums</c>); none checks nothing.
    /// </summary>
    public IReadOnlyList<ReplayChecksum>? ReplayChecksums { get; init; }

    public DeterministicGameMode GameMode { get; init; } = DeterministicGameMode.Local;

    /// <summary>The frame number to start at; with <see cref="FrameData"/> the snapshot's number.</summary>
    public int InitialFrame { get; init; }

    /// <summary>A serialised snapshot to start from instead of a fresh frame.</summary>
    public byte[]? FrameData { get; init; }

    /// <summary>
    /// A frame this client rebuilt itself (from the start parameters and a confirmed input history) to
    /// start at, instead of a fresh frame; the session copies it. An online session started from it
    /// verifies every confirmed tick it already holds in its first update, beyond the per-update limit.
    /// </summary>
    public FrameView? StartFrame { get; init; }

    public string RunnerId { get; init; } = "LocalGame";

    /// <summary>Players of the match; 0 takes the session configuration's count.</summary>
    public int PlayerCount { get; init; }

    public int LocalPlayerCount { get; init; } = 1;

    /// <summary>The player indices this client drives; default 0 .. local count − 1.</summary>
    public int[]? LocalPlayers { get; init; }

    public RecordingFlags RecordingFlags { get; init; } = RecordingFlags.Input;

    /// <summary>The relay link of an online or spectating session.</summary>
    public IOnlineInputSource? NetworkClient { get; init; }

    public int InstantReplaySnapshotsPerSecond { get; init; }

    public FP InstantReplayLength { get; init; }

    public FP StartTimeout { get; init; } = FP.FromInt(10);

    /// <summary>Ticks a sync-test session re-simulates every tick; 0 runs a plain session.</summary>
    public int SyncTestTicks { get; init; }
}
