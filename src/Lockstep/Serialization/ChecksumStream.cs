using System.Buffers.Binary;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Serialization;

/// <summary>
/// A 64-bit checksum of a frame: seeded with the frame number, then fed blocks and primitives in a
/// fixed order. Every write is mixed as one or more 64-bit words with an xxHash64-style round, and the
/// result goes through xxHash64's avalanche; the order and the kind of each write are part of the sum.
/// Reuse one stream with <see cref="Reset"/>: nothing is allocated after construction.
/// </summary>
public sealed class ChecksumStream
{
    private const ulong Prime1 = 11400714785074694791UL;
    private const ulong Prime2 = 14029467366897019727UL;
    private const ulong Prime3 = 1609587929392839161UL;
    private const ulong Prime4 = 9650029242287828579UL;
    private const ulong Prime5 = 2870177450012600261UL;

    private ulong _state;
    private ulong _words;

    public ChecksumStream(ulong frameNumber = 0)
    {
        Reset(frameNumber);
    }

    public void Reset(ulong frameNumber)
    {
        _state = frameNumber * Prime1 + Prime5;
        _words = 0;
    }

    /// <summary>The checksum of everything written so far; reading it does not end the stream.</summary>
    public ulong Checksum
    {
        get
        {
            var h = _state ^ (_words * Prime4);
            h ^= h >> 33;
            h *= Prime2;
            h ^= h >> 29;
            h *= Prime3;
            h ^= h >> 32;
            return h;
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void Mix(ulong word)
    {
        _state = BitOperations.RotateLeft(_state + word * Prime2, 31) * Prime1;
        _words++;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(bool value) => Mix(value ? 1UL : 0UL);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(byte value) => Mix(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(sbyte value) => Mix((byte)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(short value) => Mix((ushort)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(ushort value) => Mix(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(int value) => Mix((uint)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(uint value) => Mix(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(long value) => Mix((ulong)value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(ulong value) => Mix(value);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(FP value) => Mix((ulong)value.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(FPVector2 value)
    {
        Mix((ulong)value.X.RawValue);
        Mix((ulong)value.Y.RawValue);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public void Write(FPVector3 value)
    {
        Mix((ulong)value.X.RawValue);
        Mix((ulong)value.Y.RawValue);
        Mix((ulong)value.Z.RawValue);
    }

    /// <summary>A block of bytes: its length, then its content eight bytes at a time.</summary>
    public void Write(ReadOnlySpan<byte> block)
    {
        Mix((ulong)block.Length);
        var i = 0;
        for (; i + 8 <= block.Length; i += 8)
        {
            Mix(BinaryPrimitives.ReadUInt64LittleEndian(block.Slice(i, 8)));
        }
        if (i < block.Length)
        {
            ulong tail = 0;
            for (var k = 0; i + k < block.Length; k++)
            {
                tail |= (ulong)block[i + k] << (8 * k);
            }
            Mix(tail);
        }
    }

    /// <summary>The bytes a bit stream has written.</summary>
    public void Write(BitStream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        Write(stream.WrittenSpan);
    }

    /// <summary>
    /// The bytes of a plain record. Its padding counts too, so only records that start zero-filled
    /// (frame storage, <c>default</c>) give stable sums.
    /// </summary>
    public void WriteStruct<T>(in T value)
        where T : unmanaged
    {
        Write(MemoryMarshal.AsBytes(new ReadOnlySpan<T>(in value)));
    }

    /// <summary>A record that knows its own field order.</summary>
    public void Write<T>(ref T value)
        where T : IChecksumSerializable
    {
        value.WriteChecksum(this);
    }
}
