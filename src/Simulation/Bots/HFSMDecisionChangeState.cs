using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Always true: moves on at the first chance.</summary>
public sealed class HFSMDecisionChangeState : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity) => true;
}
