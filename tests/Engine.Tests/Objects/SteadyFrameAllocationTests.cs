using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Objects;

/// <summary>
/// What a match does every few frames, once warmed up, costs the frame no allocation: pooled objects switched off
/// and on (footprints), updating objects coming and going, and destroys asked for later that are not yet due.
/// </summary>
public class SteadyFrameAllocationTests
{
    private sealed class Counted : Component
    {
        public int Enables;
        public int Updates;
        public int FixedUpdates;

        protected override void OnEnable() => Enables++;
        protected override void OnUpdate() => Updates++;
        protected override void OnFixedUpdate() => FixedUpdates++;
    }

    public static TheoryData<string> Churns => new() { "switched off and on", "switched off one frame, on the next", "destroy waiting" };

    [Theory]
    [MemberData(nameof(Churns))]
    public void A_warmed_up_frame_of_this_churn_allocates_nothing(string churn)
    {
        var driver = new EngineDriver();
        var holder = new SceneObject("Holder", driver.Engine);
        var prints = new List<SceneObject>();
        for (int i = 0; i < 5; i++)
        {
            var print = SceneObject.Create("Print", holder);
            print.AddComponent<Counted>();
            SceneObject.Create("Shadow", print).AddComponent<Counted>();
            prints.Add(print);
        }

        var doomed = new SceneObject("Doomed", driver.Engine);
        SceneObject.Destroy(doomed, 3600f);
        int frame = 0;

        void Frame()
        {
            var print = prints[frame % prints.Count];
            switch (churn)
            {
                case "switched off and on":
                    print.SetActive(false);
                    print.SetActive(true);
                    break;
                case "switched off one frame, on the next":
                    print.SetActive(frame % 2 == 1);
                    break;
            }

            frame++;
            driver.StepFrame();
        }

        for (int i = 0; i < 120; i++) Frame();
        var first = prints[0].GetComponent<Counted>()!;
        int enables = first.Enables, updates = first.Updates;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 120; i++) Frame();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        // The churn still runs the lifecycle: the prints keep being enabled and updated, the doomed object waits.
        bool churned = churn == "destroy waiting" ? first.Enables == enables : first.Enables > enables;
        Assert.Equal((0L, true, true, true), (allocated, churned, first.Updates > updates, doomed.IsAlive));
    }
}
