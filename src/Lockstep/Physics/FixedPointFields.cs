using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Physics;

/// <summary>
/// Visits fixed-point fields as the 64-bit raw values they are, so checksums and snapshots see exactly the
/// bits the simulation computes with.
/// </summary>
public static class FixedPointFields
{
    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref FP value)
        where TVisitor : struct, IFieldVisitor =>
        visitor.Long(name, ref Unsafe.As<FP, long>(ref value));

    public static void Visit<TVisitor>(ref TVisitor visitor, string name, ref FPVector2 value)
        where TVisitor : struct, IFieldVisitor
    {
        visitor.Long(name, ref Unsafe.As<FP, long>(ref value.X));
        visitor.Long(name, ref Unsafe.As<FP, long>(ref value.Y));
    }

    public static void Visit<TVisitor>(ref TVisitor visitor, string name, Span<FP> values)
        where TVisitor : struct, IFieldVisitor =>
        visitor.Longs(name, MemoryMarshal.Cast<FP, long>(values));
}
