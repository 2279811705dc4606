using System.Collections;
using System.Numerics;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;

namespace Quillon.Game.Progression;

/// <summary>The closed bag on the bag screen: which picture it shows, its sounds, and its opening on the first tap.</summary>
public class OpenBagAnim : Component
{
    public const string TappedTrigger = "tapped";
    public const string LayoutName = "rewards/bag";

    /// <summary>How long the bag shakes before it bursts open, within the first prize's opening delay.</summary>
    public const float ShakeSeconds = 0.3f;

    /// <summary>The bag picture: "bagLarge", "bagMedium" or "bagSmall".</summary>
    public string bagIcon = string.Empty;

    /// <summary>The animation trigger set last; the bag's looks read it.</summary>
    public string trigger = string.Empty;

    private SceneObject? _bag;
    private SceneObject? _burst;
    private float _seconds;
    private float _tappedAt = -1f;
    private Vector2 _home;

    public static OpenBagAnim Create(SceneObject parent)
    {
        var root = RewardWidgets.Build(LayoutName, parent);
        var anim = root.AddComponent<OpenBagAnim>();
        anim._bag = LayoutLibrary.Node(root, "Bag");
        anim._home = anim._bag.RectTransform!.AnchoredPosition;
        anim._burst = LayoutLibrary.Node(root, "Burst");
        return anim;
    }

    public void Setup(RewardOpener.RewardType bagType)
    {
        bagIcon = bagType switch
        {
            RewardOpener.RewardType.MvpBag => "bagLarge",
            RewardOpener.RewardType.AllStarBag => "bagMedium",
            _ => "bagSmall",
        };
        if (_bag is not null && LayoutLibrary.Node(_bag, "Body").GetComponent<Image>() is { } body)
        {
            GameHost.Layouts.Theme.Apply(body, bagIcon switch { "bagLarge" => "bag.large", "bagMedium" => "bag.medium", _ => "bag.small" });
            ShowShopPicture(_bag);
        }

        StartRoutine(Arrive());
    }

    // The shop's own picture of the bag where it has one, so the bag opened is the bag bought; else the drawn bag.
    private void ShowShopPicture(SceneObject bag)
    {
        if (ShopImages.Instance.BagPicture(bagIcon) is not { } picture)
        {
            return;
        }

        LayoutLibrary.Get<Image>(bag, "Picture").Picture = picture;
        LayoutLibrary.Node(bag, "Picture").SetActive(true);
        LayoutLibrary.Node(bag, "Handle").SetActive(false);
        LayoutLibrary.Node(bag, "Body").SetActive(false);
    }

    public void Tapped()
    {
        trigger = TappedTrigger;
        _tappedAt = _seconds;
        StartRoutine(Burst());
    }

    public void Remove() => SceneObject.Destroy(SceneObject);

    // The closed bag breathes; once tapped it shakes, then the burst grows where it was.
    protected override void OnUpdate()
    {
        _seconds += Time.DeltaTime;
        if (_bag is null)
        {
            return;
        }

        if (_tappedAt < 0f)
        {
            float breath = 1f + 0.03f * MathF.Sin(_seconds * 3f);
            _bag.Transform.LocalScale = new Vector3(breath, breath, 1f);
            return;
        }

        float since = _seconds - _tappedAt;
        if (since < ShakeSeconds)
        {
            float shake = 14f * MathF.Sin(since * 70f) * (1f - since / ShakeSeconds);
            _bag.RectTransform!.AnchoredPosition = _home + new Vector2(shake, 0f);
            return;
        }

        _bag.SetActive(false);
        if (_burst is not null)
        {
            _burst.SetActive(true);
            float grow = 1f + 3f * MathF.Min(1f, (since - ShakeSeconds) / 0.5f);
            _burst.Transform.LocalScale = new Vector3(grow, grow, 1f);
        }
    }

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
