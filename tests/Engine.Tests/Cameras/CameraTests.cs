/*
 * Checks the camera mathematics and the rig that drives the main camera. The first tests pin the
 * angle conventions and the mapping from world to screen. The later ones set up virtual cameras,
 * step frames through an EngineDriver and read where the rig has put the real camera. The rig acts
 * during a frame, so changes to virtual cameras, targets or placements must be followed by a step
 * before the camera's position is read.
 */
using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;

namespace Quillon.Engine.Tests.Cameras;

public class CameraTests
{
    /// <summary>
    /// Angles come back in the range from 0 up to 360, so 350 returns as 350 and not as -10. One
    /// rotation can have several sets of angles: a yaw of 180 equals a pitch and roll of 180
    /// together. The conversion has to pick the set that was put in.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(30f, 0f, 0f)]
    [InlineData(0f, 180f, 0f)]
    [InlineData(45f, 270f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(350f, 90f, 5f)]
    public void EulerAnglesRoundTripAsPositiveDegrees(float x, float y, float z)
    {
        var back = Rotations.ToEuler(Rotations.FromEuler(x, y, z));
        Assert.Equal(x, back.X, 2);
        Assert.Equal(y, back.Y, 2);
        Assert.Equal(z, back.Z, 2);
    }

    [Fact]
    public void YawTurnsForwardTowardsRightAndPitchTowardsDown()
    {
        // A positive yaw turns towards +X and a positive pitch looks down, so the 45 degree pitch
        // of the game camera below looks down at its player. The small distance allows for
        // rounding in the quaternion.
        Assert.True(Vector3.Distance(Vector3.UnitX, Rotations.Forward(Rotations.FromEuler(0, 90, 0))) < 1e-5f);
        Assert.True(Vector3.Distance(-Vector3.UnitY, Rotations.Forward(Rotations.FromEuler(90, 0, 0))) < 1e-5f);
    }

    /// <summary>
    /// Builds the usual pair on one object: the camera, tagged as the main one, and the rig that
    /// moves it. Tests that want the rig fetch it from the camera.
    /// </summary>
    private static Camera MainCamera(EngineDriver driver)
    {
        var obj = new SceneObject("Main Camera", driver.Engine) { Tag = Camera.MainCameraTag };
        var camera = obj.AddComponent<Camera>();
        obj.AddComponent<CameraRig>();
        return camera;
    }

    /// <summary>
    /// A point straight ahead lands at (960, 540), the middle of a 1920 by 1080 screen. For a point
    /// behind the camera the depth is still reported, as a negative number, and NaN marks pixels
    /// that the test does not check.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 20f, 960f, 540f, 20f)]
    [InlineData(0f, 0f, -5f, float.NaN, float.NaN, -5f)]
    public void WorldToScreenGivesPixelsAndDepth(float x, float y, float z, float sx, float sy, float depth)
    {
        var driver = new EngineDriver();
        var camera = MainCamera(driver);

        var p = camera.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(depth, p.Z, 3);
        if (!float.IsNaN(sx))
        {
            Assert.Equal(sx, p.X, 2);
            Assert.Equal(sy, p.Y, 2);
        }
        // The engine must find this camera as its main one without being told.
        Assert.Same(camera, driver.Engine.Cameras.Main);
    }

    [Fact]
    public void APointAtTheTopEdgeOfTheViewMapsToTheTopOfTheScreen()
    {
        var driver = new EngineDriver();
        var camera = MainCamera(driver);
        // Half of a 60 degree vertical view is 30 degrees, so at depth 10 the upper edge lies 10 ·
        // tan 30°, about 5.77, above the axis. That edge maps to 1080, which means screen Y grows
        // upwards.
        float half = MathF.Tan(30f * MathF.PI / 180f);
        var p = camera.WorldToScreenPoint(new Vector3(0, 10 * half, 10));
        Assert.Equal(1080f, p.Y, 1);
        Assert.Equal(16f / 9f, camera.Aspect, 4);
    }

    [Fact]
    public void TheRigCutsToTheFirstCameraThenBlendsOnASwitch()
    {
        var driver = new EngineDriver();
        var camera = MainCamera(driver);
        var rig = camera.GetComponent<CameraRig>()!;
        rig.BlendSeconds = 1f;
        var player = new SceneObject("Player", driver.Engine);
        player.Transform.Position = new Vector3(5, 0, 5);
        var game = new SceneObject("GameCamera", driver.Engine).AddComponent<VirtualCamera>();
        game.Transform.EulerAngles = new Vector3(45, 0, 0);
        game.Follow = player.Transform;
        game.FollowDistance = 10;
        var goal = new SceneObject("GoalCamera", driver.Engine).AddComponent<VirtualCamera>();
        // Switched off before the first frame, so that the game camera is the one the rig finds
        // and cuts to.
        goal.SceneObject.SetActive(false);
        goal.Transform.Position = new Vector3(0, 30, 0);

        driver.StepFrame();
        // The follow camera sits ten units back along its own view direction. Pitched down by 45
        // degrees behind a player at (5, 0, 5), that is about (5, 7.07, -2.07).
        var expected = player.Transform.Position - Rotations.Forward(Rotations.FromEuler(45, 0, 0)) * 10;
        Assert.True(Vector3.Distance(expected, camera.Position) < 1e-3f, "cut to " + camera.Position);
        Assert.Same(game, rig.LiveCamera);

        // The game camera stays active, yet the rig must move on to the one that has just been
        // switched on.
        goal.SceneObject.SetActive(true);
        driver.StepFrame();
        Assert.Same(goal, rig.LiveCamera);
        Assert.True(rig.IsBlending);
        driver.StepSeconds(0.5);
        var mid = camera.Position;
        // About half of the one second blend has passed, so the height must have left 7.07 clearly
        // and not yet reached 30. The wide limits leave the shape of the blend open.
        Assert.True(mid.Y > expected.Y + 1 && mid.Y < 29, "mid-blend at " + mid);
        // Together with the steps before, this takes the time past one second and ends the blend.
        driver.StepSeconds(0.6);
        Assert.False(rig.IsBlending);
        Assert.True(Vector3.Distance(new Vector3(0, 30, 0), camera.Position) < 1e-3f);
    }

    [Fact]
    public void AConfinerKeepsTheCameraInsideAndLookAtAimsAtTheTarget()
    {
        var driver = new EngineDriver();
        var camera = MainCamera(driver);
        var ball = new SceneObject("Ball", driver.Engine);
        ball.Transform.Position = new Vector3(50, 0, 0);
        var box = new SceneObject("Confiner", driver.Engine).AddComponent<CameraConfiner>();
        // Centred on the origin, the box reaches 10 units each way in X and Z and 20 in Y.
        box.Size = new Vector3(20, 40, 20);
        var replay = new SceneObject("ReplayCamera", driver.Engine).AddComponent<VirtualCamera>();
        replay.Follow = ball.Transform;
        replay.FollowOffset = new Vector3(0, 10, 0);
        replay.Confiner = box;
        replay.LookAt = ball.Transform;

        driver.StepFrame();

        // Following would put the camera at (50, 10, 0). The box cuts X back to 10 and leaves the
        // rest alone.
        Assert.True(Vector3.Distance(new Vector3(10, 10, 0), camera.Position) < 1e-3f, "at " + camera.Position);
        var towardsBall = Vector3.Normalize(ball.Transform.Position - camera.Position);
        // The aim is taken from the confined position, not from the wanted one. A dot product
        // above 0.9999 allows an error of about 0.8 degrees.
        Assert.True(Vector3.Dot(towardsBall, Rotations.Forward(camera.Rotation)) > 0.9999f);
    }

    [Fact]
    public void DirectPlacementHoldsForOneFrameWithNoLiveCameraThenTheGameCameraBlendsInFromThere()
    {
        var driver = new EngineDriver();
        var camera = MainCamera(driver);
        var rig = camera.GetComponent<CameraRig>()!;
        var menu = new SceneObject("MenuCamera", driver.Engine).AddComponent<VirtualCamera>();
        menu.Transform.Position = new Vector3(0, 50, 0);
        driver.StepFrame();
        Assert.Equal(new Vector3(0, 50, 0), camera.Position);

        menu.SceneObject.SetActive(false);
        // The menu camera is switched off first, so no live camera competes with the placement in
        // the next frame.
        rig.PlaceForOneFrame(new Vector3(0, 21, -31), Quaternion.Identity);
        driver.StepFrame();
        Assert.Null(rig.LiveCamera);
        Assert.Equal(new Vector3(0, 21, -31), camera.Position);

        var game = new SceneObject("GameCamera", driver.Engine).AddComponent<VirtualCamera>();
        game.Transform.Position = new Vector3(0, 12, -20);
        driver.StepFrame();
        Assert.True(rig.IsBlending);
        // The two places are about 14.2 units apart. Being within 0.5 of the placed one after a
        // frame shows that the blend starts there and not at the old menu camera.
        Assert.True(Vector3.Distance(new Vector3(0, 21, -31), camera.Position) < 0.5f);
        driver.StepSeconds(1.1);
        Assert.True(Vector3.Distance(new Vector3(0, 12, -20), camera.Position) < 1e-3f);
    }
}
