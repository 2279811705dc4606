using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Ball;

/// <summary>
/// The template the match's ball entity is made from: its body (mass, drag) and its circle collider on the
/// "Ball" layer with the material it starts with. The collider's radius is the ball's radius, so it must agree
/// with the ball settings' extents (checked when the data loads).
/// </summary>
public sealed class BallPrototype : AssetObject
{
    public FP Mass;
    public FP Drag;
    public FP Radius;
    public AssetRef Material;
}
