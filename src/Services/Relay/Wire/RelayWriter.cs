/*
 * Appends values to a span the caller owns: each write goes through Take, which checks the room
 * left, hands out the next slice and moves the length on. Kind comes first, the fields follow in
 * wire order, and Written then gives the finished bytes.
 */
using System.Buffers.Binary;

namespace Quillon.Services.Relay.Wire;

/// <summary>Writes a relay message into a caller's buffer, little-endian; a message that outgrows the buffer throws.</summary>
public ref struct RelayWriter
{
    private readonly Span<byte> _buffer;
    private int _length;

    public RelayWriter(Span<byte> buffer)
    {
        _buffer = buffer;
        _length = 0;
    }

    public readonly int Length => _length;

    public readonly ReadOnlySpan<byte> Written => _buffer[.._length];

    public void Kind(RelayMessageKind kind) => Byte((byte)kind);

    public void Byte(byte value) => Take(1)[0] = value;

    public void UInt16(int value)
    {
        // The cast turns a negative into a large number, so one comparison refuses both ends: -1
        // becomes 4294967295.
        if ((uint)value > ushort.MaxValue)
        {
            throw new RelayWireException($"RelayWriter: {value} does not fit 16 bits");
        }

        BinaryPrimitives.WriteUInt16LittleEndian(Take(2), (ushort)value);
    }

    public void Int32(int value) => BinaryPrimitives.WriteInt32LittleEndian(Take(4), value);

    public void Int64(long value) => BinaryPrimitives.WriteInt64LittleEndian(Take(8), value);

    public void UInt64(ulong value) => BinaryPrimitives.WriteUInt64LittleEndian(Take(8), value);

    public void Bytes(scoped ReadOnlySpan<byte> value) => value.CopyTo(Take(value.Length));

    private Span<byte> Take(int count)
    {
        // Checked before the length moves: with 8 of 10 bytes used, an Int32 throws and the length
        // stays 8.
        if (_buffer.Length - _length < count)
        {
            throw new RelayWireException($"RelayWriter: the message outgrows its buffer of {_buffer.Length} bytes");
        }

        var span = _buffer.Slice(_length, count);
        _length += count;
        return span;
    }
}
