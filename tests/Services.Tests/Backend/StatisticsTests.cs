/*
 * Checks how submitted statistic values fold into one stored value per version, and how a new
 * version starts a statistic again. Values go in through a client's UpdatePlayerStatistics, and
 * the outcome is mostly read straight from the world's store, so that the client's own answer is
 * not the only evidence. The folding tests open a second world on their own definitions through
 * OnAggregationWorld, while the others use the fixture's world and its definitions. xUnit builds a
 * new instance of the class for each test case, so every case starts with its own BackendFixture
 * and ends by disposing it.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class StatisticsTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    // Statistics of every aggregation that clients may write without bounds, to see the folding alone.
    private const string AggregationFile = """
        { "statistics": [
            { "name": "SUMMED", "aggregation": "sum", "client": {} },
            { "name": "HIGHEST", "aggregation": "max", "client": {} },
            { "name": "LOWEST", "aggregation": "min", "client": {} },
            { "name": "LATEST", "aggregation": "last", "client": {} }
        ] }
        """;

    /// <summary>
    /// Three submissions of 3, 1 and 3 must add up to 7. The 9 in the second case is neither the
    /// first nor the last value, so keeping either end would fail, and the 7 after 44 shows that a
    /// lower later value replaces a higher one.
    /// </summary>
    [Theory]
    [InlineData("SUMMED", new[] { 3, 1, 3 }, 7)]
    [InlineData("HIGHEST", new[] { 5, 9, 2 }, 9)]
    [InlineData("LOWEST", new[] { 5, 9, 2 }, 2)]
    [InlineData("LATEST", new[] { 44, 7 }, 7)]
    public void Each_aggregation_folds_the_submitted_values_by_its_rule(string name, int[] submitted, int expected)
    {
        var (world, client, login) = OnAggregationWorld("folding");
        foreach (var value in submitted)
        {
            Submit(client, name, value);
        }

        // Single also proves that repeated submissions update one row instead of adding rows, and
        // the expected version 1 that submitting does not begin a new version.
        var stored = Assert.Single(world.Store.ReadStatistics(login.PlayFabId));
        Assert.Equal((name, expected, 1), (stored.StatisticName, stored.Value, stored.Version));
    }

    /// <summary>
    /// Each case ends below an earlier value, so another rule would show: 12, 15, 9 would give 15
    /// as a maximum and 36 as a sum.
    /// </summary>
    [Theory]
    [InlineData("NUM_TROPHIES_SEASON", new[] { 12, 15, 9 }, 9)]
    [InlineData("NUM_TROPHIES_SEASON_NFT", new[] { 10, 5 }, 5)]
    [InlineData("COUNTRY_CODE", new[] { 44, 7 }, 7)]
    public void The_statistics_players_write_keep_their_last_value(string name, int[] submitted, int expected)
    {
        var (client, login) = _backend.LoggedIn("stats");
        foreach (var value in submitted)
        {
            Submit(client, name, value);
        }

        var stored = Assert.Single(_backend.World.Store.ReadStatistics(login.PlayFabId));
        Assert.Equal((name, expected, 1), (stored.StatisticName, stored.Value, stored.Version));
    }

    [Fact]
    public void Several_statistics_in_one_request_each_follow_their_rule_and_come_back_aggregated()
    {
        var (_, client, _) = OnAggregationWorld("batch");
        Submit(client, "SUMMED", 2);

        // The same name appears twice in one request on purpose. The updates fold one after the
        // other onto the stored 2, so SUMMED goes 2 + 3 + 1 = 6.
        var result = Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate("SUMMED", 3), new StatisticUpdate("LATEST", 400), new StatisticUpdate("SUMMED", 1)],
        }, ok, fail));

        // Single fails if the answer lists SUMMED once per update instead of once with its final
        // value.
        Assert.Equal(6, result.Statistics.Single(value => value.StatisticName == "SUMMED").Value);
        Assert.Equal(400, result.Statistics.Single(value => value.StatisticName == "LATEST").Value);
    }

    [Fact]
    public void A_new_version_starts_every_player_again_and_the_login_shows_only_the_current_version()
    {
        var (client, login) = _backend.LoggedIn("seasons");
        _backend.Seed(login.PlayFabId, "NUM_TROPHIES_SEASON", 800);
        _backend.Seed(login.PlayFabId, "TournamentPoints", 5);

        Assert.Equal(2, _backend.Operator.StartNewStatisticVersion("NUM_TROPHIES_SEASON").Value);
        // The payload with the statistics comes with a login answer, so a second login is needed
        // to see the state after the version change.
        var (_, again) = _backend.LoggedIn("seasons");

        var statistics = again.InfoResultPayload!.PlayerStatistics!;
        // The season has no value in version 2 yet and is left out, not shown as 800 or 0.
        // TournamentPoints keeps its own version 1.
        Assert.Equal([new StatisticValue("TournamentPoints", 5, 1)], statistics);
        // This client logged in before the version changed, yet its write lands in version 2 and
        // starts from nothing: 30, with no trace of the 800.
        Submit(client, "NUM_TROPHIES_SEASON", 30);
        Assert.Contains(new StatisticValue("NUM_TROPHIES_SEASON", 30, 2), _backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    [Fact]
    public void A_monthly_statistic_moves_to_its_next_version_when_the_month_turns()
    {
        var (client, login) = _backend.LoggedIn("calendar");
        _backend.Seed(login.PlayFabId, "NUM_TROPHIES_SEASON", 100);

        // One second into April is enough to pass the monthly boundary. The clock moves before the
        // login and the submission, so both happen in the new month.
        _backend.Clock.Set(new DateTime(2025, 4, 1, 0, 0, 1, DateTimeKind.Utc));
        var (refreshed, _) = _backend.LoggedIn("calendar");
        Submit(refreshed, "NUM_TROPHIES_SEASON", 7);

        var season = _backend.World.Store.Definitions["NUM_TROPHIES_SEASON"];
        Assert.Equal(2, season.Version);
        // The next reset is the exact start of May, not one month after the moment at which the
        // change was noticed.
        Assert.Equal(new DateTime(2025, 5, 1, 0, 0, 0, DateTimeKind.Utc).Ticks, season.NextResetTicks);
        Assert.Equal(1, _backend.World.Store.Definitions["TournamentPoints"].Version);
        Assert.Contains(new StatisticValue("NUM_TROPHIES_SEASON", 7, 2), _backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    [Fact]
    public void Sums_saturate_instead_of_wrapping()
    {
        var (world, client, login) = OnAggregationWorld("overflow");
        Submit(client, "SUMMED", int.MaxValue);
        // Wrapping arithmetic would turn int.MaxValue + 10 into -2147483639; the stored sum must
        // stay at 2147483647.
        Submit(client, "SUMMED", 10);

        Assert.Equal(int.MaxValue, world.Store.ReadStatistics(login.PlayFabId).Single().Value);
    }

    /// <summary>
    /// Opens a world with its own database and definitions next to the fixture's, and logs a new
    /// account into it. The definitions must be on disk before OpenWorld is given their path. Both
    /// file names are fixed, so a second call within one test would meet the same database again.
    /// </summary>
    private (BackendWorld World, LocalBackendClient Client, LoginResult Login) OnAggregationWorld(string customId)
    {
        var file = _backend.Folder.File("aggregations.json");
        File.WriteAllText(file, AggregationFile);
        var world = _backend.OpenWorld(_backend.Options with { DatabasePath = _backend.Folder.File("aggregations.db"), StatisticsFile = file });
        var client = new LocalBackendClient(world, new CallbackQueue(_backend.Log), _backend.Log);
        return (world, client, BackendFixture.LogInAs(client, "custom", customId, create: true));
    }

    /// <summary>
    /// Sends a single value per request, so a series of calls folds in the order in which the test
    /// makes them.
    /// </summary>
    private static void Submit(IBackendClient client, string name, int value) =>
        Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(name, value)] }, ok, fail));
}
