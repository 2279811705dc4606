using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI;

/// <summary>
/// The thumb over a control that shows what to do with it: with the animator flag "TutorialTapThumb" it taps
/// (presses in and lifts), without it it drags the stick out and back.
/// </summary>
public class TutorialThumb : Component
{
    public const float TapsPerSecond = 1.6f;
    public const float DragReach = 80f;

    public Animator? animator;
    public RectTransform? finger;
    private Vector2 _rest;
    private float _phase;

    protected override void OnStart()
    {
        if (finger != null) _rest = finger.AnchoredPosition;
    }

    protected override void OnEnable() => _phase = 0f;

    protected override void OnUpdate()
    {
        if (finger == null || animator == null) return;
        _phase = (_phase + Time.DeltaTime * TapsPerSecond) % 1f;
        float wave = 0.5f - 0.5f * MathF.Cos(_phase * 2f * MathF.PI);
        if (animator.GetBool(Tutorial.TapThumbFlag))
        {
            float press = 1f - 0.18f * wave;
            finger.LocalScale = new Vector3(press, press, 1f);
            finger.AnchoredPosition = _rest;
        }
        else
        {
            finger.LocalScale = Vector3.One;
            finger.AnchoredPosition = _rest + new Vector2(DragReach * wave, DragReach * 0.45f * wave);
        }
    }
}
