namespace Quillon.Lockstep.Snapshots;

/// <summary>A snapshot that cannot be restored: truncated, oversized, of another layout, or tampered with.</summary>
public sealed class SnapshotException : Exception
{
    public SnapshotException(string message) : base(message)
    {
    }

    public SnapshotException(string message, Exception inner) : base(message, inner)
    {
    }
}
