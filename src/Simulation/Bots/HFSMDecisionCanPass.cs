using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>A teammate can be passed to, or the ball cleared.</summary>
public sealed class HFSMDecisionCanPass : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity) => AIActionPass.GetPassDirection(frame, entity) != FPVector2.Zero;
}
