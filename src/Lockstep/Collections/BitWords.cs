/*
 * Checks, changes, copies, streams, hashes and prints bit sets held as spans of 64-bit words,
 * keeping no state of its own. Set, Clear and IsSet go through CheckBit before touching a word.
 * Serialize, WriteChecksum and Hash walk the words in index order, so their results depend on that
 * order.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Collections;

/// <summary>
/// The word-level work shared by the fixed-size bit sets: bit b lives in word b / 64 at position b mod 64.
/// Each set keeps its own fixed buffer (so it stays a plain unmanaged value inside frame records) and hands
/// it here as a span.
/// </summary>
internal static class BitWords
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Set(Span<ulong> words, int bitsSize, string owner, int bit)
    {
        CheckBit(bitsSize, owner, bit);
        // Bit 70 gives word 70 >> 6 = 1 and position 70 & 63 = 6.
        words[bit >> 6] |= 1UL << (bit & 63);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void Clear(Span<ulong> words, int bitsSize, string owner, int bit)
    {
        CheckBit(bitsSize, owner, bit);
        words[bit >> 6] &= ~(1UL << (bit & 63));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool IsSet(ReadOnlySpan<ulong> words, int bitsSize, string owner, int bit)
    {
        CheckBit(bitsSize, owner, bit);
        return (words[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    public static ulong GetWord(ReadOnlySpan<ulong> words, string owner, int index)
    {
        if ((uint)index >= (uint)words.Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"{owner}.GetWord: index {index} is outside 0..{words.Length - 1}");
        }
        return words[index];
    }

    public static void CopyFromArray(Span<ulong> words, string owner, ulong[] source)
    {
        ArgumentNullException.ThrowIfNull(source);
        // CopyTo alone would accept a shorter array and leave the last words unchanged.
        if (source.Length != words.Length)
        {
            throw new ArgumentException($"{owner}.FromArray: {source.Length} words given, exactly {words.Length} needed", nameof(source));
        }
        source.CopyTo(words);
    }

    public static void Serialize(Span<ulong> words, BitStream stream)
    {
        for (var i = 0; i < words.Length; i++)
        {
            var word = words[i];
            // The word is passed by reference and stored back, so one loop serves both writing and
            // reading.
            stream.Serialize(ref word);
            words[i] = word;
        }
    }

    public static void WriteChecksum(ReadOnlySpan<ulong> words, ChecksumStream stream)
    {
        for (var i = 0; i < words.Length; i++)
        {
            stream.Write(words[i]);
        }
    }

    public static int Hash(ReadOnlySpan<ulong> words, int seed)
    {
        var hash = 0;
        for (var i = 0; i < words.Length; i++)
        {
            hash = unchecked(hash * 31 + words[i].GetHashCode());
        }
        // The seed shifts the result: with seed 61, a single word of 5 gives 31 * 61 + 5 = 1896.
        return unchecked(31 * seed + hash);
    }

    /// <summary>The bits as '0' and '1', bit 0 first.</summary>
    public static string Print(ReadOnlySpan<ulong> words, int bitsSize)
    {
        var text = new StringBuilder(bitsSize);
        for (var bit = 0; bit < bitsSize; bit++)
        {
            text.Append((words[bit >> 6] & (1UL << (bit & 63))) != 0 ? '1' : '0');
        }
        return text.ToString();
    }

    /// <summary>
    /// Tests against bitsSize because the span's own bounds are coarser: in a 9-bit set, bit 12
    /// still falls inside word 0.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CheckBit(int bitsSize, string owner, int bit)
    {
        // The unsigned cast turns a negative bit into a huge number, so one comparison covers both
        // ends.
        if ((uint)bit >= (uint)bitsSize)
        {
            ThrowBit(bitsSize, owner, bit);
        }
    }

    /// <summary>
    /// Kept out of CheckBit so that building the message is not inlined into callers.
    /// </summary>
    private static void ThrowBit(int bitsSize, string owner, int bit) =>
        throw new ArgumentOutOfRangeException(nameof(bit), bit, $"{owner}: bit {bit} is outside 0..{bitsSize - 1}");
}
