/*
 * Covers the life and lookup of scene objects: destroying, searching by name, tag, path and type,
 * and moving between parents. Destroying works in two stages, and the tests follow both through
 * the journal that Probe components write to. The object is disabled and hidden from searches at
 * once, but its components hear "destroy" only at the end of a frame. EngineDriver steps those
 * frames by hand, so each test decides when the second stage comes.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Objects;

public class DestroyAndFindTests
{
    /// <summary>
    /// Destroys and searches from inside a frame's update, which a test can't do from outside. It
    /// keeps what it saw at that moment for the test to check after the frame.
    /// </summary>
    private sealed class Sweeper : Component
    {
        public bool Sweep;
        /// <summary>
        /// The starting values here and in OldAliveAfterSweep are ones the test rejects, so a sweep
        /// that never ran can't pass.
        /// </summary>
        public int FoundAfterSweep = -1;
        public SceneObject? Replacement;
        public bool OldAliveAfterSweep = true;
        public SceneObject? Old;

        protected override void OnUpdate()
        {
            if (!Sweep) return;
            // Cleared at once so that the sweep runs in one frame only. Another run would destroy
            // the replacement as well.
            Sweep = false;
            foreach (var message in Engine.FindAllWithTag("HoverMessage")) SceneObject.Destroy(message);
            OldAliveAfterSweep = Old!.IsAlive;
            Replacement = new SceneObject("HoverMessage(Clone)", Engine) { Tag = "HoverMessage" };
            // Counts after the replacement exists: 1 means that only the new object is found, 2
            // that the destroyed one still shows up.
            FoundAfterSweep = Engine.FindAllWithTag("HoverMessage").Count;
        }
    }

    [Fact]
    public void ADestroyedObjectIsMissingToSearchesInTheSameFrame()
    {
        var journal = new List<string>();
        var driver = new EngineDriver();
        var old = new SceneObject("HoverMessage(Clone)", driver.Engine) { Tag = "HoverMessage" };
        old.AddComponent(new Probe { Journal = journal });
        var child = SceneObject.Create("Text", old);
        var sweeper = new SceneObject("Sweeper", driver.Engine).AddComponent<Sweeper>();
        sweeper.Old = old;
        // The first frame gets the start-up entries out of the way, and clearing the journal
        // leaves only what the sweep causes.
        driver.StepFrame();
        journal.Clear();

        sweeper.Sweep = true;
        driver.StepFrame();

        Assert.False(sweeper.OldAliveAfterSweep);
        Assert.Equal(1, sweeper.FoundAfterSweep);
        Assert.False(old.ActiveInHierarchy);
        Assert.False(child.IsAlive);
        Assert.Same(sweeper.Replacement, driver.Engine.Find("HoverMessage(Clone)"));
        Assert.Null(driver.Engine.Find("Text"));
        // Inactive objects are included on purpose. A destroyed object is inactive too, so a plain
        // search would miss it for that reason alone.
        Assert.Null(driver.Engine.FindObjectOfType<Probe>(includeInactive: true));
        // It took its per-frame step before the sweeper ran, then went at once, and heard "destroyed" at the frame's end.
        Assert.Equal(new[] { "HoverMessage(Clone):update", "HoverMessage(Clone):disable", "HoverMessage(Clone):destroy" }, journal);
    }

    [Fact]
    public void DestroyedHearsItOnlyAtTheEndOfTheFrame()
    {
        var journal = new List<string>();
        var driver = new EngineDriver();
        var target = new SceneObject("Target", driver.Engine);
        target.AddComponent(new Probe { Journal = journal });
        driver.StepFrame();
        journal.Clear();

        // Called between frames, so the disable is written before Destroy returns, while "destroy"
        // waits for the end of the next step.
        SceneObject.Destroy(target);

        Assert.Equal(new[] { "Target:disable" }, journal);
        driver.StepFrame();
        Assert.Equal(new[] { "Target:disable", "Target:destroy" }, journal);
    }

    [Fact]
    public void FindsByNameTagChildTypeAndAmongInactiveChildren()
    {
        var driver = new EngineDriver();
        var e = driver.Engine;
        var fields = new SceneObject("Fields", e);
        var layoutA = SceneObject.Create("Layout_01", fields);
        var layoutB = SceneObject.Create("Layout_02", fields);
        layoutB.AddComponent<Probe>();
        layoutB.SetActive(false);
        var deep = SceneObject.Create("Goal", layoutA);
        deep.Tag = "Goal";
        deep.AddComponent<Probe>();

        Assert.Same(layoutA, e.Find("Layout_01"));
        // A search from the engine skips inactive objects, but a search from a parent's transform,
        // two lines below, still finds an inactive child.
        Assert.Null(e.Find("Layout_02"));
        Assert.Same(deep, e.Find("Fields/Layout_01/Goal"));
        Assert.Same(layoutB.Transform, fields.Transform.Find("Layout_02"));
        Assert.Same(deep.Transform, fields.Transform.Find("Layout_01/Goal"));
        Assert.Same(deep, e.FindWithTag("Goal"));
        // There are two probes, one of them under the inactive Layout_02, so these searches find
        // one by default and two with inactive objects included.
        Assert.Single(fields.GetComponentsInChildren<Probe>());
        Assert.Equal(2, fields.GetComponentsInChildren<Probe>(includeInactive: true).Count);
        Assert.Single(e.FindObjectsOfType<Probe>());
        Assert.Equal(2, e.FindObjectsOfType<Probe>(includeInactive: true).Count);
        Assert.Equal("Fields/Layout_01/Goal", deep.Transform.Path);
    }

    [Fact]
    public void ReparentingKeepsTheWorldPoseUnlessAskedNotTo()
    {
        var driver = new EngineDriver();
        var parent = new SceneObject("Parent", driver.Engine);
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var target = new SceneObject("Target", driver.Engine);
        target.Transform.Position = new Vector3(1, 2, 3);

        target.Transform.SetParent(parent.Transform);

        AssertNear(new Vector3(1, 2, 3), target.Transform.Position);
        // The parent is scaled by 2, so keeping the world scale at 1 means that the local scale
        // becomes 0.5.
        AssertNear(new Vector3(1, 1, 1), target.Transform.LossyScale);
        var keepLocal = new SceneObject("Local", driver.Engine);
        keepLocal.Transform.LocalPosition = new Vector3(1, 0, 0);
        keepLocal.Transform.SetParent(parent.Transform, keepWorldPose: false);
        // The local point (1, 0, 0) is doubled to (2, 0, 0), turned 90 degrees about Y to (0, 0,
        // -2), then moved by the parent's position to (10, 0, -2).
        AssertNear(new Vector3(10, 0, -2), keepLocal.Transform.Position);
        // The target is already a child of this parent, so the reverse would close a loop in the
        // hierarchy.
        Assert.Throws<InvalidOperationException>(() => parent.Transform.SetParent(target.Transform));
    }

    [Fact]
    public void InstanceIdsAreUniquePerObject()
    {
        var driver = new EngineDriver();
        var ids = Enumerable.Range(0, 50).Select(i => new SceneObject("o" + i, driver.Engine).InstanceId).ToList();
        Assert.Equal(50, ids.Distinct().Count());
    }

    private static void AssertNear(Vector3 expected, Vector3 actual)
    {
        // Rotation and scaling go through float arithmetic, so the points are compared by distance
        // and not for exact equality.
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, "expected " + expected + ", got " + actual);
    }
}
