using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Progression.Screens;

/// <summary>
/// The home screen's progression boxes, attached by node path to its layout: the trophy road button with its bar
/// towards the next step, the tokens of the last match flying into the game-bag box, the season and its countdown,
/// the token pool and its next refill on the play button, the medium-bag offer with its odds, the prize-code button
/// and the username colours under the VIP lock.
/// </summary>
public static class RoadHome
{
    public static void Attach(SceneObject home)
    {
        ArgumentNullException.ThrowIfNull(home);
        RoadButton(home);
        if (LayoutLibrary.Node(home, "GameBag").GetComponent<BagBox>() is { } bag)
        {
            bag.collectEffectGenerator = RoadScreens.GeneratorTemplate(home.Engine);
            bag.tokenIconTemplate = RoadScreens.TokenIconTemplate(home.Engine);
        }

        var season = LayoutLibrary.Node(home, "Season").AddComponent<TimeUntilLeaderboardReset>();
        season.seasonLabel = LayoutLibrary.Get<Label>(home, "Season/Label");
        season.timeUntilNextReset = LayoutLibrary.Get<Label>(home, "Season/Countdown");

        // The pool's own box writes the play button's count, with its cap and the next refill beside it.
        if (home.GetComponent<PlayerSummary>() is { } summary)
        {
            summary.tokens = null;
        }

        var pool = LayoutLibrary.Node(home, "Play/Tokens").AddComponent<AvailableTokensBox>();
        pool.amountAvailableText = LayoutLibrary.Get<Label>(home, "Play/Tokens/Value");
        pool.nextRechargeText = LayoutLibrary.Get<Label>(home, "TokenRefill");

        var offer = LayoutLibrary.Node(home, "BagOffer").AddComponent<BuyReward>();
        offer.nameText = LayoutLibrary.Get<Label>(home, "BagOffer/Name");
        offer.quantityText = LayoutLibrary.Get<Label>(home, "BagOffer/Quantity");
        offer.priceText = LayoutLibrary.Get<Label>(home, "BagOffer/Price/Value");
        LayoutLibrary.Get<Button>(home, "BagOffer").OnClick.AddListener(offer.OnClick);
        MainUiScreens.ModalButtonAt(home, "BagOffer/Odds", MainUiModal.BagOdds);

        var coupon = LayoutLibrary.Node(home, "Coupon").AddComponent<CouponButton>();
        LayoutLibrary.Get<Button>(home, "Coupon").OnClick.AddListener(coupon.OnClick);

        MainUiScreens.ScreenButtonAt(home, "Vip/Colors", MainUiScreen.EditUsername);
        var lockOverlay = LayoutLibrary.Node(home, "Vip/Lock").AddComponent<VipReqButton>();
        lockOverlay.requirement = VipPassOffer.Requirement.UsernameColors;
        LayoutLibrary.Get<Button>(home, "Vip/Lock").OnClick.AddListener(lockOverlay.OnClick);
    }

    private static TrophyRoadButton RoadButton(SceneObject home)
    {
        const string path = "Nav/TrophyRoad";
        var button = LayoutLibrary.Node(home, path).AddComponent<TrophyRoadButton>();
        var fill = LayoutLibrary.Node(home, path + "/Bar/Fill");
        button.barFillBox = fill.AddComponent<BarFillBox>();
        button.barFillBox.fill = fill.RectTransform;
        button.totalTrophies = LayoutLibrary.Get<Label>(home, path + "/Count");
        button.reachedPointIcon = LayoutLibrary.Node(home, path + "/Reached");
        button.collectEffectGenerator = RoadScreens.GeneratorTemplate(home.Engine);
        button.trophyIconTemplate = RoadScreens.TrophyIconTemplate(home.Engine);
        var glow = LayoutLibrary.Node(home, path + "/Bar/Glow");
        glow.AddComponent<AttentionPulse>();
        button.anim = glow;
        return button;
    }
}
