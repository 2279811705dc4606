using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The net's two movements on its animator's triggers: "Shake" wobbles it for a moment; "Goal" lets it drop, the
/// bottom stretching down as the ball goes through, and spring back.
/// </summary>
public sealed class HoopNet : Component
{
    public const float ShakeSeconds = 0.45f;
    public const float DropSeconds = 0.7f;

    public Animator? animator;
    public Transform? net;
    public float dropStretch = 0.55f;
    public float shakeDegrees = 9f;

    private float _shake = -1f;
    private float _drop = -1f;

    /// <summary>How far the net is stretched now: 0 at rest, up to the drop's stretch mid-drop.</summary>
    public float Stretch { get; private set; }

    public bool IsDropping => _drop >= 0f;

    protected override void OnUpdate()
    {
        if (animator == null || net == null) return;
        if (animator.ConsumeTrigger("Shake")) _shake = 0f;
        if (animator.ConsumeTrigger("Goal")) _drop = 0f;
        float dt = Time.DeltaTime;
        float tilt = 0f;
        if (_shake >= 0f)
        {
            _shake += dt;
            float left = 1f - _shake / ShakeSeconds;
            tilt = left > 0f ? MathF.Sin(_shake * 40f) * shakeDegrees * left : 0f;
            if (left <= 0f) _shake = -1f;
        }

        Stretch = 0f;
        if (_drop >= 0f)
        {
            _drop += dt;
            float t = _drop / DropSeconds;
            // Down fast as the ball passes, then a damped spring back to rest.
            Stretch = t < 1f ? dropStretch * MathF.Sin(MathF.PI * MathF.Min(1f, t * 1.6f)) * (1f - t * 0.4f) : 0f;
            if (t >= 1f) _drop = -1f;
        }

        net.LocalScale = new Vector3(1f - Stretch * 0.25f, 1f + Stretch, 1f - Stretch * 0.25f);
        net.LocalRotation = Rotations.FromEuler(tilt, 0f, tilt * 0.5f);
    }
}
