/*
 * Checks what the player record does when the game acts on it: saving, rewards, upgrades, trophies
 * and questions about champions. A test sets the record's public fields directly, calls one
 * operation and compares balances or the whole JSON text. A save always writes local storage, and
 * an upload follows only when it was submitted, a client is logged in and the record is worth
 * sending. The kind of reward decides whether that upload leaves at once or waits, which
 * AssertSaved checks for the reward tests. Champion indexes run from 0 to 17.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using static Quillon.Game.Progression.RewardOpener;

namespace Quillon.Game.Tests.App.Records;

public sealed class PlayerJSONOperationTests
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row starts with its own
    /// host and a fresh record.
    /// </summary>
    private readonly AppTestHost _host = new();

    /// <summary>
    /// Builds every combination, 2 x 2 x 2 x 3 x 2 = 48 rows, so that no mix of flags is left to a
    /// guess.
    /// </summary>
    public static TheoryData<bool, bool, bool, int, int, bool, bool> SaveGateCases()
    {
        // submit, instant, clearing, wins, practices, client present, expected upload
        var cases = new TheoryData<bool, bool, bool, int, int, bool, bool>();
        foreach (bool submit in new[] { false, true })
            foreach (bool instant in new[] { false, true })
                foreach (bool clearing in new[] { false, true })
                    foreach (var (wins, practices) in new[] { (0, 0), (1, 0), (0, 1) })
                        foreach (bool client in new[] { false, true })
                        {
                            // Instant is left out because it decides when an upload happens, not
                            // whether. Clearing stands beside wins and practices because a cleared
                            // record has neither and must still replace the uploaded one: with 0
                            // and 0 a submitted save is held back, but with clearing set it goes
                            // out.
                            bool expected = submit && client && (clearing || wins > 0 || practices > 0);
                            cases.Add(submit, instant, clearing, wins, practices, client, expected);
                        }

        return cases;
    }

    [Theory]
    [MemberData(nameof(SaveGateCases))]
    public void The_save_gate_uploads_only_a_submitted_record_that_is_worth_uploading(
        bool submit, bool instant, bool clearing, int wins, int practices, bool client, bool expectUpload)
    {
        var backend = client ? _host.AddLoggedInBackend() : null;
        var record = PlayerJSON.Instance;
        record.totalWins = wins;
        record.totalPractices = practices;

        record.SaveToPlayerPrefs(submit, instant, clearing);

        // The local copy is written in all rows, also when nothing is submitted or no client
        // exists.
        Assert.Equal(record.ToJson(), _host.Storage.GetString("PLAYER_JSON"));
        if (backend is null)
        {
            // Without a client there is no upload to look at; the row has shown that the save
            // works offline.
            return;
        }

        bool uploadedNow = backend.UserData.Any(d => d.Key == "PLAYER_JSON");
        bool pending = backend.PendingPlayerJson is not null;
        // An upload shows in exactly one of two places: sent data when instant, the pending text
        // when not. Checking both catches a save that is sent twice.
        Assert.Equal(expectUpload && instant, uploadedNow);
        Assert.Equal(expectUpload && !instant, pending);
        Assert.DoesNotContain(backend.UserData, d => d.Permission != PlayFabManager.UserDataPermission.Public);
    }

    /// <summary>
    /// A null field marks a reward that has no counter in the record. The last column tells which
    /// kinds upload at once: here a new champion, the MVP bag and gold.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Cash, 5, "open_cash", 5, false)]
    [InlineData(RewardType.UpgradePoints, 7, "open_upgradePoints", 7, false)]
    [InlineData(RewardType.NewChampion, 9, "open_champ", 9, true)]
    [InlineData(RewardType.GameBag, 2, "open_gameBag", 2, false)]
    [InlineData(RewardType.AllStarBag, 3, "open_allStarBag", 3, false)]
    [InlineData(RewardType.MvpBag, 1, "open_mvpBag", 1, true)]
    [InlineData(RewardType.MysteryItem, 4, null, 0, false)]
    [InlineData(RewardType.Gold, 25, "open_gold", 25, true)]
    public void GiveRewards_queues_the_reward_and_saves_with_its_kind(RewardType type, int amount, string? field, int expected, bool immediate)
    {
        var backend = _host.AddLoggedInBackend();
        var record = PlayerJSON.Instance;
        // One win makes the record worth uploading; with none, AssertSaved would find no upload at
        // all.
        record.totalWins = 1;
        string before = record.ToJson();

        record.GiveRewards(type, amount);

        if (field is not null)
        {
            // The field is found by its name in the row, so renaming it in PlayerJSON fails here
            // at run time and not at compile time. Convert lets the fields differ in numeric type.
            var value = typeof(PlayerJSON).GetField(field)!.GetValue(record)!;
            Assert.Equal(expected, Convert.ToInt32(value, System.Globalization.CultureInfo.InvariantCulture));
        }
        else
        {
            // A reward without a counter leaves the record as it was, yet the save below still
            // takes place.
            Assert.Equal(before, record.ToJson());
        }

        AssertSaved(backend, record, immediate);
    }

    [Fact]
    public void GiveRewards_of_a_customisation_item_takes_the_item_on_sale()
    {
        var backend = _host.AddLoggedInBackend();
        // The item comes from this stored id and not from the amount: the 99 passed below does not
        // show in the field.
        _host.Storage.SetString("SALE_CUS_ID", "logo_flame");
        var record = PlayerJSON.Instance;
        record.totalWins = 1;
        record.GiveRewards(RewardType.CusItem, 99);
        Assert.Equal("logo_flame", record.open_cusItem_logo);
        AssertSaved(backend, record, immediate: true);
    }

    /// <summary>
    /// Here the reward reaches the balances directly and is not queued to be opened. Spending 10
    /// gold gives -10 but leaves the collected total at 0, since that counts gains only. The bag
    /// and the item change none of the checked values and are still saved, and the item waits here
    /// although GiveRewards sends it at once.
    /// </summary>
    [Theory]
    [InlineData(RewardType.Cash, 40, 0, 40, 0, 0, 0, false)]
    [InlineData(RewardType.UpgradePoints, 30, 4, 0, 0, 30, 0, false)]
    [InlineData(RewardType.Gold, 10, 0, 0, 10, 0, 10, true)]
    [InlineData(RewardType.Gold, -10, 0, 0, -10, 0, 0, true)]
    [InlineData(RewardType.GameBag, 3, 0, 0, 0, 0, 0, false)]
    [InlineData(RewardType.CusItem, 3, 0, 0, 0, 0, 0, false)]
    public void SaveRewards_applies_the_reward_and_saves_with_its_kind(
        RewardType type, int amount, int champ, int cash, int gold, int champPoints, int collected, bool immediate)
    {
        var backend = _host.AddLoggedInBackend();
        var record = PlayerJSON.Instance;
        // A practice opens the upload just as a win does.
        record.totalPractices = 1;

        record.SaveRewards(type, amount, champ);

        Assert.Equal(cash, record.cash);
        Assert.Equal(gold, record.gold);
        Assert.Equal(champPoints, record.GetUpgradePoints(champ));
        Assert.Equal(collected, record.totalGoldCollected);
        AssertSaved(backend, record, immediate);
    }

    /// <summary>
    /// 17 is the last champion, so 18 is the first index outside the table. It and -1 are ignored
    /// without an exception.
    /// </summary>
    [Theory]
    [InlineData(3, true)]
    [InlineData(17, true)]
    [InlineData(18, false)]
    [InlineData(-1, false)]
    public void SaveRewards_of_a_new_champion_unlocks_only_champions_in_the_table(int champ, bool changed)
    {
        var record = PlayerJSON.Instance;
        string before = record.ToJson();
        record.SaveRewards(RewardType.NewChampion, 0, champ);
        Assert.Equal(changed, before != record.ToJson());
        if (changed)
        {
            // The index is padded to two digits: 3 reads champ03_unlocked.
            Assert.Equal(true, typeof(PlayerJSON).GetField($"champ{champ:00}_unlocked")!.GetValue(record));
        }
    }

    /// <summary>
    /// The stored number is one below the level: -1 is level 0, 0 is level 1 and 9 is level 10.
    /// Anything outside -1 to 9 is logged and read as level 1, so both 11 and -5 give 1.
    /// </summary>
    [Theory]
    [InlineData(10, 1, true)]
    [InlineData(-1, 0, false)]
    [InlineData(0, 1, false)]
    [InlineData(9, 10, false)]
    [InlineData(11, 1, true)]
    [InlineData(-5, 1, true)]
    public void GetUpgradeLevel_passes_raw_levels_0_to_10_and_calls_others_hacked(int stored, int expected, bool logged)
    {
        var record = PlayerJSON.Instance;
        _host.Log.Clear();
        record.champ02_upgradeLevel = stored;
        Assert.Equal(expected, record.GetUpgradeLevel(2));
        Assert.Equal(logged, _host.Log.Contains("Player hacked their upgrade level"));
    }

    /// <summary>
    /// Points alone decide whether an upgrade is available: 20 points at a price of 20 are enough
    /// and 19 are not, while the record's cash is 0 in all rows. The cash price is a separate
    /// table, 35 against 30 points at stored level 0.
    /// </summary>
    [Theory]
    [InlineData(-1, 20, 20, 20, true)]
    [InlineData(-1, 19, 20, 20, false)]
    [InlineData(0, 30, 30, 35, true)]
    [InlineData(0, 29, 30, 35, false)]
    [InlineData(8, 1500, 1500, 2500, true)]
    public void Next_prices_follow_the_tables_at_the_current_level(int stored, int points, int pointPrice, int cashPrice, bool available)
    {
        var record = PlayerJSON.Instance;
        record.champ04_upgradeLevel = stored;
        record.champ04_upgradePoints = points;
        Assert.Equal(pointPrice, record.NextPointPrice(4));
        Assert.Equal(cashPrice, record.NextCashPrice(4));
        Assert.Equal(available, record.UpgradeIsAvailable(4));
    }

    [Fact]
    public void A_fully_upgraded_champion_has_no_upgrade_and_no_next_price()
    {
        var record = PlayerJSON.Instance;
        // Stored 9 is level 10, the top. The large number of points shows that the level, not a
        // lack of points, rules the upgrade out. Asking for a price here throws, so callers must
        // check IsFullyUpgraded first.
        record.champ04_upgradeLevel = 9;
        record.champ04_upgradePoints = 100000;
        Assert.True(record.IsFullyUpgraded(4));
        Assert.False(record.UpgradeIsAvailable(4));
        var point = Assert.Throws<InvalidOperationException>(() => record.NextPointPrice(4));
        var cash = Assert.Throws<InvalidOperationException>(() => record.NextCashPrice(4));
        Assert.Contains("champion 4 is fully upgraded", point.Message);
        Assert.Contains("NextCashPrice", cash.Message);
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(18)]
    [InlineData(int.MaxValue)]
    public void Champion_indexes_outside_the_table_read_0_and_change_nothing(int champion)
    {
        var record = PlayerJSON.Instance;
        string before = record.ToJson();
        // Each write with a bad index must leave the whole record alone, which comparing the JSON
        // text proves for all fields at once.
        record.AddUpgradePoints(champion, 5);
        record.IncreaseUpgradeLevel(champion, 1);
        record.UnlockChampion(champion);
        record.AddTrophies(champion, 50, false);
        Assert.Equal(before, record.ToJson());
        Assert.Equal(0, record.GetTrophies(champion));
        Assert.Equal(0, record.GetUpgradePoints(champion));
        Assert.Equal(0, record.GetUpgradeLevelRaw(champion));
        Assert.Equal(0, record.GetUpgradeLevel(champion));
        // The comparison is folded into 0 or 1: a champion outside the table must have the tier of
        // zero trophies.
        Assert.Equal(0, record.GetTrophyTier(champion) == record.TrophyToTrophyTier(0) ? 0 : 1);
    }

    [Fact]
    public void Trophies_may_fall_below_zero_and_sum_over_all_champions()
    {
        var record = PlayerJSON.Instance;
        record.AddTrophies(3, 10, false);
        record.AddTrophies(17, 5, false);
        // 10 - 25 leaves -15 with no floor at zero, and the total is -15 + 5 = -10, so a negative
        // champion lowers the sum.
        record.AddTrophies(3, -25, false);
        Assert.Equal(-15, record.GetTrophies(3));
        Assert.Equal(-10, record.GetTotalTrophies());
    }

    [Theory]
    [InlineData(RewardType.Gold, 12)]
    [InlineData(RewardType.Cash, 34)]
    [InlineData(RewardType.GameBag, 0)]
    public void GetAmount_reads_the_two_balances(RewardType type, int expected)
    {
        var record = PlayerJSON.Instance;
        record.gold = 12;
        record.cash = 34;
        // Bags waiting to be opened are not a balance, so GetAmount gives 0 for them despite the 5
        // stored here.
        record.open_gameBag = 5;
        Assert.Equal(expected, record.GetAmount(type));
    }

    [Fact]
    public void Champion_queries_follow_the_trophy_road_and_the_unlock_flags()
    {
        var record = PlayerJSON.Instance;
        Assert.All(Enumerable.Range(0, 18), i => Assert.True(record.IsUnlocked(i)));
        Assert.Equal(new[] { 1, 3, 7, 10, 13 }, Enumerable.Range(0, 18).Where(record.IsInTrophyRoad));
        Assert.Equal(1, record.GetNumUnlockedChampions());
        Assert.Equal(1, record.GetNumLockedChampions());
        Assert.Equal(1, record.GetNumNonTrophyRoadLockedChampions());
        // These twelve are what remains of the 18 champions without champion 0 and the five of the
        // trophy road.
        foreach (int i in new[] { 2, 4, 5, 6, 8, 9, 11, 12, 14, 15, 16, 17 })
        {
            record.UnlockChampion(i);
        }

        Assert.Equal(0, record.GetNumNonTrophyRoadLockedChampions());
        Assert.Equal(0, record.GetNumChampions(false, true));
        Assert.Equal(1, record.GetNumChampions(false, false));
    }

    /// <summary>
    /// Both conditions are needed: champion 1 without the stored flag keeps skin 0, and so does
    /// champion 0 with it.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1)]
    [InlineData(1, 0, 0)]
    [InlineData(0, 1, 0)]
    public void Only_the_runner_has_the_alternative_skin(int champion, int owned, int expected)
    {
        _host.Storage.SetInt("RUNNER_SKIN_0", owned);
        Assert.Equal(expected, PlayerJSON.Instance.GetSkin(champion));
    }

    [Fact]
    public void The_search_for_a_locked_non_trophy_road_champion_always_ends_with_its_error_line()
    {
        var record = PlayerJSON.Instance;
        int champion = record.GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet();
        // A failed search still returns an index within the table and does not throw, so the
        // failure is seen in the log and not in the result.
        Assert.InRange(champion, 0, 17);
        Assert.True(_host.Log.Contains("PlayerJSON.GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet(): ERROR, could not find champion"));

        int random = record.GetRandomUnlockedChamp();
        Assert.InRange(random, 0, ChampionInfo.TotalChampions() - 1);
        Assert.False(_host.Log.Contains("PlayerJSON.GetRandomUnlockedChamp(): ERROR, could not find champion"));
    }

    /// <summary>
    /// Compares against the record as it is now, so a test must not change the record between the
    /// operation and this call.
    /// </summary>
    private static void AssertSaved(RecordingPlayFab backend, PlayerJSON record, bool immediate)
    {
        string json = record.ToJson();
        Assert.Equal(json, PlayerJSON.GetJSON());
        if (immediate)
        {
            // Single also fails when the same save was uploaded twice.
            Assert.Equal(("PLAYER_JSON", json, PlayFabManager.UserDataPermission.Public), backend.UserData.Single());
            Assert.Null(backend.PendingPlayerJson);
        }
        else
        {
            Assert.Empty(backend.UserData);
            Assert.Equal(json, backend.PendingPlayerJson);
        }
    }
}
