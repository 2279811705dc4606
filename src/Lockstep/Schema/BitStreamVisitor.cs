/*
 * Moves a record's fields to or from a BitStream with one set of calls: a type's Visit or a
 * command's Serialize calls a method per field, and the stream's direction decides whether the ref
 * is read or assigned. Names are dropped and the element loops store no lengths, so both sides
 * must visit the same fields in the same order with spans of equal length, or later values come
 * from the wrong bits. The caller keeps the stream, and ReplayRecord takes the finished bytes from
 * it after the visit.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Schema;

/// <summary>
/// Writes or reads every visited field through a bit stream, whichever way the stream goes.
/// Bytes take 8 bits, ints and enums 32, bools 1; entity references are two 32-bit words,
/// player references one, asset identifiers 64 bits, fixed-point values 64.
/// </summary>
public struct BitStreamVisitor : IFieldVisitor
{
    private readonly BitStream _stream;

    public BitStreamVisitor(BitStream stream) => _stream = stream;

    public readonly bool IsReading => _stream.IsReading;

    public readonly void Byte(string name, ref byte value) => _stream.Serialize(ref value);

    public readonly void SByte(string name, ref sbyte value) => _stream.Serialize(ref value);

    public readonly void Bool(string name, ref bool value) => _stream.Serialize(ref value);

    public readonly void Short(string name, ref short value) => _stream.Serialize(ref value);

    public readonly void UShort(string name, ref ushort value) => _stream.Serialize(ref value);

    public readonly void Int(string name, ref int value) => _stream.Serialize(ref value);

    public readonly void UInt(string name, ref uint value) => _stream.Serialize(ref value);

    public readonly void Long(string name, ref long value) => _stream.Serialize(ref value);

    public readonly void ULong(string name, ref ulong value) => _stream.Serialize(ref value);

    public readonly void Fixed(string name, ref FP value) => _stream.Serialize(ref value);

    public readonly void Vector2(string name, ref FPVector2 value) => _stream.Serialize(ref value);

    public readonly void Vector3(string name, ref FPVector3 value) => _stream.Serialize(ref value);

    /// <summary>
    /// The parts are copied to locals because the stream needs variables it can take by ref. When
    /// writing, the locals go out and value stays untouched; when reading, the stream overwrites
    /// them and a new reference is built from both.
    /// </summary>
    public readonly void Entity(string name, ref EntityRef value)
    {
        var index = value.Index;
        var version = value.Version;
        _stream.Serialize(ref index);
        _stream.Serialize(ref version);
        if (_stream.IsReading) value = new EntityRef(index, version);
    }

    public readonly void Player(string name, ref PlayerRef value)
    {
        var v = value.Value;
        _stream.Serialize(ref v);
        if (_stream.IsReading) value = PlayerRef.FromValue(v);
    }

    public readonly void Asset(string name, ref AssetRef value)
    {
        var id = value.Id;
        _stream.Serialize(ref id);
        if (_stream.IsReading) value = new AssetRef(id);
    }

    /// <summary>
    /// Passes this same visitor on by ref, so the nested fields follow directly after the previous
    /// field, with no marker around them.
    /// </summary>
    public void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T> => T.Visit(ref value, ref this);

    /// <summary>
    /// The raw-byte calls are separate for each direction, unlike Serialize, so the choice is made
    /// here.
    /// </summary>
    public readonly void Bytes(string name, Span<byte> values)
    {
        if (_stream.IsReading) _stream.ReadRawBytes(values);
        else _stream.WriteRawBytes(values);
    }

    /// <summary>
    /// Elements are passed by ref into the span, so reading fills the caller's array in place. An
    /// empty span moves nothing.
    /// </summary>
    public readonly void Bools(string name, Span<bool> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    public readonly void Ints(string name, Span<int> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    public readonly void Longs(string name, Span<long> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    /// <summary>
    /// Going through Entity gives an array element the same index and version order as a single
    /// reference.
    /// </summary>
    public readonly void Entities(string name, Span<EntityRef> values)
    {
        for (var i = 0; i < values.Length; i++) Entity(name, ref values[i]);
    }

    public readonly void Fixeds(string name, Span<FP> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    public readonly void Vector2s(string name, Span<FPVector2> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    public readonly void Vector3s(string name, Span<FPVector3> values)
    {
        for (var i = 0; i < values.Length; i++) _stream.Serialize(ref values[i]);
    }

    public void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        for (var i = 0; i < values.Length; i++)
            T.Visit(ref values[i], ref this);
    }
}
