using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz;
using Zozaz.GUI;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>The replay sequence of the match controller around the simulation's replay state: its timings, its refusals, skipping and the last goal.</summary>
public sealed class ReplaySequenceTests
{
    private const string SkipButton = "Canvas/GameGUI/ReplayOverlay/Skip";

    /// <summary>A round of 4 s before a goal, with replays of 8 s: the replay lasts the round, 4 s less the fade.</summary>
    [Fact]
    public void A_round_shorter_than_the_replay_time_bounds_the_replay()
    {
        using var run = new InstantReplayRun(prepare: services => Settings(services).Time.Replay = 8);
        run.Live.Events.Subscribe((EventGoal _) => run.Live.Runner!.Session.Verified.GetSingleton<GameplayFields>().RoundTime = Quillon.Lockstep.Numerics.FP.FromInt(4));
        run.StepUntil(() => run.Replay != null);

        var log = run.Match.Driver.LogMessages;
        Assert.Contains("RoundTime:4 GameSettings Time Replay:8", log);
        Assert.Contains("Starting replay TIME:4 FADE:0.25 SHIFT:3 EXTENSION: 1", log);
        var started = log.Single(m => m.StartsWith("Replay GoalReplay started.", StringComparison.Ordinal)).Split(' ', ',');
        int start = int.Parse(started[5], System.Globalization.CultureInfo.InvariantCulture);
        int end = int.Parse(started[9], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(225, end - start);
    }

    /// <summary>A window longer than the recorded history (10 s against 10.5 s) skips the whole sequence: no overlay, the HUD untouched.</summary>
    [Fact]
    public void A_window_beyond_the_buffer_opens_no_overlay()
    {
        using var run = new InstantReplayRun();
        run.StepUntil(() => run.Live.Runner!.Session.VerifiedFrame.Number >= 900);

        run.Game.StartRoutine(run.Game.ReplayCoroutine(8.25f, 3.25f, 0.25f, 1f, false, 100));
        run.Step();

        Assert.False(run.View.IsOpen);
        Assert.Empty(run.Hud.Calls);
        Assert.Contains("Starting replay TIME:8.25 FADE:0.25 SHIFT:3.25 EXTENSION: 1", run.Match.Driver.LogMessages);
        Assert.DoesNotContain(run.Match.Driver.LogMessages, m => m.StartsWith("Replay GoalReplay", StringComparison.Ordinal));
    }

    /// <summary>A start before the first frame is clamped to it with a warning; the replay opens on the first snapshot.</summary>
    [Fact]
    public void A_start_before_the_first_frame_is_clamped_with_a_warning()
    {
        using var run = new InstantReplayRun();
        run.StepUntil(() => run.Live.Runner!.Session.VerifiedFrame.Number >= 300);
        int current = run.Live.Runner!.Session.VerifiedFrame.Number;

        var replay = run.Live.Replays!.StartReplay("Early", 9f, 1f, 1f);

        Assert.Contains("Invalid start frame " + (current - 600) + ". Clamping to 0...", run.Match.Driver.LogMessages);
        Assert.Contains("Replay Early started. Start frame: 0, End frame: " + (current - 60) + ", Current frame: " + current, run.Match.Driver.LogMessages);
        Assert.Equal(6 + ReplayManager.LeadTicks, replay!.Runner!.Session.VerifiedFrame.Number);
    }

    /// <summary>A live game that keeps no snapshots cannot show the goal: the refusal is logged and the live view comes straight back.</summary>
    [Fact]
    public void A_snapshot_that_cannot_be_taken_brings_the_live_view_back()
    {
        using var run = new InstantReplayRun(prepare: services => Settings(services).Replay.SnapshotFrequency = 0);
        run.StepUntil(() => run.ReplayEvents.Count > 0);
        run.StepUntil(() => run.Match.Driver.LogMessages.Any(m => m.StartsWith("Replay GoalReplay refused: the live game holds no snapshot for frame ", StringComparison.Ordinal)), 60);
        Assert.True(run.View.IsOpen);

        run.StepUntil(() => !run.View.IsOpen, 60);

        Assert.Null(run.Replay);
        Assert.Equal(["Close", "Open"], run.Hud.Calls);
        Assert.False(GameVibrations.Instance!.Muted);
        Assert.True(run.Live.EntityUpdater!.IsActive && run.Live.EntityUpdater.IsTicking);
        Assert.Same(run.Live, run.Game.Camera!.Context);
        Assert.Equal(0f, run.View.Fade);
    }

    /// <summary>The only human pressing skip ends the replay state for everyone: the overlay darkens at once.</summary>
    [Fact]
    public void When_every_human_skips_the_overlay_darkens_at_once()
    {
        using var run = new InstantReplayRun();
        run.StepUntil(() => run.Replay != null);
        run.Step();
        run.Step();
        Assert.True(run.Match.Driver.IsShown(SkipButton));
        Assert.Equal("SKIP REPLAY", run.Match.Driver.TextOf(SkipButton + "/Label"));
        Assert.True(run.View._fadeSpeed < 0f);

        // The click's own frame already carries the skip to the simulation.
        int frames = 0;
        string? pressed = null;
        run.View._skipReplayButton!.OnClick.AddListener(() => pressed = run.View.skipReplayButtonText!.Text);
        run.Match.Driver.Click(SkipButton);
        Assert.Equal(GUIViewReplay.WaitingText, pressed);
        run.StepUntil(() => run.View._fadeSpeed > 0f || ++frames > 5, 10);

        Assert.InRange(frames, 0, 3);
        Assert.True(run.Game.ShouldStopReplay());
        Assert.False(run.Game.Input!.SkipReplay);
        Assert.False(run.Match.Driver.IsShown(SkipButton));
        run.StepUntil(() => !run.View.IsOpen, 60);
        Assert.Equal(["Close", "Open"], run.Hud.Calls);
    }

    /// <summary>After the match's last goal the overlay darkens and stays dark, the HUD stays closed: the game over takes it from there.</summary>
    [Fact]
    public void After_the_last_goal_the_overlay_stays_dark()
    {
        // The seeded basketball practice is decided by its one goal, in overtime; the match ends as the overlay has darkened.
        using var run = new InstantReplayRun(practice: true);
        run.StepUntil(() => run.ReplayEvents.Count > 0);
        Assert.True(run.Live.GetGameplay().GameOver);
        run.StepUntil(() => run.Replay != null);
        run.StepUntil(() => run.View._fadeSpeed > 0f);
        run.StepUntil(() => !run.View.ReplayBox!.ActiveSelf, 30);
        run.Step();

        Assert.True(run.View.IsOpen);
        Assert.Equal(1f, run.View.Fade);
        Assert.Equal(["Close"], run.Hud.Calls);
        Assert.False(GameVibrations.Instance!.Muted);
        Assert.False(run.Live.EntityUpdater is { IsActive: true });
    }

    private static GameSettings Settings(MatchServices services) => services.Assets.FindByPath<GameSettings>("settings/GameSettings")!;
}
