/*
 * Fixed-point vector arithmetic in which the operators, products and interpolation go component by
 * component through FP, while length and direction work on the raw 64-bit integers to keep the low
 * bits of the squares. Magnitude and Normalized both ask FitsFastPath whether plain 64-bit sums
 * will do, and otherwise widen to 128 bits. Distance, MoveTowards and ClampMagnitude build on
 * Magnitude, and Normalized falls back on it for large vectors. Methods return new values and
 * leave their operands unchanged.
 */
using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>A 3D vector of <see cref="FP"/>; Y is the vertical axis.</summary>
public struct FPVector3 : IEquatable<FPVector3>
{
    public FP X;
    public FP Y;
    public FP Z;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FPVector3(FP x, FP y, FP z)
    {
        X = x;
        Y = y;
        Z = z;
    }

    public static readonly FPVector3 Zero = default;
    public static readonly FPVector3 One = new(FP.One, FP.One, FP.One);
    public static readonly FPVector3 Up = new(FP.Zero, FP.One, FP.Zero);
    public static readonly FPVector3 Forward = new(FP.Zero, FP.Zero, FP.One);
    public static readonly FPVector3 Right = new(FP.One, FP.Zero, FP.Zero);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator +(FPVector3 a, FPVector3 b) => new(a.X + b.X, a.Y + b.Y, a.Z + b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator -(FPVector3 a, FPVector3 b) => new(a.X - b.X, a.Y - b.Y, a.Z - b.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator -(FPVector3 a) => new(-a.X, -a.Y, -a.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator *(FPVector3 a, FP s) => new(a.X * s, a.Y * s, a.Z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator *(FP s, FPVector3 a) => new(a.X * s, a.Y * s, a.Z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator *(FPVector3 a, int s) => new(a.X * s, a.Y * s, a.Z * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator /(FPVector3 a, FP s) => new(a.X / s, a.Y / s, a.Z / s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector3 operator /(FPVector3 a, int s) => new(a.X / s, a.Y / s, a.Z / s);

    /// <summary>
    /// Compares raw bits with no tolerance, so two vectors one raw unit apart are unequal. Both
    /// Equals overloads and != go through here.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FPVector3 a, FPVector3 b) =>
        a.X.RawValue == b.X.RawValue && a.Y.RawValue == b.Y.RawValue && a.Z.RawValue == b.Z.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FPVector3 a, FPVector3 b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Dot(FPVector3 a, FPVector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary>
    /// Operand order sets the sign: Cross(Up, Forward) is Right, and swapping the two gives the
    /// opposite vector.
    /// </summary>
    public static FPVector3 Cross(FPVector3 a, FPVector3 b) =>
        new(a.Y * b.Z - a.Z * b.Y, a.Z * b.X - a.X * b.Z, a.X * b.Y - a.Y * b.X);

    /// <summary>
    /// Each square is an FP product that drops its low 16 bits, so a component of raw 100 adds
    /// nothing here, though Magnitude still counts it.
    /// </summary>
    public readonly FP SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y + Z * Z;
    }

    public readonly FP Magnitude
    {
        get
        {
            var x = X.RawValue;
            var y = Y.RawValue;
            var z = Z.RawValue;
            if (FitsFastPath(x, y, z))
            {
                // The root of summed raw squares is already a raw length, so no shift is needed:
                // 3.0 and 4.0 are raw 196608 and 262144, and the root is 327680, which is 5.0.
                return FP.FromRaw((long)FPMath.SqrtUInt64((ulong)(x * x + y * y + z * z)));
            }
            // Widening comes before Abs and the multiplication, so each square, at most 2^126, and
            // the sum of three fit.
            var sum = (UInt128)(Int128.Abs(x) * Int128.Abs(x)) + (UInt128)(Int128.Abs(y) * Int128.Abs(y)) + (UInt128)(Int128.Abs(z) * Int128.Abs(z));
            return FP.FromRaw((long)FPMath.SqrtUInt128(sum));
        }
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FitsFastPath(long x, long y, long z)
    {
        // Each square stays below 2^60 and the sum of three below 2^62, which fits a signed long
        // and leaves Normalized two leading zero bits.
        const long Limit = 1L << 30;
        return x < Limit && x > -Limit && y < Limit && y > -Limit && z < Limit && z > -Limit;
    }

    /// <summary>The unit vector in this direction; the zero vector stays zero.</summary>
    public readonly FPVector3 Normalized
    {
        get
        {
            var x = X.RawValue;
            var y = Y.RawValue;
            var z = Z.RawValue;
            if (FitsFastPath(x, y, z))
            {
                var squares = (ulong)(x * x + y * y + z * z);
                // Leaving here keeps the root below from being a zero divisor.
                if (squares == 0)
                {
                    return Zero;
                }
                // Scale the squares up to about 62 bits first, so even a vector of a few raws keeps its direction.
                var shift = (BitOperations.LeadingZeroCount(squares) - 2) >> 1;
                // The squares move by an even count, so the root grows by exactly 2^shift and the
                // same shift on each component cancels it. For raw (3, 4, 0) the squares are 25,
                // shift is 28 and root is 5 << 28, giving raw 39321 and 52428, about 0.6 and 0.8.
                var root = (long)FPMath.SqrtUInt64(squares << (2 * shift));
                return new FPVector3(
                    FP.FromRaw((x << (FP.FractionBits + shift)) / root),
                    FP.FromRaw((y << (FP.FractionBits + shift)) / root),
                    FP.FromRaw((z << (FP.FractionBits + shift)) / root));
            }
            // Cannot be zero, since some component is at least 2^30 raw in size on this path.
            var magnitude = Magnitude.RawValue;
            // The shift needs Int128 because a raw value of 2^47 or more would overflow a long.
            return new FPVector3(
                FP.FromRaw((long)(((Int128)x << FP.FractionBits) / magnitude)),
                FP.FromRaw((long)(((Int128)y << FP.FractionBits) / magnitude)),
                FP.FromRaw((long)(((Int128)z << FP.FractionBits) / magnitude)));
        }
    }

    public static FPVector3 Normalize(FPVector3 v) => v.Normalized;

    public static FP Distance(FPVector3 a, FPVector3 b) => (a - b).Magnitude;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP DistanceSquared(FPVector3 a, FPVector3 b) => (a - b).SqrMagnitude;

    public static FPVector3 MoveTowards(FPVector3 current, FPVector3 target, FP maxDistanceDelta)
    {
        var delta = target - current;
        var distance = delta.Magnitude;
        // Returning the target itself makes arrival exact, with no rounding left over. The zero
        // test matters when maxDistanceDelta is negative, where the first test fails and the
        // division would be by zero.
        if (distance <= maxDistanceDelta || distance.RawValue == 0)
        {
            return target;
        }
        // Multiplying before dividing keeps the rounding error of a ratio from being scaled up. A
        // negative step moves away from the target.
        return current + delta * maxDistanceDelta / distance;
    }

    public static FPVector3 ClampMagnitude(FPVector3 v, FP maxLength)
    {
        var magnitude = v.Magnitude;
        // With a maxLength of zero or more, the zero vector leaves here, so the divisor below is
        // positive. For (6, 8, 0) and 5 the result is (3, 4, 0).
        if (magnitude <= maxLength)
        {
            return v;
        }
        return v * maxLength / magnitude;
    }

    /// <summary>a + (b − a) · t with t clamped to [0, 1].</summary>
    public static FPVector3 Lerp(FPVector3 a, FPVector3 b, FP t)
    {
        t = FPMath.Clamp01(t);
        return new FPVector3(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);
    }

    /// <summary>
    /// A t outside [0, 1] extrapolates: from 2 to 10, 1.5 gives 14 and -0.5 gives -2.
    /// </summary>
    public static FPVector3 LerpUnclamped(FPVector3 a, FPVector3 b, FP t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t, a.Z + (b.Z - a.Z) * t);

    /// <summary>The ground-plane part (X, Z) as a 2D vector.</summary>
    public readonly FPVector2 XZ => new(X, Z);

    public readonly bool Equals(FPVector3 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FPVector3 other && this == other;

    /// <summary>
    /// Hashes the same raw values that equality compares, so equal vectors hash alike; overflow
    /// simply wraps.
    /// </summary>
    public override readonly int GetHashCode() => unchecked((X.RawValue.GetHashCode() * 31 + Y.RawValue.GetHashCode()) * 31 + Z.RawValue.GetHashCode());

    public override readonly string ToString() => $"({X}, {Y}, {Z})";
}
