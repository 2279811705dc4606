using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// Where one figure's brain stands in its graph. It lives in the frame, so copies, checksums, snapshots and
/// rollbacks carry it like any other state; the graph itself is a shared asset named by <see cref="Root"/>.
/// An agent with no root (0) is idle.
/// </summary>
public struct HFSMAgent : ISchemaType<HFSMAgent>
{
    /// <summary>The deepest nesting of states an agent can follow.</summary>
    public const int MaxDepth = 8;

    /// <summary>The graph, none when the agent is idle.</summary>
    public AssetRef Root;

    /// <summary>Index of the active innermost state in the graph; its parents are active with it.</summary>
    public int State;

    /// <summary>False from a (re)start until the first update has run the start states' enter actions.</summary>
    public bool Started;

    /// <summary>Time in the active state of each level; entering a state sets its level (and the levels below) to 0.</summary>
    public HFSMStateTimes TimeInState;

    public readonly FP GetTimeInState(int depth) =>
        (uint)depth < MaxDepth ? TimeInState[depth] : throw new ArgumentOutOfRangeException(nameof(depth), depth, $"An agent has levels 0 to {MaxDepth - 1}");

    public static void Visit<TVisitor>(ref HFSMAgent value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Asset(nameof(Root), ref value.Root);
        visitor.Int(nameof(State), ref value.State);
        visitor.Bool(nameof(Started), ref value.Started);
        visitor.Fixeds(nameof(TimeInState), value.TimeInState);
    }
}
