/*
 * Checks the fixed-point vectors: arithmetic, length, normalizing, rotation, signed angles,
 * clamping and interpolation. V builds vectors from decimal text, and Near compares them component
 * by component in raws (1/65536) where rounding is expected; the other assertions demand exact
 * equality. Rotation and angle tests share one convention, counter-clockwise positive, and check
 * each other by measuring a turned vector.
 */
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Tests.Numerics;

public class FPVectorTests
{
    private static FPVector2 V(string x, string y) => new(FP.Parse(x), FP.Parse(y));

    /// <summary>
    /// The tolerance is in raws and applies to X and Y separately, not to the distance between the
    /// vectors.
    /// </summary>
    private static void Near(FPVector2 expected, FPVector2 actual, long tolerance = 1)
    {
        Assert.True(
            Math.Abs(expected.X.RawValue - actual.X.RawValue) <= tolerance && Math.Abs(expected.Y.RawValue - actual.Y.RawValue) <= tolerance,
            $"expected {expected}, got {actual}");
    }

    [Fact]
    public void Arithmetic_and_products()
    {
        var a = V("1.5", "-2");
        var b = V("0.5", "4");
        Assert.Equal(V("2", "2"), a + b);
        Assert.Equal(V("1", "-6"), a - b);
        Assert.Equal(V("3", "-4"), a * 2);
        Assert.Equal(V("0.75", "-1"), a * FP.Half);
        Assert.Equal(V("-1.5", "2"), -a);
        // 1.5 · 0.5 + (-2) · 4 = -7.25. The cross product is a.X · b.Y - a.Y · b.X = 6 + 1 = 7, so
        // swapping its arguments flips the sign.
        Assert.Equal(FP.Parse("-7.25"), FPVector2.Dot(a, b));
        Assert.Equal(FP.Parse("7"), FPVector2.Cross(a, b));
        Assert.Equal(FP.Parse("6.25"), a.SqrMagnitude);
        Assert.Equal(FP.Parse("2.5"), a.Magnitude);
        Assert.Equal((FP)5, FPVector2.Distance(V("1", "1"), V("4", "5")));
        Assert.Equal((FP)25, FPVector2.DistanceSquared(V("1", "1"), V("4", "5")));
    }

    [Fact]
    public void Normalize_keeps_zero_and_short_vectors()
    {
        // Zero has no direction and stays zero instead of dividing by its length.
        Assert.Equal(FPVector2.Zero, FPVector2.Zero.Normalized);
        Assert.Equal(FPVector3.Zero, FPVector3.Zero.Normalized);
        Near(V("0.6", "0.8"), V("3", "4").Normalized);
        Near(V("-0.6", "-0.8"), V("-300", "-400").Normalized);
        // Two raws each: the squares would vanish after a shift, the unshifted length does not.
        Near(V("0.70711", "0.70711"), new FPVector2(FP.FromRaw(2), FP.FromRaw(2)).Normalized, 2);
        Near(V("1", "0"), new FPVector2(FP.FromRaw(1), FP.Zero).Normalized, 0);
        // 2^40 is raw 2^56, whose square needs far more than 64 bits, so the length cannot come
        // from plain long products.
        var big = new FPVector2(FP.FromLong(1L << 40), FP.FromLong(1L << 40)).Normalized;
        Near(V("0.70711", "0.70711"), big, 2);
        var v3 = new FPVector3(2, 3, 6).Normalized;
        Assert.Equal((FP)7, new FPVector3(2, 3, 6).Magnitude);
        Assert.InRange(v3.Z.RawValue, FP.Parse("0.857142").RawValue - 1, FP.Parse("0.857142").RawValue + 1);
    }

