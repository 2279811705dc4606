using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>Place on the pitch plane; <see cref="Rotation"/> in radians, facing (cos r, sin r).</summary>
public struct Transform2D
{
    public FPVector2 Position;
    public FP Rotation;
}
