using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Game.Progression;

/// <summary>
/// The shop: the day's offers kept in the player record, the purchase, and (in Shop.Display.cs) the screen that
/// shows them. Each day offer is a number stored beside the backend day it was drawn on, as yyyymmdd, so the same
/// day of a later month is a new day.
/// </summary>
public partial class Shop : Component
{
    /// <summary>A day-offer number meaning nothing is offered today.</summary>
    public const int NOT_OFFERED = 2000;

    /// <summary>Added to a day-offer number once it was bought or claimed.</summary>
    public const int CLAIMED_INDICATOR = 1000;

    public const string SALE_CUS_ID = "SALE_CUS_ID";

    /// <summary>The sale row of the logo of the day, never drawn by chance.</summary>
    public const int LogoSaleItem = 8;

    /// <summary>The sale rows a day draws from: every row but the logo's.</summary>
    public const int DrawnSaleItems = 8;

    public const int UpgradePointsOffers = 3;

    /// <summary>The backend day as yyyymmdd, the form every day field of the record holds.</summary>
    public static int DayKey(DateTime time) => time.Year * 10000 + time.Month * 100 + time.Day;

    public static int Today() => DayKey(PlayFabManager.GetCurrentTime());

    /// <summary>The first or second sale item of the day; the first may be the logo of the day.</summary>
    public static int GetSaleItemNum(bool isSecond)
    {
        var player = PlayerJSON.Instance;
        try
        {
            int today = Today();
            if (isSecond)
            {
                if (today != player.saleItem2Day)
                {
                    player.saleItem2Day = today;
                    player.saleItem2Num = GameHost.Random.Range(0, DrawnSaleItems);
                }
            }
            else if (today != player.saleItemDay)
            {
                player.saleItemDay = today;
                player.saleItemNum = GameHost.Random.Range(0, DrawnSaleItems);
                ChooseLogoOfTheDay(player);
            }

            player.SaveToPlayerPrefs(true, false, false);
        }
        catch (Exception error)
        {
            GameLog.Error("Shop.GetSaleItemNum(" + isSecond + "): " + error.Message);
        }

        return isSecond ? player.saleItem2Num : player.saleItemNum;
    }

    // Today's logo: the remote list's, else a locked super-rare logo of the current champion or of any, never
    // yesterday's twice running unless nothing else is left.
    private static void ChooseLogoOfTheDay(PlayerJSON player)
    {
        string yesterdays = GameHost.Storage.GetString(SALE_CUS_ID);
        var candidate = RemoteConfigSoccer.Instance.GetCustomItemSaleLogo();
        var catalogue = RewardItems.Catalogue();
        var owned = new PlayerCustomizationsJSON();
        if (candidate is null || candidate.Id == yesterdays)
        {
            bool anyCharacter = GameHost.Random.Range(0, 100) > 49;
            candidate = owned.FindRandomLockedItemInList(catalogue.GetList(CusItem.RarityEnum.superrare, CusItem.TypeEnum.logos, anyCharacter, player.currentChampion));
        }

        if (candidate is null || candidate.Id == yesterdays)
        {
            candidate = owned.FindRandomLockedItemInList(catalogue.GetList(CusItem.RarityEnum.superrare, CusItem.TypeEnum.logos, true, 0));
        }

        if (candidate is not null)
        {
            GameHost.Storage.SetString(SALE_CUS_ID, candidate.Id);
            player.saleItemNum = LogoSaleItem;
        }
    }

    /// <summary>The strength-point pack of the day (the main edition's).</summary>
    public static int GetUpgradePointsOnSale()
    {
        var player = PlayerJSON.Instance;
        int today = Today();
        if (today != player.upgradePointsOnSaleDay)
        {
            player.upgradePointsOnSaleDay = today;
            player.upgradePointsOnSale = GameHost.Random.Range(0, UpgradePointsOffers);
            player.SaveToPlayerPrefs(true, false, false);
        }

        return player.upgradePointsOnSale;
    }

