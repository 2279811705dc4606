/*
 * Moves a ball to its target on each update, either placing it there or stepping towards it at
 * moveSpeed units a second, and copies the target's rotation to ballVisual in both modes. Without
 * a target nothing moves.
 */
using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>A ball that goes to a target (fixed on it, or chasing it) and takes the target's turn; for authored scenes.</summary>
public sealed class IkBall : Component
{
    public Transform? ballTrans;
    public Transform? targetToFollow;
    public Transform? ballVisual;
    public float moveSpeed = 20f;
    public bool fixedToTarget;

    public void FixToTarget(SceneObject target)
    {
        targetToFollow = target.Transform;
        fixedToTarget = true;
    }

    public void FollowTarget(SceneObject target)
    {
        targetToFollow = target.Transform;
        fixedToTarget = false;
        // Puts the speed back to 20, so a different speed has to be set after this call.
        moveSpeed = 20f;
    }

    protected override void OnUpdate()
    {
        if (targetToFollow == null) return;
        // With no ballTrans the component's own object is moved.
        var moved = ballTrans ?? Transform;
        Vector3 goal = targetToFollow.Position;
        if (fixedToTarget)
        {
            moved.Position = goal;
        }
        else
        {
            Vector3 gap = goal - moved.Position;
            float step = moveSpeed * Time.DeltaTime;
            // Landing on the goal when it is within one step prevents overshooting, and keeps a
            // zero gap away from Normalize, which would give NaN. At 0.02 seconds a step is 0.4
            // units.
            moved.Position = gap.Length() <= step ? goal : moved.Position + Vector3.Normalize(gap) * step;
        }

        if (ballVisual != null) ballVisual.Rotation = targetToFollow.Rotation;
    }
}
