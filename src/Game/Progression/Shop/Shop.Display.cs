/*
 * Builds the shop's row of tiles and opens the confirmation box for one. UpdateDisplay runs when
 * the screen is enabled and again after a purchase: it clears the row, then adds the day offers,
 * the bags and the cash packs in order. The day-offer builders take a stored number from the
 * record or from a getter that may first draw and save today's, pass it through Offered and
 * TableIndex, and hand a setup to AddTile. The scroll place is read before the clearing and put
 * back by a short routine.
 */
using System.Collections;
using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Progression;

// The screen: a row of tiles rebuilt from the record each time it opens and after every purchase.
public partial class Shop
{
    public const string LayoutName = "screens/shop";
    public const string LargeTileLayout = "shop/tile";
    public const string SmallTileLayout = "shop/tile-small";
    public const string BagGridLayout = "shop/grid-bags";
    public const string CashGridLayout = "shop/grid-cash";
    public const string BlankLayout = "shop/blank";

    /// <summary>How long after a rebuild the row takes its kept place, once the new tiles are laid out.</summary>
    public const float ScrollRestoreSeconds = 0.01f;

    public ScrollView? scrollRect;
    public Label? closedMsg;
    public ShopConfirm? shopConfirm;
    public SceneObject? layoutGroup;
    public string largeTemplate = LargeTileLayout;
    public string smallTemplate = SmallTileLayout;
    public ShopImages? shopImages;
    public Vector2 lastScrollPos;

    public ShopConfirm? ShopConfirm => shopConfirm;

    protected override void OnEnable() => UpdateDisplay(true);

    /// <summary>Rebuilds the row; the first build of an opening starts at the row's start, a later one keeps the place.</summary>
    public void UpdateDisplay(bool first)
    {
        string closed = ShopData.GetClosedMsg();
        // A message of up to three characters, the empty one included, counts as open.
        bool isClosed = closed.Length > 3;
        closedMsg?.SceneObject.SetActive(isClosed);
        scrollRect?.SceneObject.SetActive(!isClosed);
        // Returning here also skips the offer getters, so opening a closed shop draws no new day
        // offers.
        if (isClosed)
        {
            if (closedMsg is not null) closedMsg.Text = closed;
            shopConfirm?.Hide();
            return;
        }

        // Has to be read before the tiles are destroyed, while the position still belongs to the
        // old row.
        lastScrollPos = first || scrollRect is null ? Vector2.Zero : scrollRect.NormalizedPosition;
        shopConfirm?.Hide();
        if (layoutGroup is null)
        {
            return;
        }

        // Loops over a copy, so that removing children cannot disturb the enumeration.
        foreach (var child in layoutGroup.Transform.Children.ToArray())
        {
            SceneObject.Destroy(child.Owner);
        }

        shopImages ??= ShopImages.Instance;
        Blank();
        if (VxUtils.IsSuperWideScreenDevice())
        {
            Blank(2);
        }

        // The battler and the strength points are offered outside the basketball edition only.
        if (!GameEdition.Current.IsBasketball)
        {
            Section(nameof(AddBattler), AddBattler);
            Section(nameof(AddUpgradePoints), AddUpgradePoints);
        }

        Section(nameof(AddSaleItems), AddSaleItems);
        Blank(2);
        Section(nameof(AddFreeItems), AddFreeItems);
        Blank(2);
        // Bags and cash packs are fixed stock: their numbers do not come from the record and they
        // carry no midnight expiry.
        var bags = Grid("Bags", BagGridLayout);
        AddTile(bags, "MediumBag", small: true, new ShopItemSetup { type = Type.AllStarBag, num = 1 });
        AddTile(bags, "LargeBag", small: true, new ShopItemSetup { type = Type.MvpBag, num = 1 });
        Blank(2);
        var cash = Grid("CashPacks", CashGridLayout);
        for (int n = 0; n < ShopData.CASH_QUANTITIES.Count; n++)
        {
            // The number is the pack's index in CASH_QUANTITIES, not the amount of cash.
            AddTile(cash, "Cash" + n, small: true, new ShopItemSetup { type = Type.Cash, num = n });
        }

        Blank();
        StartRoutine(RestoreScroll(lastScrollPos));
    }

    /// <summary>Opens the confirmation box for a tile.</summary>
    public void ConfirmPurchase(ShopItemSetup setup) => shopConfirm?.Setup(this, largeTemplate, setup);

    /// <summary>A day offer's stored number as a tile's: negative counts as the first item, and nothing is offered at <see cref="NOT_OFFERED"/>.</summary>
    public static int? Offered(int stored) => stored == NOT_OFFERED ? null : Math.Max(0, stored);

