using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Sessions;
using Zozaz;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>The frames a replay covers, and the replays that are refused, on a live bot match held at its frame 1200.</summary>
public sealed class ReplayWindowTests : IClassFixture<ReplayWindowTests.LiveAt1200>
{
    private readonly LiveAt1200 _live;

    public ReplayWindowTests(LiveAt1200 live)
    {
        _live = live;
        // The fixture's engine was made outside this test's flow: its run is the one this test reads.
        _live.Run.Match.Driver.Engine.MakeCurrent();
        _live.Run.Match.Driver.LogSink.Clear();
    }

    public static TheoryData<float, float, string, int> Windows => new()
    {
        // Score time 3 s, fade 0.5 s, extension 1 s at 60 ticks a second: it ends 150 ticks back and spans 450. The
        // first frame shown is the start frame, or the snapshot's and its four lead ticks where those lie beyond it.
        { 7.5f, 2.5f, "Replay Test started. Start frame: 600, End frame: 1050, Current frame: 1200", 604 },
        { 1f, 0f, "Replay Test started. Start frame: 1140, End frame: 1200, Current frame: 1200", 1144 },
        { 9.9f, 0.1f, "Replay Test started. Start frame: 600, End frame: 1194, Current frame: 1200", 604 },
        { 8f, 2.5f, "Recording buffer size is smaller than needed! Ignoring...", -1 },
        { 5f, -1f, "Calculated incorrect frame range for replay: <960, 1260>. Allowed range: <0, 1200>. Length: 5s, Shift: -1s", -1 },
        { 0f, 0f, "Calculated incorrect frame range for replay: <1200, 1200>. Allowed range: <0, 1200>. Length: 0s, Shift: 0s", -1 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_replay_ends_its_shift_before_the_current_frame_and_spans_its_length_or_is_refused(float length, float shift, string line, int firstFrame)
    {
        var manager = _live.Run.Live.Replays!;
        Assert.Equal(length + shift <= 10f, manager.CanReplay(length, shift));

        var replay = manager.StartReplay("Test", length, shift, 1f);

        Assert.Contains(line, _live.Run.Match.Driver.LogMessages);
        if (firstFrame < 0)
        {
            Assert.Null(replay);
            Assert.False(manager.IsReplayActive());
            return;
        }

        try
        {
            Assert.Equal(firstFrame, replay!.Runner!.Session.VerifiedFrame.Number);
            Assert.True(replay.IsReplay);
            Assert.Equal((_live.Run.Live.LocalPlayer, 1f), (replay.LocalPlayer, replay.ReplayPlaybackSpeed));
            Assert.Equal(_live.Run.Live.Runner!.Session.PlayerCount, replay.Register!.ActivePlayers.Count);
            Assert.True(manager.IsReplayActive("Test"));
            Assert.Null(manager.StartReplay("Test", length, shift, 1f));
            Assert.Contains("Replay Test already running! Ignoring...", _live.Run.Match.Driver.LogMessages);
        }
        finally
        {
            manager.StopReplay("Test");
        }

        Assert.Contains("Replay Test stopped.", _live.Run.Match.Driver.LogMessages);
        Assert.False(manager.IsReplayActive());
        Assert.False(replay.HasRunner);
    }

    /// <summary>A manager bound to nothing, or to a game that records no inputs, starts nothing and says why.</summary>
    [Fact]
    public void Without_a_recording_live_game_nothing_starts()
    {
        var unbound = new ReplayManager();
        Assert.False(unbound.CanReplay(1f, 1f));
        Assert.Null(unbound.StartReplay("Test", 1f, 1f, 1f));
        Assert.Contains("Replay manager not initialized! Ignoring...", _live.Run.Match.Driver.LogMessages);

        var game = _live.Run.Game;
        var services = MatchServices.Of(game.Engine);
        var runner = game.StartRunner(new SessionStartParameters
        {
            Model = services.Model,
            RuntimeConfig = _live.Run.Live.Info!.GameConfig,
            Assets = services.Assets,
            PlayerCount = 4,
            RecordingFlags = RecordingFlags.None,
            RunnerId = "Unrecorded",
        }, "LocalPlayer");
        var context = new GameContext(game, _live.Run.Live.Info, runner);
        var manager = new ReplayManager();
        manager.Initialize(context);
        Assert.Null(manager.Context);
        manager.Bind(context);
        Assert.False(manager.CanReplay(1f, 1f));
        Assert.Null(manager.StartReplay("Test", 1f, 1f, 1f));
        Assert.Contains("No inputs recorded.", _live.Run.Match.Driver.LogMessages);
        context.Deinitialize(false);
    }

    /// <summary>A ranked bot match stepped to its frame 1200 (before its first goal), shared by the window cases.</summary>
    public sealed class LiveAt1200 : IDisposable
    {
        public LiveAt1200()
        {
            Run = new InstantReplayRun();
            Run.StepUntil(() => Run.Live.Runner!.Session.VerifiedFrame.Number >= 1200);
        }

        public InstantReplayRun Run { get; }

        public void Dispose() => Run.Dispose();
    }
}
