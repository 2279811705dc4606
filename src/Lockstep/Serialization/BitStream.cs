/*
 * Packs values into a byte array bit by bit, or takes them out again, at one shared position that
 * advances with each transfer. The direction is fixed at construction, and a read on a writer or a
 * write on a reader throws InvalidOperationException. Typed writes end in WriteBits or
 * WriteRawBytes; typed reads end in ReadBits or ReadRawBytes, which check the bits left before
 * touching the buffer. The Serialize overloads choose the side from IsWriting. Nothing in the
 * bytes marks types or fields, so a reader must repeat the writer's calls in the same order and
 * widths.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Diagnostics.CodeAnalysis;
using System.Runtime.CompilerServices;
using System.Text;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Serialization;

/// <summary>
/// A little-endian bit stream that is either a writer or a reader, so one <c>Serialize(ref x)</c>
/// routine describes a record for both directions. Widths: bool 1 bit, byte and sbyte 8, short 16,
/// int, uint and enums 32, long, ulong and FP 64; strings are UTF-8 and byte arrays are prefixed with
/// a 32-bit length. Null goes out as empty and comes back empty, so readers never meet a null.
/// A reader never trusts a length: one beyond the bytes left, or a negative one, is an error.
/// </summary>
public sealed class BitStream
{
    /// <summary>
    /// Throws on unpaired surrogates and malformed bytes instead of putting replacement characters
    /// in their place, so text is never altered silently.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// In a writer, the bits from _bitPosition onward must be zero, because WriteBitsCore ORs new
    /// bits in without clearing old ones.
    /// </summary>
    private byte[] _buffer;
    private long _bitPosition;
    /// <summary>
    /// Follows _bitPosition in a writer; in a reader it stays as constructed and marks the end,
    /// which may lie before the end of the array.
    /// </summary>
    private long _bitLength;

    /// <summary>A writer with room for <paramref name="capacity"/> bytes before it grows.</summary>
    public BitStream(int capacity = 256)
    {
        if (capacity < 0)
        {
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"BitStream: capacity {capacity} is negative");
        }
        // At least 16 bytes, so there is room for the first 8-byte word and Grow has a nonzero
        // size to double.
        _buffer = new byte[capacity < 16 ? 16 : capacity];
        IsReading = false;
    }

    private BitStream(byte[] data, int length)
    {
        // The caller's array is used directly, not copied, so changes made to it later show up in
        // the reads.
        _buffer = data;
        _bitLength = (long)length * 8;
        IsReading = true;
    }

    /// <summary>A reader over the first <paramref name="length"/> bytes of data (all of it by default).</summary>
    public static BitStream Reading(byte[] data, int length = -1)
    {
        ArgumentNullException.ThrowIfNull(data);
        // -1 stands for "all of the array"; other negative lengths fail the range check below.
        if (length == -1)
        {
            length = data.Length;
        }
        if (length < 0 || length > data.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(length), length, $"BitStream.Reading: length {length} is outside 0..{data.Length}");
        }
        return new BitStream(data, length);
    }

    public static BitStream Writing(int capacity = 256) => new(capacity);

    public bool IsReading { get; }

    public bool IsWriting => !IsReading;

    /// <summary>Bits read or written so far.</summary>
    public long BitPosition => _bitPosition;

    /// <summary>Bits written (writer) or bits available (reader).</summary>
    public long BitLength => _bitLength;

    /// <summary>
    /// Zero in a writer, where position and length move together.
    /// </summary>
    public long BitsLeft => _bitLength - _bitPosition;

    /// <summary>Whole bytes a reader has not yet reached.</summary>
    public long BytesLeft => BitsLeft >> 3;

    /// <summary>
    /// Rounds up to whole bytes: 9 bits give (9 + 7) &gt;&gt; 3 = 2.
    /// </summary>
    public int ByteLength => (int)((_bitLength + 7) >> 3);

    /// <summary>Rewinds a writer to empty, keeping its buffer, or a reader to the start.</summary>
    public void Reset()
    {
        if (IsWriting)
        {
            // Old bits must be wiped or the next writes would be ORed onto them. This has to come
            // before _bitLength is zeroed, since ByteLength is worked out from it.
            Array.Clear(_buffer, 0, ByteLength);
            _bitLength = 0;
        }
        _bitPosition = 0;
    }

    /// <summary>The bytes written so far; the last byte is padded with zero bits.</summary>
    public ReadOnlySpan<byte> WrittenSpan => new(_buffer, 0, ByteLength);

    /// <summary>
    /// A copy, so unlike WrittenSpan it is unaffected by later writes or a Reset.
    /// </summary>
    public byte[] ToArray() => WrittenSpan.ToArray();

    // ---- raw bits ----

    public void WriteBits(ulong value, int count)
    {
        // The cast turns a negative count into a huge unsigned one, so a single comparison covers
        // both ends of the range.
        if ((uint)count > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"BitStream.WriteBits: count {count} is outside 0..64");
        }
        if (IsReading)
        {
            ThrowWrongDirection("WriteBits");
        }
        // WriteBitsCore handles one 64-bit word, and up to 7 of its bits may already be taken, so
        // 56 is the widest count sent to it whole. Wider values go low 32 bits first, the order in
        // which ReadBits joins them.
        if (count > 56)
        {
            WriteBitsCore(value & 0xFFFFFFFFUL, 32);
            WriteBitsCore(value >> 32, count - 32);
        }
        else if (count > 0)
        {
            // Bits above count are masked off, as they would otherwise be ORed into the space of
            // the next value.
            WriteBitsCore(count == 64 ? value : value & ((1UL << count) - 1), count);
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void WriteBitsCore(ulong value, int count)
    {
        // The position splits into a byte and a bit within it: position 13 is byte 1, shift 5.
        var byteIndex = (int)(_bitPosition >> 3);
        var shift = (int)(_bitPosition & 7);
        // A whole 8-byte word is read and written back even for a single bit, so 8 bytes must
        // exist from byteIndex on.
        if (byteIndex + 8 > _buffer.Length)
        {
            Grow(byteIndex + 8);
        }
        var span = _buffer.AsSpan(byteIndex, 8);
        var word = BinaryPrimitives.ReadUInt64LittleEndian(span);
        // Bits fill each byte from the lowest up. After WriteBool(true), WriteByte(3) has shift 1,
        // so the first byte becomes 1 | (3 << 1) = 7 and the second stays 0, with 9 bits used.
        word |= value << shift;
        BinaryPrimitives.WriteUInt64LittleEndian(span, word);
        _bitPosition += count;
        if (_bitPosition > _bitLength)
        {
            _bitLength = _bitPosition;
        }
    }

    private void Grow(int needed)
    {
        // Doubles until the need is met: from 16 bytes with 100 needed, the size goes 32, 64, 128.
        var size = _buffer.Length * 2;
        while (size < needed)
        {
            size *= 2;
        }
        // Resize keeps the content and zero-fills the new part, which the ORing in WriteBitsCore
        // relies on.
        Array.Resize(ref _buffer, size);
    }

    /// <summary>
    /// The operation name only serves the error messages, so a failure names the typed read that
    /// was called.
    /// </summary>
    public ulong ReadBits(int count, string operation = "ReadBits")
    {
        if ((uint)count > 64)
        {
            throw new ArgumentOutOfRangeException(nameof(count), count, $"BitStream.ReadBits: count {count} is outside 0..64");
        }
        // The full count is checked before any part is read, so a failed read leaves the position
        // where it was. A count of 0 still throws on a writer.
        EnsureReadable(count, operation);
        if (count == 0)
        {
            return 0;
        }
        if (count > 56)
        {
            var low = ReadBitsCore(32);
            return low | (ReadBitsCore(count - 32) << 32);
        }
        return ReadBitsCore(count);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private ulong ReadBitsCore(int count)
    {
        var byteIndex = (int)(_bitPosition >> 3);
        var shift = (int)(_bitPosition & 7);
        ulong word;
        // A reader's array has no spare bytes at its end, so a full word can be loaded only when 8
        // bytes remain.
        if (byteIndex + 8 <= _buffer.Length)
        {
            word = BinaryPrimitives.ReadUInt64LittleEndian(_buffer.AsSpan(byteIndex, 8));
        }
        else
        {
            // Near the end, the word is put together from the bytes that exist, lowest first,
            // giving the same layout as the little-endian load; missing bytes count as zero.
            word = 0;
            var end = _buffer.Length < byteIndex + 8 ? _buffer.Length : byteIndex + 8;
            for (var i = byteIndex; i < end; i++)
            {
                word |= (ulong)_buffer[i] << (8 * (i - byteIndex));
            }
        }
        _bitPosition += count;
        // Drops the bits already consumed, then those of later values. Reading 5 bits at position
        // 13 takes bits 5 to 9 of the word that starts at byte 1.
        return (word >> shift) & ((1UL << count) - 1);
    }

    private void EnsureReadable(long bits, string operation)
    {
        if (IsWriting)
        {
            ThrowWrongDirection(operation);
        }
        if (bits > _bitLength - _bitPosition)
        {
            throw new BitStreamException(
                $"BitStream.{operation}: needs {bits} bits at bit {_bitPosition}, but only {_bitLength - _bitPosition} are left");
        }
    }

    private static void ThrowWrongDirection(string operation) =>
        throw new InvalidOperationException($"BitStream.{operation}: the stream goes the other way");

    // ---- primitives ----

    public void WriteBool(bool value) => WriteBits(value ? 1UL : 0UL, 1);

    public bool ReadBool() => ReadBits(1, "ReadBool") != 0;

    public void WriteByte(byte value) => WriteBits(value, 8);

    public byte ReadByte() => (byte)ReadBits(8, "ReadByte");

    /// <summary>
    /// Goes through the unsigned type of the same width: -1 is sent as 0xFF, and ReadSByte casts it
    /// back to -1. The other signed types work alike.
    /// </summary>
    public void WriteSByte(sbyte value) => WriteBits((byte)value, 8);

    public sbyte ReadSByte() => (sbyte)(byte)ReadBits(8, "ReadSByte");

    public void WriteShort(short value) => WriteBits((ushort)value, 16);

    public short ReadShort() => (short)(ushort)ReadBits(16, "ReadShort");

    public void WriteUShort(ushort value) => WriteBits(value, 16);

    public ushort ReadUShort() => (ushort)ReadBits(16, "ReadUShort");

    public void WriteInt(int value) => WriteBits((uint)value, 32);

    public int ReadInt() => (int)(uint)ReadBits(32, "ReadInt");

    public void WriteUInt(uint value) => WriteBits(value, 32);

    public uint ReadUInt() => (uint)ReadBits(32, "ReadUInt");

    public void WriteLong(long value) => WriteBits((ulong)value, 64);

    public long ReadLong() => (long)ReadBits(64, "ReadLong");

    public void WriteULong(ulong value) => WriteBits(value, 64);

    public ulong ReadULong() => ReadBits(64, "ReadULong");

    /// <summary>
    /// Sends the raw value bit for bit, with no conversion that could round it.
    /// </summary>
    public void WriteFP(FP value) => WriteBits((ulong)value.RawValue, 64);

    public FP ReadFP() => FP.FromRaw((long)ReadBits(64, "ReadFP"));

    public void WriteFPVector2(FPVector2 value)
    {
        WriteFP(value.X);
        WriteFP(value.Y);
    }

    public FPVector2 ReadFPVector2()
    {
        // Components must be read in the order they were written, X first. Each is checked
        // separately, so a vector cut short throws with X already consumed.
        var x = ReadFP();
        return new FPVector2(x, ReadFP());
    }

    public void WriteFPVector3(FPVector3 value)
    {
        WriteFP(value.X);
        WriteFP(value.Y);
        WriteFP(value.Z);
    }

    public FPVector3 ReadFPVector3()
    {
        var x = ReadFP();
        var y = ReadFP();
        return new FPVector3(x, y, ReadFP());
    }

    /// <summary>A 32-bit length and then the bytes; null is written as empty.</summary>
    public void WriteBytes(byte[]? value)
    {
        value ??= [];
        WriteInt(value.Length);
        WriteRawBytes(value);
    }

    public byte[] ReadBytes()
    {
        // The length has been checked against the bits left, so the array allocated below is no
        // larger than the remaining data.
        var length = ReadLength("ReadBytes");
        if (length == 0)
        {
            return [];
        }
        var value = new byte[length];
        ReadRawBytes(value);
        return value;
    }

    /// <summary>Bytes with no length in front; the reader must know how many to take.</summary>
    public void WriteRawBytes(ReadOnlySpan<byte> bytes)
    {
        // Checked here because neither the block copy nor WriteBitsCore looks at the direction.
        if (IsReading)
        {
            ThrowWrongDirection("WriteRawBytes");
        }
        // On a byte boundary a block copy gives the same bytes as writing them one by one.
        if ((_bitPosition & 7) == 0)
        {
            var byteIndex = (int)(_bitPosition >> 3);
            if (byteIndex + bytes.Length + 8 > _buffer.Length)
            {
                Grow(byteIndex + bytes.Length + 8);
            }
            bytes.CopyTo(_buffer.AsSpan(byteIndex));
            _bitPosition += (long)bytes.Length * 8;
            if (_bitPosition > _bitLength)
            {
                _bitLength = _bitPosition;
            }
            return;
        }
        // Off a boundary, as after a single bool, each byte straddles two in the buffer and has to
        // be shifted in.
        foreach (var b in bytes)
        {
            WriteBitsCore(b, 8);
        }
    }

    public void ReadRawBytes(Span<byte> destination)
    {
        // Covers the whole span up front, so a short stream throws before the destination or the
        // position changes, and the loop below needs no checks.
        EnsureReadable((long)destination.Length * 8, "ReadRawBytes");
        if ((_bitPosition & 7) == 0)
        {
            _buffer.AsSpan((int)(_bitPosition >> 3), destination.Length).CopyTo(destination);
            _bitPosition += (long)destination.Length * 8;
            return;
        }
        for (var i = 0; i < destination.Length; i++)
        {
            destination[i] = (byte)ReadBitsCore(8);
        }
    }

    /// <summary>UTF-8 with a 32-bit byte count in front; null is written as empty.</summary>
    public void WriteString(string? value)
    {
        value ??= "";
        // Text that cannot be encoded throws here, before its length has gone out.
        var count = StrictUtf8.GetByteCount(value);
        WriteInt(count);
        // Short strings are encoded on the stack; longer ones borrow a pooled array, which the
        // finally block returns even when a write throws.
        if (count <= 256)
        {
            Span<byte> small = stackalloc byte[count];
            StrictUtf8.GetBytes(value, small);
            WriteRawBytes(small);
            return;
        }
        var rented = ArrayPool<byte>.Shared.Rent(count);
        try
        {
            StrictUtf8.GetBytes(value, rented);
            // A rented array may be longer than requested, so only the first count bytes are
            // written.
            WriteRawBytes(rented.AsSpan(0, count));
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    public string ReadString()
    {
        var length = ReadLength("ReadString");
        if (length == 0)
        {
            return "";
        }
        var rented = ArrayPool<byte>.Shared.Rent(length);
        try
        {
            var bytes = rented.AsSpan(0, length);
            ReadRawBytes(bytes);
            return StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException e)
        {
            // The position has already passed the string's bytes, hence "before bit" in the
            // message.
            throw new BitStreamException($"BitStream.ReadString: the {length} bytes before bit {_bitPosition} are not valid UTF-8", e);
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(rented);
        }
    }

    private int ReadLength(string operation)
    {
        var length = ReadInt();
        // The length has been consumed by now, so its own start is 32 bits back.
        if (length < 0)
        {
            throw new BitStreamException($"BitStream.{operation}: length {length} at bit {_bitPosition - 32} is negative");
        }
        // Multiplied as long, since a length of 268435456 times 8 would overflow an int and slip
        // past the comparison.
        if (length > 0 && (long)length * 8 > BitsLeft)
        {
            throw new BitStreamException(
                $"BitStream.{operation}: length {length} at bit {_bitPosition - 32} is more than the {BytesLeft} bytes left");
        }
        return length;
    }

    /// <summary>
    /// Reads or writes an element count (32 bits). A reader checks it against the bits left, each element
    /// needing at least <paramref name="minimumBitsPerItem"/>, so a corrupt count never drives an allocation.
    /// </summary>
    public void SerializeCount(ref int count, int minimumBitsPerItem = 1)
    {
        // A writer ignores minimumBitsPerItem and only refuses a negative count.
        if (IsWriting)
        {
            if (count < 0)
            {
                throw new ArgumentOutOfRangeException(nameof(count), count, $"BitStream.SerializeCount: count {count} is negative");
            }
            WriteInt(count);
            return;
        }
        var value = ReadInt();
        if (value < 0)
        {
            throw new BitStreamException($"BitStream.SerializeCount: count {value} at bit {_bitPosition - 32} is negative");
        }
        // With 32 bits per item, a count of 1000 needs 32000 bits left. A minimum of zero or less
        // turns this test off, leaving only the sign check.
        if ((long)value * (minimumBitsPerItem < 0 ? 0 : minimumBitsPerItem) > BitsLeft)
        {
            throw new BitStreamException(
                $"BitStream.SerializeCount: count {value} at bit {_bitPosition - 32} needs more than the {BitsLeft} bits left");
        }
        // Assigned only after both checks, so the caller's count is unchanged when one throws.
        count = value;
    }

    // ---- one routine for both directions ----

    public void Serialize(ref bool value)
    {
        // The write leaves the caller's variable alone; the read assigns it only once the value
        // has arrived, so a failed read keeps the old one.
        if (IsWriting) WriteBool(value);
        else value = ReadBool();
    }

    public void Serialize(ref byte value)
    {
        if (IsWriting) WriteByte(value);
        else value = ReadByte();
    }

    public void Serialize(ref sbyte value)
    {
        if (IsWriting) WriteSByte(value);
        else value = ReadSByte();
    }

    public void Serialize(ref short value)
    {
        if (IsWriting) WriteShort(value);
        else value = ReadShort();
    }

    public void Serialize(ref ushort value)
    {
        if (IsWriting) WriteUShort(value);
        else value = ReadUShort();
    }

    public void Serialize(ref int value)
    {
        if (IsWriting) WriteInt(value);
        else value = ReadInt();
    }

    public void Serialize(ref uint value)
    {
        if (IsWriting) WriteUInt(value);
        else value = ReadUInt();
    }

    public void Serialize(ref long value)
    {
        if (IsWriting) WriteLong(value);
        else value = ReadLong();
    }

    public void Serialize(ref ulong value)
    {
        if (IsWriting) WriteULong(value);
        else value = ReadULong();
    }

    public void Serialize(ref FP value)
    {
        if (IsWriting) WriteFP(value);
        else value = ReadFP();
    }

    public void Serialize(ref FPVector2 value)
    {
        if (IsWriting) WriteFPVector2(value);
        else value = ReadFPVector2();
    }

    public void Serialize(ref FPVector3 value)
    {
        if (IsWriting) WriteFPVector3(value);
        else value = ReadFPVector3();
    }

    public void Serialize([AllowNull] ref string value)
    {
        // Writing a null sends an empty string but leaves the caller's variable null; only reading
        // replaces it.
        if (IsWriting) WriteString(value);
        else value = ReadString();
    }

    public void Serialize([AllowNull] ref byte[] value)
    {
        if (IsWriting) WriteBytes(value);
        else value = ReadBytes();
    }

    /// <summary>An enum of any storage size, as 32 bits.</summary>
    public void SerializeEnum<T>(ref T value)
        where T : unmanaged, Enum
    {
        if (IsWriting)
        {
            WriteInt(EnumToInt(value));
            return;
        }
        var raw = ReadInt();
        value = IntToEnum<T>(raw);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static int EnumToInt<T>(T value)
        where T : unmanaged, Enum
    {
        // Reinterprets the enum's storage without boxing. Narrow types widen by their own sign:
        // 255 in a byte enum stays 255, while -1 in an sbyte enum becomes 0xFFFFFFFF. Four-byte
        // enums pass their bits unchanged, and eight-byte ones send their low 32 bits.
        return Unsafe.SizeOf<T>() switch
        {
            1 => EnumStorage<T>.IsUnsigned ? Unsafe.As<T, byte>(ref value) : Unsafe.As<T, sbyte>(ref value),
            2 => EnumStorage<T>.IsUnsigned ? Unsafe.As<T, ushort>(ref value) : Unsafe.As<T, short>(ref value),
            4 => Unsafe.As<T, int>(ref value),
            _ => (int)Unsafe.As<T, long>(ref value),
        };
    }

    private static class EnumStorage<T>
        where T : unmanaged, Enum
    {
        /// <summary>
        /// GetTypeCode reports an enum's underlying type. The generic class holds the answer per
        /// enum type, so the lookup is not repeated for each value.
        /// </summary>
        public static readonly bool IsUnsigned = Type.GetTypeCode(typeof(T)) is TypeCode.Byte or TypeCode.UInt16 or TypeCode.UInt32 or TypeCode.UInt64;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static T IntToEnum<T>(int raw)
        where T : unmanaged, Enum
    {
        T value = default;
        switch (Unsafe.SizeOf<T>())
        {
            // Narrowing keeps the low bits, so signed and unsigned enums both get their stored
            // pattern back: 0xFFFFFFFF becomes 0xFF, which is -1 in an sbyte enum.
            case 1: Unsafe.As<T, byte>(ref value) = (byte)raw; break;
            case 2: Unsafe.As<T, ushort>(ref value) = (ushort)raw; break;
            case 4: Unsafe.As<T, int>(ref value) = raw; break;
            // Sign-extends the 32 bits, so eight-byte enum values within the int range survive the
            // round trip.
            default: Unsafe.As<T, long>(ref value) = raw; break;
        }
        // The number is returned as read, whether or not the enum has a member for it.
        return value;
    }
}
