/*
 * Holds authored values as a plain data asset; nothing here checks or derives them, so an unset
 * number keeps its type's default.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>The ball's tuning.</summary>
public sealed class BallSettings : AssetObject
{
    public FP ImpulseMultiplier;
    public FP ImpulseMultiplierStolen;
    public FP stolenPowerY;
    public FP HoldOffsetMultiplier;
    public FP HoldOffsetRotation;
    /// <summary>
    /// Built together with the asset, so nested values can be filled in without creating the object
    /// first.
    /// </summary>
    public PhysicsSettings PhysicsSettings = new();
    public AssetRef PhysicsMaterial;
    public AssetRef PhysicsMaterialDuringShot;
    public FP MaxSecondsSinceTouched;
    public FP SpringLaunchSpeedY;
    public FP HoopRimSpeedY;
    public FP BounceY;
    public int MaxBounces;
    public FP Gravity;
    public FP Height;
    public FP ShotAngle;
}
