using System.Globalization;
using System.Numerics;
using Quillon.Engine.Geometry;
using System.Text.RegularExpressions;
using Quillon.Lockstep.Sessions;
using Zozaz;

namespace Quillon.Game.Tests.Match.Replay;

/// <summary>The goals of seeded bot matches, played again on a second runner under the replay overlay.</summary>
public sealed class InstantReplayTests
{
    private static readonly Regex Started = new(@"^Replay GoalReplay started\. Start frame: (\d+), End frame: (\d+), Current frame: (\d+)$");

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_first_goal_is_played_again_from_the_live_frames_under_the_overlay_and_the_live_view_comes_back(bool basketball)
    {
        using var run = new InstantReplayRun(basketball);
        var camera = run.Game.Camera!;
        var replayCameras = new[] { camera._replayCameraGoal1, camera._replayCameraGoal2, camera._replayCameraGoal1Opposite, camera._replayCameraGoal2Opposite };
        run.StepUntil(() => run.ReplayEvents.Count > 0);

        // The overlay opens at once and darkens over the fade (0.25 s), then the replay starts and it clears again.
        Assert.True(run.View.IsOpen);
        var fades = new List<float>();
        run.StepUntil(() =>
        {
            fades.Add(run.View.Fade);
            return run.Replay != null;
        });
        Assert.InRange(fades.Count, 14, 17);
        Assert.True(fades.Zip(fades.Skip(1)).All(p => p.Second >= p.First));
        Assert.Equal(1f, fades[^1], 2);
        Assert.Equal(["Close"], run.Hud.Calls);
        Assert.True(GameVibrations.Instance!.Muted);

        // The window: it ends 2.25 s (score time + fade − extension) before the frame the replay starts at and spans 5.75 s.
        var started = run.Match.Driver.LogMessages.Select(m => Started.Match(m)).Single(m => m.Success);
        int start = int.Parse(started.Groups[1].Value, CultureInfo.InvariantCulture);
        int end = int.Parse(started.Groups[2].Value, CultureInfo.InvariantCulture);
        int current = int.Parse(started.Groups[3].Value, CultureInfo.InvariantCulture);
        Assert.Equal((current - 135, end - 345), (end, start));
        var replaySession = (ReplaySession)run.Replay!.Runner!.Session;
        Assert.InRange(replaySession.VerifiedFrame.Number, start, start + ReplayManager.LeadTicks);
        Assert.Contains("RoundTime:", run.Match.Driver.LogMessages.First(m => m.StartsWith("RoundTime:", StringComparison.Ordinal)));
        Assert.Contains("Starting replay TIME:6 FADE:0.25 SHIFT:3 EXTENSION: 1", run.Match.Driver.LogMessages);

        // While it plays: the caption names the scorer in the scoring side's colour, a replay camera follows the
        // replay's ball from high over the side, the live views are hidden and still, and no control is drawn.
        string colour = run.Game.TeamIsLocalPlayers(run.Hud.ScoringTeam) ? Zozaz.Game.LocalTeamColour : Zozaz.Game.OtherTeamColour;
        const string name = "[^<>]+";
        Assert.Matches("^<color=" + colour + ">" + name + "</color> scored( on assist from <color=" + colour + ">" + name + "</color>)?!$", run.View.ReplayText!.Text);
        // The announcer hears of the replay from its caption, but never of play in the replayed frames.
        var announcer = GameAnnouncerManager.Instance!;
        string[] play = ["CollectedBall", "Kick", "BallHitWall", "PlayerTackled"];
        int playHeard = announcer.Heard.Count(play.Contains);
        Assert.Contains("ReplayStarted", announcer.Heard);
        // The camera binds to the replay a frame after it starts.
        run.Step();
        int shown = 0;
        run.StepUntil(() =>
        {
            if (run.Replay is not { } replay) return true;
            shown++;
            var active = replayCameras.Where(c => c!.SceneObject.ActiveSelf).ToList();
            Assert.True(active.Count == 1, string.Join(",", camera.AllCameras.Where(c => c!.SceneObject.ActiveSelf).Select(c => c!.SceneObject.Name)) + " frame " + shown);
            Assert.Same(replay.Register!.Orb!.Transform, active[0]!.Follow);
            AssertFramesThePlay(camera, replay);
            Assert.Same(replay, camera.Context);
            Assert.False(InputControls.Instance!.SceneObject.ActiveInHierarchy);
            Assert.False(run.Live.EntityUpdater!.IsActive || run.Live.EntityUpdater.IsTicking);
            Assert.All(run.Live.Register!.ActivePlayers, p => Assert.False(p.SceneObject.ActiveSelf));
            Assert.True(run.View.ReplayBox!.ActiveSelf);
            return false;
        });
        Assert.InRange(shown, 300, 346);
        Assert.Equal(playHeard, announcer.Heard.Count(play.Contains));

        // Each replayed tick is the live tick of its number, and each replay view stood where the live view stood.
        Assert.InRange(run.ReplayChecksums.Count, end - start - 5, end - start + 1);
        Assert.All(run.ReplayChecksums, pair => Assert.Equal(run.LiveChecksums[pair.Key], pair.Value));
        Assert.True(run.ReplayPositions.Count >= run.ReplayChecksums.Count * (basketball ? 4 : 6) - 6);
        Assert.All(run.ReplayPositions, pair => Assert.Equal(run.LivePositions[pair.Key], pair.Value));
        Assert.Null(replaySession.Mismatch);
        Assert.InRange(replaySession.ChecksumsVerified, 5, 6);
        Assert.True(replaySession.IsShutDown);

        // Back to the live game: overlay closed, HUD open, haptics back, live views shown and ticking, the game camera live.
        run.StepUntil(() => !run.View.IsOpen);
        Assert.Equal(["Close", "Open"], run.Hud.Calls);
        Assert.False(GameVibrations.Instance!.Muted);
        Assert.True(run.Live.EntityUpdater!.IsActive && run.Live.EntityUpdater.IsTicking);
        Assert.All(run.Live.Register!.ActivePlayers, p => Assert.True(p.SceneObject.ActiveSelf));
        Assert.Same(run.Live, camera.Context);
        Assert.True(camera.gameCamera!.SceneObject.ActiveSelf);
        Assert.True(InputControls.Instance!.SceneObject.ActiveInHierarchy);
        Assert.Single(run.Match.Driver.LogMessages, m => m is "Replay GoalReplay ended." or "Replay GoalReplay stopped.");
        Assert.Empty(run.Live.Replays!.ReplayContexts);
        Assert.Contains("ReplayEnded", announcer.Heard);
    }

    // The camera the player sees stands well above the ball and clear of every figure, and the ball is inside its view.
    private static void AssertFramesThePlay(GameCamera camera, GameContext replay)
    {
        var lens = camera.physicalCamera!;
        var ball = replay.Register!.Orb!.Transform.Position;
        Assert.True(lens.Position.Y > ball.Y + 6f, $"camera at {lens.Position}, ball at {ball}");
        foreach (var figure in replay.Register.ActivePlayers)
        {
            var at = figure.Root!.Transform.Position;
            float apart = new Vector2(lens.Position.X - at.X, lens.Position.Z - at.Z).Length();
            Assert.True(apart > 6f, $"camera at {lens.Position}, a figure at {at}");
        }

        var towards = Vector3.Normalize(ball - lens.Position);
        float degrees = MathF.Acos(Math.Clamp(Vector3.Dot(towards, Rotations.Forward(lens.Rotation)), -1f, 1f)) * 180f / MathF.PI;
        Assert.True(degrees < camera.physicalCamera!.Owner.GetComponent<Quillon.Engine.Cameras.Camera>()!.FieldOfView / 2f, $"the ball {degrees:0.0} degrees off the view");
    }
}
