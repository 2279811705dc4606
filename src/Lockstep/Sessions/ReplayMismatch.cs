namespace Quillon.Lockstep.Sessions;

/// <summary>A played-back tick whose checksum is not the one the recording kept: the replay has left the recorded match.</summary>
public sealed class ReplayMismatch
{
    public ReplayMismatch(int tick, ulong recordedChecksum, ulong replayedChecksum)
    {
        Tick = tick;
        RecordedChecksum = recordedChecksum;
        ReplayedChecksum = replayedChecksum;
    }

    public int Tick { get; }

    public ulong RecordedChecksum { get; }

    public ulong ReplayedChecksum { get; }

    public override string ToString() =>
        $"checksum mismatch at tick {Tick}: the record has {RecordedChecksum:X16}, the playback {ReplayedChecksum:X16}";
}
