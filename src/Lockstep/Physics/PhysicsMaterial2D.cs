using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// How a surface answers a hit. <see cref="Restitution"/> is the share of the closing speed that comes back
/// (0 dead, 1 fully elastic); <see cref="Friction"/> is the Coulomb coefficient that limits how much of the
/// sliding speed one contact may take away. Two touching materials use the average of each value.
/// A material is named by <see cref="RefOf"/> of its name, the same on every map, so settings can name the
/// ball's material once and each pitch decides how that material behaves on it.
/// </summary>
public readonly struct PhysicsMaterial2D
{
    public PhysicsMaterial2D(AssetRef id, FP restitution, FP friction)
    {
        Id = id;
        Restitution = restitution;
        Friction = friction;
    }

    public AssetRef Id { get; }

    /// <summary>The reference a material of this name has on every map.</summary>
    public static AssetRef RefOf(string name) => AssetId.FromPath("physics-materials/" + name);

    public FP Restitution { get; }

    public FP Friction { get; }
}
