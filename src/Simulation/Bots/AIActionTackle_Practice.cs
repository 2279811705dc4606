/*
 * Slides the practice bot at the ball carrier's current position. Update presses dash only when
 * there is a carrier and dash isn't already down, but it renews the wait on each run for a valid
 * figure.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The practice bot's tackle: straight at the carrier, then a long pause whatever happened.</summary>
public sealed class AIActionTackle_Practice : AIAction
{
    private static readonly FP Wait = FP.Two;

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        EntityRef carrier = BotQueries.Controller(frame);
        if (!fields.AIData.Input.Dash && carrier.IsValid)
        {
            BotQueries.RunTo(ref fields, BotQueries.Position(frame, entity), GetTackleTargetPos(carrier, frame));
            fields.AIData.Input.Dash = true;
        }

        // Outside the condition, so a run without a carrier also starts the pause of 2.
        fields.TimeToWaitTackle = Wait;
    }

    /// <summary>
    /// No lead and no random draw, unlike the match version.
    /// </summary>
    public static FPVector2 GetTackleTargetPos(EntityRef carrier, Frame frame) => BotQueries.Position(frame, carrier);
}
