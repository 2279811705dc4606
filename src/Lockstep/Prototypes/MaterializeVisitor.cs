/*
 * Replays a flat list of ops onto a record while that record's Visit method names its fields one
 * by one. Every callback starts by consuming one op, authored or not, so ops and fields stay in
 * step only while Visit reports fields in the order used at compile time. Single numbers sit in
 * the op itself, while vectors and plain arrays point into a shared pool of longs. Nested records
 * recurse through Record with this same struct by reference, so one cursor serves the whole tree.
 */
using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// Fills a record from a compiled prototype: the record's own field visit reads the steps in the
/// order they were compiled. Plain fields are copied, entity links resolved through the context,
/// arrays filled as far as both lengths allow; unauthored fields keep their value. Allocates nothing.
/// </summary>
internal struct MaterializeVisitor : IFieldVisitor
{
    private readonly PrototypeOp[] _ops;
    private readonly long[] _pool;
    private readonly MaterializationContext _context;
    private int _position;

    public MaterializeVisitor(PrototypeOp[] ops, long[] pool, MaterializationContext context)
    {
        _ops = ops;
        _pool = pool;
        _context = context;
        _position = 0;
    }

    public readonly bool IsReading => true;

    public readonly int Position => _position;

    /// <summary>
    /// Advances the cursor even when the field was not authored; skipping that would shift every
    /// later field onto the wrong op. On false the out value must be ignored.
    /// </summary>
    private bool Take(out long value)
    {
        ref readonly var op = ref _ops[_position++];
        value = op.Value;
        return op.Kind == PrototypeOpKind.Value;
    }

    public void Byte(string name, ref byte value)
    {
        if (Take(out var v)) value = (byte)v;
    }

    public void SByte(string name, ref sbyte value)
    {
        if (Take(out var v)) value = (sbyte)v;
    }

    public void Bool(string name, ref bool value)
    {
        if (Take(out var v)) value = v != 0;
    }

    public void Short(string name, ref short value)
    {
        if (Take(out var v)) value = (short)v;
    }

    public void UShort(string name, ref ushort value)
    {
        if (Take(out var v)) value = (ushort)v;
    }

    public void Int(string name, ref int value)
    {
        if (Take(out var v)) value = (int)v;
    }

    public void UInt(string name, ref uint value)
    {
        if (Take(out var v)) value = (uint)v;
    }

    public void Long(string name, ref long value)
    {
        if (Take(out var v)) value = v;
    }

    public void ULong(string name, ref ulong value)
    {
        // Keeps the bit pattern even in a checked build: a stored -1 becomes ulong.MaxValue.
        if (Take(out var v)) value = unchecked((ulong)v);
    }

    public void Fixed(string name, ref FP value)
    {
        // The op already carries the raw fixed-point number, so nothing is scaled here: raw 98304
        // is 1.5.
        if (Take(out var v)) value = FP.FromRaw(v);
    }

    public void Vector2(string name, ref FPVector2 value)
    {
        ref readonly var op = ref _ops[_position++];
        // Offset is the index of X in the pool and Y follows it: with Offset 4, X is read from 4
        // and Y from 5.
        if (op.Kind == PrototypeOpKind.Vector)
            value = new FPVector2(FP.FromRaw(_pool[op.Offset]), FP.FromRaw(_pool[op.Offset + 1]));
    }

    public void Vector3(string name, ref FPVector3 value)
    {
        ref readonly var op = ref _ops[_position++];
        if (op.Kind == PrototypeOpKind.Vector)
            value = new FPVector3(FP.FromRaw(_pool[op.Offset]), FP.FromRaw(_pool[op.Offset + 1]), FP.FromRaw(_pool[op.Offset + 2]));
    }

    public void Entity(string name, ref EntityRef value)
    {
        ref readonly var op = ref _ops[_position++];
        // An unauthored link leaves the field alone, whereas an authored -1 overwrites it with
        // EntityRef.None.
        if (op.Kind == PrototypeOpKind.Link) value = _context.Resolve((int)op.Value);
    }

