/*
 * Pins down the pooling rules of GUIGroupListController and its item views. The nested entry types
 * are minimal subclasses that record what they were asked to show, and Fixture puts an EntryList
 * in a container with a template row. Tests bind a first set of items named a0, a1 and so on, then
 * a second set named b0, b1, so the text left in a view tells which binding last reached it. The
 * final test needs no list and calls InitializeItem on single views.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Lists;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The generic list of the tournament screens: one view per item from a pool that only grows while enabled.</summary>
public sealed class GroupListTests
{
    public sealed record Entry(string Name);

    public sealed class EntryView : GUIGroupListItemController<Entry>
    {
        /// <summary>
        /// Counts OnRefreshItem calls only, so a test can tell a refresh from a binding.
        /// </summary>
        public int Refreshes;
        public string? Shown;
        /// <summary>
        /// Name of the item this view refuses; null refuses none, as an Entry's name is not null.
        /// </summary>
        public string? FailOn;

        protected override void OnInitializeItem(Entry newItem)
        {
            if (newItem.Name == FailOn)
            {
                // Thrown before Shown is assigned, so a failed view still reports its earlier
                // item.
                throw new InvalidOperationException("the view cannot show " + newItem.Name);
            }

            Shown = newItem.Name;
        }

        protected override void OnRefreshItem(Entry heldItem)
        {
            Refreshes++;
            Shown = heldItem.Name;
        }
    }

    public sealed class EntryList : GUIGroupListController<Entry, EntryView>
    {
    }

    /// <summary>
    /// A class with a mutable list, so a change made through one reference is visible through
    /// another.
    /// </summary>
    public sealed class Holder
    {
        public List<int> Numbers = [];
    }

    public sealed class HolderView : GUIGroupListItemController<Holder>
    {
        protected override void OnInitializeItem(Holder newItem) { }

        protected override void OnRefreshItem(Holder heldItem) { }
    }

    /// <summary>
    /// Its item is a value tuple, which is copied on assignment, in contrast to Holder.
    /// </summary>
    public sealed class PointView : GUIGroupListItemController<(int X, int Y)>
    {
        protected override void OnInitializeItem((int X, int Y) newItem) { }

        protected override void OnRefreshItem((int X, int Y) heldItem) { }
    }

    private sealed class Fixture
    {
        public Fixture()
        {
            Driver = new EngineDriver();
            AppTestHost.StartRun(basketball: true, new FixedClock(new DateTimeOffset(2024, 5, 6, 12, 0, 0, TimeSpan.Zero)));
            Container = SceneObject.CreateWidget("Container", null, Driver.Engine);
            List = Container.AddComponent<EntryList>();
            // The same factory makes the template and the later clones, so both carry an
            // EntryView.
            List.cloneTemplate = parent => SceneObject.CreateWidget("Row", parent).AddComponent<EntryView>();
            // Created before any binding, the template is the container's first child; the clone
            // check relies on that when it skips one child.
            List.listItemObject = List.cloneTemplate(Container);
            Driver.StepFrame();
        }

        public EngineDriver Driver { get; }

        public SceneObject Container { get; }

        public EntryList List { get; }

        public static Entry[] Items(string prefix, int count) => Enumerable.Range(0, count).Select(i => new Entry(prefix + i)).ToArray();

        /// <summary>
        /// Gives one entry per pooled view in pool order, with a dash for a hidden one. The dash
        /// hides the text such a view still holds, which the refresh test reads directly from
        /// Shown.
        /// </summary>
        public string[] Shown() => List.listItemControllers.Select(view => view.SceneObject.ActiveSelf ? view.Shown! : "-").ToArray();
    }

    /// <summary>
    /// The pool ends at the larger of the two counts: 8 then 5 keeps eight views and hides three,
    /// while 5 then 8 adds three. Binding no items hides the views without dropping them.
    /// </summary>
    [Theory]
    [InlineData(8, 5, 8, "b0 b1 b2 b3 b4 - - -", 5)]
    [InlineData(5, 8, 8, "b0 b1 b2 b3 b4 b5 b6 b7", 8)]
    [InlineData(8, 8, 8, "b0 b1 b2 b3 b4 b5 b6 b7", 8)]
    [InlineData(3, 0, 3, "- - -", 0)]
    public void A_second_binding_reuses_the_views_by_index_and_hides_the_surplus(int first, int second, int pool, string shown, int count)
    {
        var fixture = new Fixture();
        fixture.List.InitializeList(Fixture.Items("a", first));
        var before = fixture.List.listItemControllers.ToList();

        fixture.List.InitializeList(Fixture.Items("b", second));

        Assert.Equal(pool, fixture.List.listItemControllers.Count);
        // Compares the view objects themselves, so recreating a view at the same index would fail
        // even if its text were right.
        Assert.Equal(before, fixture.List.listItemControllers.Take(before.Count));
        Assert.Equal(shown, string.Join(' ', fixture.Shown()));
        Assert.Equal(count, fixture.List.Count);
        // The template only serves for cloning and must stay hidden, or it would appear as an
        // extra row.
        Assert.False(fixture.List.listItemObject!.SceneObject.ActiveSelf);
        // The children after the template must be the pooled views in the same order, which also
        // shows that no stray clone was left behind.
        var clones = fixture.Container.Transform.Children.Skip(1).Select(child => child.Owner).ToList();
        Assert.Equal(fixture.List.listItemControllers.Select(view => view.SceneObject), clones);
    }

    /// <summary>
    /// The end index is exclusive and capped by the item count. Start 2 and end 5 bind b2 to b4;
    /// end 9 with seven items stops at 7. With start 5 and end 3 nothing is bound, yet views from
    /// index 3 on are hidden and the count becomes 3.
    /// </summary>
    [Theory]
    [InlineData(2, 5, 7, "a0 a1 b2 b3 b4 - - -", 5)]
    [InlineData(0, 9, 7, "b0 b1 b2 b3 b4 b5 b6 -", 7)]
    [InlineData(5, 3, 7, "a0 a1 a2 - - - - -", 3)]
    public void The_range_form_binds_from_start_to_an_end_index_and_leaves_the_views_below_start(int start, int end, int items, string shown, int count)
    {
        var fixture = new Fixture();
        fixture.List.InitializeList(Fixture.Items("a", 8));

        fixture.List.InitializeList(Fixture.Items("b", items), start, end);

        Assert.Equal(shown, string.Join(' ', fixture.Shown()));
        Assert.Equal(count, fixture.List.Count);
    }

    [Fact]
    public void Refreshing_after_a_shrink_refreshes_the_hidden_views_with_their_earlier_items()
    {
        var fixture = new Fixture();
        fixture.List.InitializeList(Fixture.Items("a", 4));
        fixture.List.InitializeList(Fixture.Items("b", 2));

        fixture.List.RefreshList();

        // Exactly one refresh per view, hidden ones included, also proves that the two bindings
        // before it did not go through OnRefreshItem.
        Assert.All(fixture.List.listItemControllers, view => Assert.Equal(1, view.Refreshes));
        // Views 2 and 3 were hidden by the shrink but keep a2 and a3 as their items, so a refresh
        // works on old data there.
        Assert.Equal(["b0", "b1", "a2", "a3"], fixture.List.listItemControllers.Select(view => view.Shown));
    }

    [Fact]
    public void Item_past_the_count_or_past_the_pool_fails_out_of_range_and_changes_nothing()
    {
        var fixture = new Fixture();
        fixture.List.InitializeList(Fixture.Items("a", 3));
        Assert.Same(fixture.List.listItemControllers[2], fixture.List.Item(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.List.Item(3));
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.List.Item(-1));

        fixture.List.InitializeList([]);
        // The pool still has three views here, so it is the count of zero that makes index 0
        // invalid.
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.List.Item(0));

        fixture.List.InitializeList(Fixture.Items("c", 3));
        // Disabling the container empties the pool but leaves Count at 3. Item must therefore
        // check the pool as well as the count, and index 0 fails although it lies below the count.
        fixture.Container.SetActive(false);
        fixture.Driver.StepFrame();
        Assert.Empty(fixture.List.listItemControllers);
        Assert.Equal(3, fixture.List.Count);
        Assert.Throws<ArgumentOutOfRangeException>(() => fixture.List.Item(0));

        fixture.Container.SetActive(true);
        // Binding after the container is enabled again builds new views, so an emptied pool does
        // not stop the list from being reused.
        fixture.List.InitializeList(Fixture.Items("d", 2));
        Assert.Equal(["d0", "d1"], fixture.Shown());
    }

    [Fact]
    public void A_view_that_fails_ends_the_binding_there_and_the_count_stands()
    {
        var fixture = new Fixture();
        fixture.List.InitializeList(Fixture.Items("a", 4));
        fixture.List.listItemControllers[1].FailOn = "b1";

        Assert.Throws<InvalidOperationException>(() => fixture.List.InitializeList(Fixture.Items("b", 3)));

        // View 0 already shows b0, view 1 threw and keeps a1, and the rest were not reached. Count
        // still says 4, so it is not updated until the views have been bound without failure.
        Assert.Equal(4, fixture.List.Count);
        Assert.Equal(["b0", "a1", "a2", "a3"], fixture.Shown());
    }

    [Fact]
    public void A_plain_record_is_the_views_own_copy_and_a_shared_record_is_the_same_object()
    {
        var driver = new EngineDriver();
        var points = new (int X, int Y)[] { (1, 2) };
        var holder = new Holder();
        var pointView = SceneObject.CreateWidget("Point", null, driver.Engine).AddComponent<PointView>();
        var holderView = SceneObject.CreateWidget("Holder", null, driver.Engine).AddComponent<HolderView>();

        pointView.InitializeItem(points[0]);
        holderView.InitializeItem(holder);
        // Overwrites the array slot, not the tuple the view copied, so the view keeps (1, 2); the
        // number added to the holder is seen through the shared reference.
        points[0] = (9, 9);
        holder.Numbers.Add(5);

        Assert.Equal((1, 2), pointView.ListItem);
        Assert.Equal([5], holderView.ListItem.Numbers);
    }
}
