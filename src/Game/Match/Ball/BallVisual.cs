using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The drawn ball, outside the ball view's hierarchy: it chases its target (the ball view, or the holder's hand)
/// faster the further behind it is, and never sinks below the floor; with the main trail switched off (an instant
/// replay's first moment) or when fixed, it snaps to the target instead. It carries the ball's model, its shadow,
/// its three trails and the point a spectator's camera follows.
/// </summary>
public sealed class BallVisual : Component
{
    /// <summary>The lowest the drawn ball goes while chasing.</summary>
    public const float LowestHeight = -0.08f;

    private Transform? target;
    private float followSpeed = 8f;

    public bool followFixed;
    public Transform? model;
    public Trail? BallTail;
    public Trail? BallTailInAir;
    public Trail? BallTailPowerful;

    /// <summary>The point a spectator's camera follows: the ball on the ground.</summary>
    public SceneObject? spectate;

    public Transform? Target => target;

    public float FollowSpeed => followSpeed;

    public void FollowTransform(Transform? transform, float speed)
    {
        target = transform;
        followSpeed = speed;
    }

    /// <summary>The chase speed at a distance from the target: five times the base from 1.5 units, down to the base itself below 0.15.</summary>
    public static float SpeedFor(float distance, float baseSpeed) => baseSpeed * distance switch
    {
        >= 1.5f => 5f,
        >= 0.75f => 2f,
        >= 0.225f => 1.25f,
        >= 0.15f => 1.15f,
        _ => 1f,
    };

    protected override void OnUpdate()
    {
        if (target == null || !target.Owner.IsAlive) return;
        Vector3 goal = target.Position;
        if (followFixed || BallTail is { Enabled: false })
        {
            Transform.Position = goal;
        }
        else
        {
            Vector3 at = Transform.Position;
            Vector3 gap = goal - at;
            float distance = gap.Length();
            float step = SpeedFor(distance, followSpeed) * Time.DeltaTime;
            at = distance <= step ? goal : at + gap / distance * step;
            if (at.Y < LowestHeight) at.Y = LowestHeight;
            Transform.Position = at;
        }

        if (spectate != null)
        {
            var at = Transform.Position;
            spectate.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }
    }
}
