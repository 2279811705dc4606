/*
 * Pins the random generator's output and checks the rules its callers rely on. Fixed expected
 * values catch a change to the algorithm or to how draws map to a range, which would alter the
 * outcome of the same seed. Other tests run many draws to check bounds, and compare sessions with
 * each other to show that empty ranges consume nothing and that copies, serialized sessions and
 * rebuilt ones continue alike.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Random;
using Quillon.Lockstep.Serialization;

namespace Quillon.Lockstep.Tests.Random;

public class RNGSessionTests
{
    [Fact]
    public void The_generator_is_PCG32()
    {
        // The published first outputs of pcg32 seeded with 42 on stream 54.
        var rng = new RNGSession(42UL, 54UL);
        uint[] expected = [0xa15c02b7, 0x7b47f409, 0xba1d3330, 0x83d2f293, 0xbfa4784b, 0xcbed606e];
        foreach (var value in expected)
        {
            Assert.Equal(value, rng.NextUInt());
        }
    }

    [Fact]
    public void A_seeded_sequence_is_pinned()
    {
        var rng = new RNGSession(12345);
        var draws = new int[12];
        for (var i = 0; i < draws.Length; i++)
        {
            draws[i] = rng.Next(0, 100);
        }
        Assert.Equal(new[] { 96, 80, 52, 95, 20, 73, 2, 10, 41, 22, 53, 76 }, draws);
        // These two draws continue the sequence after the twelve above, so their values hold only
        // in this order and after that many draws.
        Assert.Equal(54488L, rng.NextFP().RawValue);
        Assert.Equal(212078L, rng.Next(FP.FromInt(-10), FP.FromInt(10)).RawValue);
    }

    [Theory]
    [InlineData(5, 5)]
    [InlineData(5, 4)]
    [InlineData(-3, -10)]
    public void An_empty_integer_range_answers_its_lower_bound_without_a_draw(int min, int max)
    {
        var rng = new RNGSession(99);
        // Assignment copies the session's state, so the comparison below shows whether the call
        // advanced the generator.
        var before = rng;
        Assert.Equal(min, rng.Next(min, max));
        Assert.Equal(before, rng);
    }

    [Fact]
    public void An_empty_fixed_point_range_answers_its_bound_without_a_draw()
    {
        var rng = new RNGSession(99);
        var before = rng;
        Assert.Equal(FP.Half, rng.Next(FP.Half, FP.Half));
        Assert.Equal(before, rng);
    }

    [Theory]
    [InlineData(0, 1)]
    [InlineData(0, 2)]
    [InlineData(-5, 5)]
    [InlineData(int.MinValue, int.MaxValue)]
    [InlineData(10, 100)]
    public void Integer_draws_stay_in_range_and_reach_both_ends(int min, int max)
    {
        var rng = new RNGSession(7);
        var sawMin = false;
        var sawLast = false;
        for (var i = 0; i < 20000; i++)
        {
            var value = rng.Next(min, max);
            // InRange includes both ends while Next leaves out its upper bound, hence max - 1. For
            // 0 and 1 the only possible value is 0, which sets both flags.
            Assert.InRange(value, min, max - 1);
            sawMin |= value == min;
            sawLast |= value == max - 1;
        }
        // The cast to long keeps the full int range from overflowing: its width is 4294967295.
        // With 20000 draws both ends can be expected only in narrow ranges; 10 to 100 has 90
        // values, about 222 draws each.
        if ((long)max - min <= 1000)
        {
            Assert.True(sawMin && sawLast);
        }
    }

    [Fact]
    public void Fixed_point_draws_order_their_bounds_and_include_only_the_lower()
    {
        var a = new RNGSession(3);
        var b = new RNGSession(3);
        for (var i = 0; i < 5000; i++)
        {
            // Both sessions share a seed and draw once per round, so they stay in step and differ
            // only in the order of the bounds.
            var forward = a.Next(FP.FromInt(2), FP.FromInt(-1));
            var backward = b.Next(FP.FromInt(-1), FP.FromInt(2));
            Assert.Equal(forward, backward);
            Assert.True(forward >= FP.FromInt(-1) && forward < FP.FromInt(2), forward.ToString());
        }
        var tiny = new RNGSession(4);
        for (var i = 0; i < 100; i++)
        {
            // With the upper bound left out, zero is the only value in this range.
            Assert.Equal(FP.Zero, tiny.Next(FP.Zero, FP.Epsilon));
        }
        var wide = new RNGSession(5);
        for (var i = 0; i < 1000; i++)
        {
            var value = wide.Next(FP.MinValue, FP.MaxValue);
            Assert.True(value < FP.MaxValue);
        }
    }

    [Fact]
    public void NextFP_is_in_zero_to_one()
    {
        var rng = new RNGSession(8);
        for (var i = 0; i < 10000; i++)
        {
            var value = rng.NextFP();
            Assert.True(value >= FP.Zero && value < FP.One);
        }
    }

    [Fact]
    public void A_copy_repeats_the_same_draws_and_survives_serialisation()
    {
        var original = new RNGSession(2024);
        // One draw first, so the state copied and serialized is not simply the one a new session
        // starts with.
        original.Next(0, 10);
        var copy = original;
        var stream = new BitStream();
        original.Serialize(stream);
        var restored = default(RNGSession);
        restored.Serialize(BitStream.Reading(stream.ToArray()));
        Assert.Equal(original, restored);
        for (var i = 0; i < 100; i++)
        {
            var expected = original.Next(0, 1000);
            Assert.Equal(expected, copy.Next(0, 1000));
            Assert.Equal(expected, restored.Next(0, 1000));
        }
        // State and increment are taken after all the draws above, so the rebuilt session has to
        // go on from the middle of the sequence.
        var fromState = RNGSession.FromState(original.State, original.Increment);
        Assert.Equal(original.NextUInt(), fromState.NextUInt());
    }

    [Fact]
    public void Different_seeds_give_different_sequences()
    {
        var a = new RNGSession(1);
        var b = new RNGSession(2);
        var same = 0;
        for (var i = 0; i < 100; i++)
        {
            same += a.NextUInt() == b.NextUInt() ? 1 : 0;
        }
        // Two unrelated sequences may agree on a value by chance, so a couple of matches are
        // allowed.
        Assert.True(same < 3);
    }
}
