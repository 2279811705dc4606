using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Collections;

/// <summary>
/// 4096 bits in 64 64-bit words: bit b lives in word b / 64 at position b mod 64.
/// A plain unmanaged value, so it can sit inside frame records and be copied with them.
/// </summary>
public unsafe struct BitSet4096 : IEquatable<BitSet4096>, IChecksumSerializable
{
    public const int BitsSize = 4096;
    public const int WordCount = 64;

    private const int HashSeed = 53;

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
    public void Set(int bit) => BitWords.Set(Words, BitsSize, nameof(BitSet4096), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int bit) => BitWords.Clear(Words, BitsSize, nameof(BitSet4096), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsSet(int bit) => BitWords.IsSet(ReadWords, BitsSize, nameof(BitSet4096), bit);

    public void ClearAll() => Words.Clear();

    public static void Set(BitSet4096* set, int bit) => set->Set(bit);

    public static void Clear(BitSet4096* set, int bit) => set->Clear(bit);

    public static bool IsSet(BitSet4096* set, int bit) => set->IsSet(bit);

    public static void ClearAll(BitSet4096* set) => set->ClearAll();

    /// <summary>The word at index 0..63.</summary>
    public readonly ulong GetWord(int index) => BitWords.GetWord(ReadWords, nameof(BitSet4096), index);

    /// <summary>A set made of exactly 64 words; any other count is refused.</summary>
    public static BitSet4096 FromArray(ulong[] words)
    {
        var set = default(BitSet4096);
        BitWords.CopyFromArray(set.Words, nameof(BitSet4096), words);
        return set;
    }

    /// <summary>Writes or reads all words, in index order.</summary>
    public void Serialize(BitStream stream) => BitWords.Serialize(Words, stream);

    public readonly void WriteChecksum(ChecksumStream stream) => BitWords.WriteChecksum(ReadWords, stream);

    public readonly bool Equals(BitSet4096 other) => ReadWords.SequenceEqual(other.ReadWords);

    public override readonly bool Equals(object? obj) => obj is BitSet4096 other && Equals(other);

    public override readonly int GetHashCode() => BitWords.Hash(ReadWords, HashSeed);

    public static bool operator ==(BitSet4096 a, BitSet4096 b) => a.Equals(b);

    public static bool operator !=(BitSet4096 a, BitSet4096 b) => !a.Equals(b);

    /// <summary>The 4096 bits, bit 0 first.</summary>
    public override readonly string ToString() => BitWords.Print(ReadWords, BitsSize);
}
