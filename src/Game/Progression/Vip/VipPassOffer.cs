using System.Globalization;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// The offer of the VIP pass: first a dialog that says why the pass is needed, then the buy box with its gold
/// price. The pass covers the season it is bought in, and the next one too when bought in the last 8 days.
/// </summary>
public class VipPassOffer : Component
{
    public const string Template = "UI/VipPassOffer";
    public const string LayoutName = "vip-pass-offer";
    public const string HeadingTerm = "VIP Pass";
    public const string SuccessTerm = "Successfully completed purchase!";

    public enum Requirement
    {
        Customizations = 0,
        Tournaments = 1,
        DailyRewards = 2,
        Promotion = 3,
        UsernameColors = 4,
    }

    public SceneObject? buyBox;
    public SceneObject? freeItemsLabel;
    public Label? nextSeasonText;
    public Label? priceText;

    /// <summary>The gold price of the pass.</summary>
    public int PRICE = 45;

    /// <summary>Hidden while the offer is up, shown again when it goes; optional.</summary>
    public SceneObject? hideThisWhenShown;
    public Dialog? reqDialog;

    public readonly string[] reqHeadings =
    [
        "VIP Pass Required",
        "VIP Pass Required",
        "VIP Pass Required",
        "VIP Pass",
        "VIP Pass Required",
    ];

    public readonly string[] reqs =
    [
        "You must have a VIP Pass to use customizations.",
        "To play in this tournament you must have a VIP Pass or join a team created by someone who does.",
        "You must have a VIP Pass to collect the VIP daily reward.",
        "Now is the perfect time to buy the Season 123 VIP Pass!",
        "You need a VIP Pass to change username colors.",
    ];

    private Dialog? _successDialog;

    /// <summary>
    /// Opens the offer over the menus' popups for this reason, or over a scene's own anchor where the menus are not
    /// loaded (the tournaments); none in a scene with neither.
    /// </summary>
    public static VipPassOffer? Setup(Requirement requirement, SceneObject? hideThisWhenShown, SceneObject? popupsAnchor = null)
    {
        var engine = GameHost.Engine;
        if ((MainUiIcons.instance?.POPUPS ?? popupsAnchor?.Transform) is not { } popups || engine.Resources.LoadTemplate(Template) is not { } template)
        {
            return null;
        }

        var offer = engine.Resources.Instantiate(template, popups, popups.Position).GetComponent<VipPassOffer>();
        offer?.Show(requirement, hideThisWhenShown);
        return offer;
    }

    /// <summary>The built layout with its behaviour, for the template.</summary>
    public static SceneObject Build(Quillon.Engine.GameEngine engine)
    {
        var root = GameHost.Layouts.Build(LayoutName, null, engine);
        var offer = root.AddComponent<VipPassOffer>();
        offer.buyBox = LayoutLibrary.Node(root, "BuyBox");
        offer.freeItemsLabel = LayoutLibrary.Node(root, "BuyBox/FreeItems");
        offer.nextSeasonText = LayoutLibrary.Get<Label>(root, "BuyBox/NextSeason");
        offer.priceText = LayoutLibrary.Get<Label>(root, "BuyBox/Buy/Label");
        LayoutLibrary.Get<Button>(root, "BuyBox/Buy").OnClick.AddListener(offer.BuyOnClick);
        LayoutLibrary.Get<Button>(root, "Backdrop").OnClick.AddListener(offer.BgOnClick);
        return root;
    }

    public void Show(Requirement requirement, SceneObject? hide)
    {
        buyBox?.SetActive(false);
        hideThisWhenShown = hide;
        hide?.SetActive(false);

        var localization = GameHost.Localization;
        int index = Math.Clamp((int)requirement, 0, reqs.Length - 1);
        string heading = localization.Translate(reqHeadings[index]);
        string text = localization.Translate(reqs[index]);
        if (text.Length == 0)
        {
            text = reqs[index];
        }

        text = text.Replace("123", TimeUntilLeaderboardReset.GetCurrentSeasonNum(0), StringComparison.Ordinal);
        if (priceText is not null) priceText.Text = PRICE.ToString(CultureInfo.InvariantCulture);
        reqDialog = OpenDialog(heading.ToUpperInvariant(), text);
    }

