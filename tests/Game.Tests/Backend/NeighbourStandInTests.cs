/*
 * Pins the behaviour that the backend code relies on in its neighbours: analytics, remote
 * settings, progression tables, and services that answer as if absent. Most of it is reached
 * through static members, so a test first builds an AppTestHost and then calls the static or a
 * fresh reader. Events sent through AnalyticsManager.Instance show up in host.Events unless a test
 * installs a manager of its own. Many expectations are plain literals, so a deliberate change to a
 * table or default has to be repeated here.
 */
using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Backend;

public sealed class NeighbourStandInTests
{
    [Theory]
    [InlineData(new[] { "result:WON", "totalWins:3" }, "result=WON|totalWins=3")]
    [InlineData(new[] { "url:https://x.org/a", "k:" }, "url=https|k=")]
    [InlineData(new[] { "no colon here", "a:b" }, "a=b")]
    [InlineData(new string[0], "")]
    public void Analytics_parameters_split_at_every_colon_and_texts_without_one_are_dropped(string[] parameters, string expected)
    {
        var host = new AppTestHost();
        AnalyticsManager.Instance.LogEvent("NEW_GAME", parameters);
        var sent = Assert.Single(host.Events);
        Assert.Equal("NEW_GAME", sent.Name);
        Assert.Equal(expected, string.Join("|", sent.Parameters.Select(p => p.Key + "=" + p.Value)));
    }

