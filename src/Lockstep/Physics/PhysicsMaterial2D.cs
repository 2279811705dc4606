using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// How a surface answers a hit. <see cref="Restitution"/> is the share of the closing speed that comes back
/// (0 dead, 1 fully elastic); <see cref="Friction"/> is the Coulomb coefficient that limits how much of the
/// sliding speed one contact may take away. Two touching materials use the average of each value.
/// </summary>
public readonly struct PhysicsMaterial2D
{
    public PhysicsMaterial2D(long id, FP restitution, FP friction)
    {
        Id = id;
        Restitution = restitution;
        Friction = friction;
    }

    public long Id { get; }

    public FP Restitution { get; }

    public FP Friction { get; }
}