    [Fact]
    public void Rotate_is_counter_clockwise()
    {
        Near(FPVector2.Up, FPVector2.Rotate(FPVector2.Right, FP.PiOver2));
        Near(FPVector2.Left, FPVector2.Rotate(FPVector2.Up, FP.PiOver2));
        Near(FPVector2.Down, FPVector2.Rotate(FPVector2.Up, FP.Pi));
        Near(FPVector2.Right, FPVector2.Rotate(FPVector2.Up, -FP.PiOver2));
    }

    [Theory]
    [InlineData("0", "1", "0", "1", 0)]
    [InlineData("0", "1", "-1", "0", 102944)]          // counter-clockwise is positive
    [InlineData("0", "1", "1", "0", -102944)]
    [InlineData("0", "1", "0", "-1", 205887)]          // opposite is +π, never −π
    [InlineData("1", "0", "-1", "-0.00002", -205886)]  // just past π wraps to the negative side
    [InlineData("1", "0", "1", "1", 51472)]
    [InlineData("0", "0", "1", "1", 0)]
    [InlineData("0.00002", "0", "0", "0.00002", 102944)]
    public void SignedAngle_is_in_minus_pi_to_pi(string fx, string fy, string tx, string ty, long expected)
    {
        var actual = FPVector2.SignedAngle(V(fx, fy), V(tx, ty)).RawValue;
        Assert.InRange(actual, expected - 1, expected + 1);
        // The lower bound is one raw above -π because the range excludes it: an opposite vector
        // must always report +π.
        Assert.InRange(actual, -FP.Pi.RawValue + 1, FP.Pi.RawValue);
    }

    [Fact]
    public void SignedAngle_gives_back_the_angle_a_rotation_turned()
    {
        for (var raw = -205886L; raw <= 205887; raw += 997)
        {
            var turned = FPVector2.Rotate(FPVector2.Up, FP.FromRaw(raw));
            var angle = FPVector2.SignedAngle(FPVector2.Up, turned).RawValue;
            // The table's five-digit sines leave the turned vector up to about two raws off its angle.
            Assert.True(Math.Abs(angle - raw) <= 3 || Math.Abs(Math.Abs(angle - raw) - FP.PiTimes2.RawValue) <= 3, $"turned by {raw}, measured {angle}");
        }
    }

    [Fact]
    public void Ninety_degrees_less_a_little_turns_up_nearly_to_the_left()
    {
        // 45 steps of 2286 raws each: just under a quarter turn.
        var turned = FPVector2.Rotate(FPVector2.Up, FP.FromRaw(45 * 2286));
        // The total is 102870 raws, 74 short of a quarter turn at 102944. The sine still rounds to
        // a full 65536, while the cosine leaves about 74 in Y.
        Assert.Equal(-65536L, turned.X.RawValue);
        Assert.InRange(turned.Y.RawValue, 70, 78);
    }

    [Fact]
    public void MoveTowards_stops_on_the_target()
    {
        // The distance is 5, so a step of 5 or more returns the target itself, with no rounding. A
        // step of 1 covers a fifth of the way, and a zero distance returns the start.
        Assert.Equal(V("3", "4"), FPVector2.MoveTowards(V("0", "0"), V("3", "4"), 5));
        Assert.Equal(V("3", "4"), FPVector2.MoveTowards(V("0", "0"), V("3", "4"), 7));
        Near(V("0.6", "0.8"), FPVector2.MoveTowards(V("0", "0"), V("3", "4"), 1));
        Assert.Equal(V("2", "2"), FPVector2.MoveTowards(V("2", "2"), V("2", "2"), 1));
        Assert.Equal(new FPVector3(0, 0, 1), FPVector3.MoveTowards(FPVector3.Zero, new FPVector3(0, 0, 10), 1));
    }

    [Fact]
    public void ClampMagnitude_shortens_only_long_vectors()
    {
        Assert.Equal(V("3", "4"), FPVector2.ClampMagnitude(V("3", "4"), 5));
        // The length 5 is cut to 3, so both components scale by 3/5.
        Near(V("1.8", "2.4"), FPVector2.ClampMagnitude(V("3", "4"), 3));
        Assert.Equal(FPVector2.Zero, FPVector2.ClampMagnitude(FPVector2.Zero, 0));
    }

