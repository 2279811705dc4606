using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// Poses a fan's body from its animator: "FanIdle" sits still, "FanJubilate1" jumps, "FanJubilate2" jumps and
/// sways, "FanShout" leans forward. Each fan keeps its own phase, so a stand never moves as one.
/// </summary>
public sealed class FanPose : Component
{
    public Animator? animator;
    public Transform? body;
    public float jumpHeight = 0.25f;
    public float shoutLean = 14f;
    public float phase;

    private Vector3 _rest;
    private bool _hasRest;

    protected override void OnLateUpdate()
    {
        if (animator == null || body == null) return;
        if (!_hasRest)
        {
            _rest = body.LocalPosition;
            _hasRest = true;
        }

        float t = (float)Time.Elapsed * 2.4f + phase;
        float hop = 0f, sway = 0f, lean = 0f;
        if (animator.GetBool("FanJubilate1")) hop = MathF.Abs(MathF.Sin(t * 2f)) * jumpHeight;
        else if (animator.GetBool("FanJubilate2"))
        {
            hop = MathF.Abs(MathF.Sin(t * 2f)) * jumpHeight * 0.6f;
            sway = MathF.Sin(t) * 12f;
        }
        else if (animator.GetBool("FanShout")) lean = shoutLean * (0.75f + 0.25f * MathF.Sin(t * 3f));

        body.LocalPosition = _rest + new Vector3(0f, hop, 0f);
        body.LocalRotation = Rotations.FromEuler(lean, 0f, sway);
    }
}
