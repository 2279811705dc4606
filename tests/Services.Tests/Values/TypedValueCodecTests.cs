/*
 * Pins the binary form of TypedValue from both sides: what Encode writes must be read back by
 * Decode with value and kind unchanged, and damaged or oversized input must come back as an error
 * result, not an exception. Two data sets feed the theories, one of valid values and one of
 * malformed messages with a piece of the expected reason. The limits are tested in pairs, just
 * inside and just outside, using messages built by Nested, ArrayOfNulls and Text.
 */
using Quillon.Services.Calls;
using Quillon.Services.Values;

namespace Quillon.Services.Tests.Values;

public sealed class TypedValueCodecTests
{
    /// <summary>
    /// The pairs are chosen to catch kinds that might merge: 200 as uint8 and as int32, null beside
    /// a null text, and a null text beside an empty one. The name serves only to label a failure.
    /// </summary>
    public static TheoryData<string, TypedValue> EveryKind => new()
    {
        { "null", TypedValue.Null },
        { "null text", TypedValue.Text(null) },
        { "bool", TypedValue.True },
        { "uint8", TypedValue.UInt8(200) },
        { "int32 of the same number", TypedValue.Int32(200) },
        { "int32 negative", TypedValue.Int32(int.MinValue) },
        { "int64", TypedValue.Int64(long.MaxValue) },
        { "float32", TypedValue.Float32(15.5f) },
        { "float32 NaN", TypedValue.Float32(float.NaN) },
        { "text", TypedValue.Text("Grüße, ⚽") },
        { "empty text", TypedValue.Text("") },
        { "byte array", TypedValue.Bytes([0, 1, 2, 254, 255]) },
        { "text array with a null", TypedValue.TextArray(["a", null, "", "ü"]) },
        { "mixed array", TypedValue.Array(TypedValue.UInt8(9), TypedValue.Text("u1"), TypedValue.Null, TypedValue.Int32(3), TypedValue.Float32(1.5f), TypedValue.False) },
        { "map text to int32", TypedValue.Map(TypedValueMap.Of(("u1", TypedValue.Int32(0)), ("u2", TypedValue.Int32(3)))) },
        { "nested", TypedValue.Array(TypedValue.UInt8(10), TypedValue.Array(TypedValue.Map(TypedValueMap.Of(("k", TypedValue.TextArray(["x"])))))) },
    };

    [Theory]
    [MemberData(nameof(EveryKind))]
    public void Each_kind_comes_back_as_itself(string name, TypedValue value)
    {
        var decoded = TypedValueCodec.Decode(TypedValueCodec.Encode(value));

        Assert.True(decoded.IsSuccess, name + ": " + decoded.Error);
        // For the NaN case this needs an equality that treats NaN as equal to itself, as
        // float.Equals does and the == operator does not.
        Assert.Equal(value, decoded.Value);
        // Checked separately, so a changed kind shows up even if equality were ever loosened to
        // compare numbers alone.
        Assert.Equal(value.Kind, decoded.Value!.Kind);
    }

    [Fact]
    public void A_uint8_and_an_int32_of_the_same_number_stay_apart()
    {
        var small = TypedValueCodec.Decode(TypedValueCodec.Encode(TypedValue.UInt8(1))).Value!;
        var wide = TypedValueCodec.Decode(TypedValueCodec.Encode(TypedValue.Int32(1))).Value!;

        Assert.NotEqual(small, wide);
        Assert.Equal(1, small.AsUInt8);
        // The accessors do not convert: reading a uint8 as int32 throws although the number would
        // fit.
        Assert.Throws<InvalidOperationException>(() => small.AsInt32);
        Assert.Throws<InvalidOperationException>(() => wide.AsUInt8);
    }

    [Fact]
    public void A_null_text_reads_as_a_text_that_is_null()
    {
        var decoded = TypedValueCodec.Decode(TypedValueCodec.Encode(TypedValue.Text(null))).Value!;

        // A null text keeps the text kind, so callers must check AsText for null even after IsText
        // is true.
        Assert.True(decoded.IsText);
        Assert.Null(decoded.AsText);
    }

    [Fact]
    public void A_map_keeps_the_order_its_entries_were_written_in()
    {
        // z, a, m is neither ascending nor descending, so a decoder that sorted keys either way
        // would fail.
        var map = TypedValue.Map(TypedValueMap.Of(("z", TypedValue.Null), ("a", TypedValue.Null), ("m", TypedValue.Null)));

        var decoded = TypedValueCodec.Decode(TypedValueCodec.Encode(map)).Value!;

        Assert.Equal(["z", "a", "m"], decoded.AsMap.Keys);
    }

