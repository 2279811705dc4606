using Quillon.Engine.Objects;
using Quillon.Game.App.Records;

namespace Zozaz;

/// <summary>The stored-replay viewer's button that switches the camera between the ball and the local player's figure.</summary>
public sealed class GameReplayCamToggle : Component
{
    public enum Follow
    {
        Ball = 0,
        LocalPlayer = 1,
    }

    public GameCamera? gameCamera;

    /// <summary>One icon per follow mode, in the order of <see cref="Follow"/>.</summary>
    public SceneObject?[] followIcons = [];

    public Follow follow;

    public void OnClick()
    {
        follow = follow == Follow.LocalPlayer ? Follow.Ball : follow + 1;
        UpdateCam();
    }

    public void UpdateCam()
    {
        for (int i = 0; i < followIcons.Length; i++) followIcons[i]?.SetActive(i == (int)follow);
        gameCamera?.SetFollow(follow);
    }

    protected override void OnStart()
    {
        follow = GameWatchReplaySetup.Instance.WatchReplay ? Follow.Ball : Follow.LocalPlayer;
        UpdateCam();
    }
}
