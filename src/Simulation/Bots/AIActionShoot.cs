/*
 * Turns a shot into input: an offset and a special press under the basketball rules, a direction
 * and a dash press otherwise. Only the basketball shot spans several ticks, so Update has to keep
 * running until the wind-up is complete.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>
/// Shoots at the goal: a wound-up jump shot under the basketball rules, a dash otherwise. A side of bots only
/// eases off by the score, so a match against them stays close.
/// </summary>
public sealed class AIActionShoot : AIAction
{
    /// <summary>
    /// The lowest sbyte value marks a wind-up in progress. Released shots use offsets within 100
    /// either way, so they can't be mistaken for it.
    /// </summary>
    public const sbyte WindingUp = -128;
    public const int WindUpTicks = 26;
    private static readonly FP AimSpread = FP.Half;

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasPitch(frame) || !BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 p = BotQueries.Position(frame, entity);
        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        bool allAI = AIActionPass.AllTeammatesAreAI(frame, entity);
        int deficit = allAI ? GameplayDuel.GetScoreDeficit(frame, fields.TeamID) : 0;
        ref Input input = ref fields.AIData.Input;
        if (BotQueries.IsBasketball(frame))
        {
            input.SpecialOffset = WindingUp;
            // Special stays unpressed until 26 frames are counted; each earlier run only renews
            // the marker.
            if (fields.SpecialWindingUpNumFrames < WindUpTicks)
            {
                return;
            }

            int offset;
            if (allAI && deficit <= -1)
            {
                int wide = frame.RNG().Next(50, 100);
                offset = frame.RNG().Next(0, 100) >= 50 ? -wide : wide;
            }
            else
            {
                offset = frame.RNG().Next(-5, 5);
            }

            input.SpecialOffset = (sbyte)offset;
            input.Direction = s - p;
            input.Special = true;
            return;
        }

        // The limits differ: at a deficit of 0 a side of bots shoots wide here but aims properly
        // in basketball, where easing starts at -1.
        FPVector2 target = allAI && deficit <= 1
            ? AIActionShoot_Practice.GetBadlyAimedShotPosition(frame, s)
            : new FPVector2(s.X + frame.RNG().Next(-AimSpread, AimSpread), s.Y);
        input.Direction = target - p;
        input.Dash = true;
    }
}
