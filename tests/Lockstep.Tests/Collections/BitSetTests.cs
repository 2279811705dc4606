/*
 * Checks the fixed-size bit sets: their storage size, the mapping from a bit to its 64-bit word,
 * the bounds on bits and word arrays, and the hash, serialised form and checksum made from the
 * words. Each test works on its own sets, which are structs and start empty as default. The class
 * is unsafe because it takes sizeof of these structs and calls their pointer overloads.
 */
using Quillon.Lockstep.Collections;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Tests.Collections;

public unsafe class BitSetTests
{
    [Fact]
    public void Sizes_and_lengths()
    {
        Assert.Equal(9, default(BitSet9).Length);
        Assert.Equal(1024, BitSet1024.BitsSize);
        Assert.Equal(2048, default(BitSet2048).Length);
        Assert.Equal(4096, BitSet4096.BitsSize);
        // Storage comes in whole 64-bit words: nine bits still take 8 bytes, and 1024 bits take 16
        // words, or 128 bytes.
        Assert.Equal(8, sizeof(BitSet9));
        Assert.Equal(128, sizeof(BitSet1024));
        Assert.Equal(256, sizeof(BitSet2048));
        Assert.Equal(512, sizeof(BitSet4096));
    }

    /// <summary>
    /// The word is bit / 64 and the place within it bit % 64: bit 130 is 2 * 64 + 2, so word 2
    /// holds 1 &lt;&lt; 2, which is 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 1UL)]
    [InlineData(63, 0, 1UL << 63)]
    [InlineData(64, 1, 1UL)]
    [InlineData(1023, 15, 1UL << 63)]
    [InlineData(130, 2, 4UL)]
    public void Bit_b_lives_in_word_b_over_64(int bit, int word, ulong value)
    {
        var set = default(BitSet1024);
        set.Set(bit);
        Assert.True(set.IsSet(bit));
        Assert.Equal(value, set.GetWord(word));
        set.Clear(bit);
        Assert.False(set.IsSet(bit));
        Assert.Equal(0UL, set.GetWord(word));
    }

    [Fact]
    public void Set_and_clear_touch_only_their_bit_also_through_a_pointer()
    {
        var set = default(BitSet4096);
        BitSet4096.Set(&set, 4095);
        BitSet4096.Set(&set, 17);
        set.Set(18);
        Assert.True(BitSet4096.IsSet(&set, 4095));
        Assert.True(set.IsSet(17) && set.IsSet(18));
        Assert.False(set.IsSet(16) || set.IsSet(19) || set.IsSet(4094));
        BitSet4096.Clear(&set, 17);
        Assert.False(set.IsSet(17));
        Assert.True(set.IsSet(18));
        // Bits 18 and 4095 are still set here, so ClearAll has work to do in the first and the
        // last word.
        BitSet4096.ClearAll(&set);
        Assert.Equal(default, set);
    }

    /// <summary>
    /// Bit 63 would fit in the one word BitSet9 stores, so refusing it shows that the limit is the
    /// set's length, not its storage.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(9)]
    [InlineData(63)]
    public void A_bit_outside_the_set_is_refused(int bit)
    {
        var set = default(BitSet9);
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => set.Set(bit));
        Assert.Contains(bit.ToString(), error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => set.IsSet(bit));
    }

    /// <summary>
    /// 1024 bits need exactly 16 words; 15 and 17 are the nearest wrong counts on either side.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(15)]
    [InlineData(17)]
    public void FromArray_needs_exactly_the_word_count(int words)
    {
        var error = Assert.Throws<ArgumentException>(() => BitSet1024.FromArray(new ulong[words]));
        Assert.Contains($"{words} words", error.Message);
    }

    [Fact]
    public void FromArray_copies_the_words()
    {
        var set = BitSet9.FromArray([0b100000001UL]);
        Assert.True(set.IsSet(0) && set.IsSet(8));
        Assert.Equal("100000001", set.ToString());
        var big = BitSet2048.FromArray(Enumerable.Range(0, 32).Select(i => (ulong)i).ToArray());
        Assert.Equal(31UL, big.GetWord(31));
    }

    [Fact]
    public void Serialises_all_words_as_one_buffer()
    {
        var set = default(BitSet1024);
        set.Set(3);
        set.Set(1000);
        var writer = new BitStream();
        set.Serialize(writer);
        Assert.Equal(1024, writer.BitLength);
        var copy = default(BitSet1024);
        // The same Serialize method fills the copy here, because this stream was opened for
        // reading.
        copy.Serialize(BitStream.Reading(writer.ToArray()));
        Assert.Equal(set, copy);
        Assert.Equal(set.GetHashCode(), copy.GetHashCode());

        // Both checksums start from the same seed, so the cleared bit 1000 alone makes them
        // differ.
        var sumA = new ChecksumStream(1);
        set.WriteChecksum(sumA);
        var sumB = new ChecksumStream(1);
        copy.Clear(1000);
        copy.WriteChecksum(sumB);
        Assert.NotEqual(sumA.Checksum, sumB.Checksum);
    }

    [Fact]
    public void Equal_words_hash_alike_and_types_differ_by_seed()
    {
        Assert.Equal(31 * 61, default(BitSet9).GetHashCode());
        Assert.Equal(31 * 37, default(BitSet1024).GetHashCode());
        Assert.NotEqual(default(BitSet2048).GetHashCode(), default(BitSet4096).GetHashCode());
    }
}
