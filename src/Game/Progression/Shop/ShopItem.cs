/*
 * Builds a shop tile from a layout, fills it from a ShopItemSetup and reacts to time and taps.
 * Create must come first, as it finds the parts by path and hooks up the button; Setup then
 * chooses one filling method by offer and kind, and finishes with the footer and the confirming
 * look. Parts a layout lacks stay null and are skipped, so different layouts can share this code.
 * Afterwards OnFixedUpdate keeps the countdown going for tiles that end at midnight, and OnClick
 * sends the stored setup to the shop or toggles the info text.
 */
using System.Globalization;
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Zozaz;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Progression;

/// <summary>One tile of the shop: heading, picture, price footer, and the marks of a day offer (ribbon countdown, claimed, VIP lock).</summary>
public class ShopItem : Component
{
    /// <summary>The free tile's footer, in the shop's green.</summary>
    public const string FreeColourOpen = "<color=#66BB22>";
    public const string FreeColourClose = "</color>";

    /// <summary>Below this many seconds to the backend's midnight a day tile removes itself.</summary>
    public const int SecondsKeptBeforeMidnight = 3;

    /// <summary>The countdown runs this far behind the real time left, so it never shows a day that is already over.</summary>
    public const int CountdownLead = 5;

    public const float SelectVolume = 0.3f;

    public SceneObject? ribbonBox;
    public Label? ribbonText;
    public SceneObject? headingBg;
    public Label? headingText;
    public Label? footerText;
    public SceneObject? footerCurrencyBox;
    public Label? footerAmountText;
    /// <summary>
    /// Set only when SetupFree makes the word on a claimable free tile pulse.
    /// </summary>
    public AttentionPulse? footerAmountAnimator;
    public Label? footerPrevPriceText;
    public Image? footerCurrencyIcon;
    public Image? pictureBg;
    public Image? pictureShadow;
    public Image? pictureImage;
    public Label? pictureAmountText;
    public SceneObject? battlerHolder;
    public SceneObject? claimedBox;
    public SceneObject? vipBox;
    public SceneObject? vipLabel;
    public Button? button;
    public SceneObject? infoBox;
    public Label? infoText;
    public RectTransform? rect;
    public SceneObject? alertIcon;
    public ShopImages? shopImages;
    public bool isSmall;
    public ShopItemSetup? setup;
    /// <summary>
    /// Taken from the setup; while true, each fixed update refreshes the countdown and may remove
    /// the tile.
    /// </summary>
    public bool expiresAtMidnight;

    /// <summary>A tile built from its layout under the parent, its parts found by name.</summary>
    public static ShopItem Create(SceneObject parent, string layout, bool small, ShopImages? images)
    {
        var root = GameHost.Layouts.Build(layout, parent, parent.Engine);
        var item = root.AddComponent<ShopItem>();
        item.isSmall = small;
        item.shopImages = images ?? ShopImages.Instance;
        item.rect = root.RectTransform;
        // The one part a layout cannot do without, since the click listener is attached to it
        // straight away.
        item.button = LayoutLibrary.Get<Button>(root, "Body");
        item.button.OnClick.AddListener(item.OnClick);
        SceneObject? Find(string path) => Optional(root, path);
        T? Get<T>(string path) where T : class => Find(path)?.GetComponent<T>();
        item.headingBg = Find("Body/Heading");
        item.headingText = Get<Label>("Body/Heading/Text");
        item.vipLabel = Find("Body/Picture/VipLabel");
        // Layouts place the ribbon either on the body or inside the picture; the body's is
        // preferred when both exist.
        item.ribbonBox = Find("Body/Ribbon") ?? Find("Body/Picture/Ribbon");
        item.ribbonText = item.ribbonBox?.GetComponentInChildren<Label>(true);
        item.pictureBg = Get<Image>("Body/Picture");
        item.pictureShadow = Get<Image>("Body/Picture/Shadow");
        item.pictureImage = Get<Image>("Body/Picture/Image");
        item.pictureAmountText = Get<Label>("Body/Picture/Amount");
        item.battlerHolder = Find("Body/Picture/Battler");
        item.footerText = Get<Label>("Body/Footer/Text");
        item.footerCurrencyBox = Find("Body/Footer/Currency");
        item.footerAmountText = Get<Label>("Body/Footer/Currency/Amount");
        item.footerPrevPriceText = Get<Label>("Body/Footer/Currency/Previous");
        item.footerCurrencyIcon = Get<Image>("Body/Footer/Currency/Icon");
        item.claimedBox = Find("Claimed");
        item.vipBox = Find("Vip");
        item.alertIcon = Find("Alert");
        item.infoBox = Find("Info");
        item.infoText = Get<Label>("Info/Text");
        return item;
    }

