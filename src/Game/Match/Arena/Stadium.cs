using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Zozaz;

/// <summary>A stadium template's root: the scenery that would stand between a third-person camera and the play, by the local player's team.</summary>
public sealed class Stadium : Component
{
    public static Stadium? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<Stadium?> InstanceRun = new();

    public SceneObject?[] cameraBlockersThirdPersonTeam0 = Array.Empty<SceneObject?>();
    public SceneObject?[] cameraBlockersThirdPersonTeam1 = Array.Empty<SceneObject?>();

    public void RemoveCameraBlockers(int team)
    {
        foreach (var blocker in team == 1 ? cameraBlockersThirdPersonTeam1 : cameraBlockersThirdPersonTeam0)
        {
            if (blocker is { IsAlive: true } found) SceneObject.Destroy(found);
        }
    }

    protected override void OnCreate() => Instance = this;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }
}
