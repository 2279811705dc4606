using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The support run is over: the figure is within 0.5 of its point, or has run for more than 8 s. Either way the point is cleared.</summary>
public sealed class HFSMDecisionArrivedPoint : HFSMDecision
{
    private static readonly FP MaxRunSeconds = FP.FromInt(8);
    private static readonly FP ArrivedSquared = FP.FromRaw(16383);

    public override bool Decide(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasPitch(frame) || !BotQueries.IsFigure(frame, entity))
        {
            return false;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (fields.TargetPointScortTotSec > MaxRunSeconds
            || FPVector2.DistanceSquared(fields.TargetPointScort, BotQueries.Position(frame, entity)) <= ArrivedSquared)
        {
            fields.TargetPointScortTotSec = FP.Zero;
            fields.TargetPointScort = FPVector2.Zero;
            return true;
        }

        fields.TargetPointScortTotSec += frame.DeltaTime();
        return false;
    }
}
