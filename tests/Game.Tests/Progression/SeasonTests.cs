/*
 * Covers the end of a season both through the opened modal and by calling the panel's trim
 * directly on the player record. SeasonEnded prepares a finished season and then opens the menus,
 * which brings up the modal, so its values must be set before that call. The trim tests need only
 * a host, and work on the static player record with the trophy counts that SetTrophies writes. One
 * test instead compares the panel's reward table with the backend's data, as the two must change
 * together.
 */
using System.Text.Json;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The season-end modal: the reward by final rank, the trim to the season cap with its legacy trophies, and the claim.</summary>
public sealed class SeasonTests
{
    private const string Modal = "Canvas/Modals/SeasonComplete/Panel/";

    /// <summary>
    /// Positions count from 0 and the shown rank from 1, so 999 is rank 1000, the last to earn a
    /// Large Bag, and 1000 is rank 1001. The rows sit on the edges of the reward bands.
    /// </summary>
    [Theory]
    [InlineData(-1, "Large Bag x5")]     // a rank of 0 counts as the first
    [InlineData(0, "Large Bag x5")]
    [InlineData(2, "Large Bag x4")]
    [InlineData(999, "Large Bag x1")]
    [InlineData(1000, "Medium Bag x2")]
    [InlineData(9999, "Medium Bag x1")]
    [InlineData(10000, "Game bag x3")]
    [InlineData(99999, "Game bag x2")]
    [InlineData(100000, "Game bag x1")]
    public void The_modal_shows_the_rank_the_trophies_and_the_reward_of_the_rank(int position, string prize)
    {
        // The champions hold no trophies here while the finished season is given 10150, so the
        // modal must show the recorded count and not the current total.
        using var run = SeasonEnded(position, 10150, new int[18]);

        Assert.Equal(MainUiModal.SeasonComplete, MainUiManager.currentModal);
        Assert.Equal(("SEASON 6 COMPLETE!", "#" + (position + 1), "10150", prize),
            (run.Driver.TextOf(Modal + "Heading"), run.Driver.TextOf(Modal + "Results/Rank/Value"), run.Driver.TextOf(Modal + "Results/Trophies/Value"), run.Driver.TextOf(Modal + "Prize")));
        Assert.True(run.Driver.IsShown(Modal + "Claim"));
        // SeasonEnded set these to 4, 3, 2 and 1; they must be back at zero once the modal has
        // opened.
        Assert.Equal((0, 0, 0, 0), (PlayerJSON.Instance.totalWins_TourSeason, PlayerJSON.Instance.totalLosses_TourSeason, PlayerJSON.Instance.totalTies_TourSeason, PlayerJSON.Instance.totalMvps_TourSeason));
    }

    [Fact]
    public void The_table_of_the_modal_is_the_table_the_backend_grants_by()
    {
        _ = new AppTestHost();
        using var backend = JsonDocument.Parse(File.ReadAllText(Path.Combine(GameHost.DataRoot(), "backend", "rewards.json")));
        // A rank without upTo becomes null, the open end of the table. Prizes are joined with
        // commas, so a backend rank with two prizes could not match the panel's single one.
        var granted = backend.RootElement.GetProperty("season").GetProperty("ranks").EnumerateArray()
            .Select(rank => (rank.TryGetProperty("upTo", out var upTo) ? upTo.GetInt32() : (int?)null,
                string.Join(",", rank.GetProperty("prize").EnumerateArray().Select(p => p.GetProperty("item").GetString() + "x" + p.GetProperty("count").GetInt32()))));
        var shown = SeasonCompletePanel.Rewards.Select(r => (r.UpToRank, ItemOf(r.Type) + "x" + r.Amount));

        Assert.Equal(granted, shown);
    }

    [Theory]
    [InlineData(10300, 300)]
    [InlineData(10000, 0)]
    [InlineData(9000, 0)]
    public void The_legacy_box_shows_the_trophies_above_the_cap(int total, int excess)
    {
        using var run = SeasonEnded(0, total, Spread(total));

        Assert.Equal(excess > 0, run.Driver.IsShown(Modal + "Legacy"));
        if (excess > 0)
        {
            Assert.Equal(("-" + excess, "+" + excess), (run.Driver.TextOf(Modal + "Legacy/Converted"), run.Driver.TextOf(Modal + "Legacy/Earned")));
        }
    }

    [Fact]
    public void Trophies_above_the_cap_go_one_per_champion_a_pass_and_become_legacy_trophies()
    {
        _ = new AppTestHost();
        var player = PlayerJSON.Instance;
        // 10300 over 18 champions is 572 each with 4 left over, so champions 14 to 17 start with
        // 573.
        var start = Spread(10300);
        SetTrophies(player, start);
        player.totalLegacyTrophies = 40;

        string log = SeasonCompletePanel.SetTrophyCountsForNewSeason();

        // 16 whole passes take 288; the 17th stops once champion 11 has given the 300th.
        var expected = start.Select((t, champion) => t - 16 - (champion <= 11 ? 1 : 0)).ToArray();
        Assert.Equal(expected, Enumerable.Range(0, 18).Select(player.GetTrophies));
        Assert.Equal(10000, player.GetTotalTrophies());
        // The counter in the log runs down from 99999 by one per pass, so 17 passes leave 99982.
        Assert.EndsWith(" TRIES: " + (99999 - 17) + " legacyTrophiesEarned: 300", log, StringComparison.Ordinal);
        Assert.Equal(340, player.totalLegacyTrophies);
        // The stored record must equal the one in memory, which proves that the trim also saved
        // its result.
        Assert.Equal(player.ToJson(), GameHost.Storage.GetString(PlayerJSON.playerPref));
    }

