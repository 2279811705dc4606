using System.Globalization;

namespace Quillon.Tools.MatchBench;

/// <summary>What one bot match came to.</summary>
public sealed class MatchResult
{
    public int Seed;
    public bool Finished;
    public int Ticks;
    public int Team0;
    public int Team1;
    public ulong Checksum;
    public double TicksPerSecond;
    public double BytesPerTick;
    public int StuckFigures;
    public int LongestWallOverlapTicks;

    /// <summary>Ticks after warm-up that allocated at all: in a healthy match only those that raise an event kind for the first time.</summary>
    public int AllocatingTicks;
    public string? Error;

    public override string ToString() => Error != null
        ? $"seed={Seed} error={Error}"
        : string.Create(CultureInfo.InvariantCulture,
            $"seed={Seed} score={Team0}-{Team1} ticks={Ticks} checksum={Checksum:X16} ticks/s={TicksPerSecond:F0} bytes/tick={BytesPerTick:F2} allocating-ticks={AllocatingTicks}{(Finished ? "" : " UNFINISHED")}{(StuckFigures > 0 ? $" stuck={StuckFigures}" : "")}");
}
