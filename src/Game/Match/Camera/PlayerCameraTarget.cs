using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The camera's follow point on a figure: the figure's ground position at the height it first stood at, so that
/// a jump does not shake the camera. It leaves its figure's hierarchy when made and follows it from outside.
/// </summary>
public sealed class PlayerCameraTarget : Component
{
    private Transform? trans;
    private float startPosY = -1f;

    public Player? player;

    protected override void OnCreate()
    {
        trans = Transform;
        Transform.SetParent(null, keepWorldPose: true);
    }

    protected override void OnLateUpdate()
    {
        if (Orb.Instance == null || player == null || !player.IsAlive || player.GameContext is not { } context || context.IsReplay) return;
        Vector3 at = player.Transform.Position;
        if (startPosY == -1f) startPosY = at.Y;
        trans!.Position = new Vector3(at.X, startPosY, at.Z);
    }
}
