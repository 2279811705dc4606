/*
 * Tests buying in the shop, from the price tables through PurchaseConfirmed to the stored player
 * record. The table tests ask ShopData alone for price, currency and quantity. The purchase tests
 * open the screen through ShopStage and confirm a ShopItemSetup directly, skipping the dialog,
 * then compare the player in memory, the records kept by ShopStage.Store and the events held by
 * AnalyticsManager. Price and reward have to arrive in the same write, so that no stored record
 * shows one without the other.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Tests.Progression.Shop;

/// <summary>What a purchase costs, what it gives, and that price and reward reach storage together.</summary>
public sealed class ShopPurchaseTests
{
    /// <summary>
    /// The MvpBag 4 rows show the factor of ten: 45 before 160 in one edition, 450 before 1600 in
    /// basketball. A previous price of 0 only tells the test to skip that check.
    /// </summary>
    public static TheoryData<bool, Type, int, bool, int, int> Prices => new()
    {
        // basketball, type, num, sale -> price, previous price (0: none)
        { true, Type.MvpBag, 4, true, 450, 1600 },
        { true, Type.GameBag, 0, true, 100, 350 },
        { true, Type.CusItem, 8, true, 750, 2000 },
        { false, Type.MvpBag, 4, true, 45, 160 },
        { false, Type.Cash, 6, true, 5, 10 },
        { true, Type.AllStarBag, 1, false, 60, 0 },
        { true, Type.MvpBag, 1, false, 160, 0 },
        { true, Type.GameBag, 1, false, 350, 0 },
        { true, Type.Cash, 3, false, 75, 0 },
        { false, Type.UpgradePoints, 2, false, 15, 0 },
        { false, Type.NewChampion, 5, false, 275, 0 },
        { true, Type.MysteryItem, 1, false, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Prices))]
    public void Prices_follow_the_tables_and_the_basketball_day_offers_cost_ten_times_in_cash(bool basketball, Type type, int num, bool sale, int price, int previous)
    {
        using var stage = new ShopStage(basketball);

        Assert.Equal(price, ShopData.GetPrice(type, num, sale));
        if (previous > 0)
        {
            Assert.Equal(previous, ShopData.GetSalePricePrev(type, num));
        }

        var currency = ShopData.GetPriceCurrency(type, sale);
        // Gold is the rule. Cash is asked for a game bag in either edition, and for a day sale in
        // basketball only.
        Assert.Equal((sale && basketball) || type == Type.GameBag ? Type.Cash : Type.Gold, currency);
    }

    /// <summary>
    /// Cash 1 gives 55, or 165 with the VIP pass, and a single piece of gold becomes 3. The bag
    /// stays at 1 under VIP because bags are not multiplied.
    /// </summary>
    [Theory]
    [InlineData(Type.Cash, 1, false, 55)]
    [InlineData(Type.Cash, 1, true, 165)]
    [InlineData(Type.Gold, 5, true, 3)]
    [InlineData(Type.GameBag, 0, true, 1)]
    [InlineData(Type.Cash, 4, false, 45)]
    public void The_vip_free_item_gives_three_times_its_cash_or_gold_and_a_bag_once(Type type, int num, bool vip, int quantity)
    {
        using var stage = new ShopStage();

        Assert.Equal(quantity, ShopData.GetQuantity(type, num, !vip, vip, false));
    }

    /// <summary>
    /// Each price is met exactly and then missed by one. The last row holds 500 gold against a cash
    /// price of 100, so it also shows that gold can't stand in for missing cash.
    /// </summary>
    public static TheoryData<string, int, int, bool> Balances => new()
    {
        // item, gold, cash -> bought
        { "medium bag", 60, 0, true },
        { "medium bag", 59, 0, false },
        { "cash pack 1", 10, 0, true },
        { "cash pack 1", 9, 0, false },
        { "sale 4 (large bag)", 0, 450, true },
        { "sale 4 (large bag)", 0, 449, false },
        { "sale 0 (game bag)", 500, 99, false },
    };

    [Theory]
    [MemberData(nameof(Balances))]
    public void An_exact_balance_buys_once_and_one_less_says_so_and_changes_nothing(string item, int gold, int cash, bool bought)
    {
        using var stage = new ShopStage(record: p => (p.gold, p.cash) = (gold, cash));
        var shop = stage.Open();
        var setup = Setup(item);
        var currency = ShopData.GetPriceCurrency(setup.type, setup.IsDaySale);
        int price = ShopData.GetPrice(setup.type, setup.Index, setup.IsDaySale);
        // Taken after Open, because opening the shop draws the day's offers into the record; an
        // earlier snapshot would differ even when the purchase is refused.
        string before = stage.Player.ToJson();
        int saleOffer = stage.Player.saleItemNum;

        bool done = shop.PurchaseConfirmed(setup);
        stage.Run.Driver.StepFrame();

        Assert.Equal(bought, done);
        var player = stage.Player;
        if (!bought)
        {
            var message = Assert.Single(stage.Run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
            Assert.Equal(currency == Type.Gold ? "Not enough Gold" : "Not enough Cash", message.GetComponent<HoverMessage>()!.text!.PlainText);
            // A refusal must leave the whole record as it was, including the claimed marks, not
            // just the balance.
            Assert.Equal(before, player.ToJson());
            return;
        }

        int startBalance = currency == Type.Gold ? gold : cash;
        if (setup.type == Type.Cash)
        {
            // Cash is revealed at once: the pack's cash is on the balance and nothing waits.
            Assert.Equal((gold - price, cash + ShopData.CASH_QUANTITIES[setup.num], 0), (player.gold, player.cash, player.open_cash));
            Assert.NotNull(RewardOpener.Instance!.itemOpener);
        }
        else
        {
            Assert.Equal(startBalance - price, player.GetAmount(currency));
            // A bag is still counted as waiting here although the opener already shows it, unlike
            // cash, which is paid out at once.
            Assert.Equal(1, setup.type == Type.AllStarBag ? player.open_allStarBag : setup.type == Type.MvpBag ? player.open_mvpBag : player.open_gameBag);
            Assert.True(RewardOpener.Instance!.openBag!.SceneObject.ActiveSelf);
        }

        // The mark is added to whatever number was drawn for the first slot, not to the number
        // bought, so the test works with any draw. Items that are not from that slot leave it
        // alone.
        Assert.Equal(saleOffer + (setup.isSaleItem ? Quillon.Game.Progression.Shop.CLAIMED_INDICATOR : 0), player.saleItemNum);
        Assert.Equal(player.ToJson(), stage.Store.GetString(PlayerJSON.playerPref));
    }

    [Theory]
    [InlineData("medium bag")]
    [InlineData("cash pack 1")]
    [InlineData("sale 4 (large bag)")]
    public void A_stop_after_any_write_of_a_purchase_leaves_price_and_reward_together(string item)
    {
        // Enough of both currencies for each item, so the purchase can't be refused and the sums
        // below start from known balances.
        using var stage = new ShopStage(record: p => (p.gold, p.cash) = (100, 1000));
        var shop = stage.Open();
        var setup = Setup(item);
        var currency = ShopData.GetPriceCurrency(setup.type, setup.IsDaySale);
        int price = ShopData.GetPrice(setup.type, setup.Index, setup.IsDaySale);
        // Setting up and opening the shop may write records too; counting them first lets the
        // check skip them and look only at what the purchase wrote.
        int written = stage.Store.Records.Count;

        shop.PurchaseConfirmed(setup);

        var writes = stage.Store.Records.Skip(written).Select(PlayerJSON.LoadViaJsonString).ToList();
        Assert.NotEmpty(writes);
        int quantity = ShopData.GetQuantity(setup.type, setup.Index, false, false, setup.IsDaySale);
        foreach (var stored in writes)
        {
            // Each record a stop could leave has paid once and holds the item once, waiting or given.
            Assert.Equal((currency == Type.Gold ? 100 : 1000) - price, stored.GetAmount(currency));
            // Cash packs are paid in gold, so a change in cash is reward alone. Adding open_cash
            // to it gives 450 for pack 1 whether the cash is still waiting or already on the
            // balance. The bags are counted while they wait.
            int held = setup.type switch
            {
                Type.Cash => stored.open_cash + stored.cash - 1000,
                Type.AllStarBag => stored.open_allStarBag,
                _ => stored.open_mvpBag,
            };
            Assert.Equal(quantity, held);
        }
    }

    /// <summary>
    /// The number in the name is the quantity received, not the tile number: Cash 6 on sale gives
    /// 450 for 50, hence SHOP_Cash_450_SALE. An ordinary purchase has no suffix.
    /// </summary>
    [Theory]
    [InlineData(Type.MvpBag, 1, false, 160, "SHOP_Large_Bag_1")]
    [InlineData(Type.Cash, 6, true, 50, "SHOP_Cash_450_SALE")]
    [InlineData(Type.AllStarBag, 1, false, 60, "SHOP_Medium_Bag_1")]
    public void A_paid_purchase_is_reported_by_kind_quantity_and_sale_with_its_price(Type type, int num, bool sale, int price, string name)
    {
        using var stage = new ShopStage(record: p => (p.gold, p.cash) = (1000, 1000));
        var shop = stage.Open();

        shop.PurchaseConfirmed(new ShopItemSetup { type = type, num = num, isSaleItem = sale });

        // The predicate makes Single ignore other kinds of events but fail on a second SHOP_ one,
        // so a purchase reported twice is caught.
        var reported = Assert.Single(AnalyticsManager.Instance.Events, e => e.Name.StartsWith("SHOP_", StringComparison.Ordinal));
        Assert.Equal(name, reported.Name);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), reported["price"]);
        Assert.Equal("1", reported["totalWins"]);
    }

    [Fact]
    public void A_free_item_is_given_marked_claimed_and_not_reported()
    {
        using var stage = new ShopStage(record: p =>
        {
            // Today's key keeps the two numbers below from being drawn again. Item 1 is the pack
            // of 55 cash, and 2000 withdraws the VIP item, which is why its tile is missing later.
            p.freeItemDay = 20240506;
            p.freeItemNum = 1;
            p.freeItemVipNum = 2000;
        });
        var shop = stage.Open();

        // A free item is taken by the tap itself, with no confirmation to click through.
        stage.Run.Driver.Click(ShopStage.Row + "/Free/Body");
        stage.Run.Driver.StepFrame();

        var player = stage.Player;
        Assert.Equal((55, 1001, 1), (player.cash, player.freeItemNum, player.totalFreeItemsCollected));
        Assert.DoesNotContain(AnalyticsManager.Instance.Events, e => e.Name.StartsWith("SHOP_", StringComparison.Ordinal));
        Assert.True(stage.Run.Driver.IsShown(ShopStage.Row + "/Free/Claimed"));
        Assert.Null(stage.Tile("FreeVip"));
        Assert.NotNull(shop);
    }

    /// <summary>
    /// Turns the readable item names of the test data into setups. The two sale flags name
    /// different slots, and only isSaleItem is expected to mark saleItemNum as claimed. An unknown
    /// name throws, so a typing error in a data row can't pass as a test.
    /// </summary>
    private static ShopItemSetup Setup(string item) => item switch
    {
        "medium bag" => new ShopItemSetup { type = Type.AllStarBag, num = 1 },
        "cash pack 1" => new ShopItemSetup { type = Type.Cash, num = 1 },
        "sale 4 (large bag)" => new ShopItemSetup { type = Type.MvpBag, num = 4, isSaleItem = true },
        "sale 0 (game bag)" => new ShopItemSetup { type = Type.GameBag, num = 0, isSaleItem2 = true },
        _ => throw new ArgumentOutOfRangeException(nameof(item), item, "no such item"),
    };
}
