/*
 * Computes an int hash of a schema value. Of starts a visitor at the seed, lets the type's Visit
 * call a method per field, and returns the Hash built up along the way. Simple fields go straight
 * into Mix, while arrays and nested structs are first reduced to one number of their own. The
 * running value lives in the struct itself, so the visitor must be passed by ref; a copy would
 * lose the fields mixed into it.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Schema;

/// <summary>
/// A record's value hash: from a per-type seed, hash = hash × 31 + field hash for each field in
/// visit order, a fixed array counting as one value. Never part of the frame checksum.
/// </summary>
public struct HashVisitor : IFieldVisitor
{
    public int Hash;

    public HashVisitor(int seed) => Hash = seed;

    public static int Of<T>(ref T value, int seed) where T : unmanaged, ISchemaType<T>
    {
        var v = new HashVisitor(seed);
        T.Visit(ref value, ref v);
        return v.Hash;
    }

    public readonly bool IsReading => false;

    /// <summary>
    /// Seed 7 with the fields 2 and 3 gives 7 × 31 + 2 = 219, then 219 × 31 + 3 = 6792, so order
    /// matters. Overflow wraps, even in a build with checked arithmetic.
    /// </summary>
    private void Mix(int h) => Hash = unchecked(Hash * 31 + h);

    public void Byte(string name, ref byte value) => Mix(value);

    public void SByte(string name, ref sbyte value) => Mix(value);

    public void Bool(string name, ref bool value) => Mix(value ? 1 : 0);

    public void Short(string name, ref short value) => Mix(value);

    public void UShort(string name, ref ushort value) => Mix(value);

    public void Int(string name, ref int value) => Mix(value);

    /// <summary>
    /// The cast keeps the 32 bits, so 4294967295 is mixed as −1 instead of throwing.
    /// </summary>
    public void UInt(string name, ref uint value) => Mix(unchecked((int)value));

    public void Long(string name, ref long value) => Mix(value.GetHashCode());

    public void ULong(string name, ref ulong value) => Mix(value.GetHashCode());

    public void Fixed(string name, ref FP value) => Mix(value.GetHashCode());

    public void Vector2(string name, ref FPVector2 value) => Mix(value.GetHashCode());

    public void Vector3(string name, ref FPVector3 value) => Mix(value.GetHashCode());

    public void Entity(string name, ref EntityRef value) => Mix(value.GetHashCode());

    public void Player(string name, ref PlayerRef value) => Mix(value.Value);

    public void Asset(string name, ref AssetRef value) => Mix(value.GetHashCode());

    /// <summary>
    /// The nested value is hashed from 0 in a visitor of its own and mixed in once, so it counts as
    /// one value however many fields it has.
    /// </summary>
    public void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T>
    {
        var inner = new HashVisitor(0);
        T.Visit(ref value, ref inner);
        Mix(inner.Hash);
    }

    /// <summary>
    /// The bytes are folded from 0 and mixed once: 1 and 2 give 1 × 31 + 2 = 33. An empty span
    /// mixes 0, which still multiplies the running hash by 31.
    /// </summary>
    public void Bytes(string name, Span<byte> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v);
        Mix(h);
    }

    public void Bools(string name, Span<bool> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + (v ? 1 : 0));
        Mix(h);
    }

    public void Ints(string name, Span<int> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v);
        Mix(h);
    }

    public void Longs(string name, Span<long> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v.GetHashCode());
        Mix(h);
    }

    public void Entities(string name, Span<EntityRef> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v.GetHashCode());
        Mix(h);
    }

    public void Fixeds(string name, Span<FP> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v.GetHashCode());
        Mix(h);
    }

    public void Vector2s(string name, Span<FPVector2> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v.GetHashCode());
        Mix(h);
    }

    public void Vector3s(string name, Span<FPVector3> values)
    {
        var h = 0;
        foreach (var v in values) h = unchecked(h * 31 + v.GetHashCode());
        Mix(h);
    }

    /// <summary>
    /// Two levels of folding: an element with the fields 1 and 2 hashes to 33, and two such
    /// elements give 33 × 31 + 33 = 1056, which is mixed once.
    /// </summary>
    public void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        var h = 0;
        for (var i = 0; i < values.Length; i++)
        {
            var inner = new HashVisitor(0);
            T.Visit(ref values[i], ref inner);
            h = unchecked(h * 31 + inner.Hash);
        }

        Mix(h);
    }
}
