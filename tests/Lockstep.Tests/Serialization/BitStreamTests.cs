/*
 * Checks the bit-level stream that writes and reads through the same Serialize calls. Everything
 * holds a field for each supported kind and passes them by ref, so one routine fills the stream
 * when writing and fills the record when reading. Further tests fix the exact layout: bit widths,
 * bit order and how enums are stored. The rest cover input that must be refused, such as truncated
 * data, bad lengths and counts, invalid text and use in the wrong direction, and reuse after
 * Reset.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Tests.Serialization;

public class BitStreamTests
{
    public enum Small : byte { A = 1, B = 200 }

    public enum Signed { Minus = -5, Plus = 7 }

    public struct Everything
    {
        public bool Flag;
        public byte Byte;
        public sbyte SByte;
        public short Short;
        public ushort UShort;
        public int Int;
        public uint UInt;
        public long Long;
        public ulong ULong;
        public FP Fixed;
        public FPVector2 Vector2;
        public FPVector3 Vector3;
        public string Text;
        /// <summary>
        /// Left unset in the records below, so it is written as null. The stream does not keep null
        /// apart from empty: it reads back as an empty string, and NoBytes likewise as an empty
        /// array.
        /// </summary>
        public string? NoText;
        public byte[] Bytes;
        public byte[]? NoBytes;
        public Small SmallEnum;
        public Signed SignedEnum;
        /// <summary>
        /// Comes last, so an earlier field read with the wrong width would shift the bit this flag
        /// is read from.
        /// </summary>
        public bool Last;

        /// <summary>
        /// The field order is the format: nothing in the stream names a field, so reading must
        /// visit them in the order they were written. The single bit of Flag also puts all later
        /// fields off the byte boundaries.
        /// </summary>
        public void Serialize(BitStream stream)
        {
            stream.Serialize(ref Flag);
            stream.Serialize(ref Byte);
            stream.Serialize(ref SByte);
            stream.Serialize(ref Short);
            stream.Serialize(ref UShort);
            stream.Serialize(ref Int);
            stream.Serialize(ref UInt);
            stream.Serialize(ref Long);
            stream.Serialize(ref ULong);
            stream.Serialize(ref Fixed);
            stream.Serialize(ref Vector2);
            stream.Serialize(ref Vector3);
            stream.Serialize(ref Text);
            stream.Serialize(ref NoText);
            stream.Serialize(ref Bytes);
            stream.Serialize(ref NoBytes);
            stream.SerializeEnum(ref SmallEnum);
            stream.SerializeEnum(ref SignedEnum);
            stream.Serialize(ref Last);
        }
    }

    /// <summary>
    /// The first record takes extreme values, non-ASCII text and a negative enum; the second takes
    /// the opposite extremes with empty text and bytes. The third has long contents and leaves both
    /// enums at 0, which neither of them declares, so undeclared values must survive too.
    /// </summary>
    public static TheoryData<Everything> Records => new()
    {
        new Everything
        {
            Flag = true, Byte = 255, SByte = -128, Short = short.MinValue, UShort = ushort.MaxValue, Int = int.MinValue,
            UInt = uint.MaxValue, Long = long.MinValue, ULong = ulong.MaxValue, Fixed = FP.MinValue,
            Vector2 = new FPVector2(FP.Parse("-1.5"), FP.MaxValue), Vector3 = new FPVector3(1, -2, 3),
            Text = "Ünïcødé ⚽ text", Bytes = [0, 1, 2, 255], SmallEnum = Small.B, SignedEnum = Signed.Minus, Last = true,
        },
        new Everything
        {
            Flag = false, Byte = 0, SByte = 127, Short = short.MaxValue, Int = int.MaxValue, Long = long.MaxValue,
            Fixed = FP.MaxValue, Text = "", Bytes = [], SmallEnum = Small.A, SignedEnum = Signed.Plus, Last = false,
        },
        new Everything { Text = new string('x', 1000), Bytes = new byte[777], Int = -1, Long = -1 },
    };

    [Theory]
    [MemberData(nameof(Records))]
    public void Every_primitive_round_trips_through_one_routine(Everything original)
    {
        var writer = new BitStream(4);
        original.Serialize(writer);
        Assert.True(writer.IsWriting);

        var reader = BitStream.Reading(writer.ToArray());
        Assert.True(reader.IsReading);
        var copy = new Everything();
        copy.Serialize(reader);

        Assert.Equal(original.Flag, copy.Flag);
        Assert.Equal(original.Byte, copy.Byte);
        Assert.Equal(original.SByte, copy.SByte);
        Assert.Equal(original.Short, copy.Short);
        Assert.Equal(original.UShort, copy.UShort);
        Assert.Equal(original.Int, copy.Int);
        Assert.Equal(original.UInt, copy.UInt);
        Assert.Equal(original.Long, copy.Long);
        Assert.Equal(original.ULong, copy.ULong);
        Assert.Equal(original.Fixed, copy.Fixed);
        Assert.Equal(original.Vector2, copy.Vector2);
        Assert.Equal(original.Vector3, copy.Vector3);
        Assert.Equal(original.Text, copy.Text);
        Assert.Equal("", copy.NoText);
        Assert.Equal(original.Bytes, copy.Bytes);
        Assert.NotNull(copy.NoBytes);
        Assert.Empty(copy.NoBytes);
        Assert.Equal(original.SmallEnum, copy.SmallEnum);
        Assert.Equal(original.SignedEnum, copy.SignedEnum);
        Assert.Equal(original.Last, copy.Last);
        // The reader must have used exactly the bits written. The array itself may be up to seven
        // bits longer, as it is filled up to whole bytes.
        Assert.Equal(writer.BitLength, reader.BitPosition);
    }

    [Fact]
    public void Widths_are_fixed_per_type()
    {
        var stream = new BitStream();
        stream.WriteBool(true);
        Assert.Equal(1, stream.BitLength);
        stream.WriteByte(7);
        stream.WriteByte(8);
        stream.WriteSByte(-128);
        Assert.Equal(25, stream.BitLength);    // a bool and three bytes: 24 bits for the bytes
        stream.WriteInt(1);
        Assert.Equal(57, stream.BitLength);
        stream.WriteFP(FP.One);
        Assert.Equal(121, stream.BitLength);
        stream.WriteString("ab");
        // A string is a 32-bit length followed by its UTF-8 bytes, here two. That makes 169 bits,
        // which round up to 22 bytes.
        Assert.Equal(121 + 32 + 16, stream.BitLength);
        Assert.Equal(22, stream.ByteLength);
    }

    [Fact]
    public void Enums_take_32_bits_as_their_value()
    {
        var stream = new BitStream();
        var value = Small.B;
        // Small is stored in a byte in memory but still takes 32 bits in the stream, so the
        // underlying type does not affect the format.
        stream.SerializeEnum(ref value);
        Assert.Equal(32, stream.BitLength);
        Assert.Equal(200, BitStream.Reading(stream.ToArray()).ReadInt());
        var signed = Signed.Minus;
        var second = new BitStream();
        second.SerializeEnum(ref signed);
        Assert.Equal(-5, BitStream.Reading(second.ToArray()).ReadInt());
    }

    [Fact]
    public void Bits_are_packed_little_endian()
    {
        var stream = new BitStream();
        stream.WriteBool(true);
        stream.WriteByte(0xFF);
        stream.WriteBits(0b101, 3);
        // The first value written takes the lowest bit. The bool and seven bits of 0xFF fill the
        // first byte; the eighth bit lands in bit 0 of the second, and 101 follows in bits 1 to 3,
        // giving 1011. The unused upper bits are zero.
        Assert.Equal(new byte[] { 0xFF, 0b1011 }, stream.ToArray());
    }

    [Fact]
    public void Reading_past_the_end_is_a_clear_error()
    {
        var writer = new BitStream();
        writer.WriteInt(12345);
        // Three of the four bytes leave 24 bits for a 32-bit read; the message must name both the
        // call and that number.
        var bytes = writer.ToArray()[..3];
        var reader = BitStream.Reading(bytes);
        var error = Assert.Throws<BitStreamException>(() => reader.ReadInt());
        Assert.Contains("ReadInt", error.Message);
        Assert.Contains("24", error.Message);

        var empty = BitStream.Reading([]);
        Assert.Throws<BitStreamException>(() => empty.ReadBool());
        var value = 0L;
        // Seven bytes are 56 bits, too few for a long, and the ref overload must fail just as the
        // direct read does.
        Assert.Throws<BitStreamException>(() => BitStream.Reading(new byte[7]).Serialize(ref value));
    }

    /// <summary>
    /// Four bytes follow the length, so 5 is the smallest length that must fail. For int.MaxValue
    /// the size in bits does not fit an int: times 8 it would wrap to -8 and could pass a plain
    /// comparison.
    /// </summary>
    [Theory]
    [InlineData(1_000_000)]
    [InlineData(int.MaxValue)]
    [InlineData(5)]
    public void A_length_beyond_the_bytes_left_is_an_error_not_an_allocation(int length)
    {
        var writer = new BitStream();
        writer.WriteInt(length);
        writer.WriteRawBytes([1, 2, 3, 4]);
        var bytesError = Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).ReadBytes());
        Assert.Contains(length.ToString(), bytesError.Message);
        var textError = Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).ReadString());
        Assert.Contains("ReadString", textError.Message);
    }

    [Fact]
    public void A_negative_length_or_count_is_an_error()
    {
        var writer = new BitStream();
        writer.WriteInt(-1);
        // Gives the stream bits after the length, so the refusal is due to the negative value and
        // not to missing data.
        writer.WriteInt(0);
        Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).ReadBytes());
        Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).ReadString());
        var count = 0;
        Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).SerializeCount(ref count));
    }

    [Fact]
    public void A_count_is_checked_against_the_bits_left()
    {
        var writer = new BitStream();
        var count = 3;
        writer.SerializeCount(ref count);
        writer.WriteLong(1);
        writer.WriteLong(2);
        var bytes = writer.ToArray();

        var read = 0;
        // The second argument is the least number of bits an item takes. After the count 128 bits
        // are left: 64 * 2 / 3 is 42, and 3 * 42 = 126 fits, while 3 * 64 = 192 does not.
        BitStream.Reading(bytes).SerializeCount(ref read, 64 * 2 / 3);
        Assert.Equal(3, read);
        Assert.Throws<BitStreamException>(() => BitStream.Reading(bytes).SerializeCount(ref read, 64));
    }

    [Fact]
    public void Invalid_utf8_is_an_error()
    {
        var writer = new BitStream();
        writer.WriteInt(2);
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is not a continuation byte. The length of
        // 2 is correct, so only the decoding can fail.
        writer.WriteRawBytes([0xC3, 0x28]);
        var error = Assert.Throws<BitStreamException>(() => BitStream.Reading(writer.ToArray()).ReadString());
        Assert.Contains("UTF-8", error.Message);
    }

    [Fact]
    public void A_stream_refuses_the_other_direction()
    {
        Assert.Throws<InvalidOperationException>(() => new BitStream().ReadInt());
        // The eight bytes would have room for an int, so it is the direction that is refused.
        // Misuse by the caller gives InvalidOperationException, while bad data gives
        // BitStreamException.
        Assert.Throws<InvalidOperationException>(() => BitStream.Reading(new byte[8]).WriteInt(1));
    }

    [Fact]
    public void Reset_reuses_the_writer_from_empty()
    {
        var stream = new BitStream();
        // Fills eight bytes with ones, so bits left over after Reset would show up in the byte
        // written next.
        stream.WriteLong(-1);
        stream.Reset();
        stream.WriteByte(1);
        Assert.Equal(new byte[] { 1 }, stream.ToArray());
    }
}
