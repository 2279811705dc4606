/*
 * Pins the arithmetic, parsing and printing of FP, a number stored as a long with 16 fractional
 * bits, where raw 65536 is 1. Most cases are given as raws because the exact bits matter. The
 * rounding rules differ by operation: products floor, quotients truncate toward zero, and parsing
 * rounds halves away from zero. Changing one of them alters results by a raw and breaks the cases
 * here.
 */
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Tests.Numerics;

public class FPTests
{
    /// <summary>
    /// For example, -3 · 65535 = -196605, and shifting right by 16 floors -2.99995 to -3, while the
    /// positive product gives 2.
    /// </summary>
    [Theory]
    [InlineData(98304, 32768, 49152)]          // 1.5 · 0.5
    [InlineData(-98304, 32768, -49152)]        // exact products keep their sign
    [InlineData(3, 65535, 2)]                  // 0.0000458 · 0.99998 truncates down
    [InlineData(-3, 65535, -3)]                // the arithmetic shift floors: toward −∞, not toward zero
    [InlineData(1, 1, 0)]
    [InlineData(-1, 1, -1)]
    [InlineData(-1, -1, 0)]
    [InlineData(-65536, -65536, 65536)]
    [InlineData(-98305, 65537, -98307)]
    public void Product_is_the_raw_product_shifted_right_by_16(long a, long b, long expected)
    {
        Assert.Equal(expected, (FP.FromRaw(a) * FP.FromRaw(b)).RawValue);
    }

    /// <summary>
    /// The dividend is shifted before dividing: (65536 &lt;&lt; 16) / 196608 = 21845.33, cut to
    /// 21845. Integer division truncates, so the sign does not change the size of the result.
    /// </summary>
    [Theory]
    [InlineData(65536, 196608, 21845)]         // 1 / 3
    [InlineData(-65536, 196608, -21845)]       // −1 / 3 rounds toward zero, not to −21846
    [InlineData(65536, -196608, -21845)]
    [InlineData(-65536, -196608, 21845)]
    [InlineData(-1, 196608, 0)]                // a tiny negative quotient is 0, not −1
    [InlineData(-458752, 131072, -229376)]     // −7 / 2 = −3.5 exactly
    [InlineData(1, 3, 21845)]
    public void Quotient_is_the_shifted_dividend_over_the_divisor_toward_zero(long a, long b, long expected)
    {
        Assert.Equal(expected, (FP.FromRaw(a) / FP.FromRaw(b)).RawValue);
    }

    [Fact]
    public void Division_by_zero_throws()
    {
        Assert.Throws<DivideByZeroException>(() => FP.One / FP.Zero);
    }

    /// <summary>
    /// A whole divisor needs no shift, since the scale stays in the raw: -7 / 2 truncates to -3.
    /// </summary>
    [Theory]
    [InlineData(-7, 2, -3)]
    [InlineData(7, -2, -3)]
    [InlineData(7, 2, 3)]
    public void Whole_number_divisor_acts_on_the_raw_value(long raw, int divisor, long expected)
    {
        Assert.Equal(expected, (FP.FromRaw(raw) / divisor).RawValue);
    }

    [Fact]
    public void Whole_number_factor_acts_on_the_raw_value()
    {
        Assert.Equal(-15L, (FP.FromRaw(-3) * 5).RawValue);
        Assert.Equal(20L * 65537, (20 * FP.FromRaw(65537)).RawValue);
    }

    /// <summary>
    /// The shift floors, so the smallest negative raw gives -1, not 0, and -65537 gives -2.
    /// </summary>
    [Theory]
    [InlineData(98304, 1)]
    [InlineData(-1, -1)]
    [InlineData(-65536, -1)]
    [InlineData(-65537, -2)]
    [InlineData(65535, 0)]
    public void AsInt_is_the_raw_value_shifted_right(long raw, int expected)
    {
        Assert.Equal(expected, FP.FromRaw(raw).AsInt);
    }

    [Theory]
    [InlineData(-491520, 131072, -98304)]      // −7.5 rem 2 = −1.5: the sign of the dividend
    [InlineData(491520, -131072, 98304)]
    [InlineData(23592960, 23592960, 0)]        // 360 rem 360
    public void Remainder_keeps_the_sign_of_the_dividend(long a, long b, long expected)
    {
        // Both raws share one scale, so their integer remainder is already the raw result: -491520
        // % 131072 = -98304.
        Assert.Equal(expected, (FP.FromRaw(a) % FP.FromRaw(b)).RawValue);
    }

    [Fact]
    public void Product_and_quotient_match_a_128_bit_reference_on_random_raws()
    {
        var random = new System.Random(20240611);
        for (var i = 0; i < 20000; i++)
        {
            // Operands within ±2^31 keep the raw product within 2^62. The Int128 reference cannot
            // overflow, and it uses the same >> and / operators, so it floors products and
            // truncates quotients too.
            var a = random.NextInt64(-(1L << 31), 1L << 31);
            var b = random.NextInt64(-(1L << 31), 1L << 31);
            var product = (long)(((Int128)a * b) >> 16);
            Assert.Equal(product, (FP.FromRaw(a) * FP.FromRaw(b)).RawValue);
            if (b != 0)
            {
                var quotient = (long)(((Int128)a << 16) / b);
                Assert.Equal(quotient, (FP.FromRaw(a) / FP.FromRaw(b)).RawValue);
            }
        }
    }

