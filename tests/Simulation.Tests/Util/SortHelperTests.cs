/*
 * Checks SortHelper's sort, comparers and partition step on short lists of integer ids. Frame
 * turns tuples of id, distance text and bot flag into a Figures value, which answers the two
 * questions the helper asks about an item. Tests pass that value and a list to the helper, then
 * read the reordered list back. The boolean argument picks the ordering: true for ball distance,
 * false for bots first.
 */
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Util;

namespace Quillon.Simulation.Tests.Util;

public class SortHelperTests
{
    /// <summary>
    /// An id without a distance throws on lookup, while an id missing from the bot set simply
    /// counts as human.
    /// </summary>
    private readonly struct Figures(Dictionary<int, FP> distances, HashSet<int> bots) : ISortHelperFrame<int>
    {
        public FP GetBallDistance(int item) => distances[item];

        public bool GetIsAI(int item) => bots.Contains(item);
    }

    /// <summary>
    /// Ids must be unique within one call, because ToDictionary throws on a repeated key.
    /// </summary>
    private static Figures Frame(params (int Id, string Distance, bool Bot)[] items) =>
        new(items.ToDictionary(i => i.Id, i => FP.Parse(i.Distance)), items.Where(i => i.Bot).Select(i => i.Id).ToHashSet());

    [Fact]
    public void By_ball_distance_sorts_nearest_first_in_place()
    {
        // By distance the ids run 3 (-1), 2 (0.5), 5 (2), 1 (5), 4 (5.00002); the last two differ
        // only in the fifth decimal.
        var frame = Frame((1, "5", false), (2, "0.5", false), (3, "-1", false), (4, "5.00002", false), (5, "2", false));
        var list = new List<int> { 1, 2, 3, 4, 5 };
        var result = SortHelper.Sort(frame, list, true);
        Assert.Same(list, result);
        Assert.Equal([3, 2, 5, 1, 4], list);
    }

    [Fact]
    public void Without_the_flag_bots_come_before_humans()
    {
        var frame = Frame((1, "0", false), (2, "0", true), (3, "0", false), (4, "0", true));
        var list = new List<int> { 1, 2, 3, 4 };
        SortHelper.Sort(frame, list, false);
        // Distances are all equal and only the grouping is checked, so ids 2 and 4 may come in
        // either order.
        Assert.True(frame.GetIsAI(list[0]) && frame.GetIsAI(list[1]));
        Assert.False(frame.GetIsAI(list[2]) || frame.GetIsAI(list[3]));
    }

    [Fact]
    public void Random_lists_end_in_comparer_order()
    {
        // The fixed seed repeats the same 200 cases on every run.
        var random = new System.Random(9);
        for (var round = 0; round < 200; round++)
        {
            // The upper bound is exclusive, so lists hold 0 to 11 items; with fewer than two, the
            // pair loops below do nothing.
            var count = random.Next(0, 12);
            // Distances are whole numbers from -3 to 3, seven values in all, so a list of eight or
            // more must contain ties.
            var items = Enumerable.Range(0, count).Select(i => (i, random.Next(-3, 4).ToString(), random.Next(2) == 0)).ToArray();
            var frame = Frame(items);
            var list = Enumerable.Range(0, count).OrderBy(_ => random.Next()).ToList();
            SortHelper.Sort(frame, list, true);
            for (var i = 1; i < list.Count; i++)
            {
                Assert.True(SortHelper.ComparerBallDistance(frame, list[i - 1], list[i]) <= 0);
            }
            // Starts from the list already sorted by distance, not from a new shuffle.
            SortHelper.Sort(frame, list, false);
            for (var i = 1; i < list.Count; i++)
            {
                Assert.True(SortHelper.ComparerGhost(frame, list[i - 1], list[i]) <= 0);
            }
            // Catches lost or duplicated ids, which the pairwise checks alone would let through.
            Assert.Equal(Enumerable.Range(0, count), list.Order());
        }
    }

    [Fact]
    public void Comparers_answer_minus_one_zero_or_one()
    {
        var frame = Frame((1, "1", true), (2, "2", false), (3, "1", true));
        Assert.Equal(-1, SortHelper.ComparerBallDistance(frame, 1, 2));
        Assert.Equal(1, SortHelper.ComparerBallDistance(frame, 2, 1));
        Assert.Equal(0, SortHelper.ComparerBallDistance(frame, 1, 3));
        Assert.Equal(-1, SortHelper.ComparerGhost(frame, 1, 2));
        Assert.Equal(1, SortHelper.ComparerGhost(frame, 2, 1));
        Assert.Equal(0, SortHelper.ComparerGhost(frame, 1, 3));
    }

    [Fact]
    public void Partition_puts_the_first_element_where_it_belongs()
    {
        var frame = Frame((1, "3", false), (2, "5", false), (3, "1", false), (4, "4", false), (5, "2", false));
        var list = new List<int> { 1, 2, 3, 4, 5 };
        // Index 4 is included in the range: id 5 (distance 2) sits there and must move ahead of
        // the pivot. With ids 3 and 5 below distance 3, the pivot lands at index 2.
        var at = SortHelper.Partition(frame, list, 0, 4, true);
        Assert.Equal(2, at);
        Assert.Equal(1, list[at]);
        Assert.All(list.Take(at), i => Assert.True(frame.GetBallDistance(i) < FP.FromInt(3)));
        Assert.All(list.Skip(at + 1), i => Assert.True(frame.GetBallDistance(i) > FP.FromInt(3)));
    }
}
