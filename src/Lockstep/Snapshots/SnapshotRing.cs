using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Snapshots;

/// <summary>
/// Copies of recent verified frames for instant replays, taken every few ticks. The frames are
/// allocated once; recording is a block copy.
/// </summary>
public sealed class SnapshotRing
{
    private readonly Frame[] _frames;
    private readonly bool[] _used;
    private int _next;

    public SnapshotRing(SimulationModel model, int updateFps, int snapshotsPerSecond, FP lengthSeconds)
    {
        if (snapshotsPerSecond < 1 || snapshotsPerSecond > updateFps)
            throw new ArgumentOutOfRangeException(nameof(snapshotsPerSecond), snapshotsPerSecond, $"SnapshotRing: snapshots per second outside 1..{updateFps}");
        if (lengthSeconds <= FP.Zero || lengthSeconds > FP.FromInt(600))
            throw new ArgumentOutOfRangeException(nameof(lengthSeconds), lengthSeconds, "SnapshotRing: length outside 0..600 seconds");
        Interval = updateFps / snapshotsPerSecond;
        var count = (int)((lengthSeconds * snapshotsPerSecond).RawValue >> FP.FractionBits) + 2;
        _frames = new Frame[count];
        _used = new bool[count];
        for (var i = 0; i < count; i++) _frames[i] = new Frame(model);
    }

    /// <summary>Ticks between two snapshots.</summary>
    public int Interval { get; }

    public int Capacity => _frames.Length;

    public bool IsRecording { get; set; }

    internal void Offer(Frame frame)
    {
        if (!IsRecording || frame.Number % Interval != 0) return;
        _frames[_next].CopyFrom(frame);
        _used[_next] = true;
        _next = (_next + 1) % _frames.Length;
    }

    /// <summary>The latest snapshot at or before <paramref name="frameNumber"/>, else the earliest later one; null when empty.</summary>
    public Frame? Find(int frameNumber)
    {
        Frame? atOrBefore = null;
        Frame? after = null;
        for (var i = 0; i < _frames.Length; i++)
        {
            if (!_used[i]) continue;
            var f = _frames[i];
            if (f.Number <= frameNumber)
            {
                if (atOrBefore == null || f.Number > atOrBefore.Number) atOrBefore = f;
            }
            else if (after == null || f.Number < after.Number)
            {
                after = f;
            }
        }

        return atOrBefore ?? after;
    }
}
