using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>A wall that shakes when the ball hits near it; it joins the shake manager 5 s after it starts.</summary>
public sealed class BounceWall : Component
{
    public const float SecondsBeforeJoining = 5f;

    public ShakeEffect? shakeEffect;
    public float timeStarted;
    public bool setReference;

    protected override void OnStart() => timeStarted = (float)Time.Elapsed;

    protected override void OnFixedUpdate()
    {
        if (setReference || (float)Time.Elapsed - timeStarted <= SecondsBeforeJoining || ShakeEffectManager.instance is not { } manager) return;
        if (shakeEffect != null) manager.AddBounceWall(shakeEffect);
        setReference = true;
    }
}
