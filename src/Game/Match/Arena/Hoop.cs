using Quillon.Engine.Animation;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>One hoop of the gym: its rim rattles at every hit, and its net shakes on a hit and drops on a basket.</summary>
public sealed class Hoop : Component
{
    public static readonly AnimatorController NetController = new("NetController",
        [new AnimatorParameter("Shake", AnimatorParameterKind.Trigger), new AnimatorParameter("Goal", AnimatorParameterKind.Trigger)]);

    public Transform? rim;
    public Animator? netAnimController;
    public ShakeEffect? rimShakeEffect;

    public Transform? Rim => rim;

    public void BallHitRim()
    {
        if (rimShakeEffect != null)
        {
            rimShakeEffect.MinSecBetweenShakes = 0f;
            rimShakeEffect.Shake(0.3f, 0.05f);
        }

        netAnimController?.SetTrigger("Shake");
    }

    public void Goal() => netAnimController?.SetTrigger("Goal");
}
