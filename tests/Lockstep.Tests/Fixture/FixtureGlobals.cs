/*
 * Holds the frame-wide counter that MoverSystem raises once per update, and names it to visitors.
 */
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

public struct FixtureGlobals : ISchemaType<FixtureGlobals>
{
    public int Ticks;

    public static void Visit<TVisitor>(ref FixtureGlobals value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor =>
        visitor.Int("Ticks", ref value.Ticks);
}
