/*
 * Drives routines, delayed calls and delayed destroys through an engine whose frames the tests
 * step by hand, so a wait in seconds becomes an exact number of frames at 60 per second. Make
 * builds the driver and an active host, and the shared iterator notes the frame count before and
 * after its wait. Tests then compare those notes with the starting frame. Others end the host
 * early, or let a routine fail, and look at the routine's IsFinished and Completed or at the
 * captured log.
 */
using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Routines;

public class RoutineTests
{
    private sealed class Host : Component
    {
    }

    /// <summary>
    /// Fixes the rate at 60 and steps one frame before returning, so frame counts read by a test
    /// begin after the host's first frame.
    /// </summary>
    private static (EngineDriver Driver, Host Host) Make()
    {
        var driver = new EngineDriver();
        driver.Engine.Time.TargetFrameRate = 60;
        var host = new SceneObject("Host", driver.Engine).AddComponent<Host>();
        driver.StepFrame();
        return (driver, host);
    }

    /// <summary>
    /// The first note is written inside StartRoutine itself, before any further frame is stepped;
    /// the second appears once the wait is over. One entry therefore means still waiting or
    /// stopped, two means resumed.
    /// </summary>
    private static IEnumerator WaitThenNote(object wait, List<int> frames, GameEngine engine)
    {
        frames.Add(engine.Time.FrameCount);
        yield return wait;
        frames.Add(engine.Time.FrameCount);
    }