    /// <summary>
    /// Walks one path segment at a time through direct children, so "Body/Footer/Currency" goes
    /// from root to Body, then Footer, then Currency. Names must match exactly, the first match
    /// wins, and a missing step gives null instead of an error.
    /// </summary>
    private static SceneObject? Optional(SceneObject root, string path)
    {
        var node = root;
        foreach (string name in path.Split('/'))
        {
            node = node.Transform.Children.Select(c => c.Owner).FirstOrDefault(c => c.Name == name);
            if (node is null)
            {
                return null;
            }
        }

        return node;
    }

    /// <summary>
    /// Stores the setup before anything else because the filling methods read it through the field.
    /// A day offer is recognised before its kind is looked at, so free cash goes to SetupFree and
    /// not to SetupCash. A kind outside the switch keeps the texts and pictures of its layout.
    /// </summary>
    public ShopItem Setup(ShopItemSetup itemSetup)
    {
        setup = itemSetup;
        expiresAtMidnight = itemSetup.expiresAtMidnight;
        // Cleared before the branches, because only sale and battler tiles write a previous price.
        if (footerPrevPriceText is not null) footerPrevPriceText.Text = string.Empty;
        if (itemSetup.IsDayFree)
        {
            SetupFree();
        }
        else if (itemSetup.IsDaySale)
        {
            SetupSale();
        }
        else
        {
            switch (itemSetup.type)
            {
                case Type.GameBag or Type.AllStarBag or Type.MvpBag:
                    SetupBag();
                    break;
                case Type.UpgradePoints:
                    SetupUpgradePoints();
                    break;
                case Type.Cash:
                    SetupCash();
                    break;
                case Type.NewChampion:
                    SetupBattler();
                    break;
            }
        }

        if (expiresAtMidnight)
        {
            // Puts the time on the ribbon at once instead of waiting for the first fixed update.
            UpdateCountdown();
        }

        footerText?.SceneObject.SetActive(false);
        footerCurrencyBox?.SetActive(true);
        // A free tile carries a word where the price would be, so a currency icon beside it would
        // make no sense.
        footerCurrencyIcon?.SceneObject.SetActive(!itemSetup.IsDayFree);
        // Has to come last: the filling methods may have switched on the ribbon and the alert,
        // which the copy in the confirmation box must not show. The price is hidden too, since
        // that box has it on its buy button.
        if (itemSetup.confirming)
        {
            footerText?.SceneObject.SetActive(true);
            if (footerText is not null) footerText.Text = Translate("Information").ToUpperInvariant();
            footerCurrencyBox?.SetActive(false);
            ribbonBox?.SetActive(false);
            alertIcon?.SetActive(false);
        }

        return this;
    }

    /// <summary>
    /// Covers a tile whose shopImages was not set by Create.
    /// </summary>
    private ShopImages Images => shopImages ??= ShopImages.Instance;

    private void SetupBag()
    {
        var type = setup!.type;
        string name = Translate(ShopData.GetRewardTypeNameTerm(type)).ToUpperInvariant();
        SetHeading(name);
        // Without a heading in the layout the name is written on the picture instead, so it
        // appears once in either case.
        SetAmount(headingText is null ? name : string.Empty);
        SetLook(Images.BagLook(type));
        // GetPrice looks bags up by kind, so the 1 has no effect on the result.
        SetPrice(ShopData.GetPrice(type, 1, false), type == Type.GameBag ? Type.Cash : Type.Gold);
        SetRibbon(string.Empty);
        SetInfo(ShopData.GetInfoTerm(type));
    }

