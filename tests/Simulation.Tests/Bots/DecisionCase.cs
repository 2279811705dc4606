using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;

namespace Quillon.Simulation.Tests.Bots;

/// <summary>One situation for a decision: the edition, how the scene is set up around the deciding figure, and the expected answer.</summary>
public sealed record DecisionCase(string Name, bool Basketball, Action<BotScene, EntityRef> Setup, HFSMDecision Decision, bool Expected)
{
    public override string ToString() => Name;
}
