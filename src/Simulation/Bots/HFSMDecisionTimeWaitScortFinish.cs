/*
 * Reads the figure's TimeToWaitScort, where exactly 0 already counts as finished; a reference that
 * is not a live figure gives false.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The wait of a support run is over.</summary>
public sealed class HFSMDecisionTimeWaitScortFinish : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity) =>
        BotQueries.IsFigure(frame, entity) && frame.Get<FigureFields>(entity).TimeToWaitScort <= FP.Zero;
}
