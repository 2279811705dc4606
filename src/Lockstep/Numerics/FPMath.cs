using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>
/// Deterministic maths on <see cref="FP"/>: table trigonometry, integer square root and atan2.
/// No floating point is involved anywhere, so every machine computes the same raws.
/// </summary>
public static class FPMath
{
    /// <summary>
    /// Builds the lookup tables now (about 50 ms) rather than in the first tick that needs them.
    /// Call once at start-up; later calls cost nothing.
    /// </summary>
    public static void Initialize()
    {
        FPSinCosTable.SinRaw(0);
        FPAtanTable.Atan(0);
        SqrtUInt64(2);
    }

    // Sine of a negative angle is the negated sine of its magnitude; the cosine is read unchanged.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Sin(FP angle)
    {
        var raw = angle.RawValue;
        var sin = FPSinCosTable.SinAt(FPSinCosTable.IndexOf(raw));
        return FP.FromRaw(raw < 0 ? -sin : sin);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Cos(FP angle) => FP.FromRaw(FPSinCosTable.CosAt(FPSinCosTable.IndexOf(angle.RawValue)));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static void SinCos(FP angle, out FP sin, out FP cos)
    {
        var raw = angle.RawValue;
        var index = FPSinCosTable.IndexOf(raw);
        var s = FPSinCosTable.SinAt(index);
        sin = FP.FromRaw(raw < 0 ? -s : s);
        cos = FP.FromRaw(FPSinCosTable.CosAt(index));
    }

    /// <summary>
    /// sin / cos from the table. Where the table's cosine rounds to zero (within half a raw of ±π/2)
    /// the answer saturates to <see cref="FP.MaxValue"/> or <see cref="FP.MinValue"/> by the sign of the sine.
    /// </summary>
    public static FP Tan(FP angle)
    {
        SinCos(angle, out var sin, out var cos);
        if (cos.RawValue == 0)
        {
            return sin.RawValue >= 0 ? FP.MaxValue : FP.MinValue;
        }
        return sin / cos;
    }

    /// <summary>The square root rounded down to a raw: the largest r with r² ≤ value.</summary>
    public static FP Sqrt(FP value)
    {
        var raw = value.RawValue;
        if (raw < 0)
        {
            ThrowNegativeSqrt(value);
        }
        if (raw < 1L << 48)
        {
            return FP.FromRaw((long)SqrtUInt64((ulong)raw << FP.FractionBits));
        }
        return FP.FromRaw((long)SqrtUInt128((UInt128)(ulong)raw << FP.FractionBits));
    }

    private static void ThrowNegativeSqrt(FP value) =>
        throw new ArgumentOutOfRangeException(nameof(value), value.RawValue, $"FPMath.Sqrt: negative value {value} (raw {value.RawValue})");

    // Seeds for Newton's method: sqrt of the top 8 bits of a value normalised to [2^62, 2^64), as 32-bit numbers.
    private static readonly uint[] SqrtSeeds = BuildSqrtSeeds();

    private static uint[] BuildSqrtSeeds()
    {
        var seeds = new uint[256];
        for (var i = 64; i < 256; i++)
        {
            // The middle of the bucket [i, i+1) · 2^56, so the seed is off by at most half a bucket.
            var middle = ((ulong)i << 56) + (1UL << 55);
            seeds[i] = (uint)SqrtBitwise(middle);
        }
        return seeds;
    }

    private static ulong SqrtBitwise(ulong n)
    {
        ulong result = 0;
        var bit = 1UL << 62;
        while (bit > n)
        {
            bit >>= 2;
        }
        while (bit != 0)
        {
            if (n >= result + bit)
            {
                n -= result + bit;
                result = (result >> 1) + bit;
            }
            else
            {
                result >>= 1;
            }
            bit >>= 2;
        }
        return result;
    }

    /// <summary>floor(√n) of a 64-bit integer.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static ulong SqrtUInt64(ulong n)
    {
        if (n == 0)
        {
            return 0;
        }
        var shift = BitOperations.LeadingZeroCount(n) & ~1;
        var seed = (ulong)SqrtSeeds[(int)((n << shift) >> 56)] >> (shift >> 1);
        if (seed == 0)
        {
            seed = 1;
        }
        // Two Newton steps take the 8-bit seed past 32 bits; integer Newton never ends below floor(√n).
        var r = (seed + n / seed) >> 1;
        r = (r + n / r) >> 1;
        if (r > uint.MaxValue)
        {
            r = uint.MaxValue;
        }
        while (r * r > n)
        {
            r--;
        }
        return r;
    }

    /// <summary>floor(√n) of a 128-bit integer; the slow path for values beyond 2^32.</summary>
    public static ulong SqrtUInt128(UInt128 n)
    {
        if (n >> 64 == 0)
        {
            return SqrtUInt64((ulong)n);
        }
        var bits = 128 - (int)UInt128.LeadingZeroCount(n);
        UInt128 r = (UInt128)1 << ((bits + 1) / 2);
        while (true)
        {
            var next = (r + n / r) >> 1;
            if (next >= r)
            {
                break;
            }
            r = next;
        }
        while (r * r > n)
        {
            r--;
        }
        while ((r + 1) * (r + 1) <= n)
        {
            r++;
        }
        return (ulong)r;
    }

    /// <summary>
    /// The angle of (x, y) in (−π, π], counter-clockwise positive, rounded to the nearest raw;
    /// atan2(0, 0) is 0. Only the ratio of the arguments matters, so any common scale gives the same answer.
    /// </summary>
    public static FP Atan2(FP y, FP x) => FP.FromRaw(Atan2Raw(y.RawValue, x.RawValue));

    private const long Pi32 = 13493037705;
    private const long HalfPi32 = 6746518852;

    internal static long Atan2Raw(long y, long x)
    {
        if (y == 0)
        {
            return x >= 0 ? 0 : FP.Pi.RawValue;
        }
        var ax = x < 0 ? 0UL - (ulong)x : (ulong)x;
        var ay = y < 0 ? 0UL - (ulong)y : (ulong)y;
        var swap = ay > ax;
        var big = swap ? ay : ax;
        var small = swap ? ax : ay;

        // Keep small << RatioBits inside 63 bits.
        var excess = 64 - BitOperations.LeadingZeroCount(big) - (63 - FPAtanTable.RatioBits);
        if (excess > 0)
        {
            big >>= excess;
            small >>= excess;
        }
        var ratio = (long)((small << FPAtanTable.RatioBits) / big);
        var angle = FPAtanTable.Atan(ratio);
        if (swap)
        {
            angle = HalfPi32 - angle;
        }
        if (x < 0)
        {
            angle = Pi32 - angle;
        }
        const int Shift = FPAtanTable.AngleBits - FP.FractionBits;
        var rounded = (angle + (1L << (Shift - 1))) >> Shift;
        return y < 0 ? -rounded : rounded;
    }

    public static FP Atan(FP value) => FP.FromRaw(Atan2Raw(value.RawValue, FP.RawOne));

    /// <summary>asin in [−π/2, π/2]; the argument is clamped to [−1, 1].</summary>
    public static FP Asin(FP value)
    {
        value = Clamp(value, FP.MinusOne, FP.One);
        return Atan2(value, Sqrt(FP.One - value * value));
    }

    /// <summary>acos in [0, π]; the argument is clamped to [−1, 1].</summary>
    public static FP Acos(FP value)
    {
        value = Clamp(value, FP.MinusOne, FP.One);
        return Atan2(Sqrt(FP.One - value * value), value);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Abs(FP value)
    {
        var raw = value.RawValue;
        var mask = raw >> 63;
        return FP.FromRaw((raw + mask) ^ mask);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Min(FP a, FP b) => a.RawValue <= b.RawValue ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Max(FP a, FP b) => a.RawValue >= b.RawValue ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Min(int a, int b) => a <= b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Max(int a, int b) => a >= b ? a : b;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Clamp(FP value, FP min, FP max)
    {
        if (value.RawValue < min.RawValue)
        {
            return min;
        }
        return value.RawValue > max.RawValue ? max : value;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Clamp(int value, int min, int max) => value < min ? min : value > max ? max : value;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Clamp01(FP value) => Clamp(value, FP.Zero, FP.One);

    /// <summary>−1, 0 or 1.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static int Sign(FP value) => value.RawValue > 0 ? 1 : value.RawValue < 0 ? -1 : 0;

    /// <summary>a + (b − a) · t with t clamped to [0, 1].</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Lerp(FP a, FP b, FP t) => a + (b - a) * Clamp01(t);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP LerpUnclamped(FP a, FP b, FP t) => a + (b - a) * t;

    /// <summary>Where value lies between a and b, clamped to [0, 1]; 0 when a equals b.</summary>
    public static FP InverseLerp(FP a, FP b, FP value)
    {
        if (a == b)
        {
            return FP.Zero;
        }
        return Clamp01((value - a) / (b - a));
    }

    /// <summary>Moves current towards target by at most maxDelta.</summary>
    public static FP MoveTowards(FP current, FP target, FP maxDelta)
    {
        if (Abs(target - current) <= maxDelta)
        {
            return target;
        }
        return current + FP.FromRaw(Sign(target - current) * maxDelta.RawValue);
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Floor(FP value) => FP.FromRaw(value.RawValue & ~(FP.RawOne - 1));

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Ceiling(FP value) => FP.FromRaw((value.RawValue + (FP.RawOne - 1)) & ~(FP.RawOne - 1));

    /// <summary>Nearest whole number, halves away from zero.</summary>
    public static FP Round(FP value)
    {
        var raw = value.RawValue;
        return raw >= 0
            ? FP.FromRaw((raw + FP.RawOne / 2) & ~(FP.RawOne - 1))
            : FP.FromRaw(-((-raw + FP.RawOne / 2) & ~(FP.RawOne - 1)));
    }

    /// <summary>The part of value above its floor, in [0, 1).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Fraction(FP value) => FP.FromRaw(value.RawValue & (FP.RawOne - 1));

    /// <summary>value wrapped into [0, length) for a positive length.</summary>
    public static FP Repeat(FP value, FP length)
    {
        var r = value.RawValue % length.RawValue;
        return FP.FromRaw(r < 0 ? r + length.RawValue : r);
    }

    /// <summary>An angle in radians wrapped into (−π, π].</summary>
    public static FP NormalizeRadians(FP angle)
    {
        var r = Repeat(angle, FP.PiTimes2);
        return r > FP.Pi ? r - FP.PiTimes2 : r;
    }
}
