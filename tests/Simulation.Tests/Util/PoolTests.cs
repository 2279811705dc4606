/*
 * Checks the object pool and the list pool of Darevev: what they hand out when empty, what state
 * returned objects come back in, and how they behave under several threads. Pool keeps objects as
 * they were and gives back the latest first, while ListPool empties its lists and chooses by
 * capacity. The counts asserted here hold only while no other test uses the same element type.
 */
using Darevev;

namespace Quillon.Simulation.Tests.Util;

// Each test uses its own element type: the pools are static and tests run in parallel.
public class PoolTests
{
    /// <summary>
    /// Value lets a test see that the pool does not reset an object.
    /// </summary>
    private sealed class ItemA { public int Value; }

    private sealed class ItemB { }

    private sealed class ItemC { }

    private sealed class EmptyPool { }

    private sealed class ElementA { }

    private sealed class ElementB { }

    private sealed class ElementC { }

    private sealed class ElementD { }

    private sealed class ElementE { }

    [Fact]
    public void Get_on_an_empty_pool_makes_a_new_object()
    {
        Assert.Equal(0, Pool<EmptyPool>.Count);
        Assert.NotNull(Pool<EmptyPool>.Get());
        // A new object is handed to the caller without being counted; it enters the pool only
        // through Return.
        Assert.Equal(0, Pool<EmptyPool>.Count);
    }

    [Fact]
    public void A_returned_object_comes_back_unchanged_last_in_first_out()
    {
        var first = new ItemA { Value = 1 };
        var second = new ItemA { Value = 2 };
        Pool<ItemA>.Return(first);
        Pool<ItemA>.Return(second);
        Assert.Equal(2, Pool<ItemA>.Count);
        var got = Pool<ItemA>.Get();
        Assert.Same(second, got);
        Assert.Equal(2, got.Value);
        Assert.Same(first, Pool<ItemA>.Get());
        Assert.Equal(0, Pool<ItemA>.Count);
    }

    [Fact]
    public void Returning_null_leaves_the_pool_unchanged()
    {
        Pool<ItemB>.Return(new ItemB());
        Pool<ItemB>.Return(null);
        Assert.Equal(1, Pool<ItemB>.Count);
    }

    [Fact]
    public void Pools_are_safe_across_threads()
    {
        Parallel.For(0, 64, _ =>
        {
            for (var i = 0; i < 500; i++)
            {
                var item = Pool<ItemC>.Get();
                Pool<ItemC>.Return(item);
            }
        });
        // Each of the 64 iterations holds at most one item at a time, so no more than 64 can ever
        // have been made; all were returned, so at least one is idle.
        Assert.InRange(Pool<ItemC>.Count, 1, 64);
        var seen = new HashSet<ItemC>();
        // The count is read before the loop because each Get lowers it. Draining the pool into a
        // set then reveals any object stored twice.
        var count = Pool<ItemC>.Count;
        for (var i = 0; i < count; i++)
        {
            Assert.True(seen.Add(Pool<ItemC>.Get()), "the pool handed out one object twice");
        }
    }

    [Fact]
    public void ListPool_Get_of_zero_on_an_empty_pool_has_capacity_16()
    {
        var list = ListPool<ElementA>.Get(0);
        Assert.Equal(ListPool<ElementA>.LIST_CAPACITY, list.Capacity);
        // The lists are not returned, so each call meets an empty pool: zero and negative sizes
        // give 16, while a positive size such as 5 is used exactly.
        Assert.Equal(16, ListPool<ElementA>.Get(-4).Capacity);
        Assert.Equal(5, ListPool<ElementA>.Get(5).Capacity);
    }

    [Fact]
    public void ListPool_prefers_a_list_large_enough_then_grows_the_last()
    {
        var sixteen = new List<ElementB>(16);
        var eight = new List<ElementB>(8);
        ListPool<ElementB>.Return(sixteen);
        ListPool<ElementB>.Return(eight);

        // Neither idle list holds 32, so the one returned last, of capacity 8, is taken and grown.
        var big = ListPool<ElementB>.Get(32);
        Assert.Same(eight, big);
        Assert.Equal(32, big.Capacity);

        ListPool<ElementB>.Return(big);
        // Lists of capacity 16 and 32 are now idle and both are large enough; the 16 comes out
        // although the other was returned later.
        var small = ListPool<ElementB>.Get(4);
        Assert.Same(sixteen, small);
    }

    [Fact]
    public void A_returned_list_comes_back_empty()
    {
        var list = ListPool.Get<ElementC>(8);
        list.Add(new ElementC());
        list.Add(new ElementC());
        ListPool.Return(list);
        var again = ListPool.Get<ElementC>(8);
        // The same instance has to come back, otherwise an empty list would prove nothing about
        // clearing.
        Assert.Same(list, again);
        Assert.Empty(again);
    }

    [Fact]
    public void Returning_a_null_list_is_ignored()
    {
        ListPool<ElementD>.Return(null);
        Assert.Equal(0, ListPool<ElementD>.Count);
    }

    [Fact]
    public void Each_thread_keeps_its_own_idle_lists_and_a_list_never_goes_out_twice()
    {
        var mine = ListPool<ElementE>.Get(8);
        ListPool<ElementE>.Return(mine);
        List<ElementE>? elsewhere = null;
        var thread = new Thread(() => elsewhere = ListPool<ElementE>.Get(8));
        thread.Start();
        // Waiting for the thread ensures that elsewhere has been assigned before it is compared.
        thread.Join();
        Assert.NotSame(mine, elsewhere);
        Assert.Same(mine, ListPool<ElementE>.Get(8));

        var handedOut = new System.Collections.Concurrent.ConcurrentBag<List<ElementE>>();
        Parallel.For(0, 16, _ =>
        {
            for (var i = 0; i < 200; i++)
            {
                var list = ListPool<ElementE>.Get(4);
                list.Add(new ElementE());
                ListPool<ElementE>.Return(list);
            }
            // These lists are kept and not returned, so a list that appears twice in the bag was
            // handed to two holders at once.
            handedOut.Add(ListPool<ElementE>.Get(4));
        });
        // List does not override Equals, so Distinct compares by reference and counts instances,
        // not contents.
        Assert.Equal(handedOut.Count, handedOut.Distinct().Count());
        Assert.All(handedOut, Assert.Empty);
    }
}
