using System.Collections;
using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;
using Quillon.Game.Online;
using Quillon.Simulation.Match.Events;

namespace Zozaz;

/// <summary>
/// The match camera's controller. Of its virtual cameras (menu, game, goal and replay cameras) exactly one is
/// active, and the rig blends the physical camera to it. The game camera follows the local player's figure, or
/// the ball when the local participant has no figure. A local player on team 1 gets the rig mirrored along the
/// pitch's length and turned by 180 degrees, so every player attacks towards the top of the screen; the scenery
/// between the camera and the play is hidden and the boards readable from the other end are removed.
/// </summary>
public sealed class GameCamera : Component
{
    public Transform? physicalCamera;
    public VirtualCamera? _menuCamera;
    public VirtualCamera? _gameCameraDefault;
    public VirtualCamera? _gameCameraDefaultiPad;
    public VirtualCamera? _gameCameraThirdPerson;
    public VirtualCamera? _gameCameraThirdPersoniPad;
    public VirtualCamera? gameCamera;
    public SceneObject? IpadBlackoutTop;
    public SceneObject? IpadBlackoutBottom;
    public VirtualCamera? _replayCameraGoal1;
    public VirtualCamera? _replayCameraGoal2;
    public VirtualCamera? _replayCameraGoal1Opposite;
    public VirtualCamera? _replayCameraGoal2Opposite;
    public VirtualCamera? goalCameraDefault1;
    public VirtualCamera? goalCameraDefault2;
    public VirtualCamera? goalCameraDefault1iPad;
    public VirtualCamera? goalCameraDefault2iPad;
    public VirtualCamera? goalCameraThirdPerson1;
    public VirtualCamera? goalCameraThirdPerson2;
    public VirtualCamera? goalCamera1;
    public VirtualCamera? goalCamera2;
    public Transform? _gameCameraConfinerDefault;
    public Transform? _gameCameraConfinerDefaultiPad;
    public Transform? _gameCameraConfinerThirdPerson;
    public Transform? _gameCameraConfinerThirdPersoniPad;
    public SceneObject? t1BrandAds;
    public SceneObject? t2BrandAds;
    public bool gamePlayStarted;
    public bool didSetupCamWithPlayer;
    public bool didSetupCamWithBall;
    public bool oppositeSideOfField;
    public Quaternion gameCameraStartRotation = Quaternion.Identity;
    public bool cameraThirdPerson;
    public SceneObject?[] cameraBlockersTeam0 = [];
    public SceneObject?[] cameraBlockersTeam1 = [];

    private GameContext? _gameContext;
    private EventGoal? _lastGoal;
    private bool _showingReplay;
    private bool _started;

    /// <summary>The last goal seen: which goal the ball entered picks the replay camera.</summary>
    public int? LastGoalTeam => _lastGoal?.Team;

    public GameContext? Context => _gameContext;

    /// <summary>Every virtual camera of the rig, for whoever needs to walk them.</summary>
    public IEnumerable<VirtualCamera?> AllCameras =>
    [
        _menuCamera, _gameCameraDefault, _gameCameraDefaultiPad, _gameCameraThirdPerson, _gameCameraThirdPersoniPad,
        goalCameraDefault1, goalCameraDefault2, goalCameraDefault1iPad, goalCameraDefault2iPad, goalCameraThirdPerson1, goalCameraThirdPerson2,
        _replayCameraGoal1, _replayCameraGoal2, _replayCameraGoal1Opposite, _replayCameraGoal2Opposite,
    ];

