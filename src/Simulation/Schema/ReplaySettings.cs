using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>Goal replays; all but `IsEnabled` are read by the match view only.</summary>
public sealed class ReplaySettings
{
    public bool IsEnabled;

    // Seconds of recent play kept for replays. Kept in fixed point: the simulation holds no floats,
    // and the view converts when it sizes its buffers.
    public FP BufferSize;
    public int SnapshotFrequency;
    public FP Fade;
    public FP Extension;
}
