/*
 * Times two pieces of the social screens and compares the median of each with its target. Ranking
 * works on plain records, while List needs the headless menus running with the leaderboards screen
 * open. Both warm their work up first and then pass it to Time, whose sorted samples they index
 * directly for the median.
 */
using System.Diagnostics;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Services.Backend;

namespace Quillon.Tools.Bench;

/// <summary>
/// The social screens' work: (1) ranking the player among 500 friends with full profiles, as the friends tab does
/// on every load; (2) building the leaderboards screen's 200 rows from two pages of answers, then the frame that
/// lays them out. Targets: a ranking under 0.5 ms, a 200-row list under 50 ms with its frame.
/// </summary>
public static class SocialBench
{
    public const string Name = "social";

    public static int Run(int rankings = 2000, int lists = 30)
    {
        double ranking = Ranking(rankings);
        double list = List(lists);
        // Both parts have already run and printed their figures by now, so a slow ranking doesn't
        // hide the list's result.
        return ranking < 0.5 && list < 50 ? 0 : 1;
    }

    private static double Ranking(int rounds)
    {
        var player = new PlayerJSON { playFabResultId = "ME", champ00_trophies = 1200 };
        // The season trophies are scattered so that the list doesn't start in their order: friends
        // 1, 2 and 3 get 1919, 838 and 2757. As 7919 and 3000 share no factor, all 500 values
        // differ. The other trophy figure simply rises by 7 per friend.
        var friends = Enumerable.Range(0, 500).Select(i => new FriendInfo("F" + i, new PlayerProfile
        {
            PlayerId = "F" + i,
            DisplayName = "Friend " + i,
            LastLoginUtc = new DateTime(2025, 3, 1).AddMinutes(i),
            Locations = [new PlayerLocation("DE", new DateTime(2025, 3, 1))],
            Statistics =
            [
                new StatisticValue(PlayFabManager.TROPHY_LEADERBOARD_NAME, i * 7, 1),
                new StatisticValue(PlayFabManager.COUNTRY_LEADERBOARD_NAME, 12, 1),
                new StatisticValue(PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, (i * 7919) % 3000, 1),
            ],
        })).ToList();
        // Unmeasured rounds, so that first-call compilation stays out of the samples.
        for (int i = 0; i < 200; i++)
        {
            FriendDisplay.SortFriends(player, friends);
        }

        var samples = Time(rounds, () => FriendDisplay.SortFriends(player, friends));
        Console.WriteLine($"ranking 500 friends: mean {samples.Average():F4} ms, median {samples[rounds / 2]:F4} ms, p99 {samples[(int)(rounds * 0.99)]:F4} ms (target < 0.5 ms)");
        return samples[rounds / 2];
    }

    private static double List(int rounds)
    {
        using var run = new MenusBench.Install();
        // The record is filled in before the scene loads, so the menus start with a player who has
        // a name, has finished the tutorial and has accepted the terms.
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 12;
        player.playFabResultId = "ME";
        SceneLoader.FirstScene = false;
        run.Engine.Scenes.LoadScene(MainUiManager.SceneName);
        // Gives the loaded scene time to start up before MainUiManager is asked for a screen.
        for (int i = 0; i < 30; i++)
        {
            run.Frame();
        }

        MainUiManager.SetToScreen(MainUiScreen.Leaderboards);
        run.Frame();
        var display = MainUiManager.Live!.GetScreen(MainUiScreen.Leaderboards)!.Transform.Find("Board")!.Owner.GetComponent<LeaderboardDisplay>()!;
        // Both pages are made once, ahead of the timing, so the samples hold the building of rows
        // and not of their data.
        var pages = new[] { Page(0), Page(100) };

        void Build()
        {
            // Clearing comes first, so each round starts from an empty list and ends with 200
            // rows. The page with positions 100 to 199 is handed over before the one with 0 to 99,
            // and the frame adds the layout to the measured time.
            display.ClearCurrentEntries();
            display.ShowLeaderboardEntries(pages[1], display.Load);
            display.ShowLeaderboardEntries(pages[0], display.Load);
            run.Frame();
        }

        for (int i = 0; i < 5; i++)
        {
            Build();
        }

        var samples = Time(rounds, Build);
        Console.WriteLine($"building a 200-row list and its frame: {display.entries.Count} rows, mean {samples.Average():F2} ms, median {samples[rounds / 2]:F2} ms (target < 50 ms)");
        return samples[rounds / 2];
    }

    /// <summary>
    /// Scores fall as positions rise, as on a real board: Page(100) runs from position 100 with
    /// 4900 down to position 199 with 4801.
    /// </summary>
    private static List<PlayerLeaderboardEntry> Page(int start) => Enumerable.Range(start, 100).Select(position =>
        new PlayerLeaderboardEntry("Player " + position, "P" + position, position, 5000 - position, new PlayerProfile
        {
            PlayerId = "P" + position,
            DisplayName = "Player " + position,
            LastLoginUtc = new DateTime(2025, 3, 1),
            Locations = [new PlayerLocation("FR", new DateTime(2025, 3, 1))],
        })).ToList();

    /// <summary>
    /// Returns the samples in ascending order, not in the order they were taken; callers rely on
    /// that when they read index rounds / 2 as the median, which needs at least one round.
    /// </summary>
    private static double[] Time(int rounds, Action work)
    {
        var samples = new double[rounds];
        for (int i = 0; i < rounds; i++)
        {
            long start = Stopwatch.GetTimestamp();
            work();
            samples[i] = Stopwatch.GetElapsedTime(start).TotalMilliseconds;
        }

        Array.Sort(samples);
        return samples;
    }
}
