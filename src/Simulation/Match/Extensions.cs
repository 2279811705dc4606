using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Match;

public static class Extensions
{
    /// <summary>The unit vector (cos a, sin a), the facing of a transform with rotation a.</summary>
    public static FPVector2 ToFPVector2(this FP angle) => new(FPMath.Cos(angle), FPMath.Sin(angle));
}
