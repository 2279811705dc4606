using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Collections;

/// <summary>
/// 1024 bits in 16 64-bit words: bit b lives in word b / 64 at position b mod 64.
/// A plain unmanaged value, so it can sit inside frame records and be copied with them.
/// </summary>
public unsafe struct BitSet1024 : IEquatable<BitSet1024>, IChecksumSerializable
{
    public const int BitsSize = 1024;
    public const int WordCount = 16;

    private const int HashSeed = 37;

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
    public void Set(int bit) => BitWords.Set(Words, BitsSize, nameof(BitSet1024), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Clear(int bit) => BitWords.Clear(Words, BitsSize, nameof(BitSet1024), bit);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public readonly bool IsSet(int bit) => BitWords.IsSet(ReadWords, BitsSize, nameof(BitSet1024), bit);

    public void ClearAll() => Words.Clear();

    public static void Set(BitSet1024* set, int bit) => set->Set(bit);

    public static void Clear(BitSet1024* set, int bit) => set->Clear(bit);

    public static bool IsSet(BitSet1024* set, int bit) => set->IsSet(bit);

    public static void ClearAll(BitSet1024* set) => set->ClearAll();

    /// <summary>The word at index 0..15.</summary>
    public readonly ulong GetWord(int index) => BitWords.GetWord(ReadWords, nameof(BitSet1024), index);

    /// <summary>A set made of exactly 16 words; any other count is refused.</summary>
    public static BitSet1024 FromArray(ulong[] words)
    {
        var set = default(BitSet1024);
        BitWords.CopyFromArray(set.Words, nameof(BitSet1024), words);
        return set;
    }

    /// <summary>Writes or reads all words, in index order.</summary>
    public void Serialize(BitStream stream) => BitWords.Serialize(Words, stream);

    public readonly void WriteChecksum(ChecksumStream stream) => BitWords.WriteChecksum(ReadWords, stream);

    public readonly bool Equals(BitSet1024 other) => ReadWords.SequenceEqual(other.ReadWords);

    public override readonly bool Equals(object? obj) => obj is BitSet1024 other && Equals(other);

    public override readonly int GetHashCode() => BitWords.Hash(ReadWords, HashSeed);

    public static bool operator ==(BitSet1024 a, BitSet1024 b) => a.Equals(b);

    public static bool operator !=(BitSet1024 a, BitSet1024 b) => !a.Equals(b);

    /// <summary>The 1024 bits, bit 0 first.</summary>
    public override readonly string ToString() => BitWords.Print(ReadWords, BitsSize);
}