    /// <summary>Puts the rig where the field layout wants it, with its scenery and background, for a local player on team 0.</summary>
    public void PlaceRig(CameraRigLayout layout, SceneObject field, Color background)
    {
        Place(_menuCamera, layout.Menu);
        Place(_gameCameraDefault, layout.GameDefault);
        Place(_gameCameraDefaultiPad, layout.GameDefaultiPad);
        Place(_gameCameraThirdPerson, layout.GameThirdPerson);
        Place(_gameCameraThirdPersoniPad, layout.GameThirdPersoniPad);
        Place(goalCameraDefault1, layout.GoalDefault1);
        Place(goalCameraDefault2, layout.GoalDefault2);
        Place(goalCameraDefault1iPad, layout.GoalDefault1iPad);
        Place(goalCameraDefault2iPad, layout.GoalDefault2iPad);
        Place(goalCameraThirdPerson1, layout.GoalThirdPerson1);
        Place(goalCameraThirdPerson2, layout.GoalThirdPerson2);
        Place(_replayCameraGoal1, layout.ReplayGoal1);
        Place(_replayCameraGoal2, layout.ReplayGoal2);
        Place(_replayCameraGoal1Opposite, layout.ReplayGoal1Opposite);
        Place(_replayCameraGoal2Opposite, layout.ReplayGoal2Opposite);
        Confine(_gameCameraDefault, _gameCameraConfinerDefault, layout.ConfinerDefault);
        Confine(_gameCameraDefaultiPad, _gameCameraConfinerDefaultiPad, layout.ConfinerDefaultiPad);
        Confine(_gameCameraThirdPerson, _gameCameraConfinerThirdPerson, layout.ConfinerThirdPerson);
        Confine(_gameCameraThirdPersoniPad, _gameCameraConfinerThirdPersoniPad, layout.ConfinerThirdPersoniPad);
        cameraBlockersTeam0 = Children(field, "BlockersTeam0");
        cameraBlockersTeam1 = Children(field, "BlockersTeam1");
        t1BrandAds = field.Transform.Find("t1BrandAds")?.Owner;
        t2BrandAds = field.Transform.Find("t2BrandAds")?.Owner;
        if (_started && gameCamera != null) gameCameraStartRotation = gameCamera.Transform.Rotation;
        if (physicalCamera?.Owner.GetComponent<Camera>() is { } lens) lens.Background = background;
        if (_menuCamera != null && physicalCamera != null && !gamePlayStarted)
        {
            physicalCamera.Position = _menuCamera.Transform.Position;
            physicalCamera.Rotation = _menuCamera.Transform.Rotation;
        }
    }

    public void SetContext(GameContext context)
    {
        ClearContext();
        _gameContext = context;
        if (context.IsReplay)
        {
            bool goalOne = _lastGoal is { Team: 1 };
            VirtualCamera? replay = goalOne
                ? oppositeSideOfField ? _replayCameraGoal1Opposite : _replayCameraGoal1
                : oppositeSideOfField ? _replayCameraGoal2Opposite : _replayCameraGoal2;
            // A replay is cut to, as a broadcast cuts: a blend would sweep the camera through the figures.
            CutToNextCamera();
            if (replay != null)
            {
                replay.LookAt = null;
                replay.Follow = context.Register?.Orb?.Transform;
            }

            SetActiveCamera(replay);
            _showingReplay = true;
            return;
        }

        if (_showingReplay)
        {
            CutToNextCamera();
            _showingReplay = false;
        }

        if (gamePlayStarted)
        {
            SetActiveCamera(gameCamera);
            ShowBlackoutBars();
        }

        context.Events.Subscribe(OnGameplayStarted);
        context.Events.Subscribe(OnGameplayLateJoin);
    }

    public void ClearContext()
    {
        if (_gameContext == null) return;
        _gameContext.Events.Unsubscribe(OnGameplayStarted);
        _gameContext.Events.Unsubscribe(OnGameplayLateJoin);
        _gameContext = null;
    }

    /// <summary>Until the camera follows a figure or the ball, tries the local player's figure every frame.</summary>
    public void Tick()
    {
        if (didSetupCamWithPlayer || didSetupCamWithBall || _gameContext?.Register is not { } register) return;
        SetupCamerasWithPlayer(register.Player);
    }

    public void SetupCamerasWithPlayer(Player? player)
    {
        if (player == null)
        {
            if (_gameContext is { IsSpectating: true } spectating) SetupCamerasWithBall(spectating.Register?.Orb);
            return;
        }

        if (gameCamera == null) return;
        gameCamera.Follow = player.Transform;
        Vector3 euler = Rotations.ToEuler(gameCamera.Transform.Rotation);
        int team = player.TeamId;
        if (team == 1)
        {
            ReverseCameras();
            oppositeSideOfField = true;
            euler.Y = 180f;
        }

        RemoveCameraBlockers(team);
        if (team != 0)
        {
            if (t1BrandAds != null) SceneObject.Destroy(t1BrandAds);
        }
        else if (t2BrandAds != null)
        {
            SceneObject.Destroy(t2BrandAds);
        }

        SetCameraRotations(Rotations.FromEuler(euler));
        didSetupCamWithPlayer = true;
        didSetupCamWithBall = false;
    }

