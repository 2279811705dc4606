/*
 * Checks that the shop's daily offers belong to one backend day: an offer whose stored day key
 * equals today's is kept, and any other is drawn again and stamped with today. Each test builds a
 * ShopStage, seeds day and number in the player record, then calls the shop's static methods
 * directly, without opening its screen. A number below 1000 is an open offer and the claimed mark
 * adds 1000, so 1003 is tile 3 already taken. The logo cases also read the remote config and the
 * logo id kept in storage.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using ShopScreen = Quillon.Game.Progression.Shop;

namespace Quillon.Game.Tests.Progression.Shop;

/// <summary>The day's offers: drawn once per backend day (yyyymmdd), kept through the day with their claimed marks.</summary>
public sealed class ShopDayOfferTests
{
    /// <summary>
    /// Today's key is 20240506. The older keys 20240406 and 20230506, and the bare 6, share its day
    /// of the month, so they fail if only that part is compared.
    /// </summary>
    public static TheoryData<string, int, bool> Days => new()
    {
        // the day stored, as the record holds it -> drawn again
        { "today", 20240506, false },
        { "yesterday", 20240505, true },
        { "the same day of the month before", 20240406, true },
        { "the same day of the year before", 20230506, true },
        { "a record from before: the day of the month alone", 6, true },
    };

    [Theory]
    [MemberData(nameof(Days))]
    public void The_sale_items_are_drawn_again_on_a_new_backend_day_only(string what, int storedDay, bool drawn)
    {
        using var stage = new ShopStage(record: p =>
        {
            (p.saleItemDay, p.saleItemNum) = (storedDay, 1003);
            (p.saleItem2Day, p.saleItem2Num) = (storedDay, 1005);
        });

        int first = ShopScreen.GetSaleItemNum(false);
        int second = ShopScreen.GetSaleItemNum(true);

        // With drawn false both stored numbers must survive. A fresh draw stays below 1000, so it
        // can't hit 1003 or 1005 by chance.
        Assert.True(drawn != (first == 1003 && second == 1005), what);
        Assert.Equal((stage.Today, stage.Today), (stage.Player.saleItemDay, stage.Player.saleItem2Day));
        if (drawn)
        {
            // The first slot may also draw 8, the logo of the day; the second slot stops at 7.
            Assert.InRange(first, 0, 8);
            Assert.InRange(second, 0, 7);
        }
    }

    [Theory]
    [MemberData(nameof(Days))]
    public void The_strength_points_of_the_day_follow_the_same_days(string what, int storedDay, bool drawn)
    {
        using var stage = new ShopStage(basketball: false, record: p => (p.upgradePointsOnSaleDay, p.upgradePointsOnSale) = (storedDay, 1002));

        int offer = ShopScreen.GetUpgradePointsOnSale();

        // Kept means exactly 1002, claimed mark included; drawn means one of the three open offers
        // 0 to 2.
        Assert.True(drawn ? offer is >= 0 and <= 2 : offer == 1002, what + ": " + offer);
        Assert.Equal(stage.Today, stage.Player.upgradePointsOnSaleDay);
    }

    [Fact]
    public void The_backend_clock_moving_past_midnight_draws_the_next_days_offers()
    {
        // One minute before a month ends: 61 seconds later the key must go from 20240531 to
        // 20240601, which adding one to it would not give.
        using var stage = new ShopStage(now: new DateTime(2024, 5, 31, 23, 59, 0, DateTimeKind.Utc));
        ShopScreen.GetSaleItemNum(true);
        // The call above has drawn and stamped today's offer, so the mark lands on a number that
        // the next call must return unchanged.
        stage.Player.saleItem2Num += ShopScreen.CLAIMED_INDICATOR;

        Assert.True(ShopScreen.GetSaleItemNum(true) >= ShopScreen.CLAIMED_INDICATOR);
        stage.Run.Driver.StepSeconds(61);

        Assert.Equal(20240601, ShopScreen.Today());
        Assert.InRange(ShopScreen.GetSaleItemNum(true), 0, 7);
    }

    [Fact]
    public void Every_champion_counts_as_owned_so_no_battler_is_ever_offered()
    {
        using var stage = new ShopStage(basketball: false, record: p => p.battlerOnSale = ChampionInfo.Character.Boxer);

        // The stored character is not returned: with nothing left to offer the answer is 0, and
        // the day is stamped all the same.
        Assert.Equal(0, ShopScreen.GetBattlerOnSale());
        Assert.Equal(stage.Today, stage.Player.battlerOnSaleDay);
    }

    /// <summary>
    /// Negative numbers become tile 0, a claimed number such as 1004 keeps its mark, and 2000 gives
    /// null, for no tile.
    /// </summary>
    [Theory]
    [InlineData(-3, 0)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(1004, 1004)]
    [InlineData(2000, null)]
    public void A_stored_offer_number_becomes_a_tile_number(int stored, int? tile)
    {
        Assert.Equal(tile, ShopScreen.Offered(stored));
    }

    public static TheoryData<string, string, string, bool> Logos => new()
    {
        // the remote list, yesterday's logo -> today's logo (a super-rare one when "*"), whether one is on sale
        { "logo_kicker_rare", "", "logo_kicker_rare", true },
        { "logo_kicker_rare", "logo_kicker_rare", "*", true },
        { "", "", "*", true },
        { "", "all owned", "", false },
    };

    [Theory]
    [MemberData(nameof(Logos))]
    public void The_logo_of_the_day_comes_from_the_remote_list_then_a_locked_super_rare_one_never_twice_running(string remote, string yesterday, string today, bool onSale)
    {
        // Stored a day back, so the call has to draw; under today's key it would just return 3 and
        // the logo rules would not run.
        using var stage = new ShopStage(record: p => (p.saleItemDay, p.saleItemNum) = (20240505, 3));
        var catalogue = MainUiManager.Live!.cusItems!;
        // "all owned" is a switch of the table, not a logo id: it unlocks each super-rare logo,
        // which leaves the draw no candidate.
        if (yesterday == "all owned")
        {
            var owned = new PlayerCustomizationsJSON();
            foreach (var logo in catalogue.CusItemList.Where(i => i.Type == CusItem.TypeEnum.logos && i.Rarity == CusItem.RarityEnum.superrare))
            {
                owned.UnlockItem(logo.Id, logo.Type);
            }

            owned.Save();
        }
        else
        {
            stage.Run.Storage.SetString(ShopScreen.SALE_CUS_ID, yesterday);
        }

        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson("{\"cus_item_sale_logo\": \"" + remote + "\"}");
        string before = stage.Run.Storage.GetString(ShopScreen.SALE_CUS_ID);

        int offer = ShopScreen.GetSaleItemNum(false);

        string chosen = stage.Run.Storage.GetString(ShopScreen.SALE_CUS_ID);
        Assert.Equal(onSale, offer == ShopScreen.LogoSaleItem);
        if (!onSale)
        {
            // Without a logo the slot falls back to an ordinary item, and the stored id must not
            // be touched.
            Assert.InRange(offer, 0, 7);
            Assert.Equal(before, chosen);
        }
        else if (today == "*")
        {
            var item = catalogue.Get(chosen);
            Assert.NotNull(item);
            Assert.Equal((CusItem.TypeEnum.logos, CusItem.RarityEnum.superrare), (item.Type, item.Rarity));
        }
        else
        {
            Assert.Equal(today, chosen);
        }
    }
}
