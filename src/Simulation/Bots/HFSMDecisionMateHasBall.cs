/*
 * Compares the ball carrier's team with that of the asking figure.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>A teammate, not the figure itself, carries the ball.</summary>
public sealed class HFSMDecisionMateHasBall : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        EntityRef carrier = BotQueries.Controller(frame);
        // The carrier is none for a loose or missing ball, so its validity has to be tested before
        // its team is read.
        return carrier.IsValid && carrier != entity && frame.Get<FigureFields>(carrier).TeamID == frame.Get<FigureFields>(entity).TeamID;
    }
}
