namespace Quillon.Lockstep.Replays;

/// <summary>The verified frame's checksum a recording kept for one tick, to check a playback against.</summary>
public readonly struct ReplayChecksum
{
    public ReplayChecksum(int tick, ulong checksum)
    {
        Tick = tick;
        Checksum = checksum;
    }

    public int Tick { get; }

    public ulong Checksum { get; }

    public override string ToString() => $"tick {Tick}: {Checksum:X16}";
}
