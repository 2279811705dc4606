namespace Quillon.Lockstep.Logging;

/// <summary>
/// The framework's log: <see cref="Framework"/> for sessions, frames and assets,
/// <see cref="Core"/> for the deterministic core (numbers, streams, random generator).
/// Nothing written here is read back by the simulation, so logging cannot change a frame.
/// </summary>
public static class LockstepLog
{
    /// <summary>Lines of the simulation framework (the grouped logger's group 5).</summary>
    public static LogChannel Framework { get; } = new("Framework");

    /// <summary>Lines of the framework's deterministic core (the grouped logger's group 6).</summary>
    public static LogChannel Core { get; } = new("FrameworkCore");
}
