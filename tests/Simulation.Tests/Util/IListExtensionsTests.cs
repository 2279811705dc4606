/*
 * Pins down the list and string helpers of Darevev, mostly at their edges: null, empty, missing
 * items and removal of the last element. RemoveBySwap gives up the order of a list, so the tests
 * state the exact order left behind. The shuffle tests run over 50 seeds and compare generator
 * states, because equal results must also use up equal randomness.
 */
using Darevev;
using Quillon.Lockstep.Random;

namespace Quillon.Simulation.Tests.Util;

public class IListExtensionsTests
{
    [Fact]
    public void AddUnique_adds_only_missing_items()
    {
        var list = new List<string> { "a" };
        list.AddUnique("a");
        list.AddUnique("b");
        Assert.Equal(["a", "b"], list);
        // Called as a static method, because list.Contains would bind to the method of List
        // itself.
        Assert.True(IListExtensions.Contains(list, "b"));
        Assert.False(IListExtensions.Contains(list, "c"));
    }

    [Fact]
    public void SafeCount_and_LastOrDefault_accept_null_and_empty()
    {
        List<string>? none = null;
        Assert.Equal(0, none.SafeCount());
        // A null list gives null here, whereas the LINQ method of the same name throws on a null
        // source.
        Assert.Null(none.LastOrDefault());
        Assert.Null(new List<string>().LastOrDefault());
        Assert.Equal(0, new List<int>().LastOrDefault());
        Assert.Equal("c", new List<string> { "a", "b", "c" }.LastOrDefault());
        Assert.Equal(3, new List<int> { 1, 2, 3 }.SafeCount());
    }

    /// <summary>
    /// Removing index 0 of a, b, c moves c to the front and gives c, b; removing index 2 needs no
    /// move, since the last element is the one removed.
    /// </summary>
    [Theory]
    [InlineData(0, new[] { "c", "b" })]
    [InlineData(1, new[] { "a", "c" })]
    [InlineData(2, new[] { "a", "b" })]
    public void RemoveBySwap_moves_the_last_element_into_the_gap(int index, string[] expected)
    {
        var list = new List<string> { "a", "b", "c" };
        list.RemoveBySwap(index);
        Assert.Equal(expected, list);
    }

    [Fact]
    public void RemoveBySwap_by_item_and_by_predicate_remove_the_first_match_only()
    {
        var list = new List<string> { "x", "y", "x", "z" };
        // Only the x at index 0 goes: z, the last element, takes its place and the second x stays.
        list.RemoveBySwap("x");
        Assert.Equal(["z", "y", "x"], list);
        list.RemoveBySwap("missing");
        Assert.Equal(["z", "y", "x"], list);
        list.RemoveBySwap(s => s == "y");
        Assert.Equal(["z", "x"], list);
        list.RemoveBySwap(s => s == "none");
        Assert.Equal(["z", "x"], list);
    }

    [Fact]
    public void An_int_argument_on_an_int_list_is_an_index()
    {
        var list = new List<int> { 10, 20, 30 };
        // Were 0 taken as an item, nothing would be removed, since the list does not contain it;
        // taken as an index it removes 10 and moves 30 to the front.
        list.RemoveBySwap(0);
        Assert.Equal([30, 20], list);
    }

    /// <summary>
    /// No element may keep its place, and with two elements that leaves only the swap, whatever the
    /// seed.
    /// </summary>
    [Fact]
    public void Shuffle_of_two_always_swaps()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var rng = new RNGSession(seed);
            var list = new List<int> { 1, 2 };
            list.Shuffle(ref rng);
            Assert.Equal([2, 1], list);
        }
    }

    [Fact]
    public void Shuffle_moves_every_element_and_repeats_for_the_same_generator()
    {
        for (var seed = 0; seed < 50; seed++)
        {
            var rng = new RNGSession(seed);
            // The assignment copies the generator's state, so both shuffles draw the same numbers
            // independently.
            var copy = rng;
            var list = Enumerable.Range(0, 8).ToList();
            var again = Enumerable.Range(0, 8).ToList();
            list.Shuffle(ref rng);
            again.Shuffle(ref copy);
            Assert.Equal(again, list);
            // Equal generators afterwards show that both shuffles made the same draws.
            Assert.Equal(rng, copy);
            for (var i = 0; i < list.Count; i++)
            {
                Assert.NotEqual(i, list[i]);
            }
            // Sorting must give back 0 to 7, so nothing was lost or duplicated.
            Assert.Equal(Enumerable.Range(0, 8), list.Order());
        }
    }

    [Fact]
    public void Shuffle_of_one_or_none_draws_nothing()
    {
        var rng = new RNGSession(1);
        var before = rng;
        new List<int> { 5 }.Shuffle(ref rng);
        new List<int>().Shuffle(ref rng);
        // An unchanged generator matters to callers that share it: shuffling a short list does not
        // shift their later draws.
        Assert.Equal(before, rng);
    }

    [Theory]
    [InlineData(null, false)]
    [InlineData("", false)]
    [InlineData(" ", true)]
    [InlineData("name", true)]
    public void HasValue_is_false_only_for_null_and_empty(string? text, bool expected)
    {
        Assert.Equal(expected, text.HasValue());
    }
}
