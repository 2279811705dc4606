using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The figure carries the ball; with no ball or no figure the answer is false, negated or not.</summary>
public sealed class HFSMDecisionHasBall : HFSMDecision
{
    public bool negateDecision;

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasBall(frame, out _) || !BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        return (BotQueries.Controller(frame) == entity) != negateDecision;
    }
}