    /// <summary>
    /// The third item is a fragment of the error message, so rewording a message in the codec
    /// breaks its row. Counts are checked against the bytes left before elements are read: an array
    /// of 100 needs at least 100 bytes but has 1. Three map entries cannot fit in 3 bytes, since
    /// each needs a key length and a value tag. In the UTF-8 row 0xC3 opens a two-byte character
    /// that 0x28 cannot continue.
    /// </summary>
    public static TheoryData<string, byte[], string> Refused => new()
    {
        { "depth 9", Nested(9), "nest deeper than 8" },
        { "an array count larger than the bytes left", [(byte)TypedValueKind.Array, 100, (byte)TypedValueKind.Null], "count 100 needs more than the 1 bytes left" },
        { "an array count over 1024", ArrayOfNulls(1025), "over the limit of 1024" },
        { "a byte array longer than the message", [(byte)TypedValueKind.Bytes, 0xFF, 0xFF, 0xFF, 0xFF, 0x07, 1, 2], "needs more than the 2 bytes left" },
        { "a text over 4 KiB", Text(4097), "over the limit of 4096" },
        { "a truncated int32", [(byte)TypedValueKind.Int32, 1, 2], "cut off" },
        { "a truncated text", [(byte)TypedValueKind.Text, 5, (byte)'a', (byte)'b'], "needs more than the 2 bytes left" },
        { "an empty message", [], "kind is missing" },
        { "a count of six bytes", [(byte)TypedValueKind.Array, 0x80, 0x80, 0x80, 0x80, 0x80, 0x00], "runs over 32 bits" },
        { "an unknown kind", [42], "tag 42 is unknown" },
        { "a bool that is neither 0 nor 1", [(byte)TypedValueKind.Bool, 2], "only 0 and 1" },
        { "bytes after the value", [(byte)TypedValueKind.Null, 0], "1 bytes follow" },
        { "invalid UTF-8", [(byte)TypedValueKind.Text, 2, 0xC3, 0x28], "not valid UTF-8" },
        { "a repeated map key", [(byte)TypedValueKind.Map, 2, 1, (byte)'k', 0, 1, (byte)'k', 0], "comes twice" },
        { "a map count larger than its entries could fill", [(byte)TypedValueKind.Map, 3, 1, (byte)'k', 0], "needs more than the 3 bytes left" },
    };

    [Theory]
    [MemberData(nameof(Refused))]
    public void Malformed_forms_are_refused_with_the_reason(string name, byte[] bytes, string reason)
    {
        var decoded = TypedValueCodec.Decode(bytes);

        Assert.False(decoded.IsSuccess, name);
        // Every kind of damage shares one code; only the message tells them apart.
        Assert.Equal(ServiceErrorCode.MalformedMessage, decoded.Error!.Code);
        Assert.Contains(reason, decoded.Error.Message);
    }

    [Fact]
    public void Depth_8_and_1024_elements_and_a_4_KiB_text_are_still_read()
    {
        // These are the largest accepted sizes; one more of each (9, 1025, 4097) is refused in the
        // Refused data.
        Assert.True(TypedValueCodec.Decode(Nested(8)).IsSuccess);
        Assert.True(TypedValueCodec.Decode(ArrayOfNulls(1024)).IsSuccess);
        Assert.True(TypedValueCodec.Decode(Text(4096)).IsSuccess);
    }

    [Fact]
    public void Every_cut_of_a_valid_message_is_refused_without_throwing()
    {
        // The message mixes nested arrays, a map, texts, numbers and raw bytes, so the cuts fall
        // inside tags, counts and contents alike.
        var bytes = TypedValueCodec.Encode(TypedValue.Array(TypedValue.UInt8(5),
            TypedValue.Array(TypedValue.Text("t1"), TypedValue.Float32(15f), TypedValue.Int32(3), TypedValue.Text("Ann"), TypedValue.True),
            TypedValue.Map(TypedValueMap.Of(("TeamPlayers", TypedValue.TextArray(["a", null])), ("Bytes", TypedValue.Bytes([1, 2, 3]))))));

        // Runs from the empty message up to one byte short of the whole. An exception from Decode
        // would fail the test as surely as a success would.
        for (var length = 0; length < bytes.Length; length++)
        {
            Assert.False(TypedValueCodec.Decode(bytes.AsSpan(0, length)).IsSuccess, "cut at " + length);
        }

        Assert.True(TypedValueCodec.Decode(bytes).IsSuccess);
    }

    /// <summary>
    /// Wraps a null in the given number of arrays: 0 gives the bare null, 2 gives an array holding
    /// an array holding null. Encode has to accept depth 9 for the refusal to be tested in Decode,
    /// so the limit belongs to reading.
    /// </summary>
    private static byte[] Nested(int depth)
    {
        var value = TypedValue.Null;
        for (var i = 0; i < depth; i++)
        {
            value = TypedValue.Array(value);
        }

        return TypedValueCodec.Encode(value);
    }

    private static byte[] ArrayOfNulls(int count) => TypedValueCodec.Encode(TypedValue.Array(Enumerable.Repeat(TypedValue.Null, count)));

    /// <summary>
    /// The letter q is one byte in UTF-8, so the character count equals the byte count that the
    /// 4096 limit is measured in.
    /// </summary>
    private static byte[] Text(int length) => TypedValueCodec.Encode(TypedValue.Text(new string('q', length)));
}
