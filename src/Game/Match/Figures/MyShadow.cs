using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// A flat shadow at the top level of the scene that follows its target over the ground and shrinks as the target
/// rises above the height it had on the shadow's first frame; without a target it waits off the field.
/// </summary>
public sealed class MyShadow : Component
{
    public const float MinimumScale = 0.2f;

    public float offsetX;
    public bool useFollowSpeed;
    public float followSpeed = 10f;
    public Transform? target;
    public bool followIfTargetNotActive;
    public float distYSizeEffect;
    public bool dontRotateAtStart;
    public Transform? trans;
    public float startingPosY;
    public float startingDistY;
    public float startingWidth;
    public float fixStartingPosY;
    public float fixStartingWidth;
    public float fixStartingDist;
    public bool setup;

    /// <summary>The disc drawn; its radius follows the shadow's scale.</summary>
    public ShadowDisc? disc;

    private float _discRadius;

    protected override void OnStart()
    {
        trans = Transform;
        trans.SetParent(null, true);
        // The disc lies flat by itself: the turn is kept only for the record of what the shadow is.
        if (!dontRotateAtStart) trans.Rotation = Quaternion.Identity;
        if (disc != null) _discRadius = disc.Radius;
    }

    protected override void OnUpdate()
    {
        if (trans == null) return;
        if (!setup)
        {
            setup = true;
            startingPosY = fixStartingPosY != 0f ? fixStartingPosY : trans.Position.Y;
            startingWidth = fixStartingWidth != 0f ? fixStartingWidth : trans.LocalScale.X;
            if (target != null) startingDistY = fixStartingDist != 0f ? fixStartingDist : target.Position.Y - startingPosY;
        }

        if (target != null && (target.Owner.ActiveInHierarchy || followIfTargetNotActive))
        {
            var at = target.Position;
            if (useFollowSpeed)
            {
                var goal = new Vector3(at.X, startingPosY, at.Z);
                var gap = goal - trans.Position;
                float step = followSpeed * Time.DeltaTime;
                trans.Position = gap.Length() <= step ? goal : trans.Position + Vector3.Normalize(gap) * step;
                return;
            }

            trans.Position = new Vector3(at.X + offsetX, startingPosY, at.Z);
            if (distYSizeEffect != 0f) SetScale(ScaleFor(at.Y));
            return;
        }

        if (!useFollowSpeed) trans.Position = new Vector3(-99f, startingPosY, -99f);
    }

    /// <summary>The shadow's scale for a target at this height.</summary>
    public float ScaleFor(float targetHeight) =>
        Math.Max(MinimumScale, startingWidth * (1f - distYSizeEffect * (targetHeight - startingPosY - startingDistY)));

    private void SetScale(float scale)
    {
        trans!.LocalScale = new Vector3(scale, scale, scale);
        if (disc != null) disc.Radius = _discRadius * scale;
    }
}