    public void SetupCamerasWithBall(Orb? orb)
    {
        if (orb == null || gameCamera == null) return;
        gameCamera.Follow = orb.BallVisual?.spectate?.Transform ?? orb.Transform;
        SetCameraRotations(Rotations.FromEuler(Rotations.ToEuler(gameCamera.Transform.Rotation)));
        didSetupCamWithPlayer = false;
        didSetupCamWithBall = true;
    }

    /// <summary>Mirrors the game camera's confiners, the game camera and the menu camera along the pitch's length; twice restores them.</summary>
    public void ReverseCameras()
    {
        ReversePosZ(_gameCameraConfinerDefault?.Owner);
        ReversePosZ(_gameCameraConfinerDefaultiPad?.Owner);
        ReversePosZ(_gameCameraConfinerThirdPerson?.Owner);
        ReversePosZ(_gameCameraConfinerThirdPersoniPad?.Owner);
        ReversePosZ(gameCamera?.SceneObject);
        ReversePosZ(_menuCamera?.SceneObject);
    }

    public static void ReversePosZ(SceneObject? target)
    {
        if (target == null) return;
        Vector3 at = target.Transform.Position;
        target.Transform.Position = new Vector3(at.X, at.Y, -at.Z);
    }

    public void RemoveCameraBlockers(int teamId)
    {
        foreach (var blocker in teamId == 1 ? cameraBlockersTeam1 : cameraBlockersTeam0)
        {
            if (blocker is { IsAlive: true }) blocker.SetActive(false);
        }
    }

    /// <summary>
    /// One world rotation for the game, goal and menu cameras. The replay cameras keep their authored view from the
    /// side of the field: they follow the ball and stand on the local player's side already.
    /// </summary>
    public void SetCameraRotations(Quaternion rotation)
    {
        foreach (var camera in new[]
                 {
                     gameCamera, goalCameraDefault1, goalCameraDefault2, goalCameraDefault1iPad, goalCameraDefault2iPad,
                     goalCameraThirdPerson1, goalCameraThirdPerson2, _menuCamera,
                 })
        {
            if (camera != null) camera.Transform.Rotation = rotation;
        }
    }

    public void SetActiveCamera(VirtualCamera? camera)
    {
        RemoveActiveCamera();
        camera?.SceneObject.SetActive(true);
    }

    private void CutToNextCamera()
    {
        if (physicalCamera?.Owner.GetComponent<CameraRig>() is { } rig) rig.CutToNextCamera();
    }

    public void RemoveActiveCamera()
    {
        foreach (var off in new[]
                 {
                     _menuCamera, gameCamera, _replayCameraGoal1, _replayCameraGoal2, _replayCameraGoal1Opposite, _replayCameraGoal2Opposite,
                     goalCameraDefault1, goalCameraDefault2, goalCameraDefault1iPad, goalCameraDefault2iPad, goalCameraThirdPerson1, goalCameraThirdPerson2,
                 })
        {
            off?.SceneObject.SetActive(false);
        }

        IpadBlackoutTop?.SetActive(false);
        IpadBlackoutBottom?.SetActive(false);
    }

    public void OnGameplayStarted(EventGameplayStarted e)
    {
        gamePlayStarted = true;
        StartRoutine(CameraIntro());
        ShowBlackoutBars();
        if (!didSetupCamWithPlayer) SetupCamerasWithPlayer(_gameContext?.Register?.Player);
    }

    /// <summary>Play starts on the game camera; after a rejoin the camera first stands over the pitch for a frame with no virtual camera live.</summary>
    public IEnumerator CameraIntro()
    {
        if (TrophyMatchHandler.rejoin)
        {
            RemoveActiveCamera();
            var rig = physicalCamera?.Owner.GetComponent<CameraRig>();
            rig?.PlaceForOneFrame(new Vector3(0f, 21f, -31f), physicalCamera!.Rotation);
            yield return null;
        }

        SetActiveCamera(gameCamera);
    }

