using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>A bot drives the figure: a bot's seat, or a human idle for more than 11 s outside the tutorial.</summary>
public sealed class HFSMDecisionIsAIActive : HFSMDecision
{
    private static readonly FP IdleFor = FP.FromInt(11);

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        EntityRef owner = frame.Get<FigureFields>(entity).Owner;
        if (!frame.Exists(owner) || !frame.Has<GhostFields>(owner))
        {
            return false;
        }

        ref GhostFields seat = ref frame.Get<GhostFields>(owner);
        return seat.IsAI || (seat.InactiveTime > IdleFor && !BotQueries.IsTutorial(frame));
    }
}
