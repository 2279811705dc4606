using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Geometry;
using Quillon.Game.Tests.Support;
using Quillon.Lockstep.Entities;
using Quillon.Simulation.Match.Events;
using Quillon.Simulation.Schema;
using Zozaz;

namespace Quillon.Game.Tests.Match;

/// <summary>The match camera on a frozen match: whom it follows, from which side, and what it shows on a goal and a late join.</summary>
public sealed class GameCameraTests
{
    private static Vector3[] Positions(GameCamera camera) =>
    [
        camera._gameCameraConfinerDefault!.Position, camera._gameCameraConfinerDefaultiPad!.Position,
        camera._gameCameraConfinerThirdPerson!.Position, camera._gameCameraConfinerThirdPersoniPad!.Position,
        camera.gameCamera!.Transform.Position, camera._menuCamera!.Transform.Position,
    ];

    private static VirtualCamera[] Turned(GameCamera c) =>
    [
        c.gameCamera!, c.goalCameraDefault1!, c.goalCameraDefault2!, c.goalCameraDefault1iPad!, c.goalCameraDefault2iPad!,
        c.goalCameraThirdPerson1!, c.goalCameraThirdPerson2!, c._menuCamera!,
    ];

    private static VirtualCamera[] Replays(GameCamera c) =>
        [c._replayCameraGoal1!, c._replayCameraGoal2!, c._replayCameraGoal1Opposite!, c._replayCameraGoal2Opposite!];

    /// <summary>
    /// A local player on team 1 sees the rig mirrored along the pitch and turned by 180 degrees (all but the replay cameras), his end's scenery hidden
    /// and the boards of the other end removed; on team 0 nothing is mirrored and the other boards go.
    /// </summary>
    [Theory]
    [InlineData(2, 1)]
    [InlineData(0, 0)]
    public void The_camera_follows_the_local_figure_from_its_teams_end(int localPlayer, int team)
    {
        using var match = new ViewHarness();
        var camera = match.Game.Camera!;
        Assert.Equal(team, match.TeamOf(localPlayer));
        match.Context.LocalPlayer = PlayerRef.FromIndex(localPlayer);
        var before = Positions(camera);
        float pitch = Rotations.ToEuler(camera.gameCamera!.Transform.Rotation).X;
        var replayViews = Replays(camera).Select(c => c.Transform.Rotation).ToArray();
        camera.SetContext(match.Context);

        match.Step(2);

        var view = match.ViewOf(localPlayer);
        Assert.True(camera.didSetupCamWithPlayer);
        Assert.Same(view.Transform, camera.gameCamera.Follow);
        var after = Positions(camera);
        for (int i = 0; i < before.Length; i++)
        {
            Assert.Equal(team == 1 ? new Vector3(before[i].X, before[i].Y, -before[i].Z) : before[i], after[i]);
        }

        Assert.All(Turned(camera), c =>
        {
            var euler = Rotations.ToEuler(c.Transform.Rotation);
            Assert.Equal(team == 1 ? 180f : 0f, euler.Y, 2);
            Assert.Equal(pitch, euler.X, 2);
        });
        // The replay cameras are authored for either side and keep their view.
        Assert.Equal(replayViews, Replays(camera).Select(c => c.Transform.Rotation));
        Assert.Equal(team == 1, camera.oppositeSideOfField);
        Assert.Equal(team == 1, !(camera.t1BrandAds?.IsAlive ?? false));
        Assert.Equal(team == 0, !(camera.t2BrandAds?.IsAlive ?? false));
        Assert.All(team == 1 ? camera.cameraBlockersTeam1 : camera.cameraBlockersTeam0, b => Assert.False(b!.ActiveSelf));
        Assert.All(team == 1 ? camera.cameraBlockersTeam0 : camera.cameraBlockersTeam1, b => Assert.True(b!.ActiveSelf));
    }

    /// <summary>A spectator has no figure: the camera follows the ball's ground point, and nothing is mirrored.</summary>
    [Fact]
    public void A_spectator_follows_the_ball_unmirrored()
    {
        using var match = new ViewHarness(record: (i, record) =>
        {
            record.IsSpectator = i == 0;
            return record;
        });
        var camera = match.Game.Camera!;
        match.Context.LocalPlayer = PlayerRef.None;
        var before = Positions(camera);
        camera.SetContext(match.Context);

        match.Step(2);

        Assert.True(match.Context.IsSpectating);
        Assert.True(camera.didSetupCamWithBall);
        Assert.Same(match.Context.Register!.Orb!.BallVisual!.spectate!.Transform, camera.gameCamera!.Follow);
        Assert.Equal(before, Positions(camera));
        Assert.False(camera.oppositeSideOfField);
    }

    [Theory]
    [InlineData(1, "goalCamera2")]
    [InlineData(0, "goalCamera1")]
    public void A_goal_shows_the_camera_of_the_goal_the_ball_entered(int team, string shown)
    {
        using var match = new ViewHarness();
        var camera = match.Game.Camera!;
        camera.SetContext(match.Context);
        match.Step(2);

        camera.GoalScored(new EventGoal { Team = team });
        match.Step();

        var expected = shown == "goalCamera2" ? camera.goalCamera2 : camera.goalCamera1;
        Assert.Same(expected, match.Match.Driver.Engine.Cameras.Live);
        Assert.Equal(team, camera.LastGoalTeam);
    }

    /// <summary>The local player takes a seat on the other team: two frames later the rig is as authored again, set up for team 0.</summary>
    [Fact]
    public void A_local_late_join_resets_rotation_and_mirroring_two_frames_later()
    {
        using var match = new ViewHarness();
        var camera = match.Game.Camera!;
        match.Context.LocalPlayer = PlayerRef.FromIndex(2);
        var authored = Positions(camera);
        var authoredRotation = camera.gameCameraStartRotation;
        camera.SetContext(match.Context);
        match.Step(2);
        Assert.True(camera.oppositeSideOfField);

        match.Context.LocalPlayer = PlayerRef.FromIndex(0);
        foreach (var view in match.Context.Register!.ActivePlayers) view.ReInitialize();
        match.Context.Events.OnEventGameplayLateJoin(new EventGameplayLateJoin { player = PlayerRef.FromIndex(3), Game = match.Session });
        match.Step(3);
        Assert.True(camera.oppositeSideOfField);

        match.Context.Events.OnEventGameplayLateJoin(new EventGameplayLateJoin { player = PlayerRef.FromIndex(0), Game = match.Session });
        match.Step();
        Assert.True(camera.oppositeSideOfField);
        match.Step(2);

        Assert.False(camera.oppositeSideOfField);
        Assert.Equal(authored, Positions(camera));
        Assert.Equal(Rotations.ToEuler(authoredRotation), Rotations.ToEuler(camera.gameCamera!.Transform.Rotation));
        Assert.Same(match.ViewOf(0).Transform, camera.gameCamera.Follow);
    }
}
