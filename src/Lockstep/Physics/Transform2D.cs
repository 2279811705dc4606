using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>Place on the pitch plane; <see cref="Rotation"/> in radians, facing (cos r, sin r).</summary>
public struct Transform2D : ISchemaType<Transform2D>
{
    public FPVector2 Position;
    public FP Rotation;

    public static void Visit<TVisitor>(ref Transform2D value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Vector2(nameof(Position), ref value.Position);
        visitor.Fixed(nameof(Rotation), ref value.Rotation);
    }
}
