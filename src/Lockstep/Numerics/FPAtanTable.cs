using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>
/// atan(t) for t in [0, 1] at 4097 evenly spaced points, with 32 fraction bits, built at start-up by
/// integer arithmetic (Euler's series) so that atan2 is identical on every machine. Linear
/// interpolation between the points stays within 2^-27 radians of the true value, far below a raw.
/// </summary>
internal static class FPAtanTable
{
    public const int StepBits = 12;
    public const int Steps = 1 << StepBits;

    /// <summary>Fraction bits of the ratio the lookup takes.</summary>
    public const int RatioBits = 30;

    /// <summary>Fraction bits of the angles the lookup gives.</summary>
    public const int AngleBits = 32;

    private static readonly long[] Entries = Build();

    /// <summary>atan of a ratio 0 ≤ t ≤ 1 given with <see cref="RatioBits"/> fraction bits.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static long Atan(long ratio)
    {
        const int FractionShift = RatioBits - StepBits;
        var index = (int)(ratio >> FractionShift);
        var fraction = ratio & ((1L << FractionShift) - 1);
        ref var start = ref MemoryMarshal.GetArrayDataReference(Entries);
        var low = Unsafe.Add(ref start, index);
        if (index == Steps)
        {
            return low;
        }
        var high = Unsafe.Add(ref start, index + 1);
        return low + (((high - low) * fraction) >> FractionShift);
    }

    private const int Q = 60;
    private const long QOne = 1L << Q;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Mul60(long a, long b) => (long)(((Int128)a * b) >> Q);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static long Div60(long a, long b) => (long)(((Int128)a << Q) / b);

    private static long[] Build()
    {
        var entries = new long[Steps + 1];
        for (var k = 0; k <= Steps; k++)
        {
            // atan x = x/(1+x²) · Σ a_n, a_0 = 1, a_n = a_(n-1) · y · 2n/(2n+1), y = x²/(1+x²) ≤ 1/2.
            var x = (long)k << (Q - StepBits);
            var x2 = Mul60(x, x);
            var y = Div60(x2, QOne + x2);
            long term = QOne;
            long sum = QOne;
            for (var n = 1; term != 0; n++)
            {
                term = (long)((Int128)Mul60(term, y) * (2 * n) / (2 * n + 1));
                sum += term;
            }
            var atan = Mul60(sum, Div60(x, QOne + x2));
            const int Shift = Q - AngleBits;
            entries[k] = (atan + (1L << (Shift - 1))) >> Shift;
        }
        return entries;
    }
}
