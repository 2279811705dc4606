/*
 * Checks the circle against box and circle shapes with positions whose answers can be worked out
 * by hand. `CircleOverlapsShape` gives a yes or no, while `CircleContact` also gives the direction
 * and depth that push the circle out. Both take the other shape's rotation as a cosine and sine,
 * so One and Zero mean not turned. Decimals are parsed from strings to stay in fixed point.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;

namespace Quillon.Lockstep.Tests.Physics;

public class Overlap2DTests
{
    /// <summary>
    /// The extents are half sizes: the box spans -1 to 1 in x and -0.5 to 0.5 in y.
    /// </summary>
    private static readonly Shape2D UnitBox = Shape2D.Box(new FPVector2(FP.One, FP.Half));

    /// <summary>
    /// At (1.3, 0.8) the centre is 0.3 past the corner on both axes, and 0.09 + 0.09 = 0.18 is
    /// below the squared radius 0.25. At (1.4, 0.9) the sum is 0.32, a miss.
    /// </summary>
    [Theory]
    [InlineData("1.4", "0", true)]
    [InlineData("1.5", "0", false)]   // touching is not overlapping
    [InlineData("1.49", "0", true)]
    [InlineData("0", "0.99", true)]
    [InlineData("0", "1", false)]
    [InlineData("1.3", "0.8", true)]  // near the corner, inside the rounded reach
    [InlineData("1.4", "0.9", false)] // beyond the corner: inside the bounds but not the circle
    [InlineData("0", "0", true)]      // centre inside
    public void CircleMeetsAxisAlignedBox(string x, string y, bool expected)
    {
        var centre = new FPVector2(FP.Parse(x), FP.Parse(y));
        bool hit = Overlap2D.CircleOverlapsShape(centre, FP.Half, FPVector2.Zero, FP.One, FP.Zero, in UnitBox);
        Assert.Equal(expected, hit);
    }

    [Fact]
    public void RotatedBoxIsTestedInItsOwnAxes()
    {
        // Turned by 90 degrees the long side points along y.
        FP rotation = FP.PiOver2;
        FP cos = FPMath.Cos(rotation);
        FP sin = FPMath.Sin(rotation);
        var alongY = new FPVector2(FP.Zero, FP.Parse("1.3"));
        var alongX = new FPVector2(FP.Parse("1.3"), FP.Zero);
        // Along y the reach is now 1 + 0.5 = 1.5, beyond 1.3. Along x it is 0.5 + 0.5 = 1, which
        // falls short.
        Assert.True(Overlap2D.CircleOverlapsShape(alongY, FP.Half, FPVector2.Zero, cos, sin, in UnitBox));
        Assert.False(Overlap2D.CircleOverlapsShape(alongX, FP.Half, FPVector2.Zero, cos, sin, in UnitBox));
    }

    [Theory]
    [InlineData("0", "0.8", "0", "1", "0.2")]     // above the top face
    [InlineData("-1.3", "0", "-1", "0", "0.2")]   // left of the left face
    [InlineData("0.9", "0.1", "1", "0", "0.6")]   // centre inside, nearest face on the right
    [InlineData("0.1", "-0.4", "0", "-1", "0.6")] // centre inside, nearest face below
    public void BoxContactPushesCircleOutThroughNearestFace(string x, string y, string nx, string ny, string depth)
    {
        var centre = new FPVector2(FP.Parse(x), FP.Parse(y));
        Assert.True(Overlap2D.CircleContact(centre, FP.Half, FPVector2.Zero, FP.One, FP.Zero, in UnitBox, out FPVector2 normal, out FP d));
        Assert.Equal(new FPVector2(FP.Parse(nx), FP.Parse(ny)), normal);
        // With the centre outside, depth is radius minus gap: 0.5 - 0.3 = 0.2. With it inside, the
        // way to the face is added: 0.1 + 0.5 = 0.6. Two raw units allow for rounding.
        Assert.InRange(d.RawValue, FP.Parse(depth).RawValue - 2, FP.Parse(depth).RawValue + 2);
    }

    [Fact]
    public void CircleContactNormalPointsAwayFromTheOtherCircle()
    {
        Shape2D other = Shape2D.Circle(FP.One);
        // The centres are 1.5 apart, as 0.81 + 1.44 = 2.25. That gives the normal (0.6, 0.8) and
        // the depth 1 + 1 - 1.5 = 0.5.
        var centre = new FPVector2(FP.Parse("0.9"), FP.Parse("1.2"));
        Assert.True(Overlap2D.CircleContact(centre, FP.One, FPVector2.Zero, FP.One, FP.Zero, in other, out FPVector2 normal, out FP depth));
        Assert.InRange(normal.X.RawValue, FP.Parse("0.6").RawValue - 2, FP.Parse("0.6").RawValue + 2);
        Assert.InRange(normal.Y.RawValue, FP.Parse("0.8").RawValue - 2, FP.Parse("0.8").RawValue + 2);
        Assert.InRange(depth.RawValue, FP.Parse("0.5").RawValue - 2, FP.Parse("0.5").RawValue + 2);
    }
}
