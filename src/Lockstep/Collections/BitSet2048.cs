/*
 * Keeps 2048 flags inside the struct itself, so assigning one copies them and the two values then
 * change independently. Single-bit calls pass CheckBit and then pick a word and a mask, while
 * comparing, hashing, serializing and checksumming walk the words from index 0 up. The static
 * overloads forward through a pointer, so they change the set in place.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Collections;

/// <summary>
/// 2048 bits in 32 64-bit words: bit b lives in word b / 64 at position b mod 64.
/// A plain unmanaged value, so it can sit inside frame records and be copied with them.
/// </summary>
public unsafe struct BitSet2048 : IEquatable<BitSet2048>, IChecksumSerializable
{
    /// <summary>
    /// Must stay WordCount × 64: CheckBit tests against this size, but storage is sized by
    /// WordCount.
    /// </summary>
    public const int BitsSize = 2048;
    public const int WordCount = 32;

    private const int HashSeed = 43;

    private fixed ulong _words[WordCount];

    public readonly int Length => BitsSize;

    /// <summary>
    /// Bit 70 goes to word 1 (70 &gt;&gt; 6) at position 6 (70 &amp; 63). Setting a bit that is
    /// already set changes nothing.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int bit)
    {
        CheckBit(bit);
        _words[bit >> 6] |= 1UL << (bit & 63);
    }

    /// <summary>
    /// The inverted mask has every bit on but one, so the other 63 flags of the word survive.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int bit)
    {
        CheckBit(bit);
        _words[bit >> 6] &= ~(1UL << (bit & 63));
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsSet(int bit)
    {
        CheckBit(bit);
        return (_words[bit >> 6] & (1UL << (bit & 63))) != 0;
    }

    public void ClearAll()
    {
        for (var i = 0; i < WordCount; i++)
        {
            _words[i] = 0;
        }
    }

    /// <summary>
    /// The pointer is dereferenced as it is, so it must point to a live set.
    /// </summary>
    public static void Set(BitSet2048* set, int bit) => set->Set(bit);

    public static void Clear(BitSet2048* set, int bit) => set->Clear(bit);

    public static bool IsSet(BitSet2048* set, int bit) => set->IsSet(bit);

    public static void ClearAll(BitSet2048* set) => set->ClearAll();

    /// <summary>The word at index 0..31.</summary>
    public readonly ulong GetWord(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison covers both ends.
        if ((uint)index >= WordCount)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"BitSet2048.GetWord: index {index} is outside 0..{WordCount - 1}");
        }
        return _words[index];
    }

    /// <summary>A set made of exactly 32 words; any other count is refused.</summary>
    public static BitSet2048 FromArray(ulong[] words)
    {
        ArgumentNullException.ThrowIfNull(words);
        if (words.Length != WordCount)
        {
            throw new ArgumentException($"BitSet2048.FromArray: {words.Length} words given, exactly {WordCount} needed", nameof(words));
        }
        // The words are copied, so later changes to the array do not reach the set.
        var set = default(BitSet2048);
        for (var i = 0; i < WordCount; i++)
        {
            set._words[i] = words[i];
        }
        return set;
    }

    /// <summary>Writes or reads all words, in index order.</summary>
    public void Serialize(BitStream stream)
    {
        for (var i = 0; i < WordCount; i++)
        {
            // The stream works on a local by reference; storing it back is what keeps a value that
            // was read.
            var word = _words[i];
            stream.Serialize(ref word);
            _words[i] = word;
        }
    }

    public readonly void WriteChecksum(ChecksumStream stream)
    {
        for (var i = 0; i < WordCount; i++)
        {
            stream.Write(_words[i]);
        }
    }

    /// <summary>
    /// Indexing a fixed buffer has no bounds check of its own. Bit 2048 would map to word 32, one
    /// past the last, so this test must come before each access by a caller's bit.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static void CheckBit(int bit)
    {
        if ((uint)bit >= BitsSize)
        {
            ThrowBit(bit);
        }
    }

    private static void ThrowBit(int bit) =>
        throw new ArgumentOutOfRangeException(nameof(bit), bit, $"BitSet2048: bit {bit} is outside 0..{BitsSize - 1}");

    public readonly bool Equals(BitSet2048 other)
    {
        for (var i = 0; i < WordCount; i++)
        {
            if (_words[i] != other._words[i])
            {
                return false;
            }
        }
        return true;
    }

    public override readonly bool Equals(object? obj) => obj is BitSet2048 other && Equals(other);

    /// <summary>
    /// Equal sets hash alike because all words take part, with overflow wrapping. An empty set
    /// gives 31 × 43 + 0 = 1333. The hash changes with the bits, so a set must not be altered while
    /// it serves as a dictionary key.
    /// </summary>
    public override readonly int GetHashCode()
    {
        var hash = 0;
        for (var i = 0; i < WordCount; i++)
        {
            hash = unchecked(hash * 31 + _words[i].GetHashCode());
        }
        return unchecked(31 * HashSeed + hash);
    }

    public static bool operator ==(BitSet2048 a, BitSet2048 b) => a.Equals(b);

    public static bool operator !=(BitSet2048 a, BitSet2048 b) => !a.Equals(b);

    /// <summary>The 2048 bits, bit 0 first.</summary>
    public override readonly string ToString()
    {
        var text = new StringBuilder(BitsSize);
        // The loop bound keeps bit in range, so the words are read without CheckBit.
        for (var bit = 0; bit < BitsSize; bit++)
        {
            text.Append((_words[bit >> 6] & (1UL << (bit & 63))) != 0 ? '1' : '0');
        }
        return text.ToString();
    }
}
