/*
 * Aims the practice bot's shot and presses dash in the same tick. The end of the attacked goal
 * decides the quality: a negative y sends it through GetBadlyAimedShotPosition, which the match
 * shot also uses to ease off.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The practice bot's shot: roughly on target at one end, wide at the other.</summary>
public sealed class AIActionShoot_Practice : AIAction
{
    private static readonly FP WideYFrom = FP.FromRaw(-163840);
    private static readonly FP WideYTo = FP.FromInt(-2);
    private static readonly FP WideXNearFrom = FP.FromRaw(-229376);
    private static readonly FP WideXNearTo = FP.FromInt(-3);
    private static readonly FP WideXFarFrom = FP.FromInt(3);
    private static readonly FP WideXFarTo = FP.FromRaw(229376);

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasPitch(frame) || !BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 s = Field.GetScorePosition(frame, fields.TeamID);
        FPVector2 target;
        if (s.Y < FP.Zero)
        {
            target = GetBadlyAimedShotPosition(frame, s);
        }
        else
        {
            // The aim point lies up to 1 beyond the score position in y and up to 1 to either side
            // in x.
            FP y = s.Y + frame.RNG().Next(FP.Zero, FP.One);
            FP x = frame.RNG().Next(0, 100) < 50
                ? s.X + frame.RNG().Next(FP.Zero, FP.One)
                : s.X + frame.RNG().Next(FP.MinusOne, FP.Zero);
            target = new FPVector2(x, y);
        }

        ref Input input = ref fields.AIData.Input;
        input.Direction = target - BotQueries.Position(frame, entity);
        input.Dash = true;
    }

    /// <summary>A point 3 to 3.5 to one side of the score position and 2 to 2.5 further along y.</summary>
    public static FPVector2 GetBadlyAimedShotPosition(Frame frame, FPVector2 score)
    {
        // The draw is negative and is subtracted below, so the point moves towards greater y at
        // both ends: a score y of 12 with a draw of -2.25 gives 14.25. y is drawn before x, and
        // swapping them would change the shots a seed produces.
        FP y = frame.RNG().Next(WideYFrom, WideYTo);
        FP x = frame.RNG().Next(0, 100) >= 50
            ? frame.RNG().Next(WideXNearFrom, WideXNearTo)
            : frame.RNG().Next(WideXFarFrom, WideXFarTo);
        return new FPVector2(score.X + x, score.Y - y);
    }
}
