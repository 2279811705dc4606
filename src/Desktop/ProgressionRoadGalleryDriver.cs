using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;

namespace Quillon.Desktop;

/// <summary>Seeds the record for one view of <see cref="ProgressionRoadGalleryScene"/>, opens the menus and, once they run, shows the view.</summary>
public sealed class ProgressionRoadGalleryDriver : Component
{
    public string view = "TrophyRoad";

    private bool _done;

    protected override void OnStart()
    {
        AnalyticsManager.Instance.Initialize();
        Seed(PlayerJSON.Instance, view);

        // The home screen as it is met after a won match: its trophies fly in and count into the road's bar.
        if (view == "RoadHome")
        {
            Quillon.Game.Progression.TrophyRoadButton.trophiesWon = 6;
        }
        SceneLoader.FirstScene = false;
        Engine.Scenes.LoadScene(MainUiManager.SceneName);
    }

    /// <summary>
    /// A player without the VIP pass, with 25 trophies, who claimed the first two steps (the third waits for its claim,
    /// the fourth is half way), has 480 cash for the bag offer and plays a season that ends in four days; for the
    /// season's end, rank 7 of the season before with 10300 trophies.
    /// </summary>
    public static void Seed(PlayerJSON player, string view)
    {
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 31;
        player.cash = 480;
        player.gold = 60;
        player.AddTrophies(0, 25, false);
        player.latestClaimedTrophyRoadReq = 10;
        player.tokens = 135;
        player.availableTokens = 150;
        player.trophyLbVer = 6;
        if (view == "SeasonComplete")
        {
            for (int champion = 1; champion < 18; champion++)
            {
                player.AddTrophies(champion, 600, false);
            }

            player.trophyLbCompletedPos = 6;
            player.trophyLbCompletedTrophyCount = 10300;
            player.trophyLbCompletedShowResults = true;
        }
    }

    protected override void OnUpdate()
    {
        if (_done || MainUiManager.Live is not { } menus || !menus.IsActiveAndEnabled)
        {
            return;
        }

        _done = true;
        PlayFabLeaderboard.leaderBoardVersion = 6;
        PlayFabLeaderboard.leaderboardNextReset = PlayFabManager.GetCurrentTime().AddDays(4).AddHours(5);
        switch (view)
        {
            case "TrophyRoad":
                MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
                MainUiManager.SetToScreen(MainUiScreen.TrophyRoad);
                break;
            case "SeasonComplete":
                menus.ShowModal(MainUiModal.SeasonComplete);
                break;
            case "BagOdds":
                menus.ShowModal(MainUiModal.BagOdds);
                break;
            default:
                MainUiManager.SetToScreen(MainUiScreen.Home);
                break;
        }
    }
}
