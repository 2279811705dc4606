using System.Buffers.Binary;

namespace Quillon.Services.Relay.Wire;

/// <summary>
/// Reads a relay message from bytes that may come from anyone: every read is bounded by the bytes left,
/// every count and size by its limit and by the least room its entries take, and a fault throws a
/// <see cref="RelayWireException"/> naming the message and the field.
/// </summary>
public ref struct RelayReader
{
    private readonly ReadOnlySpan<byte> _data;
    private int _position;
    private RelayMessageKind _kind;

    public RelayReader(ReadOnlySpan<byte> data)
    {
        _data = data;
        _position = 0;
        _kind = 0;
    }

    public readonly int Remaining => _data.Length - _position;

    /// <summary>The kind of a message without reading it; throws for an empty one.</summary>
    public static RelayMessageKind KindOf(ReadOnlySpan<byte> message) =>
        message.Length > 0 ? (RelayMessageKind)message[0] : throw new RelayWireException("Relay message: empty");

    /// <summary>Reads the kind byte and checks it is the expected one.</summary>
    public void Kind(RelayMessageKind expected)
    {
        _kind = expected;
        var kind = (RelayMessageKind)Byte("kind");
        if (kind != expected)
        {
            throw Fault($"kind {(int)kind} where {(int)expected} was expected");
        }
    }

    public byte Byte(string field) => Take(1, field)[0];

    public int UInt16(string field) => BinaryPrimitives.ReadUInt16LittleEndian(Take(2, field));

    public int Int32(string field) => BinaryPrimitives.ReadInt32LittleEndian(Take(4, field));

    public long Int64(string field) => BinaryPrimitives.ReadInt64LittleEndian(Take(8, field));

    public ulong UInt64(string field) => BinaryPrimitives.ReadUInt64LittleEndian(Take(8, field));

    public ReadOnlySpan<byte> Bytes(int count, string field) => Take(count, field);

    /// <summary>A value that must lie in <paramref name="min"/>..<paramref name="max"/>.</summary>
    public int Within(int value, int min, int max, string field) =>
        value >= min && value <= max ? value : throw Fault($"{field} {value} is outside {min}..{max}");

    /// <summary>A count of entries that each take at least <paramref name="leastBytesEach"/> bytes of what is left.</summary>
    public int Count(int count, int max, int leastBytesEach, string field)
    {
        Within(count, 0, max, field);
        if ((long)count * leastBytesEach > Remaining)
        {
            throw Fault($"{field} {count} needs at least {(long)count * leastBytesEach} bytes, {Remaining} are left");
        }

        return count;
    }

    /// <summary>Refuses bytes after the message's end.</summary>
    public readonly void End()
    {
        if (Remaining != 0)
        {
            throw Fault($"{Remaining} bytes after the end");
        }
    }

    public readonly RelayWireException Fault(string what) => new($"Relay message {_kind}: {what}");

    private ReadOnlySpan<byte> Take(int count, string field)
    {
        if (count < 0 || count > Remaining)
        {
            throw Fault($"{field} needs {count} bytes, {Remaining} are left");
        }

        var span = _data.Slice(_position, count);
        _position += count;
        return span;
    }
}