    public void OnGameplayLateJoin(EventGameplayLateJoin e)
    {
        if (_gameContext == null || e.player != _gameContext.LocalPlayer) return;
        StartRoutine(OnGameplayLateJoinRoutine());
    }

    /// <summary>Two frames after the local player took a seat: the rig as authored, then set up again for the seat's side.</summary>
    public IEnumerator OnGameplayLateJoinRoutine()
    {
        yield return null;
        yield return null;
        if (gameCamera != null) gameCamera.Transform.Rotation = gameCameraStartRotation;
        if (oppositeSideOfField)
        {
            ReverseCameras();
            oppositeSideOfField = false;
        }

        SetupCamerasWithPlayer(_gameContext?.Register?.Player);
    }

    /// <summary>A goal shows the goal camera of the goal the ball entered, unless a stored replay is watched.</summary>
    public void GoalScored(EventGoal e)
    {
        _lastGoal = new EventGoal { Team = e.Team, Instigator = e.Instigator };
        if (_gameContext?.Info?.ReplayFile != null) return;
        SetActiveCamera(e.Team == 1 ? goalCamera2 : goalCamera1);
    }

    /// <summary>The stored-replay viewer's choice: the local player's figure, or the ball.</summary>
    public void SetFollow(GameReplayCamToggle.Follow follow)
    {
        if (follow == GameReplayCamToggle.Follow.LocalPlayer && _gameContext?.Register?.Player is { } player && gameCamera != null)
        {
            gameCamera.Follow = player.PlayerCameraTarget?.Transform ?? player.Transform;
            return;
        }

        SetupCamerasWithBall(_gameContext?.Register?.Orb);
    }

    protected override void OnStart()
    {
        cameraThirdPerson = PlayerSettingsJSON.Instance.cameraThirdPerson;
        bool wide = VxUtils.IsWideScreenDevice();
        if (cameraThirdPerson)
        {
            gameCamera = wide ? _gameCameraThirdPerson : _gameCameraThirdPersoniPad;
            goalCamera1 = goalCameraThirdPerson1;
            goalCamera2 = goalCameraThirdPerson2;
            if (_menuCamera != null) _menuCamera.Transform.LocalPosition -= new Vector3(0, 8, 0);
        }
        else if (wide)
        {
            gameCamera = _gameCameraDefault;
            goalCamera1 = goalCameraDefault1;
            goalCamera2 = goalCameraDefault2;
        }
        else
        {
            gameCamera = _gameCameraDefaultiPad;
            goalCamera1 = goalCameraDefault1iPad;
            goalCamera2 = goalCameraDefault2iPad;
        }

        if (gameCamera != null) gameCameraStartRotation = gameCamera.Transform.Rotation;
        _started = true;
    }

    private void ShowBlackoutBars()
    {
        bool show = !VxUtils.IsWideScreenDevice() && !cameraThirdPerson;
        IpadBlackoutTop?.SetActive(show);
        IpadBlackoutBottom?.SetActive(show);
    }

    private static void Place(VirtualCamera? camera, CameraPlacement placement)
    {
        if (camera == null) return;
        camera.Transform.Position = placement.Position;
        camera.Transform.Rotation = Rotations.FromEuler(placement.Euler);
        camera.FieldOfView = placement.FieldOfView;
        camera.FollowDistance = placement.FollowDistance;
        camera.FollowOffset = placement.FollowOffset;
    }

    private static void Confine(VirtualCamera? camera, Transform? confinerObject, ConfinerPlacement placement)
    {
        if (confinerObject == null) return;
        confinerObject.Position = placement.Position;
        var confiner = confinerObject.Owner.GetComponent<CameraConfiner>();
        if (confiner == null) return;
        confiner.Size = placement.Size;
        if (camera != null) camera.Confiner = confiner;
    }

    private static SceneObject?[] Children(SceneObject field, string group) =>
        field.Transform.Find(group)?.Children.Select(c => (SceneObject?)c.Owner).ToArray() ?? [];
}
