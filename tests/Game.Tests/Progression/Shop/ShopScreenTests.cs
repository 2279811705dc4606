/*
 * Drives the shop screen as a player would and reads back what it shows. Each test seeds the
 * player record or storage through ShopStage before calling Open, since the row is built from them
 * when the screen opens. It then finds pieces by scene path, clicks them, steps frames and
 * compares texts, tiles and the record. Offers are stored under the key 20240506, the stage's
 * default day, so that they are shown as seeded instead of being drawn again.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Tests.Progression.Shop;

/// <summary>The shop screen: its row of sections, the closed message, the scroll place, the day tiles' countdown and the VIP lock.</summary>
public sealed class ShopScreenTests
{
    private const string Offer = "Canvas/Icons/Popups/VipPassOffer(Clone)";

    /// <summary>
    /// "Bye" has three characters and counts as no message, while "Gone" has four and closes the
    /// shop.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("Bye", false)]
    [InlineData("Gone", true)]
    [InlineData("Closed for the season", true)]
    public void A_closed_message_of_four_characters_or_more_replaces_the_row(string message, bool closed)
    {
        using var stage = new ShopStage();
        // Stored after the menus are built but before the shop is opened, so the message has to be
        // read on opening.
        stage.Run.Storage.SetString(ShopData.SHOP_CLOSED_MSG, message);

        stage.Open();

        Assert.Equal(closed, stage.Run.Driver.IsShown(ShopStage.Screen + "/Closed"));
        Assert.Equal(!closed, stage.Run.Driver.IsShown(ShopStage.Screen + "/List"));
        if (closed)
        {
            Assert.Equal(message, stage.Run.Driver.TextOf(ShopStage.Screen + "/Closed"));
        }
    }

    /// <summary>
    /// The ratios are 1.78 for 1920 by 1080, exactly 1.9 for 1900 by 1000, and 2.22 for 2400 by
    /// 1080. The second row pins the limit as inclusive. Only the start of the row grows, from one
    /// blank to three, and UpgradePoints appears in the edition without basketball.
    /// </summary>
    public static TheoryData<bool, int, int, string> Rows => new()
    {
        // basketball, window -> the row's pieces
        { true, 1920, 1080, "Blank Sale1 Sale2 Blank Blank FreeVip Free Blank Blank Bags Blank Blank CashPacks Blank" },
        { true, 1900, 1000, "Blank Blank Blank Sale1 Sale2 Blank Blank FreeVip Free Blank Blank Bags Blank Blank CashPacks Blank" },
        { false, 1920, 1080, "Blank UpgradePoints Sale1 Sale2 Blank Blank FreeVip Free Blank Blank Bags Blank Blank CashPacks Blank" },
        { false, 2400, 1080, "Blank Blank Blank UpgradePoints Sale1 Sale2 Blank Blank FreeVip Free Blank Blank Bags Blank Blank CashPacks Blank" },
    };

    [Theory]
    [MemberData(nameof(Rows))]
    public void The_sections_follow_in_the_editions_order_with_two_more_blanks_from_a_ratio_of_1_9(bool basketball, int width, int height, string row)
    {
        using var stage = new ShopStage(basketball);
        // Must come before Open, because the number of blanks is settled while the row is built.
        stage.Run.Driver.Engine.SetScreenSize(width, height);

        stage.Open();

        Assert.Equal(row, string.Join(" ", stage.RowNames()));
        Assert.Equal(["MediumBag", "LargeBag"], stage.Tile("Bags")!.Transform.Children.Select(c => c.Owner.Name));
        Assert.Equal(["Cash0", "Cash1", "Cash2", "Cash3"], stage.Tile("CashPacks")!.Transform.Children.Select(c => c.Owner.Name));
    }

    [Fact]
    public void A_section_that_fails_is_logged_and_the_others_are_still_built()
    {
        // 1500 reads as a claimed item 500, which no table holds, and today's key keeps it from
        // being replaced by a fresh draw.
        using var stage = new ShopStage(record: p => (p.saleItemDay, p.saleItemNum) = (20240506, 1500));

        stage.Open();

        Assert.Contains(stage.Run.Driver.LogMessages, line => line.StartsWith("Shop.AddSaleItems: ArgumentOutOfRangeException", StringComparison.Ordinal));
        // Sale2 is missing as well as Sale1: the failure ends its whole section, but the blanks
        // around it and the later sections are built as usual.
        Assert.Equal("Blank Blank Blank FreeVip Free Blank Blank Bags Blank Blank CashPacks Blank", string.Join(" ", stage.RowNames()));
    }

    /// <summary>
    /// The place must survive the refresh after a purchase but not a visit to another screen, so
    /// the test buys first and then leaves and returns.
    /// </summary>
    [Fact]
    public void The_shop_opens_at_the_rows_start_and_a_purchase_keeps_the_players_place()
    {
        using var stage = new ShopStage(record: p => p.gold = 100);
        var shop = stage.Open();
        var list = shop.scrollRect!;
        Assert.Equal(0f, list.HorizontalNormalizedPosition, 3);

        list.HorizontalNormalizedPosition = 0.8f;
        stage.Run.Driver.Click(ShopStage.Row + "/CashPacks/Cash1/Body");
        stage.Run.Driver.StepFrame();
        Assert.True(stage.Run.Driver.IsShown(ShopStage.Confirm));
        Assert.Equal("10", stage.Run.Driver.TextOf(ShopStage.Confirm + "/Panel/Buttons/Buy"));
        // Inside the dialog the tile's footer reads INFORMATION, as the price has moved to the Buy
        // button.
        Assert.Equal("INFORMATION", stage.Run.Driver.TextOf(ShopStage.Confirm + "/Panel/ItemBox/Tile/Body/Footer/Text"));
        stage.Run.Driver.Click(ShopStage.Confirm + "/Panel/Buttons/Buy");
        stage.Run.Driver.StepSeconds(0.1);

        // Pack 1 costs 10 of the 100 gold and gives 450 cash.
        Assert.Equal((90, 450), (stage.Player.gold, stage.Player.cash));
        Assert.False(stage.Run.Driver.IsShown(ShopStage.Confirm));
        Assert.Equal(0.8f, list.HorizontalNormalizedPosition, 2);

        // Going to another screen first makes the next Open a real change of screen, which is what
        // sends the row back to its start.
        MainUiManager.SetToScreen(MainUiScreen.Home);
        stage.Run.Driver.StepFrame();
        stage.Open();
        stage.Run.Driver.StepSeconds(0.1);
        Assert.Equal(0f, list.HorizontalNormalizedPosition, 3);
    }

    [Fact]
    public void A_day_tile_counts_down_5_seconds_short_of_midnight_and_goes_below_3_seconds()
    {
        using var stage = new ShopStage(now: new DateTime(2024, 5, 6, 23, 58, 0, DateTimeKind.Utc));
        stage.Open();
        int left = VxUtils.GetSecondsUntilMidnight();
        Assert.InRange(left, 100, 120);
        // The ribbon runs five seconds ahead: with 120 seconds left it shows 1m 55s. The range
        // checked above keeps the shown minute at 1, so taking off 60 and 5 gives the seconds.
        Assert.Equal("1m " + (left - 60 - 5) + "s", stage.Run.Driver.TextOf(ShopStage.Row + "/Sale2/Body/Ribbon/Text"));

        stage.Run.Driver.StepUntil(() => VxUtils.GetSecondsUntilMidnight() < 10);
        // Below a minute the minute part is dropped, so 9 seconds left reads 4s.
        Assert.Equal(VxUtils.GetSecondsUntilMidnight() - 5 + "s", stage.Run.Driver.TextOf(ShopStage.Row + "/Sale2/Body/Ribbon/Text"));
        // Three seconds is the last moment at which the tile must still be there; the wait below
        // then has to end at two.
        stage.Run.Driver.StepUntil(() => VxUtils.GetSecondsUntilMidnight() == 3);
        Assert.NotNull(stage.Tile("Sale2"));

        stage.Run.Driver.StepUntil(() => stage.Tile("Sale2") is null, 600);
        Assert.Equal(2, VxUtils.GetSecondsUntilMidnight());
        // The free tile belongs to the day and goes too, while the bags are sold on any day and
        // stay.
        Assert.Null(stage.Tile("Free"));
        Assert.NotNull(stage.Tile("Bags"));
    }

    /// <summary>
    /// The pass counts only when vipPass equals trophyLbVer: 7 against 7 unlocks the tile, 6
    /// against 7 leaves it locked.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_vip_free_tile_offers_the_pass_to_a_player_without_it_and_gives_the_item_to_one_with_it(bool vip)
    {
        using var stage = new ShopStage(record: p =>
        {
            (p.trophyLbVer, p.vipPass) = (7, vip ? 7 : 6);
            (p.freeItemDay, p.freeItemNum, p.freeItemVipNum) = (20240506, 1000, 1);
        });
        stage.Open();

        Assert.True(stage.Run.Driver.IsShown(ShopStage.Row + "/FreeVip/Body/Picture/VipLabel"));
        Assert.Equal(!vip, stage.Run.Driver.IsShown(ShopStage.Row + "/FreeVip/Vip"));
        Assert.Equal(vip, stage.Run.Driver.IsShown(ShopStage.Row + "/FreeVip/Alert"));
        stage.Run.Driver.Click(ShopStage.Row + (vip ? "/FreeVip/Body" : "/FreeVip/Vip"));
        stage.Run.Driver.StepFrame();

        Assert.Equal(!vip, stage.Run.Driver.Engine.Find(Offer) is not null);
        // With the pass, 55 cash is tripled to 165 and 1 becomes 1001. Without it the tap only
        // opens the offer, so balance and item stay as they were.
        Assert.Equal(vip ? (165, 1001) : (0, 1), (stage.Player.cash, stage.Player.freeItemVipNum));
    }

    [Fact]
    public void A_claimed_or_withdrawn_offer_shows_claimed_or_no_tile_and_a_negative_one_the_first_item()
    {
        using var stage = new ShopStage(record: p =>
        {
            (p.saleItemDay, p.saleItemNum, p.saleItem2Day, p.saleItem2Num) = (20240506, 1004, 20240506, -5);
            (p.freeItemDay, p.freeItemNum, p.freeItemVipNum) = (20240506, 2000, 2000);
        });
        stage.Open();

        Assert.True(stage.Run.Driver.IsShown(ShopStage.Row + "/Sale1/Claimed"));
        Assert.Equal("LARGE BAG", stage.Run.Driver.TextOf(ShopStage.Row + "/Sale1/Body/Heading/Text"));
        Assert.Equal(("GAME BAG", "100", "350"), (stage.Run.Driver.TextOf(ShopStage.Row + "/Sale2/Body/Heading/Text"),
            stage.Run.Driver.TextOf(ShopStage.Row + "/Sale2/Body/Footer/Currency/Amount"), stage.Run.Driver.TextOf(ShopStage.Row + "/Sale2/Body/Footer/Currency/Previous")));
        Assert.Null(stage.Tile("Free"));
        Assert.Null(stage.Tile("FreeVip"));
        // Ties the heading read above to the table: item 0 is the game bag by definition, not by
        // the luck of a draw.
        Assert.Equal(Type.GameBag, ShopData.SALE_ITEM_TYPES[0]);
    }
    [Theory]
    [InlineData("logo_kicker_superrare", true)]
    [InlineData("logo_that_is_not_there", false)]
    public void The_logo_of_the_day_shows_the_item_with_its_description_or_its_tile_goes(string logo, bool shown)
    {
        // Number 8 stands for the logo, and the item itself comes from the id stored on the next
        // line. With an older day a new draw could replace both.
        using var stage = new ShopStage(record: p => (p.saleItemDay, p.saleItemNum) = (20240506, 8));
        stage.Run.Storage.SetString(Quillon.Game.Progression.Shop.SALE_CUS_ID, logo);

        stage.Open();

        const string Tile = ShopStage.Row + "/Sale1";
        Assert.Equal(shown, stage.Run.Driver.IsShown(Tile));
        if (!shown)
        {
            // An id missing from the catalogue costs only its own tile and leaves a log line
            // naming the id.
            Assert.Contains(stage.Run.Driver.LogMessages, line => line.StartsWith("ShopItem.SetupLogo: no item \"logo_that_is_not_there\"", StringComparison.Ordinal));
            return;
        }

        // The previous price stays empty for a logo, although the sale table holds one for it.
        Assert.Equal(("GRAFFITI", "750", ""), (stage.Run.Driver.TextOf(Tile + "/Body/Heading/Text"), stage.Run.Driver.TextOf(Tile + "/Body/Footer/Currency/Amount"),
            stage.Run.Driver.TextOf(Tile + "/Body/Footer/Currency/Previous")));
        Assert.StartsWith("Pell Flare", stage.Run.Driver.TextOf(Tile + "/Body/Picture/Amount"), StringComparison.Ordinal);
        Assert.Equal("Pell's own flare.\nOnly Pell can spray it.", stage.Tile("Sale1")!.GetComponent<ShopItem>()!.infoText!.Text);
        Assert.NotNull(stage.Tile("Sale1")!.GetComponent<ShopItem>()!.pictureImage!.Picture);
    }
}
