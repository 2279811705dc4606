/*
 * Groups a champion's authored numbers in one asset without any logic: no field is checked or
 * derived from another here, so related values have to be kept consistent by whoever edits them. A
 * figure reaches them through the AssetRefFigureSettings in its Settings field, which keeps the
 * changing state in FigureFields apart from this tuning.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>One champion's tuning and the entity template its figure is spawned from.</summary>
public sealed class FigureSettings : AssetObject
{
    public int Champion;
    public FP PassPower;
    public FP PassPowerY;
    public FP PassLobPowerY;
    public FP PassRotate;
    public FP PassSpinPower;
    public FP PassSpinSeconds;
    public FP PassWindupSeconds;
    public FP PassWindupSecondsUntilInvulnerable;
    public FP PassSpeedWhenWindingUp;
    public FP PassSpeed;
    public FP PassRotateSpeed;
    public FP SecondsBeforePassAnimStart;
    public FP SecondsBeforePassAnimFinish;
    public FP SecondsStoppedAfterPass;
    /// <summary>
    /// Stored as its own number and not summed from the windup and other pass times, so changing
    /// one of those leaves it as it is.
    /// </summary>
    public FP PassTotalSeconds;
    public FP DashTotalSeconds;
    public FP DashWindupSeconds;
    public FP DashSpeedWhenWindingUp;
    public FP DashSpeed;
    public FP DashRotateSpeed;
    public FP ImpulseMultiplierSlide;
    public FP SlidePowerY;
    public FP SecondsAtEndOfDash;
    public FP SecondsStoppedAfterDash;
    public FP SecondsAfterDashBeforeCollectingBall;
    public FP MinSecondsBetweenDashes;
    public FP MoveSpeed;
    public FP Agility;
    public FP Acceleration;
    public FP AccelerationDelay;
    /// <summary>
    /// An int among FP fields, so it can hold only whole steps.
    /// </summary>
    public int DirectionTickDelay;
    public FP BallSpeed;
    public FP BallAgility;
    public FP VelocityInertiaSpeed;
    public FP VelocityInertiaMax;
    public FP VelocityInertiaBrakeSpeed;
    public FP SizeMultiplier;
    public FP InteractOffsetMultiplier;
    public FP InteractOffsetMultiplierTackle;
    public FP InteractOffsetExtraCollectRange;
    public FP BallMagnetRange;
    public FP BallMagnetPower;
    public FP BallMagnetMinSecondsSinceDashEnded;
    public FP BallMagnetMaxTackledTime;
    public FP JubilationTotalSeconds;
    public FP JubilationDelaySeconds;
    public FP JubilationPassPower;
    public FP WaterSpeed;
    public FP JumpPowerY;
    public FP EnergyMin;
    public FP EnergyMax;
    public FP EnergyRechargeRate;
    /// <summary>
    /// An untyped AssetRef, so the compiler does not check which kind of asset is assigned.
    /// </summary>
    public AssetRef Prototype;
}
