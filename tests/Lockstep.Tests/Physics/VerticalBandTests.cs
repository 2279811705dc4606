using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;

namespace Quillon.Lockstep.Tests.Physics;

public class VerticalBandTests
{
    // The collider spans 2 .. 3 in every row.
    [Theory]
    [InlineData("1.5", "1", true)]    // top inside
    [InlineData("2.5", "1", true)]    // bottom inside
    [InlineData("2.2", "0.5", true)]  // wholly inside
    [InlineData("1", "3", true)]      // covering
    [InlineData("1", "1", true)]      // top touches the bottom bound
    [InlineData("3", "1", true)]      // bottom touches the top bound
    [InlineData("0", "1.99998", false)] // just below
    [InlineData("3.00002", "1", false)] // just above
    [InlineData("4", "1", false)]
    public void QueryBandMeetsColliderBandWithBoundsIncluded(string bottom, string height, bool expected)
    {
        Assert.Equal(expected, VerticalBand.Overlaps(FP.Parse(bottom), FP.Parse(height), FP.Two, FP.One));
    }
}
