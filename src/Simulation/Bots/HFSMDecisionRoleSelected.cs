/*
 * Compares the role stored in the figure's AIData with this decision's Role field; a reference
 * that is not a live figure matches no role.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The figure plays the given role.</summary>
public sealed class HFSMDecisionRoleSelected : HFSMDecision
{
    public ERole Role;

    public override bool Decide(Frame frame, EntityRef entity) =>
        BotQueries.IsFigure(frame, entity) && frame.Get<FigureFields>(entity).AIData.Role == Role;
}
