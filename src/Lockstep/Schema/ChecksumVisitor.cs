/*
 * Turns a record into input for a ChecksumStream: a type's Visit calls a method per field, and the
 * value goes to the stream held here without its name. Nested structs and arrays are flattened,
 * with no marks or lengths added by the loops, so position in the visit order is what tells values
 * apart. Reordering fields therefore changes what is fed in, and checksums taken before and after
 * such a change are not comparable.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Schema;

/// <summary>Feeds every visited field into a checksum stream, in visit order.</summary>
public struct ChecksumVisitor : IFieldVisitor
{
    private readonly ChecksumStream _stream;

    public ChecksumVisitor(ChecksumStream stream) => _stream = stream;

    /// <summary>
    /// The methods take refs because the interface does, but they only read them, so this visitor
    /// leaves the record unchanged.
    /// </summary>
    public readonly bool IsReading => false;

    public readonly void Byte(string name, ref byte value) => _stream.Write(value);

    public readonly void SByte(string name, ref sbyte value) => _stream.Write(value);

    public readonly void Bool(string name, ref bool value) => _stream.Write(value);

    public readonly void Short(string name, ref short value) => _stream.Write(value);

    public readonly void UShort(string name, ref ushort value) => _stream.Write(value);

    public readonly void Int(string name, ref int value) => _stream.Write(value);

    public readonly void UInt(string name, ref uint value) => _stream.Write(value);

    public readonly void Long(string name, ref long value) => _stream.Write(value);

    public readonly void ULong(string name, ref ulong value) => _stream.Write(value);

    public readonly void Fixed(string name, ref FP value) => _stream.Write(value);

    public readonly void Vector2(string name, ref FPVector2 value) => _stream.Write(value);

    public readonly void Vector3(string name, ref FPVector3 value) => _stream.Write(value);

    /// <summary>
    /// Entities repeats this index-then-version order in its own loop, so the two must be changed
    /// together.
    /// </summary>
    public readonly void Entity(string name, ref EntityRef value)
    {
        _stream.Write(value.Index);
        _stream.Write(value.Version);
    }

    public readonly void Player(string name, ref PlayerRef value) => _stream.Write(value.Value);

    public readonly void Asset(string name, ref AssetRef value) => _stream.Write(value.Id);

    /// <summary>
    /// The nested type writes through this same visitor: a struct with the fields 1 and 2 feeds the
    /// same values as two such fields placed directly in the parent.
    /// </summary>
    public void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T> => T.Visit(ref value, ref this);

    public readonly void Bytes(string name, Span<byte> values) => _stream.Write(values);

    /// <summary>
    /// Elements are written in index order but their count is not, so an empty span adds nothing.
    /// </summary>
    public readonly void Bools(string name, Span<bool> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    public readonly void Ints(string name, Span<int> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    public readonly void Longs(string name, Span<long> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    public readonly void Entities(string name, Span<EntityRef> values)
    {
        foreach (var v in values)
        {
            _stream.Write(v.Index);
            _stream.Write(v.Version);
        }
    }

    public readonly void Fixeds(string name, Span<FP> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    public readonly void Vector2s(string name, Span<FPVector2> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    public readonly void Vector3s(string name, Span<FPVector3> values)
    {
        foreach (var v in values) _stream.Write(v);
    }

    /// <summary>
    /// Each element is visited in full before the next, so the fields of element 0 come before
    /// those of element 1.
    /// </summary>
    public void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        for (var i = 0; i < values.Length; i++)
            T.Visit(ref values[i], ref this);
    }
}
