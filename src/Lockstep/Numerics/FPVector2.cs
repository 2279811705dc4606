using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>A 2D vector of <see cref="FP"/>; the pitch plane uses X across and Y along.</summary>
public struct FPVector2 : IEquatable<FPVector2>
{
    public FP X;
    public FP Y;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public FPVector2(FP x, FP y)
    {
        X = x;
        Y = y;
    }

    public static readonly FPVector2 Zero = default;
    public static readonly FPVector2 One = new(FP.One, FP.One);
    public static readonly FPVector2 Up = new(FP.Zero, FP.One);
    public static readonly FPVector2 Down = new(FP.Zero, FP.MinusOne);
    public static readonly FPVector2 Right = new(FP.One, FP.Zero);
    public static readonly FPVector2 Left = new(FP.MinusOne, FP.Zero);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator +(FPVector2 a, FPVector2 b) => new(a.X + b.X, a.Y + b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator -(FPVector2 a, FPVector2 b) => new(a.X - b.X, a.Y - b.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator -(FPVector2 a) => new(-a.X, -a.Y);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FPVector2 a, FP s) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FP s, FPVector2 a) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator *(FPVector2 a, int s) => new(a.X * s, a.Y * s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator /(FPVector2 a, FP s) => new(a.X / s, a.Y / s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FPVector2 operator /(FPVector2 a, int s) => new(a.X / s, a.Y / s);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FPVector2 a, FPVector2 b) => a.X.RawValue == b.X.RawValue && a.Y.RawValue == b.Y.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FPVector2 a, FPVector2 b) => !(a == b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Dot(FPVector2 a, FPVector2 b) => a.X * b.X + a.Y * b.Y;

    /// <summary>The z of the 3D cross product: positive when b lies counter-clockwise of a.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP Cross(FPVector2 a, FPVector2 b) => a.X * b.Y - a.Y * b.X;

    public readonly FP SqrMagnitude
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => X * X + Y * Y;
    }

    // The length is taken from the unshifted squares (32 fraction bits) so short vectors keep their precision.
    public readonly FP Magnitude
    {
        get
        {
            var x = X.RawValue;
            var y = Y.RawValue;
            if (FitsFastPath(x, y))
            {
                return FP.FromRaw((long)FPMath.SqrtUInt64((ulong)(x * x + y * y)));
            }
            var sum = (UInt128)(Int128.Abs(x) * Int128.Abs(x)) + (UInt128)(Int128.Abs(y) * Int128.Abs(y));
            return FP.FromRaw((long)FPMath.SqrtUInt128(sum));
        }
    }

