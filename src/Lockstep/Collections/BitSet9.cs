using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Collections;

/// <summary>
/// 9 bits in 1 64-bit word: bit b lives in word b / 64 at position b mod 64.
/// A plain unmanaged value, so it can sit inside frame records and be copied with them.
/// </summary>
public unsafe struct BitSet9 : IEquatable<BitSet9>, IChecksumSerializable
{
    public const int BitsSize = 9;
    public const int WordCount = 1;

    private const int HashSeed = 61;

    private fixed ulong _words[WordCount];

    public readonly int Length => BitsSize;

    private Span<ulong> Words
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MemoryMarshal.CreateSpan(ref _words[0], WordCount);
    }

    private readonly ReadOnlySpan<ulong> ReadWords
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => MemoryMarshal.CreateReadOnlySpan(ref Unsafe.AsRef(in _words[0]), WordCount);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Set(int bit) => BitWords.Set(Words, BitsSize, nameof(BitSet9), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int bit) => BitWords.Clear(Words, BitsSize, nameof(BitSet9), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsSet(int bit) => BitWords.IsSet(ReadWords, BitsSize, nameof(BitSet9), bit);

    public void ClearAll() => Words.Clear();

    public static void Set(BitSet9* set, int bit) => set->Set(bit);

    public static void Clear(BitSet9* set, int bit) => set->Clear(bit);

    public static bool IsSet(BitSet9* set, int bit) => set->IsSet(bit);

    public static void ClearAll(BitSet9* set) => set->ClearAll();

    /// <summary>The word at index 0..0.</summary>
    public readonly ulong GetWord(int index) => BitWords.GetWord(ReadWords, nameof(BitSet9), index);

    /// <summary>A set made of exactly 1 word; any other count is refused.</summary>
    public static BitSet9 FromArray(ulong[] words)
    {
        var set = default(BitSet9);
        BitWords.CopyFromArray(set.Words, nameof(BitSet9), words);
        return set;
    }

    /// <summary>Writes or reads all words, in index order.</summary>
    public void Serialize(BitStream stream) => BitWords.Serialize(Words, stream);

    public readonly void WriteChecksum(ChecksumStream stream) => BitWords.WriteChecksum(ReadWords, stream);

    public readonly bool Equals(BitSet9 other) => ReadWords.SequenceEqual(other.ReadWords);

    public override readonly bool Equals(object? obj) => obj is BitSet9 other && Equals(other);

    public override readonly int GetHashCode() => BitWords.Hash(ReadWords, HashSeed);

    public static bool operator ==(BitSet9 a, BitSet9 b) => a.Equals(b);

    public static bool operator !=(BitSet9 a, BitSet9 b) => !a.Equals(b);

    /// <summary>The 9 bits, bit 0 first.</summary>
    public override readonly string ToString() => BitWords.Print(ReadWords, BitsSize);
}
