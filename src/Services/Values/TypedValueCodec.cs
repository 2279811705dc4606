/*
 * Turns typed values into bytes and back. Encode writes the kind's tag and then the body, calling
 * itself for the elements of arrays and the values of maps. Decode puts a Reader over the span,
 * and ReadValue picks a branch by the tag and recurses in the same way, with a depth that grows by
 * one per container. The reader's methods share one position and one Problem: the first failure is
 * recorded there, and a null or false then travels up to Decode, which turns it into an error
 * outcome. Both directions must change together, or stored values stop being readable.
 */
using System.Buffers;
using System.Buffers.Binary;
using System.Globalization;
using System.Text;
using Quillon.Services.Calls;

namespace Quillon.Services.Values;

/// <summary>
/// The one byte form of typed values, for chat payloads, stored properties and the wire. A value is its kind's tag
/// byte and then its body: integers and floats little-endian, lengths and counts as unsigned LEB128 (at most five
/// bytes), texts as UTF-8, a text array's elements as length + 1 (0 for a null element), a map's entries as key
/// text and value. Decoding never throws: a malformed, oversized or truncated form answers
/// <see cref="ServiceErrorCode.MalformedMessage"/> with the reason and the byte where it was found.
/// </summary>
public static class TypedValueCodec
{
    private const string Operation = "TypedValueCodec.Decode";

