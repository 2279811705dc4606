using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression;
using Type = Quillon.Game.Progression.RewardOpener.RewardType;

namespace Quillon.Desktop;

/// <summary>
/// The shop on a seeded record ("--scene Progression.Shop"): today's offers fixed (a large bag and 450 cash on
/// sale, 55 cash free, the VIP free gold locked), the row scrolled to the day offers and the confirmation box open
/// on the medium bag. For looking at it, and for the screenshots.
/// </summary>
public static class ShopGalleryScene
{
    public const string Name = "Progression.Shop";

    public static void Register(GameEngine engine) => engine.Scenes.Register(Name, scene =>
    {
        if (PlayFabManager.instance is not { IsAlive: true })
        {
            BackendSceneObjects.AddTo(scene);
        }

        var holder = new SceneObject(nameof(ShopGalleryScene), scene.Engine);
        holder.SurviveSceneLoads();
        holder.AddComponent<ShopGalleryDriver>();
    });
}

/// <summary>Opens the menus on the gallery's record and, once they run, the shop with its confirmation box.</summary>
public sealed class ShopGalleryDriver : Component
{
    private bool _done;

    protected override void OnStart()
    {
        AnalyticsManager.Instance.Initialize();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 7;
        player.gold = 240;
        player.cash = 1350;
        // A season the player holds no pass for, so the VIP free tile shows its lock.
        (player.trophyLbVer, player.vipPass) = (7, 6);
        SceneLoader.FirstScene = false;
        Engine.Scenes.LoadScene(MainUiManager.SceneName);
    }

    protected override void OnUpdate()
    {
        if (_done || MainUiManager.Live is not { } menus || !menus.IsActiveAndEnabled)
        {
            return;
        }

        _done = true;
        var player = PlayerJSON.Instance;
        int today = Shop.Today();
        (player.saleItemDay, player.saleItemNum, player.saleItem2Day, player.saleItem2Num) = (today, 4, today, 6);
        (player.upgradePointsOnSaleDay, player.upgradePointsOnSale) = (today, 1);
        (player.freeItemDay, player.freeItemNum, player.freeItemVipNum) = (today, 1, 5);
        MainUiManager.SetToScreen(MainUiScreen.Shop);
        if (menus.GetScreen(MainUiScreen.Shop)?.GetComponent<Shop>() is { } shop)
        {
            shop.ConfirmPurchase(new ShopItemSetup { shop = shop, type = Type.AllStarBag, num = 1 });
        }
    }
}
