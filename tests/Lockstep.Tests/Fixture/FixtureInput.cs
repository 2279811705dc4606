/*
 * Carries one player's input for a tick in four bytes laid out in declaration order, which lets a
 * relay write it as raw memory.
 */
using System.Runtime.InteropServices;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Tests.Fixture;

[StructLayout(LayoutKind.Sequential)]
public struct FixtureInput : ISchemaType<FixtureInput>
{
    public sbyte X;
    public sbyte Y;
    public byte Buttons;
    /// <summary>
    /// Visit leaves this byte out, so visitors do not see it.
    /// </summary>
    public byte Spare;

    public static void Visit<TVisitor>(ref FixtureInput value, ref TVisitor visitor) where TVisitor : struct, IFieldVisitor
    {
        visitor.SByte("X", ref value.X);
        visitor.SByte("Y", ref value.Y);
        visitor.Byte("Buttons", ref value.Buttons);
    }
}
