using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Schema;

/// <summary>
/// What a schema type's <c>Visit</c> calls for each field, in order. Reading visitors assign
/// through the refs, writing visitors only read them. Names are used by printing and prototypes.
/// </summary>
public interface IFieldVisitor
{
    /// <summary>True while the visitor fills the record (snapshot restore, prototype load).</summary>
    bool IsReading { get; }

    void Byte(string name, ref byte value);

    void SByte(string name, ref sbyte value);

    void Bool(string name, ref bool value);

    void Short(string name, ref short value);

    void UShort(string name, ref ushort value);

    void Int(string name, ref int value);

    void UInt(string name, ref uint value);

    void Long(string name, ref long value);

    void ULong(string name, ref ulong value);

    void Fixed(string name, ref FP value);

    void Vector2(string name, ref FPVector2 value);

    void Vector3(string name, ref FPVector3 value);

    void Entity(string name, ref EntityRef value);

    void Player(string name, ref PlayerRef value);

    void Asset(string name, ref AssetRef value);

    void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T>;

    void Bytes(string name, Span<byte> values);

    void Bools(string name, Span<bool> values);

    void Ints(string name, Span<int> values);

    void Longs(string name, Span<long> values);

    void Entities(string name, Span<EntityRef> values);

    void Fixeds(string name, Span<FP> values);

    void Vector2s(string name, Span<FPVector2> values);

    void Vector3s(string name, Span<FPVector3> values);

    void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>;
}
