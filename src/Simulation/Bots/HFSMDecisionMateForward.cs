/*
 * Looks through the asking figure's teammates, using its position and rotation, and flips the
 * result when negateDecision is set.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>A teammate stands ahead of the way the figure faces, once its pass and hold waits are over.</summary>
public sealed class HFSMDecisionMateForward : HFSMDecision
{
    public bool negateDecision;

    public override bool Decide(Frame frame, EntityRef entity)
    {
        bool forward = false;
        if (BotQueries.IsFigure(frame, entity))
        {
            ref FigureFields fields = ref frame.Get<FigureFields>(entity);
            // A pass wait of exactly 0 counts as over, but the hold wait must be below 0.
            if (fields.TimeToWaitPass <= FP.Zero && fields.TimeToWaitHasBall < FP.Zero)
            {
                FPVector2 p = BotQueries.Position(frame, entity);
                FP r = frame.Get<Transform2D>(entity).Rotation;
                FP cos = FPMath.Cos(r);
                FP sin = FPMath.Sin(r);
                int count = BotQueries.FigureCount(frame);
                // The loop ends at the first teammate that qualifies, so storage order does not
                // affect the answer.
                for (int i = 0; i < count && !forward; i++)
                {
                    EntityRef other = BotQueries.FigureAt(frame, i);
                    if (!other.IsValid || other == entity || frame.Get<FigureFields>(other).TeamID != fields.TeamID)
                    {
                        continue;
                    }

                    FPVector2 d = BotQueries.Position(frame, other) - p;
                    forward = d.Y * sin < d.X * cos;
                }
            }
        }

        // The flip covers the early outs too: when negated, the answer is true for a missing
        // figure, a running wait or a figure with no teammates.
        return forward != negateDecision;
    }
}