    /// <summary>
    /// The same answer as <c>v.Magnitude &lt;= limit</c> without the root where it can: on the fast path the magnitude's raw
    /// is floor(√S) of the squares S, and floor(√S) ≤ M exactly when S &lt; (M + 1)². False means "take the root".
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal static bool WithinLength(FPVector2 v, FP limit)
    {
        var x = v.X.RawValue;
        var y = v.Y.RawValue;
        var m = limit.RawValue;
        if (m < 0 || !FitsFastPath(x, y))
        {
            return false;
        }
        // Below 2^30 per axis the squares stay under 2^61, which every limit from 2^31 − 1 up exceeds.
        if (m >= int.MaxValue)
        {
            return true;
        }
        var bound = (ulong)(m + 1);
        return (ulong)(x * x + y * y) < bound * bound;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static bool FitsFastPath(long x, long y)
    {
        const long Limit = 1L << 30;
        return x < Limit && x > -Limit && y < Limit && y > -Limit;
    }

    /// <summary>The unit vector in this direction; the zero vector stays zero.</summary>
    public readonly FPVector2 Normalized
    {
        get
        {
            var x = X.RawValue;
            var y = Y.RawValue;
            if (FitsFastPath(x, y))
            {
                var squares = (ulong)(x * x + y * y);
                if (squares == 0)
                {
                    return Zero;
                }
                // Scale the squares up to about 62 bits first, so even a vector of a few raws keeps its direction.
                var shift = (BitOperations.LeadingZeroCount(squares) - 2) >> 1;
                var root = (long)FPMath.SqrtUInt64(squares << (2 * shift));
                return new FPVector2(
                    FP.FromRaw((x << (FP.FractionBits + shift)) / root),
                    FP.FromRaw((y << (FP.FractionBits + shift)) / root));
            }
            var magnitude = Magnitude.RawValue;
            return new FPVector2(
                FP.FromRaw((long)(((Int128)x << FP.FractionBits) / magnitude)),
                FP.FromRaw((long)(((Int128)y << FP.FractionBits) / magnitude)));
        }
    }

    public static FPVector2 Normalize(FPVector2 v) => v.Normalized;

    public static FP Distance(FPVector2 a, FPVector2 b) => (a - b).Magnitude;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP DistanceSquared(FPVector2 a, FPVector2 b) => (a - b).SqrMagnitude;

    /// <summary>v turned counter-clockwise by radians.</summary>
    public static FPVector2 Rotate(FPVector2 v, FP radians)
    {
        FPMath.SinCos(radians, out var sin, out var cos);
        return new FPVector2(v.X * cos - v.Y * sin, v.X * sin + v.Y * cos);
    }

    /// <summary>
    /// The angle from a to b in (−π, π], counter-clockwise positive; 0 when either is zero.
    /// Cross and dot are taken unshifted so that short vectors keep their direction.
    /// </summary>
    public static FP SignedAngle(FPVector2 from, FPVector2 to)
    {
        long cross, dot;
        if (FitsFastPath(from.X.RawValue, from.Y.RawValue) && FitsFastPath(to.X.RawValue, to.Y.RawValue))
        {
            cross = from.X.RawValue * to.Y.RawValue - from.Y.RawValue * to.X.RawValue;
            dot = from.X.RawValue * to.X.RawValue + from.Y.RawValue * to.Y.RawValue;
        }
        else
        {
            cross = Cross(from, to).RawValue;
            dot = Dot(from, to).RawValue;
        }
        return FP.FromRaw(FPMath.Atan2Raw(cross, dot));
    }

    /// <summary>The unsigned angle between a and b in [0, π].</summary>
    public static FP Angle(FPVector2 from, FPVector2 to) => FPMath.Abs(SignedAngle(from, to));

    /// <summary>Steps current towards target by at most maxDistanceDelta, landing on target when closer.</summary>
    public static FPVector2 MoveTowards(FPVector2 current, FPVector2 target, FP maxDistanceDelta)
    {
        var delta = target - current;
        if (WithinLength(delta, maxDistanceDelta))
        {
            return target;
        }
        var distance = delta.Magnitude;
        if (distance <= maxDistanceDelta || distance.RawValue == 0)
        {
            return target;
        }
        return current + delta * maxDistanceDelta / distance;
    }

    /// <summary>v shortened to maxLength when longer, its direction kept.</summary>
    public static FPVector2 ClampMagnitude(FPVector2 v, FP maxLength)
    {
        if (WithinLength(v, maxLength))
        {
            return v;
        }
        var magnitude = v.Magnitude;
        if (magnitude <= maxLength)
        {
            return v;
        }
        return v * maxLength / magnitude;
    }

    /// <summary>a + (b − a) · t with t clamped to [0, 1].</summary>
    public static FPVector2 Lerp(FPVector2 a, FPVector2 b, FP t)
    {
        t = FPMath.Clamp01(t);
        return new FPVector2(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);
    }

    public static FPVector2 LerpUnclamped(FPVector2 a, FPVector2 b, FP t) =>
        new(a.X + (b.X - a.X) * t, a.Y + (b.Y - a.Y) * t);

    /// <summary>The vector turned counter-clockwise by 90°.</summary>
    public readonly FPVector2 Perpendicular => new(-Y, X);

    /// <summary>This vector on the ground plane of 3D space: (X, height, Y).</summary>
    public readonly FPVector3 XOY(FP height) => new(X, height, Y);

    public readonly bool Equals(FPVector2 other) => this == other;

    public override readonly bool Equals(object? obj) => obj is FPVector2 other && this == other;

    public override readonly int GetHashCode() => unchecked(X.RawValue.GetHashCode() * 31 + Y.RawValue.GetHashCode());

    public override readonly string ToString() => $"({X}, {Y})";
}
