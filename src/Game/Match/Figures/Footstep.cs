using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// One footprint of a trail's pool. It appears at an opacity of 0.1 and loses 0.0005 every fixed step, so it is
/// gone 200 steps later; the picture is drawn at that share of its own tint, so the print stays readable on the floor.
/// </summary>
public sealed class Footstep : Component
{
    public const float StartAlpha = 0.1f;
    public const float FadePerStep = 0.0005f;

    public WorldPicture? footSprite;

    public float alpha;

    public void Fade(float value)
    {
        alpha = value;
        if (footSprite != null) footSprite.Alpha = alpha / StartAlpha;
    }

    public void FadeComplete() => SceneObject.SetActive(false);

    protected override void OnCreate() => footSprite ??= GetComponent<WorldPicture>();

    protected override void OnEnable() => Fade(StartAlpha);

    protected override void OnFixedUpdate()
    {
        float next = alpha - FadePerStep;
        if (next > 0f) Fade(next);
        else FadeComplete();
    }
}