    [Fact]
    public void HalfASecondOnASixtyHertzClockResumesThirtyFramesLater()
    {
        var (driver, host) = Make();
        var frames = new List<int>();
        int start = driver.Engine.Time.FrameCount;

        var routine = host.StartRoutine(WaitThenNote(new WaitSeconds(0.5f), frames, driver.Engine));
        // 0.5 s times 60 is 30 frames: after 29 the routine must still be waiting, and the next
        // step resumes it.
        driver.StepFrames(29);
        Assert.Equal(new[] { start }, frames);
        driver.StepFrame();

        Assert.Equal(new[] { start, start + 30 }, frames);
        Assert.True(routine.IsFinished);
        Assert.True(routine.Completed);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ARoutineDiesWithItsHost(bool destroy)
    {
        var (driver, host) = Make();
        var frames = new List<int>();
        var routine = host.StartRoutine(WaitThenNote(new WaitSeconds(0.5f), frames, driver.Engine));
        driver.StepFrames(10);

        if (destroy) SceneObject.Destroy(host.SceneObject);
        else host.SceneObject.SetActive(false);
        // Switching the object back on must not revive the routine that ended when it was switched
        // off.
        if (!destroy) host.SceneObject.SetActive(true);
        // Ten of the 30 frames have passed, so 60 more would surely show a second note if the
        // routine were still alive.
        driver.StepFrames(60);

        Assert.Single(frames);
        Assert.True(routine.IsFinished);
        Assert.False(routine.Completed);
    }

    /// <summary>
    /// The iterator turns off the object it runs on, while it is itself being advanced. With last
    /// set it ends right there; otherwise it yields once more, so the engine meets the dead host
    /// with a routine that still asks for a wait.
    /// </summary>
    private static IEnumerator WaitThenSwitchOff(SceneObject target, bool destroy, bool last)
    {
        yield return new WaitSeconds(0.1f);
        if (destroy) SceneObject.Destroy(target);
        else target.SetActive(false);
        if (!last) yield return null;
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(false, false)]
    [InlineData(true, true)]
    [InlineData(true, false)]
    public void ARoutineThatSwitchesOffItsOwnObjectEndsWithoutBreakingTheFrame(bool destroy, bool last)
    {
        var (driver, host) = Make();
        var routine = host.StartRoutine(WaitThenSwitchOff(host.SceneObject, destroy, last));

        // The 0.1 s wait takes about 6 frames, so 10 steps cover the switch-off and a few frames
        // after it.
        driver.StepFrames(10);

        Assert.True(routine.IsFinished);
        // Holds even where the iterator ran to its last line, because the host was gone by then.
        Assert.False(routine.Completed);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void AWaitOfZeroDoesNotYield(float seconds)
    {
        var (driver, host) = Make();
        var frames = new List<int>();
        host.StartRoutine(WaitThenNote(new WaitSeconds(seconds), frames, driver.Engine));
        // Both notes are present without a step, so a wait of zero or less carries on within
        // StartRoutine.
        Assert.Equal(2, frames.Count);
        Assert.Equal(frames[0], frames[1]);
    }

    [Theory]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void FrameWaitsCountFrames(int count, int expectedFrames)
    {
        var (driver, host) = Make();
        var frames = new List<int>();
        host.StartRoutine(WaitThenNote(new WaitFrames(count), frames, driver.Engine));
        driver.StepFrames(expectedFrames);
        // A wait of 3 begun in frame f resumes in frame f + 3, as the frame in which it starts
        // isn't counted.
        Assert.Equal(frames[0] + expectedFrames, frames[1]);
    }

    [Fact]
    public void RealSecondsIgnoreTheTimeScaleAndScaledSecondsStopWithIt()
    {
        var (driver, host) = Make();
        var real = new List<int>();
        var scaled = new List<int>();
        // A scale of zero freezes scaled time while frames and real time go on, so after 30 frames
        // the 0.5 s real wait is over and the scaled one hasn't moved.
        driver.Engine.Time.TimeScale = 0f;
        host.StartRoutine(WaitThenNote(new WaitRealSeconds(0.5f), real, driver.Engine));
        host.StartRoutine(WaitThenNote(new WaitSeconds(0.5f), scaled, driver.Engine));

        driver.StepFrames(30);

        Assert.Equal(2, real.Count);
        Assert.Single(scaled);
    }

    [Fact]
    public void ConditionsOperationsAndNestedRoutinesAreWaitedFor()
    {
        var (driver, host) = Make();
        bool flag = false;
        var steps = new List<string>();
        var tcs = new TaskCompletionSource();
        IEnumerator Inner()
        {
            steps.Add("inner");
            yield return null;
            steps.Add("inner done");
        }
        // Yields three kinds of wait in turn: a condition, a task and a nested iterator. Each step
        // name is added after its wait ends, so the list shows how far the routine got in each
        // frame.
        IEnumerator Outer()
        {
            yield return new WaitUntil(() => flag);
            steps.Add("flag");
            yield return tcs.Task;
            steps.Add("task");
            yield return Inner();
            steps.Add("after inner");
        }

        host.StartRoutine(Outer());
        driver.StepFrames(3);
        Assert.Empty(steps);
        flag = true;
        driver.StepFrame();
        Assert.Equal(new[] { "flag" }, steps);
        tcs.SetResult();
        driver.StepFrame();
        // The frame that sees the finished task also enters the nested iterator, up to its first
        // yield.
        Assert.Equal(new[] { "flag", "task", "inner" }, steps);
        driver.StepFrame();
        // The nested routine's end and the outer one's resumption share a frame; no extra frame is
        // lost on the way back.
        Assert.Equal(new[] { "flag", "task", "inner", "inner done", "after inner" }, steps);
    }

    [Fact]
    public void AFailingRoutineIsLoggedAndEnds()
    {
        var (driver, host) = Make();
        IEnumerator Broken()
        {
            // Yielding first moves the throw into StepFrame, which must log it and return normally
            // instead of passing it to the caller.
            yield return null;
            throw new InvalidOperationException("routine broke");
        }
        var routine = host.StartRoutine(Broken());
        driver.StepFrame();
        Assert.True(routine.IsFinished);
        Assert.Contains(driver.LogSink.Lines, l => l.Message.Contains("routine broke"));
    }

    [Fact]
    public void DelayedAndRepeatingCallsFollowScaledTimeAndStopWithTheHost()
    {
        var (driver, host) = Make();
        var once = new List<int>();
        var repeated = new List<int>();
        int start = driver.Engine.Time.FrameCount;
        host.CallLater(() => once.Add(driver.Engine.Time.FrameCount), 0.5f);
        // The first call comes after 1 s and the following ones 1 s apart, giving frames 60, 120
        // and 180 from the start.
        host.CallRepeating(() => repeated.Add(driver.Engine.Time.FrameCount), 1f, 1f);

        driver.StepFrames(180);
        SceneObject.Destroy(host.SceneObject);
        // Had the repetition outlived its host, these frames would have added calls at 240 and
        // 300.
        driver.StepFrames(120);

        Assert.Equal(new[] { start + 30 }, once);
        Assert.Equal(new[] { start + 60, start + 120, start + 180 }, repeated);
    }

    /// <summary>
    /// A delayed destroy goes in the frame whose time reaches its due time (within the clock's tolerance, as
    /// 0.1 s is not a whole number of 60 Hz frames in binary), never a frame early, and none is lost or kept.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 6)]
    [InlineData(0.25f, 15)]
    [InlineData(0.5f, 30)]
    [InlineData(0.51f, 31)]
    public void ADelayedDestroyGoesInTheFrameItFallsDue(float delay, int frames)
    {
        var (driver, host) = Make();
        var early = new SceneObject("Early", driver.Engine);
        var target = new SceneObject("Target", driver.Engine);
        var late = new SceneObject("Late", driver.Engine);
        int start = driver.Engine.Time.FrameCount;
        // Due after one frame, so it leaves the pending destroys before the target does, while the
        // late one stays behind it. Removing one entry must not disturb the others.
        SceneObject.Destroy(early, 1f / 60f);
        SceneObject.Destroy(target, delay);
        SceneObject.Destroy(late, delay + 1f);

        int gone = driver.StepUntil(() => !target.IsAlive, 200);

        // For 0.51 s the due time falls at 30.6 frames, so the object goes in frame 31, the first
        // to reach it.
        Assert.Equal(frames, gone);
        Assert.Equal(start + frames, driver.Engine.Time.FrameCount);
        Assert.False(early.IsAlive);
        Assert.True(late.IsAlive);
        Assert.True(host.IsAlive);
        // One more second brings the late object, due at delay + 1, to its own time.
        driver.StepFrames(60);
        Assert.False(late.IsAlive);
    }

    [Fact]
    public void StartingOnAnInactiveObjectIsRefusedAndLogged()
    {
        var (driver, host) = Make();
        host.SceneObject.SetActive(false);
        // A refused start still hands back a routine, already finished, so callers needn't check
        // for null.
        var routine = host.StartRoutine(WaitThenNote(null!, new List<int>(), driver.Engine));
        Assert.True(routine.IsFinished);
        Assert.Contains(driver.LogSink.Lines, l => l.Message.Contains("inactive"));
    }
}
