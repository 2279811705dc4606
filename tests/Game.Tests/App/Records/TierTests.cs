/*
 * Checks how PlayerJSON turns a win record, trophies and the number of players online into a
 * matchmaking tier, along with trophy ranks, the VIP pass and a remote setting. Those inputs reach
 * the code through static slots: the tests put FakeTeam and FakeRealtime into Darevev.Services and
 * a built config into RemoteConfigSoccer.Instance before asking for a tier. The win record is
 * tested first, so tests about trophies or player counts call PlayWell to get past it.
 */
using System.Text.Json;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Records;

public sealed class TierTests
{
    private readonly AppTestHost _host = new();

    private static PlayerJSON Player => PlayerJSON.Instance;

    /// <summary>
    /// 3 wins of 11 (0.27) and 3 of 10 (0.30) lie on either side of the lower limit. The share is
    /// not everything: 1 of 5 is lower still yet gives FTUE, and 10 straight wins are too few where
    /// 20 suffice.
    /// </summary>
    [Theory]
    [InlineData(3, 8, PlayerJSON.TROPHY_TIER_TROLL)]
    [InlineData(3, 7, PlayerJSON.TROPHY_TIER_FTUE)]
    [InlineData(1, 4, PlayerJSON.TROPHY_TIER_FTUE)]
    [InlineData(10, 0, PlayerJSON.TROPHY_TIER_FTUE)]
    [InlineData(0, 0, PlayerJSON.TROPHY_TIER_FTUE)]
    [InlineData(30, 20, 150)]
    [InlineData(20, 0, 150)]
    public void Alone_the_win_record_decides_first(int wins, int losses, int tier)
    {
        Player.totalWins = wins;
        Player.totalLosses = losses;
        Darevev.Services.Realtime = new FakeRealtime(400);
        Assert.Equal(tier, Player.TrophyToTrophyTier(500));
    }

    [Fact]
    public void With_no_games_both_ratio_tests_fail_and_only_the_win_count_remains()
    {
        Player.totalWins = 0;
        Player.totalLosses = 0;
        // With a minimum of -1 even 0 wins pass the count test; under the default setting the same
        // 0-0 record gives FTUE.
        RemoteConfigSoccer.Instance = Remote(("min_wins_for_real_matchmaking", -1));
        Darevev.Services.Realtime = new FakeRealtime(400);
        Assert.Equal(150, Player.TrophyToTrophyTier(500));
    }

    [Fact]
    public void A_connected_party_skips_the_win_tests()
    {
        Player.totalWins = 10;
        Player.totalLosses = 0;
        Darevev.Services.Team = new FakeTeam(true, true, 400);
        Assert.Equal(150, Player.TrophyToTrophyTier(500));
        // Being connected is not enough: with an invalid party the 10-0 record is tested again and
        // falls back to FTUE.
        Darevev.Services.Team = new FakeTeam(true, false, 400);
        Assert.Equal(PlayerJSON.TROPHY_TIER_FTUE, Player.TrophyToTrophyTier(500));
    }

    /// <summary>
    /// Both numbers must be high enough. 1200 trophies reach 1000 with 700 online, but only 150
    /// with 500 and -5 with 250; 999 trophies stay at 150 even with 700 online.
    /// </summary>
    [Theory]
    [InlineData(1200, 500, 150)]
    [InlineData(1200, 250, -5)]
    [InlineData(1200, 700, 1000)]
    [InlineData(1000, 600, 1000)]
    [InlineData(999, 700, 150)]
    [InlineData(149, 700, -5)]
    [InlineData(-5, 700, -5)]
    [InlineData(-10, 700, PlayerJSON.TROPHY_TIER_TROLL)]
    public void Trophy_count_and_players_online_choose_the_tier(int count, int online, int tier)
    {
        PlayWell();
        Darevev.Services.Team = new FakeTeam(false, false, -1);
        Darevev.Services.Realtime = new FakeRealtime(online);
        Assert.Equal(tier, Player.TrophyToTrophyTier(count));
    }

    [Fact]
    public void The_party_player_count_comes_before_the_realtime_count()
    {
        PlayWell();
        Darevev.Services.Team = new FakeTeam(true, true, 700);
        Darevev.Services.Realtime = new FakeRealtime(10);
        Assert.Equal(1000, Player.TrophyToTrophyTier(1200));
    }

