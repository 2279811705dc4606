/*
 * Checks the fixed-point math functions, whose values are raw longs with 16 fractional bits, so
 * raw 65536 is 1 and angles are radians on that scale. Expected results come from exact integers,
 * from Int128 inequalities, or from double arithmetic with a tolerance of a raw or so. The random
 * tests use fixed seeds, so a failure repeats with the same inputs.
 */
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Tests.Numerics;

public class FPMathTests
{
    /// <summary>
    /// The cast to long in the body matters from the last row on: 46340² still fits an int, but
    /// 3037000² is about 9.2 · 10^12.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(10)]
    [InlineData(181)]
    [InlineData(46340)]
    [InlineData(3037000)]
    public void Sqrt_of_a_whole_square_is_exact(int n)
    {
        var square = FP.FromLong((long)n * n);
        Assert.Equal(FP.FromInt(n), FPMath.Sqrt(square));
    }

    [Fact]
    public void Sqrt_of_a_raw_square_is_exact()
    {
        var random = new System.Random(3);
        for (var i = 0; i < 10000; i++)
        {
            // raw k² is the square of raw 256·k.
            var k = random.NextInt64(0, 1L << 31);
            Assert.Equal(256 * k, FPMath.Sqrt(FP.FromRaw(k * k)).RawValue);
        }
    }

    /// <summary>
    /// The raw root must be the floor of √(raw · 65536). The two inequalities state that without
    /// floating point: root² does not exceed the scaled value and (root + 1)² does. Int128 is
    /// needed because raw &lt;&lt; 16 can pass 64 bits.
    /// </summary>
    [Fact]
    public void Sqrt_is_the_floor_of_the_true_root_on_random_raws()
    {
        var random = new System.Random(11);
        for (var i = 0; i < 20000; i++)
        {
            // Picks a bit length first and shifts down to it, so small inputs turn up as often as
            // large ones. With bits = 1 the raw is 0 or 1; a uniform draw would almost never be
            // that small.
            var bits = random.Next(1, 63);
            var raw = random.NextInt64(0, long.MaxValue) >> (63 - bits);
            var root = (Int128)FPMath.Sqrt(FP.FromRaw(raw)).RawValue;
            var scaled = (Int128)raw << 16;
            Assert.True(root * root <= scaled && (root + 1) * (root + 1) > scaled, $"raw {raw}: root {root}");
        }
    }

    [Fact]
    public void Sqrt_is_monotone()
    {
        var previous = -1L;
        // Covers each raw from 0 to about 4.58, where neighbouring roots lie far enough apart to
        // show a step backwards. The sorted random raws below then sample the full positive range.
        for (long raw = 0; raw < 300000; raw++)
        {
            var root = FPMath.Sqrt(FP.FromRaw(raw)).RawValue;
            Assert.True(root >= previous, $"raw {raw}");
            previous = root;
        }
        var random = new System.Random(5);
        var raws = new long[5000];
        for (var i = 0; i < raws.Length; i++)
        {
            raws[i] = random.NextInt64(0, long.MaxValue);
        }
        Array.Sort(raws);
        previous = -1;
        foreach (var raw in raws)
        {
            var root = FPMath.Sqrt(FP.FromRaw(raw)).RawValue;
            Assert.True(root >= previous, $"raw {raw}");
            previous = root;
        }
    }

    /// <summary>
    /// The last rows sit at the top of the range: 4294967295² is 18446744065119617025, so one less
    /// must floor to 4294967294, and the largest ulong must not round up to 2^32.
    /// </summary>
    [Theory]
    [InlineData(0UL, 0UL)]
    [InlineData(1UL, 1UL)]
    [InlineData(3UL, 1UL)]
    [InlineData(4UL, 2UL)]
    [InlineData(18446744073709551615UL, 4294967295UL)]
    [InlineData(18446744065119617025UL, 4294967295UL)]
    [InlineData(18446744065119617024UL, 4294967294UL)]
    public void SqrtUInt64_floors(ulong n, ulong expected)
    {
        Assert.Equal(expected, FPMath.SqrtUInt64(n));
    }

    [Fact]
    public void Sqrt_of_a_negative_value_is_an_error_that_names_it()
    {
        // Raw -65536 is the value -1, and the message has to show the value, not the raw.
        var error = Assert.Throws<ArgumentOutOfRangeException>(() => FPMath.Sqrt(FP.FromRaw(-65536)));
        Assert.Contains("-1", error.Message);
    }

