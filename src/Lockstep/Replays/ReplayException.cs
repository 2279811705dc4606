namespace Quillon.Lockstep.Replays;

/// <summary>A replay file that cannot be read: malformed, truncated, oversized or inconsistent.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string message) : base(message)
    {
    }

    public ReplayException(string message, Exception inner) : base(message, inner)
    {
    }
}