    /// <summary>
    /// Both conditions are needed. 600 + 11400 = 12000 qualifies; 600 + 9000 has too small a total,
    /// and 499 + 11501 has the total but too weak a champion.
    /// </summary>
    [Theory]
    [InlineData(600, 11400, 1000)]
    [InlineData(600, 9000, 150)]
    [InlineData(499, 11501, 150)]
    public void A_strong_champion_of_a_rich_player_matches_as_1000(int champion, int others, int tier)
    {
        PlayWell();
        Darevev.Services.Realtime = new FakeRealtime(700);
        Player.champ02_trophies = champion;
        Player.champ09_trophies = others;
        Assert.Equal(tier, Player.GetTrophyTier(2));
    }

    /// <summary>
    /// From rank 2 on, a rank starts at 10 doubled rank - 2 times, and progress is the share of the
    /// way to the next start. Rank 13 spans 20480 to 40960, so 40959 gives 20479/20480. Rank 14 is
    /// the last and always reads 1; negative counts have rank 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, 0f)]
    [InlineData(0, 1, 0f)]
    [InlineData(9, 1, 0.9f)]
    [InlineData(10, 2, 0f)]
    [InlineData(15, 2, 0.5f)]
    [InlineData(40959, 13, 20479f / 20480f)]
    [InlineData(40960, 14, 1f)]
    [InlineData(50000, 14, 1f)]
    public void Ranks_and_progress_follow_the_doubling_thresholds(int count, int rank, float progress)
    {
        Assert.Equal(rank, Player.GetTrophyRank(count));
        // Five decimals are needed: 20479/20480 is about 0.99995, which a coarser comparison would
        // take for 1.
        Assert.Equal(progress, Player.GetTrophyRankProgress(count), 5);
    }

    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(3, 4, false)]
    [InlineData(4, 4, true)]
    public void VIP_holds_while_the_pass_covers_the_known_season(int pass, int season, bool vip)
    {
        Player.vipPass = pass;
        Player.trophyLbVer = season;
        Assert.Equal(vip, Player.IsVip());
    }

    /// <summary>
    /// Exactly 8 days still counts. The 8.01 case leaves about 14 minutes of slack, so time passing
    /// during the test cannot carry it over the limit.
    /// </summary>
    [Theory]
    [InlineData(8.0, 6)]
    [InlineData(7.5, 6)]
    [InlineData(8.01, 5)]
    public void A_pass_bought_within_8_days_of_the_reset_covers_the_next_season(double days, int expected)
    {
        _host.AddLoggedInBackend();
        PlayFabLeaderboard.leaderboardNextReset = PlayFabManager.GetCurrentTime() + TimeSpan.FromDays(days);
        Player.trophyLbVer = 5;
        Player.GiveVip();
        Assert.Equal(expected, Player.vipPass);
    }

    [Fact]
    public void Before_the_backend_tells_a_reset_time_a_pass_covers_the_next_season_too()
    {
        _host.AddLoggedInBackend();
        Player.trophyLbVer = 5;
        Assert.True(Player.VipPurchaseIncludesNextSeason());
        Player.GiveVip();
        Assert.Equal(6, Player.vipPass);
        Assert.DoesNotContain(_host.Log.Lines, l => l.Level == Quillon.Engine.Core.LogLevel.Error);
    }

    /// <summary>
    /// Both ends are excluded: 0 and 100 percent fall back to 0.51 just like -5 and 150.
    /// </summary>
    [Theory]
    [InlineData(45, 0.45f)]
    [InlineData(0, 0.51f)]
    [InlineData(100, 0.51f)]
    [InlineData(150, 0.51f)]
    [InlineData(-5, 0.51f)]
    public void The_remote_minimum_win_share_falls_back_outside_0_to_1(int value, float expected)
    {
        Assert.Equal(expected, Remote(("min_win_percentage", value)).GetMinWinPercentage());
    }

    /// <summary>
    /// 100 wins of 110 pass both the share and the count test, leaving trophies and player counts
    /// to decide.
    /// </summary>
    private static void PlayWell()
    {
        Player.totalWins = 100;
        Player.totalLosses = 10;
    }

    private static RemoteConfigSoccer Remote(params (string Key, int Value)[] values)
        => new(values.ToDictionary(v => v.Key, v => JsonSerializer.SerializeToElement(v.Value)));

    private sealed class FakeTeam(bool connected, bool valid, int serverPlayers) : Darevev.Team
    {
        public override bool IsConnected => connected;

        public override bool IsValid => valid;

        public override int ServerPlayerCount => serverPlayers;
    }

    private sealed class FakeRealtime(int players) : Darevev.Realtime
    {
        public override int CountOfPlayers => players;
    }
}