    [Theory]
    [InlineData(1, 1, 45)]
    [InlineData(1, -1, 135)]
    [InlineData(-1, -1, -135)]
    [InlineData(-1, 1, -45)]
    [InlineData(3, 4, 36.869897645844021)]
    [InlineData(4, -3, 126.86989764584402)]
    [InlineData(-4, -3, -126.86989764584402)]
    [InlineData(-3, 4, -36.869897645844021)]
    [InlineData(1000, 1, 89.942704220486269)]
    [InlineData(-1, 1000, -0.057295760416576)]
    public void Atan2_in_all_four_quadrants(int y, int x, double degrees)
    {
        // Turns degrees into raw radians: 45° is 0.785398 · 65536 = 51471.85, which rounds to
        // 51472. Arguments are in the order y, x.
        var expected = (long)Math.Round(degrees * Math.PI / 180 * 65536, MidpointRounding.AwayFromZero);
        var actual = FPMath.Atan2(y, x).RawValue;
        Assert.InRange(actual, expected - 1, expected + 1);
    }

    /// <summary>
    /// The zero vector has no direction and gives 0 instead of an error. A quarter turn is 102943.7
    /// raws, rounded to 102944.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 0)]
    [InlineData(1, 0, 102944)]
    [InlineData(0, -1, 205887)]                // π, never −π
    [InlineData(-1, 0, -102944)]
    [InlineData(0, 0, 0)]
    [InlineData(5, 0, 102944)]
    [InlineData(0, -7, 205887)]
    public void Atan2_on_the_axes(int y, int x, long expected)
    {
        Assert.Equal(expected, FPMath.Atan2(y, x).RawValue);
    }

    [Fact]
    public void Atan2_on_the_axes_matches_the_constants()
    {
        Assert.Equal(FP.PiOver2, FPMath.Atan2(FP.One, FP.Zero));
        Assert.Equal(FP.Pi, FPMath.Atan2(FP.Zero, FP.MinusOne));
    }

    [Fact]
    public void Atan2_is_within_one_raw_of_the_true_angle_on_random_raws()
    {
        var random = new System.Random(17);
        for (var i = 0; i < 50000; i++)
        {
            // Varies the magnitude from 2 to 2^39 raws, so short vectors are tested as well as
            // long ones.
            var scale = random.Next(1, 40);
            var y = random.NextInt64(-(1L << scale), 1L << scale);
            var x = random.NextInt64(-(1L << scale), 1L << scale);
            if (x == 0 && y == 0)
            {
                continue;
            }
            // Raws can go straight into the double version, because the common factor 65536
            // cancels in y / x. Values this small convert to double exactly.
            var expected = Math.Round(Math.Atan2(y, x) * 65536, MidpointRounding.AwayFromZero);
            var actual = FPMath.Atan2(FP.FromRaw(y), FP.FromRaw(x)).RawValue;
            Assert.True(Math.Abs(actual - expected) <= 1, $"atan2({y}, {x}) = {actual}, expected {expected}");
            // Rounding must not carry an angle past ±π, even where the one-raw tolerance would
            // allow it.
            Assert.InRange(actual, -FP.Pi.RawValue, FP.Pi.RawValue);
        }
    }

    [Fact]
    public void Atan2_handles_the_extremes()
    {
        // The smallest long has no positive counterpart, so a plain negation inside Atan2 would
        // overflow here. The diagonals expect -135° (about -154415.5 raws) and 45° (about
        // 51471.9).
        Assert.Equal(-FP.PiOver2.RawValue, FPMath.Atan2(FP.MinValue, FP.Zero).RawValue);
        Assert.InRange(FPMath.Atan2(FP.MinValue, FP.MinValue).RawValue, -154416, -154414);
        Assert.InRange(FPMath.Atan2(FP.MaxValue, FP.MaxValue).RawValue, 51471, 51472);
    }

    [Theory]
    [InlineData(0, 0, 65536)]
    [InlineData(102944, 65536, 0)]             // π/2 rounds cos(1.5708) to 0
    [InlineData(-102944, -65536, 0)]           // sine negated for a negative angle
    [InlineData(205887, 0, -65536)]
    [InlineData(411774, 0, 65536)]             // index wraps at 2π
    [InlineData(514718, 65536, 0)]             // 5π/2
    public void Sin_and_cos_read_the_table(long angle, long sin, long cos)
    {
        Assert.InRange(FPMath.Sin(FP.FromRaw(angle)).RawValue, sin - 1, sin + 1);
        Assert.InRange(FPMath.Cos(FP.FromRaw(angle)).RawValue, cos - 1, cos + 1);
    }

    [Fact]
    public void Sin_is_odd_cos_is_even_and_both_repeat_every_turn()
    {
        var random = new System.Random(23);
        for (var i = 0; i < 10000; i++)
        {
            var angle = FP.FromRaw(random.NextInt64(-(1L << 40), 1L << 40));
            Assert.Equal(-FPMath.Sin(angle).RawValue, FPMath.Sin(-angle).RawValue);
            Assert.Equal(FPMath.Cos(angle), FPMath.Cos(-angle));
            // The period is checked only from zero up, where adding 411774 leaves the remainder by
            // 411774 unchanged. A negative angle can cross zero: raw -100 becomes 411674, a
            // different remainder.
            if (angle.RawValue >= 0)
            {
                Assert.Equal(FPMath.Sin(angle), FPMath.Sin(angle + FP.PiTimes2));
                Assert.Equal(FPMath.Cos(angle), FPMath.Cos(angle + FP.PiTimes2));
            }
            FPMath.SinCos(angle, out var sin, out var cos);
            Assert.Equal(FPMath.Sin(angle), sin);
            Assert.Equal(FPMath.Cos(angle), cos);
        }
        // MinValue cannot be negated in a long. C#'s % keeps the dividend's sign, so the reduced
        // angle stays negative and must give the same sine.
        Assert.Equal(FPMath.Sin(FP.FromRaw(long.MinValue % 411774)), FPMath.Sin(FP.MinValue));
    }

