/*
 * Scans the figures for the first opponent in reach and lets the asking figure's own two wait
 * timers settle the answer, clearing its support-run point on success.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The tutorial's pass: allowed once the pass and hold waits are over, with an opponent on the pitch.</summary>
public sealed class HFSMDecisionCanPassTutorial : HFSMDecision
{
    private static readonly FP Reach = FP.FromInt(99);

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 p = BotQueries.Position(frame, entity);
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            // Validity is tested first because FigureAt may return none, whose fields must not be
            // read.
            if (!other.IsValid || other == entity || frame.Get<FigureFields>(other).TeamID == fields.TeamID
                || FPVector2.Distance(p, BotQueries.Position(frame, other)) >= Reach)
            {
                continue;
            }

            // The two limits differ: a pass wait of exactly 0 is over, while a hold wait of 0
            // still blocks and must drop below 0.
            if (fields.TimeToWaitPass > FP.Zero || fields.TimeToWaitHasBall >= FP.Zero)
            {
                return false;
            }

            // A true answer also changes the frame, dropping the support-run target.
            fields.TargetPointScort = FPVector2.Zero;
            return true;
        }

        return false;
    }
}
