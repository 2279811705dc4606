/*
 * Drives the trophy, gold, cash and upgrade tests of PlayerJSON, and the leaderboard submission
 * that depends on the trophy test, through the shared PlayerJSON.Instance. xUnit builds the class
 * anew for each case, so a host exists before a test touches the record. Tests that need stored
 * data or a backend set these up on that host before the call that reads them. Most limits come
 * from RecordChecks, so expected values follow its constants, while the trophy and cash edges are
 * written out as numbers.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Records;

public sealed class ValidityTests
{
    private readonly AppTestHost _host = new();

    private static RecordChecks Checks => RecordChecks.Current;

    /// <summary>
    /// Trophies set directly on the field leave checkSum2 at 0, and the record still passes.
    /// AddTrophies then works from the whole total, not the 6 just added: 40 + 6 = 46, times the
    /// multiplier.
    /// </summary>
    [Fact]
    public void A_new_record_passes_through_the_cap_and_its_first_AddTrophies_sets_the_checksum()
    {
        var record = PlayerJSON.Instance;
        record.champ03_trophies = 40;
        Assert.Equal(0, record.checkSum2);
        Assert.True(record.ValidTrophyCount());

        record.AddTrophies(3, 6, false);
        Assert.Equal(46 * Checks.TrophyMultiplier, record.checkSum2);
    }

    [Fact]
    public void Honest_wins_and_losses_keep_the_record_consistent_past_the_cap()
    {
        var record = PlayerJSON.Instance;
        // One pass over the nine stakes nets 20, or 200 after the factor of 10. The 600 rounds are
        // 66 passes (13200) plus six more stakes (160), so the plain sum is 13360, past the 10000
        // where an inconsistent record fails.
        int[] stakes = [6, 6, -1, 6, -6, 5, 4, -6, 6];
        for (int round = 0; round < 600; round++)
        {
            record.AddTrophies(round % 18, stakes[round % stakes.Length] * 10, false);
        }

        Assert.True(record.GetTotalTrophies() >= 10000);
        Assert.Equal(record.GetTotalTrophies() * Checks.TrophyMultiplier, record.checkSum2);
        Assert.True(record.ValidTrophyCount());
    }

    [Fact]
    public void Trophies_for_a_champion_outside_the_table_do_not_move_the_checksum()
    {
        var record = PlayerJSON.Instance;
        record.AddTrophies(1, 100, false);
        // Index 25 lies beyond champions 0 to 17, so its 100 trophies must leave the checksum at
        // the value for the first 100 alone.
        record.AddTrophies(25, 100, false);
        Assert.Equal(100 * Checks.TrophyMultiplier, record.checkSum2);
    }

    [Theory]
    [InlineData(9999, true)]
    [InlineData(10000, false)]
    [InlineData(25000, false)]
    public void A_record_edited_to_10000_trophies_or_more_fails_and_ranks_as_cheater(int edited, bool valid)
    {
        var backend = _host.AddLoggedInBackend();
        // The JSON must be in storage before PlayerJSON.Instance is first read, because the record
        // is loaded from there. checkSum2 is 30 in each row, so only the trophy count decides:
        // 9999 passes with it and 10000 does not.
        _host.Storage.SetString("PLAYER_JSON", "{\"champ00_trophies\":" + edited + ",\"checkSum2\":30}");
        var record = PlayerJSON.Instance;
        Assert.Equal(valid, record.ValidTrophyCount());

        record.SubmitLeaderboardStatsToPlayFab();
        // The validity result picks the statistic name, and Single also fails the test if a second
        // statistic was sent.
        Assert.Equal((valid ? "NUM_TROPHIES_SEASON" : "CHEATERS", edited), backend.Stats.Single());
    }

    /// <summary>
    /// 50000 trophies with a checksum that does not match would fail, but the marker in checkSum2
    /// is accepted before the count matters.
    /// </summary>
    [Fact]
    public void The_unset_marker_exempts_a_record_from_the_trophy_test()
    {
        var record = PlayerJSON.Instance;
        record.champ00_trophies = 50000;
        record.checkSum2 = Checks.UnsetMarker;
        Assert.True(record.ValidTrophyCount());
    }

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, true)]
    public void A_collectible_holder_is_also_submitted_on_the_collectible_statistic(int nft, bool both)
    {
        var backend = _host.AddLoggedInBackend();
        _host.Storage.SetInt("NFT", nft);
        var record = PlayerJSON.Instance;
        // Setting the field directly leaves the checksum behind, so 20000 trophies rank under
        // CHEATERS. The collectible statistic is still sent after it, as it depends on the stored
        // NFT flag and not on the trophy test.
        record.champ00_trophies = 20000;
        record.SubmitLeaderboardStatsToPlayFab();
        var expected = both
            ? new[] { ("CHEATERS", 20000), ("NUM_TROPHIES_SEASON_NFT", 20000) }
            : new[] { ("CHEATERS", 20000) };
        Assert.Equal(expected, backend.Stats);
    }

    [Fact]
    public void Without_a_backend_client_nothing_is_submitted_and_without_a_session_nothing_is_sent()
    {
        // With no client present the call must simply return. Afterwards a client exists but has
        // no session, and its list of sent statistics must stay empty.
        PlayerJSON.Instance.SubmitLeaderboardStatsToPlayFab();
        var backend = _host.AddLoggedInBackend();
        backend.LoggedIn = false;
        PlayerJSON.Instance.AddTrophies(0, 5, true);
        Assert.Empty(backend.Stats);
    }

    /// <summary>
    /// Rows sit one step either side of each limit. The pair is collected2 against collected times
    /// the multiplier; a collected2 of 0 allows the shortcut, which passes while gold is under
    /// collected plus the margin. At the margin the shortcut no longer applies, and 0 against 100 *
    /// m then fails as a pair. The two tolerance rows share a gold of 5, so only the pair can
    /// separate them.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> GoldCases()
    {
        var c = RecordChecks.Current;
        int m = c.GoldPairMultiplier;
        return new TheoryData<string, int, int, int, bool>
        {
            // description, collected, collected2, gold, expected
            { "pair 0 shortcut below the margin", 100, 0, 100 + c.GoldMargin - 1, true },
            { "pair 0 at the margin falls to the window test and fails the pair", 100, 0, 100 + c.GoldMargin, false },
            { "pair 0 with nothing collected and some gold", 0, 0, c.GoldMargin - 1, true },
            { "pair mismatch fails before the window", 100, 100 * m + c.GoldPairTolerance + 1, 5, false },
            { "pair at its tolerance passes", 100, 100 * m + c.GoldPairTolerance, 5, true },
            { "window low bound is inclusive", 100, 100 * m, c.GoldWindowLow, true },
            { "below the window fails", 100, 100 * m, c.GoldWindowLow - 1, false },
            { "gold at the margin fails", 100, 100 * m, 100 + c.GoldMargin, false },
        };
    }

    [Theory]
    [MemberData(nameof(GoldCases))]
    public void The_gold_test_takes_the_pair_shortcut_then_the_pair_then_the_window(string description, int collected, int collected2, int gold, bool expected)
    {
        var record = PlayerJSON.Instance;
        record.totalGoldCollected = collected;
        record.totalGoldCollected2 = collected2;
        record.gold = gold;
        // The description is passed as the assertion message, so a failure names the row and not
        // just true or false.
        Assert.True(expected == record.ValidGoldCount(), description);
    }

    [Fact]
    public void Gold_earned_through_rewards_keeps_the_gold_test_passing()
    {
        var record = PlayerJSON.Instance;
        for (int i = 0; i < 50; i++)
        {
            record.SaveRewards(Quillon.Game.Progression.RewardOpener.RewardType.Gold, 37, 0);
            // Spending lowers gold only. The collected totals keep counting what came in, 50 * 37
            // = 1850, although 1000 is taken off gold along the way.
            record.gold -= 20;
        }

        Assert.Equal(50 * 37, record.totalGoldCollected);
        Assert.Equal(50 * 37 * Checks.GoldPairMultiplier, record.totalGoldCollected2);
        Assert.True(record.ValidGoldCount());
    }

    /// <summary>
    /// The ceiling itself is excluded: 4999999 passes and 5000000 fails.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(4999999, true)]
    [InlineData(5000000, false)]
    public void The_cash_test_is_a_ceiling(int cash, bool expected)
    {
        PlayerJSON.Instance.cash = cash;
        Assert.Equal(expected, PlayerJSON.Instance.ValidCashCount());
    }

    /// <summary>
    /// The number of high-level champions allowed grows with wins: at 0 wins five pass and six
    /// fail, while 100 wins allow all 18.
    /// </summary>
    [Theory]
    [InlineData(0, 5, true)]
    [InlineData(0, 6, false)]
    [InlineData(100, 18, true)]
    public void Many_highly_upgraded_champions_need_many_wins(int wins, int highChampions, bool expected)
    {
        var record = PlayerJSON.Instance;
        record.totalWins = wins;
        for (int i = 0; i < highChampions; i++)
        {
            // Levels are separate fields with two-digit names, so index 5 becomes
            // champ05_upgradeLevel. A renamed field makes GetField return null and the test throw.
            typeof(PlayerJSON).GetField($"champ{i:00}_upgradeLevel")!.SetValue(record, Checks.HighLevel);
        }

        Assert.Equal(expected, record.ValidUpgrades());
    }

    /// <summary>
    /// Eighteen high levels without wins would fail the upgrade test, so passing shows that 500 is
    /// not counted as high.
    /// </summary>
    [Fact]
    public void An_out_of_range_stored_level_counts_as_level_1_and_never_as_high()
    {
        var record = PlayerJSON.Instance;
        for (int i = 0; i < 18; i++)
        {
            typeof(PlayerJSON).GetField($"champ{i:00}_upgradeLevel")!.SetValue(record, 500);
        }

        Assert.True(record.ValidUpgrades());
    }

    /// <summary>
    /// Each row spoils a different constant, a multiplier of 0 or an unset marker of 5, and the
    /// message must name the one at fault.
    /// </summary>
    [Theory]
    [InlineData("{\"trophyMultiplier\":0,\"goldPairMultiplier\":7,\"unsetMarker\":-1,\"goldWindowLow\":0,\"goldWindowHigh\":9,\"trophyTolerance\":1,\"cashCeiling\":1,\"highLevelChampionLimit\":1}", "multipliers")]
    [InlineData("{\"trophyMultiplier\":3,\"goldPairMultiplier\":7,\"unsetMarker\":5,\"goldWindowLow\":0,\"goldWindowHigh\":9,\"trophyTolerance\":1,\"cashCeiling\":1,\"highLevelChampionLimit\":1}", "unset marker")]
    public void Bad_check_constants_are_refused_with_a_clear_error(string json, string named)
    {
        var error = Assert.Throws<InvalidDataException>(() => RecordChecks.Load(json));
        Assert.Contains(named, error.Message);
    }
}
