namespace Quillon.Lockstep.Diagnostics;

/// <summary>The framework's log outlets: one for the framework, one for its deterministic core.</summary>
public static class FrameworkLog
{
    public static LogChannel Framework { get; } = new("Framework");

    public static LogChannel Core { get; } = new("FrameworkCore");
}