    private Dialog? OpenDialog(string heading, string text)
    {
        var template = (MainUiManager.Live?.MainUiPrefabs ?? MainUiPrefabs.From(Engine)).dialogPrefab;
        if (template is null)
        {
            return null;
        }

        var dialog = Engine.Resources.Instantiate(template, Transform, Transform.Position).GetComponent<Dialog>();
        dialog?.Setup(SceneObject, heading, text, GameHost.Localization.Translate("OK").ToUpperInvariant(), string.Empty, false, false, 0);
        return dialog;
    }

    /// <summary>The requirement's OK leads to the buy box; the success dialog's OK ends the offer.</summary>
    public void DialogOkOnClick()
    {
        if (reqDialog is { IsAlive: true } requirement)
        {
            requirement.Close();
            reqDialog = null;
            ShowBuyBox();
            return;
        }

        Close();
    }

    public void ShowBuyBox()
    {
        buyBox?.SetActive(true);
        bool nextSeason = PlayerJSON.Instance.VipPurchaseIncludesNextSeason();
        freeItemsLabel?.SetActive(nextSeason);
        nextSeasonText?.SceneObject.SetActive(nextSeason);
        if (nextSeason && nextSeasonText is not null)
        {
            nextSeasonText.Text = TimeUntilLeaderboardReset.GetCurrentSeasonNum(1) + ": " + GameHost.Localization.Translate(HeadingTerm).ToUpperInvariant();
        }
    }

    public void BuyOnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        hideThisWhenShown?.SetActive(true);
        var player = PlayerJSON.Instance;
        if (player.gold >= PRICE)
        {
            player.GiveVip();
            player.SaveRewards(RewardOpener.RewardType.Gold, -PRICE, 0);
            if (GameHost.ActiveSceneName == MainUiManager.SceneName)
            {
                RewardOpener.Instance?.OpenRewards();
            }

            AnalyticsManager.Instance.LogEvent("VIP_PURCHASED", GetLoggingVars());
            ShowSuccessDialog();
            return;
        }

        ShowMessage(GameHost.Localization.Translate(ShopData.GetInsufficiantFundsTerm(RewardOpener.RewardType.Gold)));
        if (GameHost.ActiveSceneName == MainUiManager.SceneName)
        {
            MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
            MainUiManager.SetToScreen(MainUiScreen.Shop);
            Close();
        }
    }

    /// <summary>A tap beside the buy box closes the offer; beside the dialogs it does nothing.</summary>
    public void BgOnClick()
    {
        if (buyBox is not { ActiveSelf: true } || _successDialog is { IsAlive: true })
        {
            return;
        }

        MatchSounds.Play(static s => s.select, 0.3f);
        hideThisWhenShown?.SetActive(true);
        Close();
    }

    public void ShowSuccessDialog()
    {
        var localization = GameHost.Localization;
        buyBox?.SetActive(false);
        _successDialog = OpenDialog(localization.Translate(HeadingTerm).ToUpperInvariant(), localization.Translate(SuccessTerm));
        MatchSounds.Play(static s => s.trumpet_chime_3, 1f);
    }

    public void ShowMessage(string text) => HoverMessage.Show(text);

    // The analytics have always reported the fixed figure 99 as the price, not the gold price.
    public string[] GetLoggingVars() => EconomyAnalytics.Parameters("price:99")
        .Concat(["currentScreen:" + MainUiManager.currentScreen, "scene:" + GameHost.ActiveSceneName]).ToArray();

    private void Close()
    {
        if (IsAlive)
        {
            SceneObject.Destroy(SceneObject);
        }
    }
}
