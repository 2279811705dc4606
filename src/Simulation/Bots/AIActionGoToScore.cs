/*
 * Moves a bot upfield by turning its team and play style into a target near the goal it attacks.
 * Update checks for a pitch and a figure before Target reads the goal position, and gives no order
 * in the Score state. A figure still in its own goal gets a direct sideways input; otherwise RunTo
 * heads for the target.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>Runs toward the goal the figure attacks, to a spot its play style prefers.</summary>
public sealed class AIActionGoToScore : AIAction
{
    private static readonly FP StyleOneOffset = FP.FromInt(-3);
    private static readonly FP StyleTwoOffset = FP.FromRaw(98304);
    private static readonly FP StyleThreeOffset = FP.FromInt(3);

    public override void Update(Frame frame, EntityRef entity)
    {
        if (!BotQueries.HasPitch(frame) || !BotQueries.IsFigure(frame, entity))
        {
            return;
        }

        ref FigureFields fields = ref frame.Get<FigureFields>(entity);
        FPVector2 target = Target(frame, fields.TeamID, fields.AIPlayStyle, BotQueries.IsBasketball(frame));
        if (BotQueries.State(frame) == EGameplayState.Score)
        {
            return;
        }

        FPVector2 p = BotQueries.Position(frame, entity);
        // The test covers less than 3 from the own goal position, and an x of exactly 0 goes left.
        if (AIActionDribble.InTheGoal(frame, entity))
        {
            // Out of the own goal sideways first, never through it.
            fields.AIData.Input.Direction = p.X > FP.Zero ? FPVector2.Right : FPVector2.Left;
            return;
        }

        BotQueries.RunTo(ref fields, p, target);
    }

    public static FPVector2 Target(Frame frame, int teamID, int playStyle, bool basketball)
    {
        FPVector2 s = Field.GetScorePosition(frame, teamID);
        FPVector2 target = s;
        // Styles 1 to 3 spread out across the goal and stay 3 short of it: for a goal at (0, 10),
        // style 2 gives (1.5, 7). Other styles aim at the goal itself.
        if (playStyle >= 1 && playStyle <= 3)
        {
            FP dx = playStyle == 1 ? StyleOneOffset : playStyle == 2 ? StyleTwoOffset : StyleThreeOffset;
            FP dy = s.Y > FP.Zero ? FP.FromInt(-3) : FP.FromInt(3);
            target = new FPVector2(s.X + dx, s.Y + dy);
        }

        if (basketball)
        {
            // Tests the y already shifted above, so the steps add up: (1.5, 7) becomes (1.5, 4).
            target.Y += target.Y > FP.Zero ? FP.FromInt(-3) : FP.FromInt(3);
        }

        return target;
    }
}
