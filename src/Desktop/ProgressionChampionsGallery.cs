using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Progression.Items;

namespace Quillon.Desktop;

/// <summary>
/// The champion screens on a seeded record ("--scene Progression.Characters", "Progression.Details",
/// "Progression.Customise"): the grid with champions of every stage, one champion's details with its strength
/// points and attributes, and its customise panel on the graffiti tab with an owned logo active. For looking at
/// them, and for the screenshot tests.
/// </summary>
public static class ProgressionChampionsGallery
{
    public const string Prefix = "Progression.";

    public static readonly IReadOnlyList<string> Views = ["Characters", "Details", "Customise"];

    public static void Register(GameEngine engine)
    {
        foreach (var view in Views)
        {
            MenusGalleryDriver.Register<Driver>(engine, Prefix + view, driver => driver.view = view);
        }
    }

    /// <summary>A record that has played a while: trophies and strength points on most champions, cash for an upgrade, a few items owned.</summary>
    public static void Seed(PlayerJSON player)
    {
        player.totalWins = 24;
        player.cash = 640;
        player.gold = 85;
        int[] trophies = [152, 64, 31, 12, 9, 0, 44, 0, 3, 0, 18, 0, 0, 7, 0, 0, 0, 0];
        int[] points = [41, 12, 30, 0, 6, 0, 50, 0, 0, 0, 22, 0, 0, 0, 0, 0, 0, 0];
        for (int c = 0; c < trophies.Length; c++)
        {
            player.AddTrophies(c, trophies[c], false);
            player.AddUpgradePoints(c, points[c]);
        }

        player.IncreaseUpgradeLevel((int)ChampionInfo.Character.Kicker, 2);
        player.IncreaseUpgradeLevel((int)ChampionInfo.Character.Runner, 1);
        player.currentChampion = ChampionInfo.Character.Kicker;
        player.SaveToPlayerPrefs(false, false, false);
        var items = new PlayerCustomizationsJSON();
        foreach (var (id, type) in new[] { ("logo_kicker_common", CusItem.TypeEnum.logos), ("logo_kicker_rare", CusItem.TypeEnum.logos), ("logo_mark", CusItem.TypeEnum.logos), ("jub_jump", CusItem.TypeEnum.jubilations), ("jub_kicker_rare", CusItem.TypeEnum.jubilations) })
        {
            items.UnlockItem(id, type);
        }

        items.ActivateItem(ChampionInfo.Character.Kicker, CusItem.TypeEnum.logos, "logo_kicker_rare");
        items.Save();
    }

    private sealed class Driver : MenusGalleryDriver
    {
        public string view = "Characters";

        protected override void Seed(PlayerJSON player) => ProgressionChampionsGallery.Seed(player);

        protected override void Show(MainUiManager menus)
        {
            if (view == "Characters")
            {
                MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
                MainUiManager.SetToScreen(MainUiScreen.Characters);
                return;
            }

            menus.characterDetailsMain?.SetChampion(PlayerJSON.Instance.currentChampion);
            menus.characterDetailsMain?.GoToDetailsScreen();
            if (view == "Customise")
            {
                menus.GetScreen(MainUiScreen.CharacterDetails)?.GetComponentInChildren<CustomizeChampTabs>()?.SelectTab(CusItem.TypeEnum.logos);
            }
        }
    }
}
