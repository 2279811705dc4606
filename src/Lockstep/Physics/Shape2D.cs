/*
 * Holds a collider outline as a kind tag plus the measures of both kinds, where the factories
 * leave the unused measure at zero. Equality and hashing read the same three fields, the unused
 * one included, so equal shapes hash alike. Visit hands those fields to a visitor by reference.
 */
using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>A circle (<see cref="Radius"/>) or a box (<see cref="Extents"/> are half sizes along its own axes).</summary>
public struct Shape2D : IEquatable<Shape2D>, ISchemaType<Shape2D>
{
    public PhysicsShapeKind Kind;
    public FP Radius;
    public FPVector2 Extents;

    public static Shape2D Circle(FP radius) => new() { Kind = PhysicsShapeKind.Circle, Radius = radius };

    public static Shape2D Box(FPVector2 extents) => new() { Kind = PhysicsShapeKind.Box, Extents = extents };

    public readonly bool Equals(Shape2D other) =>
        Kind == other.Kind && Radius == other.Radius && Extents == other.Extents;

    public override readonly bool Equals(object? obj) => obj is Shape2D other && Equals(other);

    public override readonly int GetHashCode() => unchecked(((int)Kind * 31 + Radius.RawValue.GetHashCode()) * 31 + Extents.GetHashCode());

    public static bool operator ==(Shape2D left, Shape2D right) => left.Equals(right);

    public static bool operator !=(Shape2D left, Shape2D right) => !left.Equals(right);

    public static void Visit<TVisitor>(ref Shape2D value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        // The enum is reinterpreted in place so the visitor can write it through the reference,
        // which relies on PhysicsShapeKind being one byte wide.
        visitor.Byte(nameof(Kind), ref System.Runtime.CompilerServices.Unsafe.As<PhysicsShapeKind, byte>(ref value.Kind));
        visitor.Fixed(nameof(Radius), ref value.Radius);
        visitor.Vector2(nameof(Extents), ref value.Extents);
    }
}
