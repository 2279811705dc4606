/*
 * Checks seeded random numbers by drawing from generators with fixed seeds, so a failure repeats
 * on the next run. Integer ranges are checked for bounds, coverage and empty input, while float
 * and sphere draws are checked for bounds and spread.
 */
using Quillon.Engine.Randomness;

namespace Quillon.Engine.Tests.Randomness;

public sealed class EngineRandomTests
{
    [Fact]
    public void TheSameSeedGivesTheSameSequence()
    {
        var first = new EngineRandom(42);
        var second = new EngineRandom(42);
        var other = new EngineRandom(43);

        var a = Enumerable.Range(0, 20).Select(_ => first.Range(0, 1000)).ToArray();
        var b = Enumerable.Range(0, 20).Select(_ => second.Range(0, 1000)).ToArray();
        var c = Enumerable.Range(0, 20).Select(_ => other.Range(0, 1000)).ToArray();

        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
    }

    [Theory]
    [InlineData(0, 100)]
    [InlineData(5, 9)]
    [InlineData(-3, 3)]
    [InlineData(int.MinValue, int.MaxValue)]
    public void IntRangeStaysInsideWithMaxExcluded(int min, int max)
    {
        // With 2000 draws, a range of at most 100 values meets each about 20 times or more, so a
        // value missing from the set points to a range that can't reach it.
        var random = new EngineRandom(7);
        var seen = new HashSet<int>();
        for (var i = 0; i < 2000; i++)
        {
            var value = random.Range(min, max);
            Assert.InRange(value, min, max - 1);
            seen.Add(value);
        }

        // Subtracting as long matters for the widest case, where int arithmetic would wrap to -1
        // and wrongly enter this branch.
        if ((long)max - min <= 100)
        {
            Assert.Equal((int)((long)max - min), seen.Count);
        }
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(9, 2)]
    public void AnEmptyIntRangeAnswersItsLowerBound(int min, int max) =>
        Assert.Equal(min, new EngineRandom(1).Range(min, max));

    [Fact]
    public void FloatRangeAndUnitSphereStayInside()
    {
        var random = new EngineRandom(3);
        var outside = 0;
        for (var i = 0; i < 2000; i++)
        {
            Assert.InRange(random.Range(-2.5f, 4f), -2.5f, 4f);
            var point = random.InsideUnitSphere;
            // The small margin allows for float rounding in the length.
            Assert.True(point.Length() <= 1.0001f);
            if (point.Length() > 0.5f)
            {
                outside++;
            }
        }

        // Seven eighths of the ball's volume lies beyond half its radius.
        Assert.InRange(outside, 1600, 1900);
    }
}