    /// <summary>
    /// The last claim ends as the smaller of its old value and 9999, so 13900 drops to 9999 while
    /// 9000 and 9950 stay.
    /// </summary>
    [Theory]
    [InlineData(10000, 13900, 9999)]     // the road's steps above the new total are claimed again
    [InlineData(12000, 13900, 9999)]
    [InlineData(10000, 9000, 9000)]
    [InlineData(9000, 9950, 9950)]
    public void A_trim_keeps_trophies_of_champions_at_500_and_lowers_the_roads_last_claim_above_the_cap(int total, int claimed, int claimedAfter)
    {
        _ = new AppTestHost();
        var player = PlayerJSON.Instance;
        var trophies = new int[18];
        // Champion 0 holds all but 500. At a total of 12000 it alone gives the 2000 above the cap,
        // going from 11500 to 9500.
        trophies[0] = total - 500;
        trophies[1] = 500;
        SetTrophies(player, trophies);
        player.latestClaimedTrophyRoadReq = claimed;

        string log = SeasonCompletePanel.SetTrophyCountsForNewSeason();

        Assert.Equal((Math.Min(total, 10000), 500, claimedAfter), (player.GetTotalTrophies(), player.GetTrophies(1), player.latestClaimedTrophyRoadReq));
        // The log gives the plain difference, which is -1000 for a total of 9000, while the
        // player's legacy trophies gain nothing below the cap.
        Assert.EndsWith(" legacyTrophiesEarned: " + (total - 10000), log, StringComparison.Ordinal);
        Assert.Equal(Math.Max(0, total - 10000), player.totalLegacyTrophies);
    }

    [Fact]
    public void A_finished_season_below_1_closes_the_modal_with_nothing_to_claim()
    {
        // The finished season is 9 - 8 - 1 = 0. Although the player is 300 above the cap, neither
        // the trim nor a reward may happen.
        using var run = SeasonEnded(3, 10300, Spread(10300), offset: 8);

        var player = PlayerJSON.Instance;
        Assert.Equal(MainUiModal.None, MainUiManager.currentModal);
        Assert.Equal((false, 10300, 0), (player.trophyLbCompletedShowResults, player.GetTotalTrophies(), player.open_mvpBag));
        Assert.False(PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).trophyLbCompletedShowResults);
    }

    [Fact]
    public void A_claim_without_the_backend_is_refused_as_a_connection_problem_and_can_be_tapped_again()
    {
        using var run = SeasonEnded(0, 10300, Spread(10300));
        var player = PlayerJSON.Instance;

        run.Driver.Click(Modal + "Claim");
        run.Driver.StepFrames(2);

        Assert.True(run.Driver.IsShown(Modal + "Claim"));
        Assert.Equal(MainUiModal.SeasonComplete, MainUiManager.currentModal);
        // A refused claim must leave everything as it was: the results still pending, the trophies
        // untrimmed, no legacy trophies and no promo opened.
        Assert.Equal((true, 10300, 0, false), (player.trophyLbCompletedShowResults, player.GetTotalTrophies(), player.totalLegacyTrophies, player.open_vipPromo));
        var message = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("No connection: try the claim again in a moment", message.GetComponent<HoverMessage>()!.text!.PlainText);
    }

    /// <summary>
    /// Maps to the item names in the backend's table; a type not listed counts as a game bag.
    /// </summary>
    private static string ItemOf(RewardOpener.RewardType type) => type switch
    {
        RewardOpener.RewardType.MvpBag => "mvpBag",
        RewardOpener.RewardType.AllStarBag => "allStarBag",
        _ => "gameBag",
    };

    // Trophies over the 18 champions, every one above 500 when the total allows it.
    private static int[] Spread(int total)
    {
        // The remainder goes one each to the last champions, so the counts add up to exactly the
        // total.
        var trophies = Enumerable.Repeat(total / 18, 18).ToArray();
        for (int i = 0; i < total % 18; i++)
        {
            trophies[17 - i]++;
        }

        return trophies;
    }

    private static void SetTrophies(PlayerJSON player, int[] trophies)
    {
        for (int champion = 0; champion < 18; champion++)
        {
            // AddTrophies takes a change, not a new value, so the current count is subtracted
            // first; this also works when a count has to go down.
            player.AddTrophies(champion, trophies[champion] - player.GetTrophies(champion), false);
        }
    }

    // Season version 9 has begun; with the offset of 2, season 6 has just ended for a player at that position.
    private static GameRun SeasonEnded(int position, int count, int[] trophies, int offset = 2)
    {
        var run = new GameRun();
        var player = run.Player();
        SetTrophies(player, trophies);
        player.trophyLbVer = 9;
        player.vipPass = 9;
        player.trophyLbCompletedPos = position;
        // Set apart from the champions' trophies, so a test can make the finished season's count
        // differ from the current total.
        player.trophyLbCompletedTrophyCount = count;
        player.trophyLbCompletedShowResults = true;
        (player.totalWins_TourSeason, player.totalLosses_TourSeason, player.totalTies_TourSeason, player.totalMvps_TourSeason) = (4, 3, 2, 1);
        run.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, offset);

        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        return run;
    }
}
