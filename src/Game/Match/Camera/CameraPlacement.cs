using System.Numerics;

namespace Zozaz;

/// <summary>One virtual camera's authored pose and lens.</summary>
public sealed class CameraPlacement
{
    public Vector3 Position { get; set; } = new(0, 10, -10);

    /// <summary>Pitch, yaw and roll in degrees; a positive pitch looks down.</summary>
    public Vector3 Euler { get; set; } = new(45, 0, 0);

    public float FieldOfView { get; set; } = 45f;

    /// <summary>For a following camera: how far back along its view it sits from the target.</summary>
    public float FollowDistance { get; set; }

    /// <summary>For a following camera: a shift of the followed point.</summary>
    public Vector3 FollowOffset { get; set; }
}