    /// <summary>The battler of the day (the main edition's); champion 0 means none, as a champion already owned is not sold.</summary>
    public static int GetBattlerOnSale()
    {
        var player = PlayerJSON.Instance;
        int today = Today();
        if (today != player.battlerOnSaleDay)
        {
            player.battlerOnSaleDay = today;
            player.battlerOnSale = (ChampionInfo.Character)player.GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet();
            player.SaveToPlayerPrefs(true, false, false);
        }

        if (player.IsUnlocked((int)player.battlerOnSale))
        {
            player.battlerOnSale = 0;
        }

        return (int)player.battlerOnSale;
    }

    /// <summary>A sale item drawn at random. Nothing calls it: the day offers draw their own.</summary>
    public static int GetRandomSaleItem() => GameHost.Random.Range(0, DrawnSaleItems);

    /// <summary>
    /// Pays for the tile's item and queues it, price and reward in one save so that no stop between them can give
    /// the item free or take the price for nothing; then reveals it and rebuilds the screen.
    /// </summary>
    public bool PurchaseConfirmed(ShopItemSetup setup)
    {
        ArgumentNullException.ThrowIfNull(setup);
        var item = setup.CreateCopy();
        item.num = setup.Index;
        bool sale = item.IsDaySale;
        int price = item.IsDayFree ? 0 : ShopData.GetPrice(item.type, item.num, sale);
        var currency = ShopData.GetPriceCurrency(item.type, sale);
        var player = PlayerJSON.Instance;
        if (player.GetAmount(currency) < price)
        {
            HoverMessage.Show(GameHost.Localization.Translate(ShopData.GetInsufficiantFundsTerm(currency)));
            return false;
        }

        if (item.isFree)
        {
            player.totalFreeItemsCollected++;
            player.freeItemNum += CLAIMED_INDICATOR;
        }

        if (item.isFreeVip)
        {
            player.totalFreeItemsVipCollected++;
            player.freeItemVipNum += CLAIMED_INDICATOR;
        }

        if (item.isSaleItem)
        {
            player.saleItemNum += CLAIMED_INDICATOR;
        }

        if (item.isSaleItem2)
        {
            player.saleItem2Num += CLAIMED_INDICATOR;
        }

        if (item.type == Type.UpgradePoints && !item.IsDayFree)
        {
            player.upgradePointsOnSale += CLAIMED_INDICATOR;
        }

        int quantity = ShopData.GetQuantity(item.type, item.num, item.isFree, item.isFreeVip, sale);
        bool instant = player.QueueReward(item.type, quantity);
        instant |= player.ApplyReward(currency, -price, 0);
        player.SaveToPlayerPrefs(true, instant, false);

        shopConfirm?.Hide();
        RewardOpener.Instance?.OpenRewards();
        if (IsAlive)
        {
            UpdateDisplay(false);
        }

        LogPurchase(item.type, quantity, price, sale);
        return true;
    }

    public static void LogPurchase(Type type, int quantity, int price, bool isSaleItem)
    {
        if (price < 1)
        {
            return;
        }

        try
        {
            AnalyticsManager.Instance.LogEvent(PurchaseEventName(type, quantity, isSaleItem), GetLoggingVars(price));
        }
        catch (Exception error)
        {
            GameLog.Error("Shop.LogPurchase: " + error.Message);
        }
    }

    public static string PurchaseEventName(Type type, int quantity, bool isSaleItem) =>
        "SHOP_" + ShopData.GetRewardTypeNameTerm(type).Replace(' ', '_') + "_" + quantity.ToString(CultureInfo.InvariantCulture)
        + (isSaleItem ? "_SALE" : string.Empty);

    public static string[] GetLoggingVars(int price) =>
    [
        .. EconomyAnalytics.Counters(),
        "totalTrophies:" + PlayerJSON.Instance.GetTotalTrophies().ToString(CultureInfo.InvariantCulture),
        "price:" + price.ToString(CultureInfo.InvariantCulture),
    ];
}
