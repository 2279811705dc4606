/*
 * Serves tests as a second component beside Mover, with a value to recognise it by and a link to
 * another entity.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

public struct Tag : ISchemaType<Tag>
{
    public int Value;
    public EntityRef Link;

    public static void Visit<TVisitor>(ref Tag value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.Int("Value", ref value.Value);
        visitor.Entity("Link", ref value.Link);
    }
}