    /// <summary>
    /// The tolerance grows with the angle: at 60° the cosine is about 32768 raws, so one raw of
    /// error in it shifts the quotient by about 3.5.
    /// </summary>
    [Theory]
    [InlineData(51472, 65536, 3)]              // π/4
    [InlineData(-51472, -65536, 3)]
    [InlineData(68629, 113512, 12)]            // 60°
    [InlineData(0, 0, 0)]
    public void Tan_is_sin_over_cos(long angle, long expected, long tolerance)
    {
        Assert.InRange(FPMath.Tan(FP.FromRaw(angle)).RawValue, expected - tolerance, expected + tolerance);
    }

    /// <summary>
    /// At raw 102944 the cosine rounds to 0 and a division would throw, so Tan returns the limit on
    /// the side of the angle's sign.
    /// </summary>
    [Fact]
    public void Tan_saturates_where_the_cosine_is_zero()
    {
        Assert.Equal(FP.MaxValue, FPMath.Tan(FP.FromRaw(102944)));
        Assert.Equal(FP.MinValue, FPMath.Tan(FP.FromRaw(-102944)));
    }

    [Theory]
    [InlineData(-98304, 98304)]
    [InlineData(98304, 98304)]
    [InlineData(0, 0)]
    [InlineData(-1, 1)]
    public void Abs(long raw, long expected)
    {
        Assert.Equal(expected, FPMath.Abs(FP.FromRaw(raw)).RawValue);
    }

    [Fact]
    public void Clamp_lerp_and_friends()
    {
        Assert.Equal(FP.One, FPMath.Clamp(5, 0, 1));
        Assert.Equal(FP.Zero, FPMath.Clamp01(-3));
        Assert.Equal(FP.Half, FPMath.Clamp01(FP.Half));
        Assert.Equal(-1, FPMath.Sign(FP.FromRaw(-1)));
        Assert.Equal(0, FPMath.Sign(FP.Zero));
        Assert.Equal(1, FPMath.Sign(FP.FromRaw(7)));
        Assert.Equal((FP)15, FPMath.Lerp(10, 20, FP.Half));
        // Lerp limits the parameter to 1 and stops at 20, while the unclamped form runs on to 10 +
        // 10 · 2 = 30.
        Assert.Equal((FP)20, FPMath.Lerp(10, 20, 2));
        Assert.Equal((FP)30, FPMath.LerpUnclamped(10, 20, 2));
        Assert.Equal(FP.Half, FPMath.InverseLerp(10, 20, 15));
        // An empty range gives 0 instead of a division by zero.
        Assert.Equal(FP.Zero, FPMath.InverseLerp(10, 10, 15));
        Assert.Equal((FP)3, FPMath.MoveTowards(1, 10, 2));
        Assert.Equal((FP)10, FPMath.MoveTowards(9, 10, 2));
        Assert.Equal((FP)(-2), FPMath.Floor(FP.Parse("-1.5")));
        Assert.Equal((FP)(-1), FPMath.Ceiling(FP.Parse("-1.5")));
        Assert.Equal((FP)(-2), FPMath.Round(FP.Parse("-1.5")));
        Assert.Equal((FP)2, FPMath.Round(FP.Parse("1.5")));
        // Fraction measures up from the floor: -1.75 - (-2) = 0.25. Repeat likewise wraps -0.5 up
        // into the range from 0 to 2.
        Assert.Equal(FP.Parse("0.25"), FPMath.Fraction(FP.Parse("-1.75")));
        Assert.Equal(FP.Parse("1.5"), FPMath.Repeat(FP.Parse("-0.5"), 2));
        // 411774 - 102944 = 308830 lies above π, so one full turn comes off and leaves -102944.
        Assert.Equal(-FP.PiOver2, FPMath.NormalizeRadians(FP.PiTimes2 - FP.PiOver2));
    }

    [Fact]
    public void Inverse_trig_stays_in_range()
    {
        // An argument beyond 1 is treated as 1 and does not throw.
        Assert.Equal(FP.PiOver2, FPMath.Asin(2));
        Assert.Equal(FP.Zero, FPMath.Acos(FP.One));
        Assert.Equal(FP.Pi, FPMath.Acos(FP.MinusOne));
        Assert.InRange(FPMath.Atan(FP.One).RawValue, 51471, 51472);
    }
}
