/*
 * Carries one action with its due time, interval and optional host; it runs nothing itself.
 */
using Quillon.Engine.Objects;

namespace Quillon.Engine.Routines;

/// <summary>A delayed or repeating call; it goes with its host component.</summary>
public sealed class ScheduledCall
{
    internal ScheduledCall(Component? host, Action action, double due, float interval)
    {
        Host = host;
        Action = action;
        Due = due;
        Interval = interval;
    }

    public Component? Host { get; }
    public float Interval { get; }
    public bool IsCancelled { get; private set; }
    internal Action Action { get; }
    internal double Due { get; set; }

    /// <summary>
    /// Only sets a flag that nothing here clears; the action and due time stay as they were.
    /// </summary>
    public void Cancel() => IsCancelled = true;
}
