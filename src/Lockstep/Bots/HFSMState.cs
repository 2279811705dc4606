namespace Quillon.Lockstep.Bots;

/// <summary>
/// One state of a graph. A state with children holds a sub-graph: while it is active exactly one of its
/// children is active too, starting with <see cref="StartChild"/> each time the state is entered.
/// </summary>
public sealed class HFSMState
{
    internal HFSMState(string name, string path, int index, int parent, int depth)
    {
        Name = name;
        Path = path;
        Index = index;
        Parent = parent;
        Depth = depth;
    }

    public string Name { get; }

    /// <summary>The names from the outermost state down to this one, joined by '/'.</summary>
    public string Path { get; }

    public int Index { get; }

    /// <summary>Index of the state holding this one, −1 at the top of the graph.</summary>
    public int Parent { get; }

    /// <summary>0 for the top states of the graph, one more per level of nesting.</summary>
    public int Depth { get; }

    /// <summary>Index of the child entered with this state, −1 when the state has no children.</summary>
    public int StartChild { get; internal set; } = -1;

    public bool IsLeaf => StartChild < 0;

    public AIAction[] Actions { get; internal set; } = [];

    public AIAction[] EnterActions { get; internal set; } = [];

    public AIAction[] ExitActions { get; internal set; } = [];

    /// <summary>Tried in this order; the first whose decision is true is taken.</summary>
    public HFSMTransition[] Transitions { get; internal set; } = [];
}