    // Raws (x, y) against a raw limit: each side of the squared bound, zero, negative limits, the edge of the fast path.
    [Theory]
    [InlineData(3, 4, 5)]
    [InlineData(3, 4, 4)]
    [InlineData(0, 0, 0)]
    [InlineData(1, 0, 0)]
    [InlineData(1, 1, 1)]
    [InlineData(2, 2, 2)]
    [InlineData(2, 2, 3)]
    [InlineData(65536, 65536, 92681)]
    [InlineData(65536, 65536, 92682)]
    [InlineData(-65536, 65536, 92681)]
    [InlineData(65536, 0, 65535)]
    [InlineData(65536, 0, 65536)]
    [InlineData(5, 5, -1)]
    [InlineData(1073741823, 1073741823, 1518500249)]
    [InlineData(1073741823, 1073741823, 1518500250)]
    [InlineData(1073741823, -1073741823, 2147483646)]
    [InlineData(1073741823, 1073741823, 2147483647)]
    [InlineData(1073741824, 0, 1073741823)]
    [InlineData(1073741824, 0, 1073741824)]
    [InlineData(-5000000000, 3, 4000000000)]
    public void Clamping_and_moving_decide_by_the_magnitude_exactly(long x, long y, long limit)
    {
        var v = new FPVector2(FP.FromRaw(x), FP.FromRaw(y));
        var max = FP.FromRaw(limit);
        var magnitude = v.Magnitude;
        // The plain rule serves as reference: keep the vector if its Magnitude fits, else scale
        // it. Multiplying before dividing is part of the expected rounding: (65536, 0) with limit
        // 65535 gives 65535 / 65536, raw 65535.
        Assert.Equal(magnitude <= max ? v : v * max / magnitude, FPVector2.ClampMagnitude(v, max));

        // A start away from the origin makes MoveTowards work on the difference, which is v again.
        var from = new FPVector2(FP.FromRaw(7), FP.FromRaw(-3));
        var to = from + v;
        // Zero magnitude counts as arrived, since scaling would divide by zero. A negative limit
        // is scaled like any other, so the step leads away from the target.
        var expected = magnitude <= max || magnitude.RawValue == 0 ? to : from + v * max / magnitude;
        Assert.Equal(expected, FPVector2.MoveTowards(from, to, max));
    }

    [Fact]
    public void Lerp_clamps_its_parameter()
    {
        Assert.Equal(V("5", "10"), FPVector2.Lerp(V("0", "0"), V("10", "20"), FP.Half));
        // The parameter is limited to 0..1, so 3 ends on the target and -1 on the start; only the
        // unclamped form overshoots.
        Assert.Equal(V("10", "20"), FPVector2.Lerp(V("0", "0"), V("10", "20"), 3));
        Assert.Equal(V("0", "0"), FPVector2.Lerp(V("0", "0"), V("10", "20"), -1));
        Assert.Equal(V("20", "40"), FPVector2.LerpUnclamped(V("0", "0"), V("10", "20"), 2));
        Assert.Equal(new FPVector3(5, 5, 5), FPVector3.Lerp(FPVector3.Zero, new FPVector3(10, 10, 10), FP.Half));
    }

    [Fact]
    public void Vector3_cross_and_plane()
    {
        Assert.Equal(FPVector3.Forward, FPVector3.Cross(FPVector3.Right, FPVector3.Up));
        // XZ drops the height, and XOY puts it back: the vector's Y becomes the third component
        // and the argument the second.
        Assert.Equal(V("1", "3"), new FPVector3(1, 2, 3).XZ);
        Assert.Equal(new FPVector3(1, 2, 3), V("1", "3").XOY(2));
    }
}
