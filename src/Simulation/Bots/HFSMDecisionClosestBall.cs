/*
 * Asks AIActionScort.IsClosestToBall for a live figure and flips the answer when negateDecision is
 * set.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The figure is its side's closest to the ball.</summary>
public sealed class HFSMDecisionClosestBall : HFSMDecision
{
    public bool negateDecision;

    public override bool Decide(Frame frame, EntityRef entity)
    {
        bool closest = BotQueries.IsFigure(frame, entity) && AIActionScort.IsClosestToBall(frame, entity);
        // A reference that is not a live figure counts as not closest, so the negated form answers
        // true for it.
        return closest != negateDecision;
    }
}