    public void Player(string name, ref PlayerRef value)
    {
        if (Take(out var v)) value = PlayerRef.FromValue((int)v);
    }

    public void Asset(string name, ref AssetRef value)
    {
        if (Take(out var v)) value = new AssetRef(v);
    }

    public void Struct<T>(string name, ref T value) where T : unmanaged, ISchemaType<T> => Record(ref value);

    /// <summary>
    /// Any kind other than Enter or Select leaves the nested record untouched and consumes just
    /// this one op, so the list must hold no ops for its fields in that case.
    /// </summary>
    private void Record<T>(ref T value) where T : unmanaged, ISchemaType<T>
    {
        ref readonly var op = ref _ops[_position++];
        switch (op.Kind)
        {
            case PrototypeOpKind.Enter:
                T.Visit(ref value, ref this);
                break;
            case PrototypeOpKind.Select:
                // The member is selected before the visit because a change of member clears the
                // shared storage, which would wipe fields already filled.
                UnionSelector<T>.Select!(ref value, op.Member!);
                T.Visit(ref value, ref this);
                break;
        }
    }

    /// <summary>
    /// Count is in elements and width in longs per element. The op's kind is not checked, so an
    /// unauthored array needs Count 0, which yields an empty span and leaves the field as it was.
    /// </summary>
    private readonly ReadOnlySpan<long> Elements(in PrototypeOp op, int width) => _pool.AsSpan(op.Offset, op.Count * width);

    public void Bytes(string name, Span<byte> values)
    {
        var e = Elements(_ops[_position++], 1);
        // Count must not exceed the field's length, here and in the other array methods, or the
        // index throws; elements past Count keep their value.
        for (var i = 0; i < e.Length; i++) values[i] = (byte)e[i];
    }

    public void Bools(string name, Span<bool> values)
    {
        var e = Elements(_ops[_position++], 1);
        for (var i = 0; i < e.Length; i++) values[i] = e[i] != 0;
    }

    public void Ints(string name, Span<int> values)
    {
        var e = Elements(_ops[_position++], 1);
        for (var i = 0; i < e.Length; i++) values[i] = (int)e[i];
    }

    public void Longs(string name, Span<long> values)
    {
        var e = Elements(_ops[_position++], 1);
        for (var i = 0; i < e.Length; i++) values[i] = e[i];
    }

    public void Entities(string name, Span<EntityRef> values)
    {
        var e = Elements(_ops[_position++], 1);
        for (var i = 0; i < e.Length; i++) values[i] = _context.Resolve((int)e[i]);
    }

    public void Fixeds(string name, Span<FP> values)
    {
        var e = Elements(_ops[_position++], 1);
        for (var i = 0; i < e.Length; i++) values[i] = FP.FromRaw(e[i]);
    }

    public void Vector2s(string name, Span<FPVector2> values)
    {
        var e = Elements(_ops[_position++], 2);
        // Three vectors arrive as six longs, so i runs to 2 and the last one reads e[4] and e[5].
        for (var i = 0; i < e.Length / 2; i++) values[i] = new FPVector2(FP.FromRaw(e[2 * i]), FP.FromRaw(e[2 * i + 1]));
    }

    public void Vector3s(string name, Span<FPVector3> values)
    {
        var e = Elements(_ops[_position++], 3);
        for (var i = 0; i < e.Length / 3; i++) values[i] = new FPVector3(FP.FromRaw(e[3 * i]), FP.FromRaw(e[3 * i + 1]), FP.FromRaw(e[3 * i + 2]));
    }

    public void Structs<T>(string name, Span<T> values) where T : unmanaged, ISchemaType<T>
    {
        // The array's own op gives only the count; each element then brings its own ops. Two
        // elements, the first entered with three plain fields and the second unauthored, use 1 + 4
        // + 1 = 6 ops.
        var count = _ops[_position++].Count;
        for (var i = 0; i < count; i++) Record(ref values[i]);
    }
}
