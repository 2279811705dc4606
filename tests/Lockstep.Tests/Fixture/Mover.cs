/*
 * Describes a moving entity: where it is, how fast it goes, which player steers it and how often
 * it hit a wall. MoverSystem creates and updates it; a new field must also be added to Visit for
 * visitors to see it.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

public struct Mover : ISchemaType<Mover>
{
    public FPVector2 Position;
    public FPVector2 Velocity;
    public PlayerRef Owner;
    public int Bounces;

    public static void Visit<TVisitor>(ref Mover value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Vector2("Position", ref value.Position);
        visitor.Vector2("Velocity", ref value.Velocity);
        visitor.Player("Owner", ref value.Owner);
        visitor.Int("Bounces", ref value.Bounces);
    }
}
