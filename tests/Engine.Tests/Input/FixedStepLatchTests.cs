/*
 * Checks that key events queued on the engine's input reach both fixed steps and frames, once per
 * event, and that key names parse. An EngineDriver steps frames by hand, so a test decides how
 * many fixed steps fall in a frame, and BackKeyPoller counts what it sees in fixed steps and in
 * frames separately.
 */
using Quillon.Engine.Input;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Input;

public class FixedStepLatchTests
{
    private sealed class BackKeyPoller : Component
    {
        public int SeenInFixedSteps;
        public int SeenPerFrame;
        public int FixedSteps;

        protected override void OnFixedUpdate()
        {
            FixedSteps++;
            if (Engine.Input.WasKeyReleased(Key.Escape)) SeenInFixedSteps++;
        }

        protected override void OnUpdate()
        {
            if (Engine.Input.WasKeyReleased(Key.Escape)) SeenPerFrame++;
        }
    }

    // Fixed interval 1/64 s; a frame of n/64 s runs n fixed steps (a half step runs none).
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.0)]
    [InlineData(3.0)]
    public void AReleasePolledInFixedStepsIsSeenExactlyOnce(double stepsPerFrame)
    {
        var driver = new EngineDriver();
        // 1/64 is exact in binary, so frame times add up without rounding and the step counts are
        // exact.
        driver.Engine.Time.FixedDeltaTime = 1f / 64f;
        double frame = stepsPerFrame / 64.0;
        var poller = new SceneObject("BackButton", driver.Engine).AddComponent<BackKeyPoller>();
        // With the three frames below this makes four; at half a step each they use up two whole
        // steps, so the release falls in a frame without a fixed step and must be held for the
        // next one.
        driver.StepFrame(frame);
        driver.Engine.Input.QueueKeyDown(Key.Escape);
        driver.StepFrames(3, frame);
        int stepsBefore = poller.FixedSteps;

        driver.Engine.Input.QueueKeyUp(Key.Escape);
        driver.StepFrame(frame);
        int stepsInReleaseFrame = poller.FixedSteps - stepsBefore;
        driver.StepFrames(6, frame);

        // The cast turns 0.5 into 0, the case in which no fixed step in that frame could see the
        // release.
        Assert.Equal((int)stepsPerFrame, stepsInReleaseFrame);
        Assert.Equal(1, poller.SeenInFixedSteps);
        Assert.Equal(1, poller.SeenPerFrame);
    }

    [Fact]
    public void APressAndReleaseInOneFrameAreBothSeen()
    {
        var driver = new EngineDriver();
        var input = driver.Engine.Input;
        input.QueueKeyDown(Key.Space);
        input.QueueKeyUp(Key.Space);
        driver.StepFrame();
        Assert.True(input.WasKeyPressed(Key.Space));
        Assert.True(input.WasKeyReleased(Key.Space));
        // The release was queued last, so the key ends the frame up although the press was
        // reported.
        Assert.False(input.IsKeyHeld(Key.Space));
        driver.StepFrame();
        Assert.False(input.WasKeyPressed(Key.Space));
    }

    [Theory]
    [InlineData("w", Key.W)]
    [InlineData("a", Key.A)]
    [InlineData("s", Key.S)]
    [InlineData("d", Key.D)]
    [InlineData("up", Key.Up)]
    [InlineData("left", Key.Left)]
    [InlineData("space", Key.Space)]
    [InlineData("escape", Key.Escape)]
    public void KeyNamesOfTheGameParse(string name, Key key)
    {
        Assert.Equal(key, KeyNames.Parse(name));
    }

    [Fact]
    public void AnUnknownKeyNameIsRefusedByName()
    {
        var e = Assert.Throws<ArgumentException>(() => KeyNames.Parse("hyper"));
        Assert.Contains("hyper", e.Message);
    }
}