    private void SetupCash()
    {
        // One index for looks, quantities, prices and ribbons. The parsers insist on equal counts,
        // so an n that fits one list fits all four.
        int n = setup!.num;
        SetHeading(Translate("Cash").ToUpperInvariant());
        SetLook(Images.CashLooks[n]);
        SetAmount(ShopData.CASH_QUANTITIES[n].ToString(CultureInfo.InvariantCulture));
        if (pictureAmountText is not null) pictureAmountText.Color = GameHost.Layouts.Theme.Colour("shopCashAmount");
        SetPrice(ShopData.CASH_PRICES[n], Type.Gold);
        SetRibbon(ShopData.CASH_PACK_RIBBONS[n]);
        SetInfo("Use Cash to purchase upgrades!");
    }

    private void SetupUpgradePoints()
    {
        // Indexes looks, quantities and prices alike; an index outside them throws.
        int n = setup!.Index;
        SetHeading(Translate("Strength Points").ToUpperInvariant());
        SetLook(Images.UpgradePointsLooks[n]);
        SetAmount(ShopData.UPGRADE_POINTS_QUANTITIES[n].ToString(CultureInfo.InvariantCulture));
        SetPrice(ShopData.UPGRADE_POINTS_PRICES[n], Type.Gold);
        SetInfo("Choose Any Battler");
        SetClaimed(setup.IsClaimed);
    }

    private void SetupBattler()
    {
        var champion = (ChampionInfo.Character)setup!.Index;
        SetHeading(Translate("New Battler").ToUpperInvariant());
        SetLook(Images.BattlerLook);
        // With index 0 only the heading and look are set; amount, price, info and claimed mark
        // stay as the layout has them.
        if (setup.Index == 0)
        {
            return;
        }

        // Grows from the present width, 200 becoming 300, so a battler tile should be set up once:
        // another Setup would make it 450 and add a second BattlerItem.
        if (rect is not null) rect.SetWidth(rect.Size.X * 1.5f);
        if (battlerHolder is not null)
        {
            battlerHolder.AddComponent<BattlerItem>().Setup(champion);
        }

        SetAmount(ChampionInfo.GetChampName(champion));
        SetPrice(ShopData.GetPrice(Type.NewChampion, setup.Index, false), Type.Gold);
        if (footerPrevPriceText is not null) footerPrevPriceText.Text = ShopData.BattlerPreviousPrice.ToString(CultureInfo.InvariantCulture);
        SetInfo("Instant unlock!");
        SetClaimed(setup.IsClaimed);
    }

    private void SetupSale()
    {
        // The row of the day offer, shared by its look, quantity, price and previous price.
        int n = setup!.Index;
        var type = setup.type;
        SetHeading(Translate(ShopData.GetRewardTypeNameTerm(type)).ToUpperInvariant());
        SetLook(Images.SaleItemLooks[n]);
        int quantity = ShopData.GetQuantity(type, n, false, false, true);
        // A single item needs no number: 1 gives an empty label, 5 gives "5".
        SetAmount(quantity >= 2 ? quantity.ToString(CultureInfo.InvariantCulture) : string.Empty);
        SetPrice(ShopData.GetPrice(type, n, true), ShopData.GetPriceCurrency(type, true));
        if (footerPrevPriceText is not null) footerPrevPriceText.Text = ShopData.GetSalePricePrev(type, n).ToString(CultureInfo.InvariantCulture);
        SetInfo(ShopData.GetInfoTerm(type));
        // Runs after the amount, info and previous price are written, because the logo's name and
        // description take over those labels and the previous price is blanked.
        if (type == Type.CusItem)
        {
            SetupLogo();
        }

        SetClaimed(setup.IsClaimed);
    }

