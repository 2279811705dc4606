using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Simulation.Schema;

/// <summary>The ball's body: mass, material, shape kinds and extents; `Extents.X` is the radius plus 0.02.</summary>
public sealed class PhysicsSettings
{
    public FP Mass;
    public AssetRef PhysicsMaterial;
    public int Shape2D;
    public int Shape3D;
    public FPVector3 Extents;
}
