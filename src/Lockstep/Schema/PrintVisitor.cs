/*
 * Renders a schema value as indented text. Print creates the StringBuilder, runs the type's Visit
 * over a new visitor and returns the text; a caller with its own builder can use the constructor
 * and choose a starting depth. Single values and simple arrays end in Line, while nested structs
 * write a header and visit their fields one level deeper. The text is shared through the builder,
 * but the depth is a field of the struct, so nested visits must receive the visitor by ref.
 */
using System.Globalization;
using System.Text;
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Schema;

/// <summary>Writes every field as "name: value" lines for frame dumps; arrays print in index order.</summary>
public struct PrintVisitor : IFieldVisitor
{
    private readonly StringBuilder _text;
    private int _depth;

    public PrintVisitor(StringBuilder text, int depth = 0)
    {
        _text = text;
        _depth = depth;
    }

    public static string Print<T>(ref T value) where T : unmanaged, ISchemaType<T>
    {
        var sb = new StringBuilder();
        var v = new PrintVisitor(sb);
        T.Visit(ref value, ref v);
        return sb.ToString();
    }

    public readonly bool IsReading => false;

    /// <summary>
    /// Indents by two spaces per level and ends with a plain newline on every platform, so dumps
    /// from different systems do not differ in line endings.
    /// </summary>
    private readonly void Line(string name, string value) =>
        _text.Append(' ', 2 * _depth).Append(name).Append(": ").Append(value).Append('\n');

    /// <summary>
    /// The invariant culture keeps numbers independent of the machine's settings. Smaller integer
    /// types and uint widen to long without loss; ulong does not fit, so ULong formats its value
    /// itself.
    /// </summary>
    private static string I(long v) => v.ToString(CultureInfo.InvariantCulture);

    public readonly void Byte(string name, ref byte value) => Line(name, I(value));

    public readonly void SByte(string name, ref sbyte value) => Line(name, I(value));

    public readonly void Bool(string name, ref bool value) => Line(name, value ? "true" : "false");

    public readonly void Short(string name, ref short value) => Line(name, I(value));

    public readonly void UShort(string name, ref ushort value) => Line(name, I(value));

    public readonly void Int(string name, ref int value) => Line(name, I(value));

    public readonly void UInt(string name, ref uint value) => Line(name, I(value));

    public readonly void Long(string name, ref long value) => Line(name, I(value));

    public readonly void ULong(string name, ref ulong value) => Line(name, value.ToString(CultureInfo.InvariantCulture));

    public readonly void Fixed(string name, ref FP value) => Line(name, value.ToString());

    public readonly void Vector2(string name, ref FPVector2 value) => Line(name, value.ToString() ?? "");

    public readonly void Vector3(string name, ref FPVector3 value) => Line(name, value.ToString() ?? "");

    public readonly void Entity(string name, ref EntityRef value) => Line(name, value.ToString());

    public readonly void Player(string name, ref PlayerRef value) => Line(name, value.ToString());

    public readonly void Asset(string name, ref AssetRef value) => Line(name, value.ToString());

    /// <summary>
    /// At depth 0 a struct named A with a field B of 1 prints "A:" and then "  B: 1". The depth is
    /// lowered again afterwards so that the next sibling lines up with the header.
    /// </summary>
    public void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T>
    {
        _text.Append(' ', 2 * _depth).Append(name).Append(":\n");
        _depth++;
        T.Visit(ref value, ref this);
        _depth--;
    }

    public readonly void Bytes(string name, Span<byte> values) => Line(name, Join(values.ToArray()));

    /// <summary>
    /// Prints one digit per element without separators, so true, false, true becomes 101.
    /// </summary>
    public readonly void Bools(string name, Span<bool> values)
    {
        var sb = new StringBuilder();
        foreach (var v in values) sb.Append(v ? '1' : '0');
        Line(name, sb.ToString());
    }

    public readonly void Ints(string name, Span<int> values) => Line(name, Join(values.ToArray()));

    public readonly void Longs(string name, Span<long> values) => Line(name, Join(values.ToArray()));

    public readonly void Entities(string name, Span<EntityRef> values) => Line(name, Join(values.ToArray()));

    public readonly void Fixeds(string name, Span<FP> values) => Line(name, Join(values.ToArray()));

    public readonly void Vector2s(string name, Span<FPVector2> values) => Line(name, Join(values.ToArray()));

    public readonly void Vector3s(string name, Span<FPVector3> values) => Line(name, Join(values.ToArray()));

    /// <summary>
    /// Each element becomes a block of its own, headed by its index, such as "A[0]:". An empty span
    /// prints nothing at all, whereas the arrays that go through Join print "[]".
    /// </summary>
    public void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        for (var i = 0; i < values.Length; i++)
            Struct(name + "[" + I(i) + "]", ref values[i]);
    }

    /// <summary>
    /// Callers copy their span to an array first, because a span cannot be passed to string.Join as
    /// a sequence of items.
    /// </summary>
    private static string Join<TItem>(TItem[] items) => "[" + string.Join(", ", items) + "]";
}
