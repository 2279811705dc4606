using System.Collections;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Routines;

/// <summary>
/// A routine running on a component: an <see cref="IEnumerator"/> whose yielded values say how long to
/// wait (null for one frame, <see cref="WaitFrames"/>, <see cref="WaitSeconds"/>, <see cref="WaitRealSeconds"/>,
/// <see cref="WaitUntil"/>, <see cref="WaitWhile"/>, an <see cref="IAsyncOperation"/>, a <see cref="Task"/>,
/// another routine, or a nested enumerator run in place). It ends when its host's object is deactivated
/// or destroyed.
/// </summary>
public sealed class Routine : IAsyncOperation
{
    internal readonly Stack<IEnumerator> Stack = new();

    internal Routine(Component? host, IEnumerator body)
    {
        Host = host;
        Stack.Push(body);
    }

    public Component? Host { get; }

    public bool IsFinished { get; internal set; }

    /// <summary>True when it ran to its end, false when it was stopped or failed.</summary>
    public bool Completed { get; internal set; }

    bool IAsyncOperation.IsDone => IsFinished;

    internal WaitKind Kind { get; set; }
    internal long WaitFrame { get; set; }
    internal double WaitUntilTime { get; set; }
    internal Func<bool>? Condition { get; set; }
    internal IAsyncOperation? Operation { get; set; }
    internal Task? Task { get; set; }
    internal Routine? Other { get; set; }

    internal enum WaitKind
    {
        None,
        Frame,
        ScaledTime,
        RealTime,
        Condition,
        Operation,
        Task,
        Routine,
    }
}