    // The logo of the day shows the item itself through the customisation item's details, with its description; a
    // logo the catalogue does not know hides the tile rather than selling something unseen.
    private void SetupLogo()
    {
        string id = GameHost.Storage.GetString(Shop.SALE_CUS_ID);
        try
        {
            // An unknown id is turned into an exception so that it ends in the same catch as any
            // other failure.
            var item = RewardItems.Catalogue().Get(id) ?? throw new InvalidDataException("no item \"" + id + "\" in the catalogue");
            // Reuses the component when there is one, so repeating Setup does not stack up copies.
            var details = SceneObject.GetComponent<CusItemDetails>() ?? SceneObject.AddComponent<CusItemDetails>();
            // The details component is given this tile's own image and labels to fill, which must
            // happen before its Setup call.
            details.image = pictureImage;
            details.nameText = pictureAmountText;
            details.desc = infoText;
            details.Setup(item);
            if (pictureImage is { Picture: null })
            {
                // A logo whose picture is not among the resources (or still on its way) shows as a badge in its colour.
                pictureImage.Picture = ShopImages.LogoStandIn(item);
                // SetLook made the image transparent if the look had no picture, so the badge
                // would stay invisible without this.
                pictureImage.Color = Color.White;
            }

            if (footerPrevPriceText is not null) footerPrevPriceText.Text = string.Empty;
        }
        catch (Exception error)
        {
            GameLog.Error("ShopItem.SetupLogo: " + error.Message);
            // The error stops here, so Setup carries on and its caller sees no exception. Later
            // steps touch only the tile's parts and do not switch the tile itself back on.
            SceneObject.SetActive(false);
        }
    }

