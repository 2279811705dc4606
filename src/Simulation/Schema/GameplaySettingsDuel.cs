/*
 * Adds the duel's limits and multipliers to the team sizes of its base class, as data without
 * checks.
 */
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>The team match: clock, overtime, goal limit, and the basketball rules under `Quillon`.</summary>
public sealed class GameplaySettingsDuel : GameplaySettings
{
    /// <summary>
    /// The limits are ints, while the clocks in GameplayDataDuel are FP.
    /// </summary>
    public int TimeLimit;
    public int OvertimeLimit;
    public int PostgameTimeLimit;
    public int GoalLimit;
    public FP PassLobPower;
    public FP JumpMultiplier;
    public bool Quillon;
    public bool RotateTowardsGoalWhenIdleWithBall;
    public FP SlideKickDivePower;
    public FP HoldBallVerticalPosition;
    public FP VelocityInertiaMaxMultiplier;
    public FP VelocityInertiaSpeedMultiplier;
    public FP VelocityInertiaAffectMultiplier;
    public FP MoveSpeedMultiplier;
    public FP RotateSpeedMultiplier;

    /// <summary>
    /// Fixed by the type: setting the Quillon flag still leaves the mode as Duel.
    /// </summary>
    public override EGameplay Logic => EGameplay.Duel;
}