    [Fact]
    public void Constants_carry_their_raw_values()
    {
        Assert.Equal(65536L, FP.One.RawValue);
        Assert.Equal(32768L, FP.Half.RawValue);
        Assert.Equal(205887L, FP.Pi.RawValue);
        Assert.Equal(411774L, FP.PiTimes2.RawValue);
        // π / 180 · 65536 is about 1143.8, but the constant is 1143. Its error grows with the
        // factor, which is why two degrees come out as 2286.
        Assert.Equal(1143L, FP.Deg2Rad.RawValue);
        Assert.Equal(3754936L, FP.Rad2Deg.RawValue);
        Assert.Equal(2286L, (FP.Deg2Rad * 2).RawValue);
        Assert.Equal(-(5L << 16), ((FP)(-5)).RawValue);
    }

    /// <summary>
    /// The last row is the largest value: .99998 · 65536 = 65534.7 rounds to 65535, which fills the
    /// long exactly.
    /// </summary>
    [Theory]
    [InlineData("1", 65536)]
    [InlineData("0.5", 32768)]
    [InlineData("-0.5", -32768)]
    [InlineData("0.05", 3277)]                 // 3276.8
    [InlineData("-0.05", -3277)]
    [InlineData("0.00000762939453125", 1)]     // exactly half a raw rounds away from zero
    [InlineData("-0.00000762939453125", -1)]
    [InlineData("0.0000076293945312", 0)]      // just below half a raw
    [InlineData("3.14159", 205887)]
    [InlineData("1e-3", 66)]                   // 65.536
    [InlineData("2.5E1", 1638400)]
    [InlineData("+7", 458752)]
    [InlineData(" 12.375 ", 811008)]
    [InlineData(".25", 16384)]
    [InlineData("140737488355327.99998", 9223372036854775807)]
    public void Parse_is_exact_and_rounds_half_away_from_zero(string text, long expected)
    {
        Assert.Equal(expected, FP.Parse(text).RawValue);
    }

    /// <summary>
    /// The last row is 2^47, whose raw would be 2^63, one more than a long holds. Overflow is
    /// reported as a FormatException, just like malformed text, and the message quotes the input.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("abc")]
    [InlineData("1.2.3")]
    [InlineData("1e")]
    [InlineData("--1")]
    [InlineData("1x")]
    [InlineData(".")]
    [InlineData("1e20")]
    [InlineData("140737488355328")]
    public void Parse_rejects_bad_text_and_names_it(string text)
    {
        var error = Assert.Throws<FormatException>(() => FP.Parse(text));
        Assert.Contains($"'{text}'", error.Message);
    }

    [Fact]
    public void FromDecimal_rounds_like_Parse()
    {
        Assert.Equal(FP.Parse("0.05"), FP.FromDecimal(0.05m));
        // The fraction is exactly half a raw, so the raw goes from -131072.5 to -131073.
        Assert.Equal(FP.Parse("-2.00000762939453125"), FP.FromDecimal(-2.00000762939453125m));
    }

    /// <summary>
    /// Raw 1 is about 0.0000153 and prints rounded as 0.00002; trailing zeros are dropped.
    /// </summary>
    [Theory]
    [InlineData(98304, "1.5")]
    [InlineData(-16384, "-0.25")]
    [InlineData(1, "0.00002")]
    [InlineData(0, "0")]
    [InlineData(-131072, "-2")]
    public void ToString_shows_five_decimals_at_most(long raw, string expected)
    {
        Assert.Equal(expected, FP.FromRaw(raw).ToString());
    }

    /// <summary>
    /// Five decimals are enough for a round trip: printing is off by at most 0.000005, less than
    /// half a raw (about 0.0000076), so parsing lands on the same raw.
    /// </summary>
    [Fact]
    public void ToString_parses_back_to_the_same_raw()
    {
        var random = new System.Random(7);
        for (var i = 0; i < 5000; i++)
        {
            var value = FP.FromRaw(random.NextInt64(-(1L << 40), 1L << 40));
            Assert.Equal(value, FP.Parse(value.ToString()));
        }
        // At the ends of the range, a text rounded outward too far would be rejected by Parse.
        Assert.Equal(FP.MinValue, FP.Parse(FP.MinValue.ToString()));
        Assert.Equal(FP.MaxValue, FP.Parse(FP.MaxValue.ToString()));
    }

    [Fact]
    public void Comparisons_compare_raw_values()
    {
        Assert.True(FP.FromRaw(-1) < FP.Zero);
        Assert.True(FP.FromRaw(65537) > FP.One);
        Assert.True(FP.One >= FP.FromRaw(65536));
        Assert.Equal(-1, FP.FromRaw(3).CompareTo(FP.FromRaw(4)));
        Assert.Equal(FP.Parse("2.5"), FP.FromRaw(163840));
    }
}