    /// <summary>
    /// Serves both the plain and the VIP free tile. What differs is the quantity, the VIP label and
    /// the lock.
    /// </summary>
    private void SetupFree()
    {
        int n = setup!.Index;
        var type = setup.type;
        SetHeading(Translate(ShopData.GetRewardTypeNameTerm(type)).ToUpperInvariant());
        SetLook(Images.FreeItemLooks[n]);
        SetAmount(ShopData.GetQuantity(type, n, setup.isFree, setup.isFreeVip, false).ToString(CultureInfo.InvariantCulture));
        if (footerAmountText is not null)
        {
            // The price label is reused for the word, with the colour given as markup in the text.
            footerAmountText.Text = FreeColourOpen + Translate("Free").ToUpperInvariant() + FreeColourClose;
            footerAmountText.Alignment = TextAlignment.MiddleCenter;
            footerAmountText.RectTransform.Place(Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        }

        SetInfo(ShopData.GetInfoTerm(type));
        SetClaimed(setup.IsClaimed);
        bool locked = false;
        if (setup.isFreeVip)
        {
            vipLabel?.SetActive(true);
            // Only a VIP tile can be locked, and only for a player without VIP; the plain free
            // tile leaves this false.
            locked = !PlayerJSON.Instance.IsVip();
        }

        if (locked)
        {
            // The lock takes the tap: a player without the pass is offered it instead of the item.
            vipBox?.SetActive(true);
            // The check keeps a repeated Setup from adding a second button and listener, which
            // would answer one tap twice.
            if (vipBox is not null && vipBox.GetComponent<VipReqButton>() is null)
            {
                var lockButton = vipBox.AddComponent<VipReqButton>();
                lockButton.requirement = VipPassOffer.Requirement.DailyRewards;
                vipBox.GetComponent<Button>()?.OnClick.AddListener(lockButton.OnClick);
            }
        }
        else if (!setup.IsClaimed)
        {
            // The alert and the pulse call for a tap, so they appear only when the item can be
            // claimed now: neither locked nor already claimed.
            alertIcon?.SetActive(true);
            if (footerAmountText is not null && !setup.confirming)
            {
                // An existing pulse is reused, so a repeated Setup leaves one on the label.
                footerAmountAnimator = footerAmountText.SceneObject.GetComponent<AttentionPulse>() ?? footerAmountText.SceneObject.AddComponent<AttentionPulse>();
            }
        }
    }

    private void SetHeading(string text)
    {
        if (headingText is not null) headingText.Text = text;
    }

    private void SetAmount(string text)
    {
        if (pictureAmountText is not null) pictureAmountText.Text = text;
    }

    private void SetLook(ShopImages.Look look)
    {
        if (pictureImage is not null)
        {
            pictureImage.Picture = look.Picture;
            // A look without a picture turns the image fully transparent, so no blank rectangle
            // covers the background; otherwise white shows the picture in its own colours.
            pictureImage.Color = look.Picture is null ? Color.Clear : Color.White;
        }

        if (pictureBg is not null) pictureBg.Color = look.Background;
        if (pictureShadow is not null) pictureShadow.Color = look.Shadow;
    }

    private void SetPrice(int price, Type currency)
    {
        if (footerAmountText is not null) footerAmountText.Text = price.ToString(CultureInfo.InvariantCulture);
        // The currency only chooses the icon: cash gets the cash icon, anything else the gold one.
        if (footerCurrencyIcon is not null) footerCurrencyIcon.Picture = Images.CurrencyIcon(currency);
    }

    private void SetInfo(string term)
    {
        if (infoText is not null) infoText.Text = Translate(term);
    }

    /// <summary>A ribbon shows its term translated in capitals; an empty term hides it.</summary>
    public void SetRibbon(string term)
    {
        // Switched both ways, so an empty term also hides a ribbon the layout shows by default.
        ribbonBox?.SetActive(term.Length > 0);
        if (term.Length > 0 && ribbonText is not null) ribbonText.Text = Translate(term).ToUpperInvariant();
    }

    /// <summary>
    /// Marks the tile and blocks its button together. Bag and cash tiles do not call this, as they
    /// can be bought repeatedly.
    /// </summary>
    private void SetClaimed(bool claimed)
    {
        claimedBox?.SetActive(claimed);
        if (button is not null) button.Interactable = !claimed;
    }

    protected override void OnFixedUpdate()
    {
        if (expiresAtMidnight)
        {
            UpdateCountdown();
        }
    }

    /// <summary>Shows the time left to the backend's midnight, a little short; near midnight the tile goes.</summary>
    public void UpdateCountdown()
    {
        // Asked afresh on every call, so the display follows the clock and gathers no error from
        // counting ticks.
        int seconds = VxUtils.GetSecondsUntilMidnight();
        if (seconds < SecondsKeptBeforeMidnight)
        {
            // Happens before the confirming test below, so an expiring copy in the confirmation
            // box is removed as well.
            SceneObject.Destroy(SceneObject);
            return;
        }

        // The pattern also fails for a null setup. A confirming tile keeps its ribbon hidden, as
        // Setup left it.
        if (ribbonText is not null && setup is { confirming: false })
        {
            ribbonBox?.SetActive(true);
            // With 3725 seconds left, the time shown is that of 3720.
            ribbonText.Text = VxUtils.GetTimeFromSeconds(seconds - CountdownLead, true);
        }
    }

    public void OnClick()
    {
        MatchSounds.Play(static s => s.select, SelectVolume);
        if (setup is null)
        {
            return;
        }

        if (setup.confirming)
        {
            // True only for an info box that exists and is closed, so taps open and close it in
            // turn.
            bool showInfo = infoBox is { ActiveSelf: false };
            infoBox?.SetActive(showInfo);
            return;
        }

        if (setup.IsDayFree)
        {
            // Nothing is paid for a free item, so it skips the confirmation box and goes the way
            // ConfirmOnClick would take.
            setup.shop?.PurchaseConfirmed(setup);
            return;
        }

        setup.shop?.ConfirmPurchase(setup);
    }

    /// <summary>
    /// An empty term stands for no text and is answered here without asking the localization.
    /// </summary>
    private string Translate(string term) => term.Length == 0 ? string.Empty : GameHost.Localization.Translate(term);
}