    /// <summary>
    /// Strict in both directions: bad bytes raise DecoderFallbackException, which TryUtf8 catches,
    /// and a text with an unpaired surrogate makes Encode throw instead of being written with a
    /// replacement character.
    /// </summary>
    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    public static byte[] Encode(TypedValue value)
    {
        var writer = new ArrayBufferWriter<byte>();
        Encode(value, writer);
        return writer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Applies no TypedValueLimits; those are checked on reading only, so a value with more
    /// elements or deeper nesting than the reader's limits encodes here and is refused by Decode.
    /// </summary>
    public static void Encode(TypedValue value, IBufferWriter<byte> writer)
    {
        ArgumentNullException.ThrowIfNull(value);
        ArgumentNullException.ThrowIfNull(writer);
        // The enum's number is itself the tag, so renumbering a kind would change the byte form.
        WriteByte(writer, (byte)value.Kind);
        switch (value.Kind)
        {
            case TypedValueKind.Null:
                break;
            case TypedValueKind.Bool:
                WriteByte(writer, value.AsBool ? (byte)1 : (byte)0);
                break;
            case TypedValueKind.UInt8:
                WriteByte(writer, value.AsUInt8);
                break;
            case TypedValueKind.Int32:
                // GetSpan may return more than four bytes; the write fills the first four, and
                // they count as written only after Advance.
                BinaryPrimitives.WriteInt32LittleEndian(writer.GetSpan(4), value.AsInt32);
                writer.Advance(4);
                break;
            case TypedValueKind.Int64:
                BinaryPrimitives.WriteInt64LittleEndian(writer.GetSpan(8), value.AsInt64);
                writer.Advance(8);
                break;
            case TypedValueKind.Float32:
                BinaryPrimitives.WriteSingleLittleEndian(writer.GetSpan(4), value.AsFloat32);
                writer.Advance(4);
                break;
            case TypedValueKind.Text:
                // Cannot be null here, because a null text has the kind Null and ends at the case
                // above.
                WriteText(writer, value.AsText!);
                break;
            case TypedValueKind.Bytes:
                WriteCount(writer, value.AsBytes.Length);
                writer.Write(value.AsBytes);
                break;
            case TypedValueKind.TextArray:
                WriteCount(writer, value.AsTextArray.Count);
                foreach (var text in value.AsTextArray)
                {
                    if (text is null)
                    {
                        WriteCount(writer, 0);
                    }
                    else
                    {
                        var bytes = StrictUtf8.GetBytes(text);
                        // The length is shifted by one to leave 0 free for null: a null element is
                        // the byte 0, an empty text is 1, and "ab" is 3 followed by two bytes.
                        WriteCount(writer, bytes.Length + 1);
                        writer.Write(bytes);
                    }
                }

                break;
            case TypedValueKind.Array:
                WriteCount(writer, value.AsArray.Count);
                foreach (var item in value.AsArray)
                {
                    Encode(item, writer);
                }

                break;
            case TypedValueKind.Map:
                WriteCount(writer, value.AsMap.Count);
                // Entries go out in the map's own order, so equal maps give equal bytes. A map of
                // "a" to Int32 1 becomes 0A 01 01 61 03 01 00 00 00: tag, count, key length, key,
                // value tag, value.
                foreach (var (key, item) in value.AsMap)
                {
                    WriteText(writer, key);
                    Encode(item, writer);
                }

                break;
        }
    }

    /// <summary>Reads exactly one value that fills the whole span.</summary>
    public static ServiceOutcome<TypedValue> Decode(ReadOnlySpan<byte> bytes, TypedValueLimits? limits = null)
    {
        var reader = new Reader(bytes, limits ?? TypedValueLimits.Default);
        // The outermost value is at depth 0. A decoded null value comes back as the
        // TypedValue.Null object, so a null reference can only mean failure, and Problem is then
        // set.
        var value = reader.ReadValue(0);
        if (value is null)
        {
            return ServiceError.Of(ServiceErrorCode.MalformedMessage, reader.Problem!);
        }

        // Without this check a valid value followed by stray bytes would be accepted and the rest
        // silently dropped.
        if (reader.Left > 0)
        {
            return ServiceError.Of(ServiceErrorCode.MalformedMessage, $"{Operation}: {reader.Left} bytes follow the value at byte {reader.Position}");
        }

        return ServiceOutcome<TypedValue>.Success(value);
    }

    private static void WriteByte(IBufferWriter<byte> writer, byte value)
    {
        writer.GetSpan(1)[0] = value;
        writer.Advance(1);
    }

    private static void WriteText(IBufferWriter<byte> writer, string text)
    {
        var bytes = StrictUtf8.GetBytes(text);
        // Counts UTF-8 bytes, not characters: "é" is one char but has length 2 here.
        WriteCount(writer, bytes.Length);
        writer.Write(bytes);
    }

    /// <summary>
    /// Writes seven bits per byte, lowest first, with the high bit set while more follow. For 300
    /// the low seven bits are 0x2C, written as 0xAC, and the remaining 2 is written as 0x02.
    /// </summary>
    private static void WriteCount(IBufferWriter<byte> writer, int count)
    {
        var value = (uint)count;
        // Five bytes are enough for any 32-bit number at seven bits each.
        var span = writer.GetSpan(5);
        var length = 0;
        // The test comes last so that a count of 0 still writes its one byte.
        do
        {
            var next = (byte)(value & 0x7F);
            value >>= 7;
            span[length++] = value == 0 ? next : (byte)(next | 0x80);
        }
        while (value != 0);

        writer.Advance(length);
    }

    /// <summary>
    /// Being a struct, it must be used through one mutable variable: a copy would advance its own
    /// position and keep its own Problem. It is a ref struct because it holds a span.
    /// </summary>
    private ref struct Reader
    {
        private readonly ReadOnlySpan<byte> _bytes;
        private readonly TypedValueLimits _limits;

        public Reader(ReadOnlySpan<byte> bytes, TypedValueLimits limits)
        {
            _bytes = bytes;
            _limits = limits;
            Position = 0;
            Problem = null;
        }

        /// <summary>
        /// Moves only in TryTake, by the exact number of bytes taken.
        /// </summary>
        public int Position { get; private set; }

        public string? Problem { get; private set; }

        public readonly int Left => _bytes.Length - Position;

        /// <summary>The value at the reading position, or null with <see cref="Problem"/> set.</summary>
        public TypedValue? ReadValue(int depth)
        {
            // Kept from before the tag, so most failures below name the byte where the value
            // begins, not the byte where reading stopped.
            var start = Position;
            if (!TryTake(1, out var tag))
            {
                return Fail(start, "the value's kind is missing");
            }

            switch ((TypedValueKind)tag[0])
            {
                case TypedValueKind.Null:
                    return TypedValue.Null;
                case TypedValueKind.Bool:
                    if (!TryTake(1, out var flag))
                    {
                        return Fail(start, "a bool is cut off");
                    }

                    // Other bytes are refused, so a bool has just one byte form for each of its
                    // two values.
                    return flag[0] switch
                    {
                        0 => TypedValue.False,
                        1 => TypedValue.True,
                        _ => Fail(start, $"a bool reads {flag[0]}; only 0 and 1 are bools"),
                    };
                case TypedValueKind.UInt8:
                    return TryTake(1, out var small) ? TypedValue.UInt8(small[0]) : Fail(start, "a uint8 is cut off");
                case TypedValueKind.Int32:
                    return TryTake(4, out var int32) ? TypedValue.Int32(BinaryPrimitives.ReadInt32LittleEndian(int32)) : Fail(start, "an int32 is cut off");
                case TypedValueKind.Int64:
                    return TryTake(8, out var int64) ? TypedValue.Int64(BinaryPrimitives.ReadInt64LittleEndian(int64)) : Fail(start, "an int64 is cut off");
                case TypedValueKind.Float32:
                    return TryTake(4, out var single) ? TypedValue.Float32(BinaryPrimitives.ReadSingleLittleEndian(single)) : Fail(start, "a float32 is cut off");
                case TypedValueKind.Text:
                    // ReadText has already recorded the reason when it fails, so null is enough
                    // here; the nested readers below rely on the same agreement.
                    return ReadText(out var text) ? TypedValue.Text(text) : null;
                case TypedValueKind.Bytes:
                    // No limit of TypedValueLimits applies to a byte array; only the bytes left in
                    // the input bound its length.
                    if (!ReadCount("byte array", 1, int.MaxValue, out var length) || !TryTake(length, out var body))
                    {
                        return Problem is null ? Fail(start, "a byte array is cut off") : null;
                    }

                    return TypedValue.Bytes(body);
                case TypedValueKind.TextArray:
                    // With the default limit of 8, containers at depths 0 to 7 are read and a
                    // ninth nested one is refused before its count is read. This also bounds the
                    // recursion of ReadValue. Scalars skip the check, so they may sit inside the
                    // innermost container.
                    return depth >= _limits.MaxDepth ? Fail(start, $"containers nest deeper than {_limits.MaxDepth}") : ReadTextArray();
                case TypedValueKind.Array:
                    return depth >= _limits.MaxDepth ? Fail(start, $"containers nest deeper than {_limits.MaxDepth}") : ReadArray(depth);
                case TypedValueKind.Map:
                    return depth >= _limits.MaxDepth ? Fail(start, $"containers nest deeper than {_limits.MaxDepth}") : ReadMap(depth);
                default:
                    return Fail(start, $"the kind tag {tag[0]} is unknown");
            }
        }

        private TypedValue? ReadTextArray()
        {
            if (!ReadCount("text array", 1, _limits.MaxElements, out var count))
            {
                return null;
            }

            var texts = new string?[count];
            for (var i = 0; i < count; i++)
            {
                var start = Position;
                // The limit is raised by one to match the stored length + 1: with 4096 text bytes
                // allowed, 4097 is the highest number accepted.
                if (!ReadCount("text", 1, _limits.MaxTextBytes + 1, out var lengthPlusOne, slack: 1))
                {
                    return null;
                }

                // A 0 leaves the slot at its initial null, which is the null element; 1 goes on to
                // take zero bytes and gives an empty text.
                if (lengthPlusOne > 0)
                {
                    if (!TryTake(lengthPlusOne - 1, out var body) || !TryUtf8(start, body, out texts[i]))
                    {
                        return Problem is null ? Fail(start, "a text is cut off") : null;
                    }
                }
            }

            return TypedValue.TextArray(texts);
        }

        private TypedValue? ReadArray(int depth)
        {
            if (!ReadCount("array", 1, _limits.MaxElements, out var count))
            {
                return null;
            }

            var items = new TypedValue[count];
            for (var i = 0; i < count; i++)
            {
                // Each element is one level deeper than this array, which is what makes the depth
                // check in ReadValue work.
                var item = ReadValue(depth + 1);
                if (item is null)
                {
                    return null;
                }

                items[i] = item;
            }

            return TypedValue.Array(items);
        }

        private TypedValue? ReadMap(int depth)
        {
            // Every entry takes at least its key's length and its value's kind.
            if (!ReadCount("map", 2, _limits.MaxElements, out var count))
            {
                return null;
            }

            var entries = new KeyValuePair<string, TypedValue>[count];
            // Repeats are caught here because the TypedValueMap constructor would throw on them,
            // and bad input has to end as an error outcome. Ordinal comparison matches the map's
            // own index.
            var keys = new HashSet<string>(count, StringComparer.Ordinal);
            for (var i = 0; i < count; i++)
            {
                var start = Position;
                if (!ReadText(out var key))
                {
                    return null;
                }

                if (!keys.Add(key))
                {
                    return Fail(start, $"the map key \"{Shorten(key)}\" comes twice");
                }

                var item = ReadValue(depth + 1);
                if (item is null)
                {
                    return null;
                }

                entries[i] = new KeyValuePair<string, TypedValue>(key, item);
            }

            return TypedValue.Map(entries);
        }

        private bool ReadText(out string text)
        {
            var start = Position;
            // The out value must be set on failure paths too; callers use it only when the result
            // is true.
            text = "";
            if (!ReadCount("text", 1, _limits.MaxTextBytes, out var length))
            {
                return false;
            }

            if (!TryTake(length, out var body))
            {
                Fail(start, "a text is cut off");
                return false;
            }

            if (!TryUtf8(start, body, out var decoded))
            {
                return false;
            }

            text = decoded!;
            return true;
        }

        private bool TryUtf8(int start, ReadOnlySpan<byte> body, out string? text)
        {
            // The exception from the strict decoder is turned into a recorded reason, which keeps
            // it from leaving Decode.
            try
            {
                text = StrictUtf8.GetString(body);
                return true;
            }
            catch (DecoderFallbackException)
            {
                text = null;
                Fail(start, "a text is not valid UTF-8");
                return false;
            }
        }

        /// <summary>
        /// A count no larger than the limit and no larger than the bytes left could hold; <paramref name="slack"/>
        /// allows for a count that is one more than it holds (a text array's element lengths).
        /// </summary>
        private bool ReadCount(string what, int bytesPerElement, int limit, out int count, int slack = 0)
        {
            var start = Position;
            count = 0;
            uint value = 0;
            // Reverses WriteCount: AC 02 gives 0x2C from the first byte and 2 << 7 = 256 from the
            // second, together 300. The loop has no end condition of its own; a clear high bit
            // stops it, or the check at shift 28 does.
            for (var shift = 0; ; shift += 7)
            {
                if (!TryTake(1, out var next))
                {
                    Fail(start, $"the {what}'s count is cut off");
                    return false;
                }

                // The fifth byte may only carry the top four bits: no continuation, nothing beyond 32 bits.
                if (shift == 28 && next[0] > 0x0F)
                {
                    Fail(start, $"the {what}'s count runs over 32 bits");
                    return false;
                }

                value |= (uint)(next[0] & 0x7F) << shift;
                if ((next[0] & 0x80) == 0)
                {
                    break;
                }
            }

            // Compared as unsigned before any cast, since a count above int.MaxValue would turn
            // negative as an int and pass a signed check.
            if (value > (uint)limit)
            {
                Fail(start, $"the {what}'s count {value} is over the limit of {limit}");
                return false;
            }

            // With 7 bytes left and 2 per map entry, at most 3 entries pass. For a text array
            // element with 5 bytes left, the slack of 1 lets 6 through, which stands for 5 bytes
            // of text.
            if (value > (uint)(Left / bytesPerElement + slack))
            {
                Fail(start, $"the {what}'s count {value} needs more than the {Left} bytes left");
                return false;
            }

            count = (int)value;
            return true;
        }

        private bool TryTake(int length, out ReadOnlySpan<byte> taken)
        {
            // Comparing with Left avoids adding length to Position, which could overflow. On
            // failure the position stays where it was.
            if (length < 0 || length > Left)
            {
                taken = default;
                return false;
            }

            taken = _bytes.Slice(Position, length);
            Position += length;
            return true;
        }

        /// <summary>
        /// The first reason wins, so an outer method that fails afterwards cannot hide the inner
        /// cause. It returns null typed as a value so that ReadValue and its helpers can return the
        /// call directly; the bool methods ignore the result.
        /// </summary>
        private TypedValue? Fail(int at, string reason)
        {
            Problem ??= string.Create(CultureInfo.InvariantCulture, $"{Operation}: at byte {at}, {reason}");
            return null;
        }

        /// <summary>
        /// Keeps a long key from filling the error text: 41 characters become the first 40 and
        /// three dots.
        /// </summary>
        private static string Shorten(string text) => text.Length <= 40 ? text : string.Concat(text.AsSpan(0, 40), "...");
    }
}
