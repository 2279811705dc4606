using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Cameras;

/// <summary>
/// A camera placement the rig can blend the physical camera to. With a follow target it sits
/// <see cref="FollowDistance"/> behind the target along its own view direction, shifted by
/// <see cref="FollowOffset"/>; with a look-at target it turns towards it; a confiner keeps it inside a box.
/// It writes the result into its own object, so code that reads its position sees where it is.
/// Among the enabled virtual cameras the one with the highest priority is live; on a tie the one
/// enabled last.
/// </summary>
public sealed class VirtualCamera : Component
{
    public int Priority { get; set; } = 10;

    public Transform? Follow { get; set; }

    public Transform? LookAt { get; set; }

    public float FollowDistance { get; set; }

    public Vector3 FollowOffset { get; set; }

    public CameraConfiner? Confiner { get; set; }

    public float FieldOfView { get; set; } = 60f;

    internal long ActivationStamp { get; set; }

    /// <summary>Where the camera should be now; also moves this object there.</summary>
    public (Vector3 Position, Quaternion Rotation) UpdatePose()
    {
        var position = Transform.Position;
        var rotation = Transform.Rotation;
        if (Follow != null && Follow.Owner.IsAlive)
            position = Follow.Position + FollowOffset - Rotations.Forward(rotation) * FollowDistance;
        if (Confiner != null && Confiner.IsAlive) position = Confiner.Clamp(position);
        if (LookAt != null && LookAt.Owner.IsAlive)
        {
            var towards = LookAt.Position - position;
            if (towards.LengthSquared() > 1e-8f) rotation = Rotations.LookRotation(towards);
        }
        Transform.Position = position;
        Transform.Rotation = rotation;
        return (position, rotation);
    }

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);
}
