/*
 * Checks the engine's clock and the order of work within one frame. Time comes from a ManualClock,
 * so the usual pattern is to advance the clock and then call RunFrame, which works out the frame's
 * length and runs the steps. Two probe components write to a list shared with the test, which then
 * compares the sequence. The same approach covers work posted from other threads, resumed awaits,
 * and pause and quit.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Tests.Core;

public class TimeAndLoopTests
{
    [Fact]
    public void FrameTimeFollowsTheManualClockAndTheTimeScale()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);

        // A quarter second is exact in binary, so the frame times can be compared without a
        // tolerance.
        clock.Advance(0.25);
        engine.RunFrame();
        Assert.Equal(1, engine.Time.FrameCount);
        Assert.Equal(0.25f, engine.Time.DeltaTime);
        Assert.Equal(0.25f, engine.Time.UnscaledDeltaTime);

        engine.Time.TimeScale = 0.5f;
        clock.Advance(0.25);
        engine.RunFrame();
        Assert.Equal(2, engine.Time.FrameCount);
        Assert.Equal(0.125f, engine.Time.DeltaTime);
        Assert.Equal(0.25f, engine.Time.UnscaledDeltaTime);
        // The scale applies from the frame after it is set: 0.25 at full speed plus 0.125 at half
        // speed gives 0.375, while unscaled time reaches 0.5.
        Assert.Equal(0.375, engine.Time.ScaledElapsed, 9);
        Assert.Equal(0.5, engine.Time.UnscaledElapsed, 9);
    }

    [Fact]
    public void ALongStallCountsAsTheMaximumFrameOnly()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        // Ten seconds pass on the clock, but the frame reports no more than MaximumDeltaTime, even
        // in its unscaled time.
        clock.Advance(10);
        engine.RunFrame();
        Assert.Equal(engine.Time.MaximumDeltaTime, engine.Time.UnscaledDeltaTime);
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(-0.5)]
    [InlineData(double.NaN)]
    public void ManualClockRefusesToGoBackwardsOrNowhere(double seconds)
    {
        var clock = new ManualClock();
        // A step of zero is accepted and leaves the clock at 0. Negative steps and NaN go on to
        // the exception, as NaN does not equal zero.
        if (seconds == 0.0)
        {
            clock.Advance(seconds);
            Assert.Equal(0.0, clock.Now);
            return;
        }
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => clock.Advance(seconds));
        Assert.Contains("ManualClock.Advance", e.Message);
    }

    [Fact]
    public void FrameStepsRunInTheirOrder()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        engine.Time.FixedDeltaTime = 0.125f;
        var calls = new List<string>();
        var obj = new SceneObject("Probe", engine);
        // The list is set before the component is added, because Awake and OnEnable run during
        // AddComponent and would otherwise be missed.
        obj.AddComponent(new OrderProbe { Calls = calls });
        engine.Dispatcher.Post(() => calls.Add("posted"));

        clock.Advance(0.25);
        engine.RunFrame();

        // A frame of 0.25 holds two fixed steps of 0.125, and within them DeltaTime reports the
        // fixed step. Posted work comes before Start. The routine begun in Update must not get
        // past its first yield in this frame.
        Assert.Equal(new[] { "Awake", "OnEnable", "posted", "Start", "FixedUpdate 0.125", "FixedUpdate 0.125", "Update 0.25", "LateUpdate" }, calls);
    }

    [Fact]
    public void WorkPostedFromAnotherThreadRunsOnTheMainThreadInTheNextFrame()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        int mainThread = Environment.CurrentManagedThreadId;
        int ranOn = -1;
        RunOnOtherThread(() => engine.Dispatcher.Post(() => ranOn = Environment.CurrentManagedThreadId));
        // The posting thread has already ended here, so -1 proves that the work waits for a frame
        // instead of running where it was posted.
        Assert.Equal(-1, ranOn);

        clock.Advance(1.0 / 60);
        engine.RunFrame();

        Assert.Equal(mainThread, ranOn);
    }

    [Fact]
    public void AnAwaitInsideAFrameResumesThroughTheDispatcher()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        var gate = new TaskCompletionSource();
        var steps = new List<string>();
        var obj = new SceneObject("Awaiter", engine);
        var awaiter = obj.AddComponent<AsyncProbe>();
        // Set after AddComponent but before the first frame, which is when OnStart reads it. With
        // the completed default task the await would not pause at all.
        awaiter.Gate = gate.Task;
        awaiter.Steps = steps;

        clock.Advance(0.1);
        engine.RunFrame();
        Assert.Equal(new[] { "before" }, steps);

        RunOnOtherThread(() => gate.SetResult());
        // The gate is open by now. A continuation run directly on the other thread would already
        // have added its line.
        Assert.Equal(new[] { "before" }, steps);

        clock.Advance(0.1);
        engine.RunFrame();
        Assert.Equal(new[] { "before", "after on main thread" }, steps);
    }

    [Fact]
    public void PauseAndQuitReachComponentsAndFlushStorage()
    {
        var clock = new ManualClock();
        var engine = new GameEngine(clock);
        var store = new InMemoryKeyValueStore();
        engine.Storage = store;
        var calls = new List<string>();
        var obj = new SceneObject("Probe", engine);
        obj.AddComponent(new OrderProbe { Calls = calls });
        // Drops the Awake and OnEnable entries made when the probe was added.
        calls.Clear();

        engine.NotifyPause(true);
        // Repeating the current pause state, like quitting twice, must not reach the component
        // again.
        engine.NotifyPause(true);
        engine.NotifyPause(false);
        engine.Quit();
        engine.Quit();

        Assert.Equal(new[] { "Pause True", "Pause False", "Quit" }, calls);
        // Three events reach the component but the store is saved twice, so not every one of them
        // writes.
        Assert.Equal(2, store.SaveCount);
        Assert.True(engine.QuitRequested);
    }

    /// <summary>
    /// Waits for the thread to finish, so the caller can check the state right after without a
    /// race. An exception inside the action would not reach the test but end the process.
    /// </summary>
    private static void RunOnOtherThread(Action action)
    {
        var thread = new Thread(() => action());
        thread.Start();
        thread.Join();
    }

    private sealed class OrderProbe : Component
    {
        public List<string> Calls = new();
        private bool _routineStarted;

        protected override void OnCreate() => Calls.Add("Awake");
        protected override void OnEnable() => Calls.Add("OnEnable");
        protected override void OnStart() => Calls.Add("Start");
        protected override void OnFixedUpdate() => Calls.Add("FixedUpdate " + Time.DeltaTime);

        protected override void OnUpdate()
        {
            Calls.Add("Update " + Time.DeltaTime);
            // Starts the routine in the first update alone, so later frames would not stack up
            // more of them.
            if (!_routineStarted)
            {
                _routineStarted = true;
                StartRoutine(Body());
            }
        }

        protected override void OnLateUpdate() => Calls.Add("LateUpdate");
        protected override void OnApplicationPause(bool paused) => Calls.Add("Pause " + paused);
        protected override void OnApplicationQuit() => Calls.Add("Quit");

        private System.Collections.IEnumerator Body()
        {
            // Gives up the rest of the frame. The entry after it would appear in the list if
            // routines were resumed too early.
            yield return null;
            Calls.Add("never in frame one");
        }
    }

    private sealed class AsyncProbe : Component
    {
        public Task Gate = Task.CompletedTask;
        public List<string> Steps = new();

        /// <summary>
        /// The base method returns void, so the caller cannot await this one and carries on with
        /// the frame once the gate holds it up.
        /// </summary>
        protected override async void OnStart()
        {
            int thread = Environment.CurrentManagedThreadId;
            Steps.Add("before");
            await Gate;
            // Compares thread ids instead of assuming where it resumed, so a wrong thread shows up
            // as a different text in the list.
            Steps.Add(Environment.CurrentManagedThreadId == thread ? "after on main thread" : "after elsewhere");
        }
    }
}