    /// <summary>
    /// Takes the claimed mark off to find the table row: 1003 and 3 both give 3, so a claimed tile
    /// still shows the same item. Offered has to filter out NOT_OFFERED first, or 2000 would give
    /// row 1000.
    /// </summary>
    private static int TableIndex(int offered) => offered >= CLAIMED_INDICATOR ? offered - CLAIMED_INDICATOR : offered;

    private void AddBattler()
    {
        int champion = GetBattlerOnSale();
        // Champion 0 means no battler today, so it is tested before Offered, which would let 0
        // through as a valid first item.
        if (champion == 0 || Offered(champion) is not { } offered)
        {
            return;
        }

        // UpdateDisplay has already returned if layoutGroup is null, which is what the
        // null-forgiving mark relies on here and in the other builders.
        AddTile(layoutGroup!, "Battler", small: false, new ShopItemSetup { type = Type.NewChampion, num = offered, expiresAtMidnight = true });
        Blank(2);
    }

    private void AddUpgradePoints()
    {
        // The stored number is 0 to 2 when drawn and 1000 to 1002 once bought; both are offered,
        // so the tile stays in the row after the purchase.
        if (Offered(GetUpgradePointsOnSale()) is { } offered)
        {
            AddTile(layoutGroup!, "UpgradePoints", small: false, new ShopItemSetup { type = Type.UpgradePoints, num = offered, expiresAtMidnight = true });
        }
    }

    private void AddSaleItems()
    {
        foreach (bool second in new[] { false, true })
        {
            // The getter draws and saves a new number when the backend day has changed. The number
            // may be 8, the logo's row, or 1008 once that is bought, so SALE_ITEM_TYPES needs a
            // row 8 as well as the drawn rows 0 to 7.
            if (Offered(GetSaleItemNum(second)) is not { } offered)
            {
                continue;
            }

            // The type comes from the bare row, while num keeps the stored number with any claimed
            // mark. The two flags tell PurchaseConfirmed which of the record's numbers to mark.
            var setup = new ShopItemSetup
            {
                type = ShopData.SALE_ITEM_TYPES[TableIndex(offered)],
                num = offered,
                expiresAtMidnight = true,
                isSaleItem = !second,
                isSaleItem2 = second,
            };
            AddTile(layoutGroup!, second ? "Sale2" : "Sale1", small: false, setup);
        }
    }

    private void AddFreeItems()
    {
        var player = PlayerJSON.Instance;
        foreach (bool vip in new[] { true, false })
        {
            // Read straight from the record: unlike the sale getters, nothing here checks the day
            // or draws a new number.
            if (Offered(vip ? player.freeItemVipNum : player.freeItemNum) is not { } offered)
            {
                continue;
            }

            AddTile(layoutGroup!, vip ? "FreeVip" : "Free", small: false, new ShopItemSetup
            {
                type = ShopData.FREE_ITEM_TYPES[TableIndex(offered)],
                num = offered,
                expiresAtMidnight = true,
                isFree = !vip,
                isFreeVip = vip,
            });
        }
    }

    // Each day section stands alone: one that fails is logged under its builder's name and the rest still show.
    private static void Section(string name, Action build)
    {
        try
        {
            // Tiles added before an exception stay: if the second sale item fails, the first is
            // still shown.
            build();
        }
        catch (Exception error)
        {
            GameLog.Error("Shop." + name + ": " + error.GetType().Name + ": " + error.Message);
        }
    }

    private ShopItem? AddTile(SceneObject parent, string name, bool small, ShopItemSetup setup)
    {
        // Set before the tile's Setup runs, so the tile gets a setup that already knows its shop.
        // This writes to the caller's object, so each tile needs a setup of its own.
        setup.shop = this;
        var tile = ShopItem.Create(parent, small ? smallTemplate : largeTemplate, small, shopImages);
        tile.SceneObject.Name = name;
        tile.Setup(setup);
        return tile;
    }

    private SceneObject Grid(string name, string layout)
    {
        // Built under layoutGroup, so the next rebuild destroys the grid along with the single
        // tiles.
        var grid = GameHost.Layouts.Build(layout, layoutGroup, Engine);
        grid.Name = name;
        return grid;
    }

    private void Blank(int count = 1)
    {
        for (int i = 0; i < count; i++)
        {
            GameHost.Layouts.Build(BlankLayout, layoutGroup, Engine);
        }
    }

    /// <summary>
    /// The position comes in as an argument, so a later change to lastScrollPos does not affect a
    /// wait already running.
    /// </summary>
    private IEnumerator RestoreScroll(Vector2 position)
    {
        yield return new WaitSeconds(ScrollRestoreSeconds);
        if (scrollRect is not null)
        {
            scrollRect.NormalizedPosition = position;
        }
    }
}
