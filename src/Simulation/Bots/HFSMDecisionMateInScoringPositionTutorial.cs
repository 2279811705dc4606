/*
 * Searches the asking figure's teammates for one near a fixed point on the pitch, leaving out the
 * figure itself.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>A teammate waits on the tutorial's scoring spot.</summary>
public sealed class HFSMDecisionMateInScoringPositionTutorial : HFSMDecision
{
    /// <summary>
    /// With 16 fractional bits these raw values are X -3.5 and Y 6.5, in absolute pitch coordinates
    /// that do not depend on the team.
    /// </summary>
    private static readonly FPVector2 Spot = new(FP.FromRaw(-229376), FP.FromRaw(425984));
    /// <summary>
    /// This is 1.75 squared units, a radius of about 1.32; a teammate exactly on the edge does not
    /// count.
    /// </summary>
    private static readonly FP NearSquared = FP.FromRaw(114688);

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        int team = frame.Get<FigureFields>(entity).TeamID;
        int count = BotQueries.FigureCount(frame);
        for (int i = 0; i < count; i++)
        {
            EntityRef other = BotQueries.FigureAt(frame, i);
            if (other.IsValid && other != entity && frame.Get<FigureFields>(other).TeamID == team
                && FPVector2.DistanceSquared(BotQueries.Position(frame, other), Spot) < NearSquared)
            {
                return true;
            }
        }

        return false;
    }
}
