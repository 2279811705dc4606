/*
 * Checks which colliders of the shared test box the overlap queries report, and in what order. A
 * query is narrowed by circle, layer mask, option flags and, if its height is not zero, a vertical
 * band. `OverlapCircle` writes to a caller's span or returns a collection, while
 * `GetOverlappingStaticCollider` and `InStaticArea` take one layer number and look at statics. The
 * tests add entities to `_world` and query its frame directly, without running a tick. Most use
 * the hoop at (0, 3.5), where static colliders 4 and 6 overlap.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Physics;
using static Quillon.Lockstep.Tests.Physics.PhysicsTestWorld;

namespace Quillon.Lockstep.Tests.Physics;

public class PhysicsQueryTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so entities added by one case
    /// are not seen by another.
    /// </summary>
    private readonly PhysicsTestWorld _world = new([new PhysicsSystem2D()]);

    [Fact]
    public void HitsComeStaticsFirstInIndexOrderThenEntitiesInCreationOrder()
    {
        EntityRef second = _world.AddFigure(V("-0.3", "3.5"));
        EntityRef first = _world.AddFigure(V("0.3", "3.5"));
        // Created later but further left: order follows creation, not position.
        Span<Hit2D> hits = stackalloc Hit2D[8];
        // The mask -1 has all bits set and so lets through every layer.
        int count = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, -1, QueryOptions2D.All, hits);

        Assert.Equal(4, count);
        // Entities carry -1 as their static index. `second` is added before `first`, so it is
        // expected at position 2.
        Assert.Equal([4, 6, -1, -1], hits[..count].ToArray().Select(h => h.StaticColliderIndex));
        Assert.True(hits[0].IsStatic && hits[0].IsTrigger && hits[0].Layer == 11);
        Assert.Equal(EntityRef.None, hits[0].Entity);
        Assert.Equal(second, hits[2].Entity);
        Assert.Equal(first, hits[3].Entity);
        Assert.Equal(ColliderKind2D.Kinematic, hits[2].Kind);
    }

    /// <summary>
    /// Kind and trigger flags work together: a trigger is reported when its kind and `HitTriggers`
    /// are both set. That is why `HitStatics` alone finds nothing at the hoop.
    /// </summary>
    [Theory]
    [InlineData(QueryOptions2D.StaticsAndTriggers, "4,6")]
    [InlineData(QueryOptions2D.HitStatics, "")]                               // both statics there are triggers
    [InlineData(QueryOptions2D.HitKinematics, "")]                            // figures are triggers too
    [InlineData(QueryOptions2D.HitKinematics | QueryOptions2D.HitTriggers, "f")]
    [InlineData(QueryOptions2D.HitDynamics | QueryOptions2D.HitTriggers, "")]
    [InlineData(QueryOptions2D.All, "4,6,f")]
    public void OptionsChooseWhichKindsAreReported(QueryOptions2D options, string expected)
    {
        _world.AddFigure(V("0.3", "3.5"));
        HitCollection2D hits = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, -1, options);
        string found = string.Join(",", hits.AsSpan().ToArray().Select(h => h.IsStatic ? h.StaticColliderIndex.ToString() : "f"));
        Assert.Equal(expected, found);
    }

    [Fact]
    public void LayerMaskFiltersByEachCollidersOwnLayer()
    {
        _world.AddFigure(V("0.3", "3.5"));
        int rimOnly = 1 << _world.Map.GetLayer("HoopRim");
        HitCollection2D hits = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, rimOnly, QueryOptions2D.All);
        Assert.Equal(1, hits.Count);
        Assert.Equal(6, hits[0].StaticColliderIndex);
    }

    /// <summary>
    /// The band runs from bottom to bottom + height, and touching counts, unlike in the circle
    /// test. From 1.6 with height 0.1 it just reaches the hoop at 1.7 but not the rim, collider 6.
    /// </summary>
    [Theory]
    [InlineData("0", "0.1", "f")]          // far below the hoop's band: only the figure, which has no band
    [InlineData("1.6", "0.1", "4,f")]       // top touches the hoop's bottom at 1.7
    [InlineData("1.95", "0.01", "4,6,f")]   // inside both bands
    [InlineData("0", "0", "4,6,f")]         // height 0: no band test
    public void BandQueriesKeepOnlyCollidersWhoseBandMeetsTheQuery(string bottom, string height, string expected)
    {
        _world.AddFigure(V("0.3", "3.5"));
        HitCollection2D hits = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, -1, QueryOptions2D.All, FP.Parse(bottom), FP.Parse(height));
        Assert.Equal(expected, string.Join(",", hits.AsSpan().ToArray().Select(h => h.IsStatic ? h.StaticColliderIndex.ToString() : "f")));
    }

    [Fact]
    public void ABandQueryTestsEntitiesThatHaveAVerticalTransform()
    {
        // The ball is at height 3. The first query covers 0 to 1 and misses it, the second covers
        // 2 to 4 and finds it.
        EntityRef high = _world.AddBall(V("0.2", "3.5"), FPVector2.Zero, verticalPosition: FP.FromInt(3));
        Span<Hit2D> hits = stackalloc Hit2D[4];
        int count = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, 1 << 10, QueryOptions2D.All, FP.Zero, FP.One, hits);
        Assert.Equal(0, count);
        count = Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, 1 << 10, QueryOptions2D.All, FP.Two, FP.Two, hits);
        Assert.Equal(1, count);
        Assert.Equal(high, hits[0].Entity);
        Assert.Equal(ColliderKind2D.Dynamic, hits[0].Kind);
    }

    [Fact]
    public void AFullBufferKeepsTheFirstHitsInOrder()
    {
        Span<Hit2D> one = stackalloc Hit2D[1];
        // Two statics overlap here, but the result is the number written, not the number found.
        Assert.Equal(1, Physics2D.OverlapCircle(_world.Frame, V("0", "3.5"), FP.Half, -1, QueryOptions2D.All, one));
        Assert.Equal(4, one[0].StaticColliderIndex);
    }

    [Fact]
    public void GetOverlappingStaticColliderAnswersHeightMinus99WhenNothingMatches()
    {
        StaticCollider2D none = Physics2D.GetOverlappingStaticCollider(_world.Frame, V("0", "0"), FP.Half, 11, FP.Zero, FP.Half);
        // The loader refuses heights that are not positive, so -99 cannot come from a loaded
        // collider. Callers can test `Height` to tell no match from a match.
        Assert.Equal(FP.FromInt(-99), none.Height);
        Assert.Equal(FPVector2.Zero, none.Position);
        Assert.Equal(FP.Zero, none.VerticalOffset);
        Assert.Equal(0, none.Layer);
        Assert.Equal(PhysicsShapeKind.None, none.Shape.Kind);

        // The hoop is there, but the ball's band lies below it.
        StaticCollider2D below = Physics2D.GetOverlappingStaticCollider(_world.Frame, V("0", "3.5"), FP.Half, 11, FP.Zero, FP.Half);
        Assert.Equal(FP.FromInt(-99), below.Height);
    }

    [Fact]
    public void GetOverlappingStaticColliderCopiesTheFirstMatch()
    {
        // The query band from 1.8 to 2 lies within the hoop's 1.7 to 2. The position returned is
        // the collider's own (0, 3.5), not the query centre at x = 0.1.
        StaticCollider2D hoop = Physics2D.GetOverlappingStaticCollider(_world.Frame, V("0.1", "3.5"), FP.Parse("0.2"), 11, FP.Parse("1.8"), FP.Parse("0.2"));
        Assert.Equal(FP.Parse("1.7"), hoop.VerticalOffset);
        Assert.Equal(FP.Parse("0.3"), hoop.Height);
        Assert.Equal(V("0", "3.5"), hoop.Position);
        Assert.True(hoop.IsTrigger);
    }

    [Theory]
    [InlineData("-3", "-3", 4, "0", "0", true)]     // pond, no band test
    [InlineData("-3", "-3", 4, "1", "0.2", false)]  // above the pond's band (0 .. 0.5)
    [InlineData("-3", "-3", 4, "0.5", "0.2", true)] // bottom on the top bound
    [InlineData("-3", "-3", 17, "0", "0", false)]   // no spring there
    [InlineData("3.6", "-3", 17, "0", "0", true)]   // the spring box is turned by 45 degrees: its corner reaches x = 3.7
    [InlineData("3.6", "-2.4", 17, "0", "0", false)] // inside its bounds, outside the turned box
    public void InStaticAreaTestsLayerAndBand(string x, string y, int layer, string bottom, string height, bool expected)
    {
        // The radius is only 0.05, so the outcome depends on the shape and band and hardly on the
        // size of the circle. At (3.6, -3) the circle lies inside the corner that reaches 3.7.
        Assert.Equal(expected, Physics2D.InStaticArea(_world.Frame, V(x, y), FP.Parse("0.05"), layer, FP.Parse(bottom), FP.Parse(height)));
    }
}
