/*
 * Jitters a transform around a stored rest position. Shake only records a duration and an amount;
 * OnUpdate does the moving and counts the duration down. Once that runs out, OnUpdate puts the
 * transform back and adds up the rest time that Shake checks before taking another request.
 */
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Game.App.Startup;

namespace Quillon.Game.App.UI.Components;

/// <summary>Shakes a transform about its place for a while; shakes closer together than the cooldown are ignored.</summary>
public class ShakeEffect : Component
{
    public Transform? objTransform;
    public float shakeDuration;
    public float shakeAmount = 0.7f;
    public float decreaseFactor = 1f;
    public Vector3 originalPos;
    public float minSecBetweenShakes = 0.5f;

    /// <summary>Starts at the cooldown, so the very first shake is taken.</summary>
    public float secNotShaking = 0.5f;

    public float MinSecBetweenShakes
    {
        get => minSecBetweenShakes;
        set => minSecBetweenShakes = value;
    }

    public void Shake(float duration, float amount)
    {
        // secNotShaking is 0 during a shake and grows only at rest, so with the default fields a
        // 0.3 s shake blocks others for about 0.8 s.
        if (secNotShaking < minSecBetweenShakes)
        {
            return;
        }

        secNotShaking = 0f;
        shakeDuration = duration;
        shakeAmount = amount;
    }

    protected override void OnCreate() => objTransform ??= Transform;

    /// <summary>
    /// OnUpdate writes the position in each frame, shaking or not, so a later move made elsewhere
    /// is overwritten unless originalPos changes too.
    /// </summary>
    protected override void OnStart() => originalPos = objTransform!.LocalPosition;

    protected override void OnUpdate()
    {
        if (objTransform is null)
        {
            return;
        }

        if (shakeDuration > 0f)
        {
            // The offset is taken from the rest position, not from the last frame, so the jitter
            // cannot drift away.
            objTransform.LocalPosition = originalPos + GameHost.Random.InsideUnitSphere * shakeAmount;
            shakeDuration -= Time.DeltaTime * decreaseFactor;
        }
        else
        {
            objTransform.LocalPosition = originalPos;
            shakeDuration = 0f;
            secNotShaking += Time.DeltaTime;
        }
    }
}
