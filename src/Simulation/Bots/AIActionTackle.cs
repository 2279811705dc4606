/*
 * Sends a figure at the ball carrier or a loose ball and presses the tackle in the same tick.
 * Update stops if dash is already pressed, then handles a carrier first and a loose ball second,
 * setting TimeToWaitTackle to match. GetTackleTargetPos supplies the meeting point and makes a
 * side of bots miss on purpose when the score deficit is 1 or less.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Goes for the carrier (a slide, or in basketball a jump at a shot being wound up) or slides at a loose ball.</summary>
public sealed class AIActionTackle : AIAction
{
    private const int JumpFrom = 76;
    private static readonly FP CarrierWait = FP.Half;

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        if (fields.AIData.Input.Dash)
        {
            return;
        }

        FPVector2 p = BotQueries.Position(frame, entity);
        EntityRef carrier = BotQueries.Controller(frame);
        if (carrier.IsValid)
        {
            BotQueries.RunTo(ref fields, p, GetTackleTargetPos(frame, entity, carrier));
            ref Input input = ref fields.AIData.Input;
            if (!BotQueries.IsBasketball(frame))
            {
                input.Dash = true;
            }
            else
            {
                bool jump = false;
                if (AIActionPass.AllTeammatesAreAI(frame, entity) && GameplayDuel.GetScoreDeficit(frame, fields.TeamID) <= 1)
                {
                    // An easing side jumps on about one run in four even when no shot is being
                    // wound up.
                    jump = frame.RNG().Next(0, 100) >= JumpFrom;
                }

                // A wind-up that has begun always draws the jump; otherwise the figure slides.
                if (jump || frame.Get<FigureFields>(carrier).SpecialWindingUpNumFrames >= 1)
                {
                    input.Special = true;
                }
                else
                {
                    input.Dash = true;
                }
            }

            fields.TimeToWaitTackle = CarrierWait;
            return;
        }

        // A side of bots leaves a loose ball alone; only a side with a human seat slides at it,
        // and then without a wait afterwards.
        if (!BotQueries.HasBall(frame, out EntityRef ball) || AIActionPass.AllTeammatesAreAI(frame, entity))
        {
            return;
        }

        BotQueries.RunTo(ref fields, p, AIActionGoToBall.GetBallPredictedLocation(frame, ball, p));
        fields.AIData.Input.Dash = true;
        fields.TimeToWaitTackle = FP.Zero;
    }

    /// <summary>
    /// Where to meet the carrier, along the way it faces. The draw is always made, so the generator advances the
    /// same whichever rule applies.
    /// </summary>
    public static FPVector2 GetTackleTargetPos(Frame frame, EntityRef entity, EntityRef carrier)
    {
        FPVector2 q = BotQueries.Position(frame, carrier);
        FPVector2 u = BotQueries.Forward(frame, carrier);
        int n = frame.RNG().Next(0, 100);
        bool eased = AIActionPass.AllTeammatesAreAI(frame, entity)
            && GameplayDuel.GetScoreDeficit(frame, frame.Get<FigureFields>(entity).TeamID) <= 1;
        if (BotQueries.IsBasketball(frame))
        {
            return eased ? q + u * 5 : q + u;
        }

        if (eased)
        {
            // Both results miss a carrier at y = 0 facing positive y: the aim is y = -3 or y = 6.
            return n < 50 ? q - u * 3 : q + u * 6;
        }

        // About one in twenty overshoots by 3, one in five aims at the carrier itself and the rest
        // aim 1 ahead.
        return n >= 95 ? q + u * 3 : n < 20 ? q : q + u;
    }
}
