using Quillon.Lockstep.Schema;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// The height of a body: <see cref="Position"/> is its bottom above the floor, <see cref="Height"/> its extent.
/// Physics reads it for band tests but never moves it; heights are the game's own rules.
/// </summary>
public struct Transform2DVertical : ISchemaType<Transform2DVertical>
{
    public FP Position;
    public FP Height;

    public static void Visit<TVisitor>(ref Transform2DVertical value, ref TVisitor visitor)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Fixed(nameof(Position), ref value.Position);
        visitor.Fixed(nameof(Height), ref value.Height);
    }
}
