namespace Quillon.Lockstep.Sessions;

/// <summary>The same tick simulated twice from the same state and inputs gave different frames.</summary>
public sealed class DesyncException : Exception
{
    public DesyncException(int tick, ulong expected, ulong actual, string detail)
        : base($"Desync at tick {tick}: checksum {expected:X16} first, {actual:X16} when simulated again. {detail}")
    {
        Tick = tick;
        Expected = expected;
        Actual = actual;
    }

    public int Tick { get; }

    public ulong Expected { get; }

    public ulong Actual { get; }
}
