using System.Numerics;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI;

/// <summary>
/// The bar over every menu screen: settings and back buttons, the shop button with its free-item dot, and the
/// currency bar, which takes the shop button's room when the shop button is hidden.
/// </summary>
public class TopNavBar : Component
{
    /// <summary>How far the currency bar moves right into the shop button's room.</summary>
    public const float ShopButtonRoom = 120f;

    public Button? settingsButton;
    public Button? backButton;
    public SceneObject? shopButton;
    public SceneObject? currencyBar;
    public SceneObject? shopNotifIcon;
    public Vector2 currencyBarOrigPos;

    public void UpdateDisplay(bool showSettingsButton, bool showBackButton, bool showCurrencyBar, bool showShopButton)
    {
        settingsButton?.SceneObject.SetActive(showSettingsButton);
        backButton?.SceneObject.SetActive(showBackButton);
        shopButton?.SetActive(showShopButton);
        currencyBar?.SetActive(showCurrencyBar);
        if (currencyBar?.RectTransform is { } bar)
        {
            if (currencyBarOrigPos.LengthSquared() < 1e-10f)
            {
                currencyBarOrigPos = bar.AnchoredPosition;
            }
            else
            {
                bar.AnchoredPosition = showShopButton ? currencyBarOrigPos : currencyBarOrigPos + new Vector2(ShopButtonRoom, 0f);
            }
        }

        int freeItem = GetFreeItemNum();
        shopNotifIcon?.SetActive(freeItem >= 0 && freeItem <= 999 && ShopData.GetClosedMsg().Length < 4);
    }

    /// <summary>
    /// Today's free item of the shop, rolled once per day of the backend's time (the day stored as yyyymmdd, so the same
    /// day of the next month rolls again).
    /// </summary>
    public int GetFreeItemNum()
    {
        var player = PlayerJSON.Instance;
        var now = PlayFabManager.GetCurrentTime();
        int today = Shop.DayKey(now);
        if (today == player.freeItemDay)
        {
            return player.freeItemNum;
        }

        if (player.totalFreeItemsCollected < player.totalWins + 100 && player.totalFreeItemsCollected <= 1094 && now.Year >= 2021)
        {
            player.freeItemDay = today;
            int kinds = ShopData.FREE_ITEM_QUANTITIES.Count;
            player.freeItemNum = GameHost.Random.Range(0, kinds);
            player.freeItemVipNum = GameHost.Random.Range(0, kinds);
            player.SaveToPlayerPrefs(true, false, false);
        }

        return player.freeItemNum;
    }
}
