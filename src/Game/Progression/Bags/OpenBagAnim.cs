using System.Collections;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;

namespace Quillon.Game.Progression;

/// <summary>The closed bag on the bag screen: which picture it shows, its sounds, and its opening on the first tap.</summary>
public class OpenBagAnim : Component
{
    public const string TappedTrigger = "tapped";

    /// <summary>The bag picture: "bagLarge", "bagMedium" or "bagSmall".</summary>
    public string bagIcon = string.Empty;

    /// <summary>The animation trigger set last; the bag's looks read it.</summary>
    public string trigger = string.Empty;

    public static OpenBagAnim Create(SceneObject parent) => RewardWidgets.Node("OpenBagAnim", parent).AddComponent<OpenBagAnim>();

    public void Setup(RewardOpener.RewardType bagType)
    {
        bagIcon = bagType switch
        {
            RewardOpener.RewardType.MvpBag => "bagLarge",
            RewardOpener.RewardType.AllStarBag => "bagMedium",
            _ => "bagSmall",
        };
        StartRoutine(Arrive());
    }

    public void Tapped()
    {
        trigger = TappedTrigger;
        StartRoutine(Burst());
    }

    public void Remove() => SceneObject.Destroy(SceneObject);

    private IEnumerator Arrive()
    {
        RewardWidgets.Play(s => s.Whoosh_veryLow, 1f);
        yield return new WaitSeconds(0.45f);
        RewardWidgets.Play(s => s.one_dribble, 1f);
    }

    private IEnumerator Burst()
    {
        yield return new WaitSeconds(0.15f);
        RewardWidgets.Play(s => s.noAmmo_quick, 1f);
        RewardWidgets.Play(s => s.Chime_alien, 1f);
        yield return new WaitSeconds(0.15f);
        RewardWidgets.Play(s => s.Chime_simmering, 1f);
        yield return new WaitSeconds(3f);
        SceneObject.Destroy(SceneObject);
    }
}