    [Fact]
    public void Analytics_events_are_appended_to_the_events_file_in_the_data_folder()
    {
        _ = new AppTestHost();
        // The GUID gives each run a folder of its own, so lines left by another run cannot change
        // the count below.
        string folder = Path.Combine(Path.GetTempPath(), "quillon-app-" + Guid.NewGuid().ToString("N"));
        try
        {
            var file = new Quillon.Services.Analytics.InProcess.EventsFileAnalytics(Path.Combine(folder, AnalyticsManager.EventsFileName), new Quillon.Services.Calls.CallbackQueue());
            // Replaces the shared manager after the host is built, so that the two events below go
            // to the file.
            AnalyticsManager.Instance = new AnalyticsManager(file, null, null);
            AnalyticsManager.Instance.Initialize();
            AnalyticsManager.Instance.LogEvent("WON_GAME", ["totalWins:1"]);
            AnalyticsManager.Instance.LogEvent("FIRST_WIN");
            // The file holds one JSON document per line. Lines of another kind are left out, so
            // the count of 2 covers the logged events alone.
            var lines = File.ReadAllLines(Path.Combine(folder, AnalyticsManager.EventsFileName))
                .Where(line => JsonDocument.Parse(line).RootElement.GetProperty("kind").GetString() == "event").ToList();
            Assert.Equal(2, lines.Count);
            using var first = JsonDocument.Parse(lines[0]);
            Assert.Equal("WON_GAME", first.RootElement.GetProperty("name").GetString());
            // The value is read back as the text "1", not as a number, because parameters travel
            // as strings.
            Assert.Equal("1", first.RootElement.GetProperty("parameters").GetProperty("totalWins").GetString());
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>
    /// The getters differ in what they reject. A joystick size of -10 falls back to 100, but a
    /// token reward of -3 passes through and only 0 becomes 15.
    /// </summary>
    [Theory]
    [InlineData("joystick_size", -10, 100)]
    [InlineData("joystick_size", 80, 80)]
    [InlineData("rew_ad_tokens", -3, -3)]
    [InlineData("rew_ad_tokens", 0, 15)]
    [InlineData("min_wins_for_real_matchmaking", 0, 20)]
    [InlineData("min_wins_for_pvp", 0, 2)]
    public void Remote_integers_take_their_defaults(string key, int value, int expected)
    {
        _ = new AppTestHost();
        var remote = new RemoteConfigSoccer(new Dictionary<string, JsonElement> { [key] = JsonSerializer.SerializeToElement(value) });
        // The last arm takes whatever key is not named above it, so a row with a new key needs its
        // own arm or it would test GetMinWinsForPvp.
        int actual = key switch
        {
            "joystick_size" => remote.GetJoystickSize(),
            "rew_ad_tokens" => remote.GetRewAdTokens(),
            "min_wins_for_real_matchmaking" => remote.GetMinWinsForRealMatchmaking(),
            _ => remote.GetMinWinsForPvp(),
        };
        Assert.Equal(expected, actual);
    }

    /// <summary>
    /// A switch of 1 forces low graphics even with 3000 MB. With the switch at 0 the memory
    /// decides: 1800 MB is low and 3000 MB is not. A reading of 0 MB does not count as low.
    /// </summary>
    [Theory]
    [InlineData(1, 3000, true)]
    [InlineData(0, 1800, true)]
    [InlineData(0, 3000, false)]
    [InlineData(0, 0, false)]
    public void The_graphics_rule_reads_the_switch_then_the_device_memory(int low, int memory, bool expected)
    {
        var host = new AppTestHost();
        ((Quillon.Engine.Core.FixedDeviceInfo)host.Engine.Device).MemoryMegabytes = memory;
        var remote = new RemoteConfigSoccer(new Dictionary<string, JsonElement> { ["low_graphics"] = JsonSerializer.SerializeToElement(low) });
        Assert.Equal(expected, remote.GetLowGraphics());
    }

    [Fact]
    public void The_operator_file_holds_every_remote_key_at_its_default()
    {
        _ = new AppTestHost();
        using var document = JsonDocument.Parse(GameHost.ReadData(RemoteConfigSoccer.DataFile));
        // An exact count, so adding a key to the data file means raising this number too.
        Assert.Equal(20, document.RootElement.EnumerateObject().Count());
        var remote = RemoteConfigSoccer.Instance;
        Assert.Equal((0.51f, 20, 100, 100), (remote.GetMinWinPercentage(), remote.GetMinWinsForRealMatchmaking(), remote.GetJoystickSize(), remote.GetJoystickDistanceFromCorner()));
        Assert.Equal(-9999, remote.GetMinTrophiesForSpecialButton());
    }

    [Fact]
    public void Neighbour_values_match_the_progression_tables()
    {
        Assert.Equal(18, ChampionInfo.TotalChampions());
        Assert.Equal(200, TokenManager.MAX_TOKENS);
        Assert.Equal(10000, SeasonCompletePanel.MAX_TROPHIES_KEPT);
        Assert.Equal(1000, Shop.CLAIMED_INDICATOR);
        Assert.Equal(new[] { 20, 30, 50, 80, 130, 210, 340, 550, 700, 1500 }, UpgradePointsBar.PointReqs);
        Assert.Equal(new[] { 20, 35, 75, 100, 250, 300, 500, 1000, 1500, 2500 }, UpgradePointsBar.CashPrices);
        // The casts pin the numbers behind the enum names, which shift when a member is inserted
        // ahead of one without an explicit value.
        Assert.Equal(8, (int)RewardOpener.RewardType.CusItem);
        Assert.Equal(17, (int)ChampionInfo.Character.Skater);
        Assert.Equal((4, 4, 3), ((int)CusItem.TypeEnum.logos, (int)CusItem.RarityEnum.thirdParty, (int)CusItem.TypeEnum.jubilations));
        Assert.Equal("PLAYER_CUSTOMIZATIONS_JSON", PlayerCustomizationsJSON.PREF);
    }

    /// <summary>
    /// The expected stats are literals for levels 1, 2 and 10 rather than results of a formula, so
    /// the test does not repeat the rounding it is meant to check.
    /// </summary>
    [Theory]
    [InlineData(ChampionInfo.Character.Kicker, 10, 608, 1225)]
    [InlineData(ChampionInfo.Character.Rugby, 10, 1470, 6125)]
    [InlineData(ChampionInfo.Character.Wrestler, 2, 2152, 974)]
    [InlineData(ChampionInfo.Character.Decathlon, 1, 900, 700)]
    [InlineData(ChampionInfo.Character.Karate, 10, 3675, 1039)]
    public void Champion_stats_grow_by_the_even_rounded_level_bonus(ChampionInfo.Character champion, int level, int attack, int recovery)
    {
        Assert.Equal(attack, ChampionInfo.GetChampAttack(champion, level));
        Assert.Equal(recovery, ChampionInfo.GetChampRecovery(champion, level));
    }

    [Fact]
    public void Neighbour_stand_ins_answer_as_absent_services()
    {
        var host = new AppTestHost();
        // The answer is the stored number minus one: with nothing stored it is -1, and a stored 2
        // gives 1.
        Assert.Equal(-1, MapSelectingBox.GetVotedPref());
        host.Storage.SetInt("VOTED_NUM", 2);
        Assert.Equal(1, MapSelectingBox.GetVotedPref());
        Assert.Equal(0, DifficultOpponentBonus.BonusAmount);
        // These counts are static and outlive a test, so they are set to non-zero values first to
        // show that the reset clears them.
        Zozaz.Player.localPlayerTrophies = 5;
        Zozaz.Player.opponent3Trophies = 9;
        Zozaz.Player.ResetTrophyCountCache();
        Assert.Equal((0, 0), (Zozaz.Player.localPlayerTrophies, Zozaz.Player.opponent3Trophies));
        Assert.Null(Darevev.Services.Team);
        // No manager has logged in here, and the time is then DateTime.MinValue, which callers
        // must not take for a real date.
        Assert.Equal(DateTime.MinValue, PlayFabManager.GetCurrentTime());
        // Without a sign-in both club calls must return quietly, and neither may log an analytics
        // event.
        var clan = new Quillon.Engine.Objects.SceneObject("Clan", host.Engine).AddComponent<Clan>();
        clan.ReportScoresToClub();
        clan.UpdateNickname("x");
        Assert.Empty(host.Events);
    }
}
