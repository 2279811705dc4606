namespace Quillon.Lockstep.Bots;

/// <summary>A guarded edge to a sibling state (or to its own state, which restarts it).</summary>
public sealed class HFSMTransition
{
    internal HFSMTransition(int target, HFSMDecision decision)
    {
        Target = target;
        Decision = decision;
    }

    /// <summary>Index of the target state in <see cref="HFSMRoot.States"/>.</summary>
    public int Target { get; }

    public HFSMDecision Decision { get; }
}
