using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// A body moved by the physics step. Impulses change <see cref="Velocity"/> at once; forces are gathered and
/// act over the next step, then cleared. Because the physics system runs before the game's rules in a tick,
/// whatever the rules do to a body moves it in the next tick's step. <see cref="Drag"/> takes that share of
/// the velocity away per second.
/// </summary>
public struct PhysicsBody2D : ISchemaType<PhysicsBody2D>
{
    public FPVector2 Velocity;
    public FPVector2 Force;
    public FP Mass;
    public FP Drag;
    public bool IsKinematic;

    /// <summary>Contacts held since an earlier step; a contact raises the collision signal only when it is new.</summary>
    public int ContactCount;
    public ContactBuffer2D Contacts;

    public static PhysicsBody2D CreateDynamic(FP mass, FP drag) => new() { Mass = mass, Drag = drag };

    public static PhysicsBody2D CreateKinematic() => new() { IsKinematic = true };

    /// <summary>Adds an impulse at the centre; a body without positive mass, or a kinematic one, ignores it.</summary>
    public void AddLinearImpulse(FPVector2 impulse)
    {
        if (IsKinematic || Mass.RawValue <= 0)
        {
            return;
        }

        Velocity = new FPVector2(Velocity.X + impulse.X / Mass, Velocity.Y + impulse.Y / Mass);
    }

    public void AddForce(FPVector2 force)
    {
        Force = new FPVector2(Force.X + force.X, Force.Y + force.Y);
    }

    internal readonly bool HasContact(long key)
    {
        for (int i = 0; i < ContactCount; i++)
        {
            if (Contacts[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    public static void Visit<TVisitor>(ref PhysicsBody2D value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Vector2(nameof(Velocity), ref value.Velocity);
        visitor.Vector2(nameof(Force), ref value.Force);
        visitor.Fixed(nameof(Mass), ref value.Mass);
        visitor.Fixed(nameof(Drag), ref value.Drag);
        visitor.Bool(nameof(IsKinematic), ref value.IsKinematic);
        visitor.Int(nameof(ContactCount), ref value.ContactCount);
        visitor.Longs(nameof(Contacts), value.Contacts);
    }
}
