using System.Numerics;
using System.Runtime.CompilerServices;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Random;

/// <summary>
/// The match's seeded random generator (PCG32: 64-bit state, 32-bit output). It is a plain value kept
/// in the frame, so copying the frame copies the generator and a rollback replays the same draws.
/// A draw over an empty range answers its lower bound and leaves the generator where it was.
/// </summary>
public struct RNGSession : IEquatable<RNGSession>, IChecksumSerializable
{
    private const ulong Multiplier = 6364136223846793005UL;
    private const ulong DefaultStream = 54;

    private ulong _state;
    private ulong _increment;

    public RNGSession(int seed)
        : this((ulong)(uint)seed, DefaultStream)
    {
    }

    public RNGSession(ulong seed, ulong stream)
    {
        _increment = (stream << 1) | 1;
        _state = 0;
        NextUInt();
        _state += seed;
        NextUInt();
    }

    public readonly ulong State => _state;

    public readonly ulong Increment => _increment;

    /// <summary>A generator exactly where another one was, from its <see cref="State"/> and <see cref="Increment"/>.</summary>
    public static RNGSession FromState(ulong state, ulong increment)
    {
        var session = default(RNGSession);
        session._state = state;
        session._increment = increment | 1;
        return session;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public uint NextUInt()
    {
        var old = _state;
        _state = old * Multiplier + _increment;
        var xorShifted = (uint)(((old >> 18) ^ old) >> 27);
        return BitOperations.RotateRight(xorShifted, (int)(old >> 59));
    }

    /// <summary>A uniform integer in [min, maxExclusive); min itself, with no draw, when the range is empty.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int Next(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }
        var range = (ulong)((long)maxExclusive - min);
        return (int)(min + (long)((NextUInt() * range) >> 32));
    }

    /// <summary>
    /// A fixed-point value between the bounds, the lower one included; the bounds may come in either
    /// order. Equal bounds answer that bound with no draw.
    /// </summary>
    public FP Next(FP min, FP max)
    {
        if (min > max)
        {
            (min, max) = (max, min);
        }
        if (min == max)
        {
            return min;
        }
        var range = (ulong)(max.RawValue - min.RawValue);
        ulong offset;
        if (range <= uint.MaxValue)
        {
            offset = (NextUInt() * range) >> 32;
        }
        else
        {
            var wide = ((ulong)NextUInt() << 32) | NextUInt();
            offset = (ulong)(((UInt128)wide * range) >> 64);
        }
        return FP.FromRaw(min.RawValue + (long)offset);
    }

    /// <summary>A fixed-point value in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FP NextFP() => FP.FromRaw(NextUInt() >> 16);

    /// <summary>Writes or reads the generator's two words.</summary>
    public void Serialize(BitStream stream)
    {
        stream.Serialize(ref _state);
        stream.Serialize(ref _increment);
    }

    public readonly void WriteChecksum(ChecksumStream stream)
    {
        stream.Write(_state);
        stream.Write(_increment);
    }

    public readonly bool Equals(RNGSession other) => _state == other._state && _increment == other._increment;

    public override readonly bool Equals(object? obj) => obj is RNGSession other && Equals(other);

    public override readonly int GetHashCode() => unchecked(_state.GetHashCode() * 31 + _increment.GetHashCode());

    public static bool operator ==(RNGSession a, RNGSession b) => a.Equals(b);

    public static bool operator !=(RNGSession a, RNGSession b) => !a.Equals(b);

    public override readonly string ToString() => $"RNGSession(state {_state:X16}, increment {_increment:X16})";
}
