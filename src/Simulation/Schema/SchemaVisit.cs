using System.Runtime.CompilerServices;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Simulation.Schema;

/// <summary>
/// Field visits for the value kinds of the match records that the framework's visitor does not
/// name itself; each one goes through the framework's own encoding of the underlying value.
/// </summary>
public static class SchemaVisit
{
    public static void Fixed<TVisitor>(ref TVisitor visitor, string name, ref FP value) where TVisitor : struct, IFieldVisitor =>
        visitor.Fixed(name, ref value);

    public static void Vector2<TVisitor>(ref TVisitor visitor, string name, ref FPVector2 value) where TVisitor : struct, IFieldVisitor =>
        visitor.Vector2(name, ref value);

    public static void Vector2s<TVisitor>(ref TVisitor visitor, string name, Span<FPVector2> values) where TVisitor : struct, IFieldVisitor =>
        visitor.Vector2s(name, values);

    public static void Flag<TVisitor>(ref TVisitor visitor, string name, ref Bool32 value) where TVisitor : struct, IFieldVisitor
    {
        bool flag = value;
        visitor.Bool(name, ref flag);
        if (visitor.IsReading)
        {
            value = flag;
        }
    }

    public static void Flags<TVisitor>(ref TVisitor visitor, string name, Span<Bool32> values) where TVisitor : struct, IFieldVisitor
    {
        for (int i = 0; i < values.Length; i++)
        {
            Flag(ref visitor, name, ref values[i]);
        }
    }

    /// <summary>An enum backed by 4 bytes (int or uint), visited as an int; any other width is refused.</summary>
    public static void Enum32<TVisitor, TEnum>(ref TVisitor visitor, string name, ref TEnum value)
        where TVisitor : struct, IFieldVisitor
        where TEnum : unmanaged, Enum
    {
        if (Unsafe.SizeOf<TEnum>() != sizeof(int))
        {
            ThrowWidth<TEnum>(nameof(Enum32), name, sizeof(int));
        }

        int number = Unsafe.As<TEnum, int>(ref value);
        visitor.Int(name, ref number);
        if (visitor.IsReading)
        {
            value = Unsafe.As<int, TEnum>(ref number);
        }
    }

    /// <summary>An enum backed by 1 byte (byte or sbyte), visited as a byte; any other width is refused.</summary>
    public static void Enum8<TVisitor, TEnum>(ref TVisitor visitor, string name, ref TEnum value)
        where TVisitor : struct, IFieldVisitor
        where TEnum : unmanaged, Enum
    {
        if (Unsafe.SizeOf<TEnum>() != sizeof(byte))
        {
            ThrowWidth<TEnum>(nameof(Enum8), name, sizeof(byte));
        }

        visitor.Byte(name, ref Unsafe.As<TEnum, byte>(ref value));
    }

    // Reading the wrong width would pull the neighbouring field's bytes into the checksum and the snapshots.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void ThrowWidth<TEnum>(string visit, string field, int width) =>
        throw new InvalidOperationException(
            $"SchemaVisit.{visit}: field {field} is of type {typeof(TEnum).Name}, {Unsafe.SizeOf<TEnum>()} byte(s) wide; {visit} visits enums of {width} byte(s) only");
}
