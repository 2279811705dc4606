using System.Numerics;
using System.Runtime.CompilerServices;

namespace Quillon.Lockstep.Numerics;

/// <summary>
/// A fixed-point number: a 64-bit signed raw value with 16 fraction bits (raw 65536 = 1.0).
/// A product is the raw product shifted right by 16 (arithmetic shift), a quotient is
/// (dividend raw &lt;&lt; 16) / divisor raw rounded toward zero. Both wrap on overflow, exactly like
/// the long arithmetic they are made of, so every machine gets the same bits.
/// </summary>
public readonly struct FP : IEquatable<FP>, IComparable<FP>
{
    public const int FractionBits = 16;
    public const long RawOne = 1L << FractionBits;

    /// <summary>The raw value; 65536 is 1.0.</summary>
    public readonly long RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private FP(long rawValue)
    {
        RawValue = rawValue;
    }

    // The game's data was tuned against these raws (2π, π/180 and 180/π are truncated, not rounded),
    // so they stay literal and are never recomputed from a decimal.
    public static readonly FP Zero = new(0);
    public static readonly FP One = new(65536);
    public static readonly FP MinusOne = new(-65536);
    public static readonly FP Two = new(131072);
    public static readonly FP Half = new(32768);
    public static readonly FP Epsilon = new(1);
    public static readonly FP Pi = new(205887);
    public static readonly FP PiTimes2 = new(411774);
    public static readonly FP PiOver2 = new(102944);
    public static readonly FP PiOver4 = new(51472);
    public static readonly FP Deg2Rad = new(1143);
    public static readonly FP Rad2Deg = new(3754936);
    public static readonly FP MaxValue = new(long.MaxValue);
    public static readonly FP MinValue = new(long.MinValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FromRaw(long rawValue) => new(rawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FromInt(int value) => new((long)value << FractionBits);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP FromLong(long value) => new(value << FractionBits);

    /// <summary>The integer part, rounded toward negative infinity (raw &gt;&gt; 16).</summary>
    public int AsInt
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => (int)(RawValue >> FractionBits);
    }

    public long AsLong
    {
        [MethodImpl(MethodImplOptions.AggressiveInlining)]
        get => RawValue >> FractionBits;
    }

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static implicit operator FP(int value) => new((long)value << FractionBits);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator +(FP a, FP b) => new(a.RawValue + b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator -(FP a, FP b) => new(a.RawValue - b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator -(FP a) => new(-a.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator +(FP a) => a;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator *(FP a, FP b) => new((a.RawValue * b.RawValue) >> FractionBits);

    // Whole-number factors and divisors act on the raw value: no shift, no rounding beyond the division's.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator *(FP a, int b) => new(a.RawValue * b);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator *(int a, FP b) => new(a * b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator /(FP a, FP b) => new((a.RawValue << FractionBits) / b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator /(FP a, int b) => new(a.RawValue / b);

    /// <summary>The remainder of the raw values; it takes the sign of the dividend.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator %(FP a, FP b) => new(a.RawValue % b.RawValue);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator >>(FP a, int shift) => new(a.RawValue >> shift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static FP operator <<(FP a, int shift) => new(a.RawValue << shift);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator ==(FP a, FP b) => a.RawValue == b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator !=(FP a, FP b) => a.RawValue != b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <(FP a, FP b) => a.RawValue < b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >(FP a, FP b) => a.RawValue > b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator <=(FP a, FP b) => a.RawValue <= b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static bool operator >=(FP a, FP b) => a.RawValue >= b.RawValue;

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool Equals(FP other) => RawValue == other.RawValue;

    public override bool Equals(object? obj) => obj is FP other && RawValue == other.RawValue;

    public override int GetHashCode() => RawValue.GetHashCode();

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public int CompareTo(FP other) => RawValue.CompareTo(other.RawValue);

    /// <summary>
    /// Parses an authored decimal ("-12.375", "0.05", "1e-3") exactly and rounds half away from zero
    /// to the nearest raw unit. Meant for loading data, never for the tick.
    /// </summary>
    public static FP Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Parse(text.AsSpan());
    }

    public static FP Parse(ReadOnlySpan<char> text)
    {
        var error = TryParseCore(text, out var value);
        if (error != null)
        {
            throw new FormatException($"FP.Parse: '{text.ToString()}' {error}");
        }
        return value;
    }

    public static bool TryParse(ReadOnlySpan<char> text, out FP value) => TryParseCore(text, out value) == null;

    private static string? TryParseCore(ReadOnlySpan<char> text, out FP value)
    {
        value = Zero;
        text = text.Trim();
        if (text.IsEmpty)
        {
            return "is empty";
        }

        var i = 0;
        var negative = false;
        if (text[0] == '-' || text[0] == '+')
        {
            negative = text[0] == '-';
            i++;
        }

        BigInteger digits = BigInteger.Zero;
        var digitCount = 0;
        var fractionDigits = 0;
        var seenPoint = false;
        for (; i < text.Length; i++)
        {
            var c = text[i];
            if (c >= '0' && c <= '9')
            {
                digits = digits * 10 + (c - '0');
                digitCount++;
                if (seenPoint)
                {
                    fractionDigits++;
                }
            }
            else if (c == '.' && !seenPoint)
            {
                seenPoint = true;
            }
            else
            {
                break;
            }
        }
        if (digitCount == 0)
        {
            return "has no digits";
        }

        var exponent = 0;
        if (i < text.Length && (text[i] == 'e' || text[i] == 'E'))
        {
            i++;
            var expNegative = false;
            if (i < text.Length && (text[i] == '-' || text[i] == '+'))
            {
                expNegative = text[i] == '-';
                i++;
            }
            var expDigits = 0;
            for (; i < text.Length && text[i] >= '0' && text[i] <= '9'; i++)
            {
                if (exponent > 10000)
                {
                    return "has an exponent out of range";
                }
                exponent = exponent * 10 + (text[i] - '0');
                expDigits++;
            }
            if (expDigits == 0)
            {
                return "has an exponent without digits";
            }
            if (expNegative)
            {
                exponent = -exponent;
            }
        }
        if (i != text.Length)
        {
            return $"has an unexpected character '{text[i]}' at {i}";
        }

        // value = digits * 10^(exponent - fractionDigits); raw = value * 2^16, rounded half away from zero.
        var scale = exponent - fractionDigits;
        BigInteger numerator = digits << FractionBits;
        BigInteger denominator = BigInteger.One;
        if (scale >= 0)
        {
            if (scale > 40 && !digits.IsZero)
            {
                return "is out of the fixed-point range";
            }
            numerator *= BigInteger.Pow(10, scale);
        }
        else
        {
            denominator = BigInteger.Pow(10, -scale);
        }
        var quotient = BigInteger.DivRem(numerator, denominator, out var remainder);
        if (remainder * 2 >= denominator)
        {
            quotient += 1;
        }
        if (negative)
        {
            quotient = -quotient;
        }
        if (quotient > long.MaxValue || quotient < long.MinValue)
        {
            return "is out of the fixed-point range";
        }
        value = new FP((long)quotient);
        return null;
    }

    /// <summary>Exact conversion of an authored decimal, rounded half away from zero; load time only.</summary>
    public static FP FromDecimal(decimal value)
    {
        var scaled = decimal.Round(value * RawOne, 0, MidpointRounding.AwayFromZero);
        if (scaled > long.MaxValue || scaled < long.MinValue)
        {
            throw new OverflowException($"FP.FromDecimal: {value} is out of the fixed-point range");
        }
        return new FP((long)scaled);
    }

    /// <summary>
    /// Five decimals, rounded half away from zero: enough that Parse(ToString()) gives the same raw back.
    /// </summary>
    public override string ToString()
    {
        var negative = RawValue < 0;
        var magnitude = negative ? (UInt128)(ulong)(-(Int128)RawValue) : (ulong)RawValue;
        var scaled = (magnitude * 100000 + (UInt128)(RawOne / 2)) >> FractionBits;
        var whole = scaled / 100000;
        var fraction = (ulong)(scaled % 100000);
        var text = fraction == 0
            ? whole.ToString()
            : whole.ToString() + "." + fraction.ToString("D5").TrimEnd('0');
        return negative && scaled != 0 ? "-" + text : text;
    }
}
