using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>
/// Sine and cosine for every raw angle in [0, 2π): one entry per raw unit, 411774 entries, each the
/// exact value rounded half away from zero to a raw. The table is computed at start-up with 60-bit
/// integer arithmetic only, so it is the same on every machine whatever its floating-point unit does.
/// </summary>
public static class FPSinCosTable
{
    /// <summary>Entries per turn: the raw value of 2π.</summary>
    public const int Length = 411774;

    // Interleaved (sin, cos) so one lookup touches one cache line.
    private static readonly int[] Entries = Build();

    /// <summary>The sine of the raw angle <paramref name="index"/> (0 ≤ index &lt; Length), as a raw.</summary>
    public static int SinRaw(int index)
    {
        if ((uint)index >= Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"FPSinCosTable.SinRaw: index {index} is outside 0..{Length - 1}");
        }
        return Entries[index * 2];
    }

    /// <summary>The cosine of the raw angle <paramref name="index"/> (0 ≤ index &lt; Length), as a raw.</summary>
    public static int CosRaw(int index)
    {
        if ((uint)index >= Length)
        {
            throw new ArgumentOutOfRangeException(nameof(index), index, $"FPSinCosTable.CosRaw: index {index} is outside 0..{Length - 1}");
        }
        return Entries[index * 2 + 1];
    }

    /// <summary>Index of an angle: |raw| reduced modulo 2π; the caller negates the sine of a negative angle.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int IndexOf(long raw)
    {
        var magnitude = raw < 0 ? 0UL - (ulong)raw : (ulong)raw;
        return (int)(magnitude % Length);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int SinAt(int index) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Entries), index * 2);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static int CosAt(int index) => Unsafe.Add(ref MemoryMarshal.GetArrayDataReference(Entries), index * 2 + 1);

    /// <summary>A 64-bit FNV-1a digest of every entry (sine then cosine, little-endian), for pinning.</summary>
    public static ulong Digest()
    {
        var hash = 14695981039346656037UL;
        foreach (var entry in Entries)
        {
            var bits = (uint)entry;
            for (var b = 0; b < 4; b++)
            {
                hash ^= (bits >> (8 * b)) & 0xFF;
                hash *= 1099511628211UL;
            }
        }
        return hash;
    }

    private const int Q = 60;
    private const long QOne = 1L << Q;
    private const long HalfPi60 = 1811004864519280711;
    private const long QuarterPi60 = 905502432259640355;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Mul60(long a, long b) => (long)(((Int128)a * b) >> Q);

    private static int[] Build()
    {
        // 1/n! at 60 fraction bits, for the Taylor series on |r| <= π/4 (the last term used is below 2^-70).
        const int Terms = 24;
        var inverseFactorial = new long[Terms + 1];
        Int128 factorial = 1;
        for (var n = 0; n <= Terms; n++)
        {
            if (n > 0)
            {
                factorial *= n;
            }
            inverseFactorial[n] = (long)(((Int128)QOne + factorial / 2) / factorial);
        }

        var entries = new int[Length * 2];
        for (var i = 0; i < Length; i++)
        {
            var x = (long)i << (Q - FP.FractionBits);
            var quadrant = (x + QuarterPi60) / HalfPi60;
            var r = x - quadrant * HalfPi60;
            var r2 = Mul60(r, r);

            // Horner over the odd (sine) and even (cosine) terms.
            long sin = 0;
            for (var n = Terms - 1; n >= 1; n -= 2)
            {
                sin = inverseFactorial[n] - Mul60(r2, sin);
            }
            sin = Mul60(r, sin);
            long cos = 0;
            for (var n = Terms; n >= 0; n -= 2)
            {
                cos = inverseFactorial[n] - Mul60(r2, cos);
            }

            long s, c;
            switch (quadrant & 3)
            {
                case 0: s = sin; c = cos; break;
                case 1: s = cos; c = -sin; break;
                case 2: s = -sin; c = -cos; break;
                default: s = -cos; c = sin; break;
            }
            entries[i * 2] = RoundToRaw(s);
            entries[i * 2 + 1] = RoundToRaw(c);
        }
        return entries;
    }

    private static int RoundToRaw(long value60)
    {
        const int Shift = Q - FP.FractionBits;
        const long HalfUnit = 1L << (Shift - 1);
        return value60 >= 0
            ? (int)((value60 + HalfUnit) >> Shift)
            : -(int)((-value60 + HalfUnit) >> Shift);
    }
}
