/*
 * Reads the figure's DashTime, where 0 or less counts as over; a reference that is not a live
 * figure gives false.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The dash is over.</summary>
public sealed class HFSMDecisionRushEnds : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity) =>
        BotQueries.IsFigure(frame, entity) && frame.Get<FigureFields>(entity).DashTime <= FP.Zero;
}
