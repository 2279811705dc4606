using Quillon.Services.Backend;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class StatisticsTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Theory]
    [InlineData("TournamentPoints", new[] { 3, 1, 3 }, 7)]
    [InlineData("NUM_TROPHIES_SEASON", new[] { 120, 150, 90 }, 90)]
    [InlineData("NUM_TROPHIES_SEASON_NFT", new[] { 10, 5 }, 5)]
    [InlineData("CHEATERS", new[] { 99999, 1 }, 1)]
    [InlineData("COUNTRY_CODE", new[] { 44, 7 }, 7)]
    [InlineData("NUM_TROPHIES", new[] { 5 }, 5)]
    public void Each_statistic_aggregates_by_its_rule(string name, int[] submitted, int expected)
    {
        var (client, login) = _backend.LoggedIn("stats");
        foreach (var value in submitted)
        {
            Submit(client, name, value);
        }

        var stored = Assert.Single(_backend.World.Store.ReadStatistics(login.PlayFabId));
        Assert.Equal(name, stored.StatisticName);
        Assert.Equal(expected, stored.Value);
        Assert.Equal(1, stored.Version);
    }

    [Fact]
    public void Several_statistics_in_one_request_each_follow_their_rule_and_come_back_aggregated()
    {
        var (client, _) = _backend.LoggedIn("batch");
        Submit(client, "TournamentPoints", 2);

        var result = Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = [new StatisticUpdate("TournamentPoints", 3), new StatisticUpdate("NUM_TROPHIES_SEASON", 400), new StatisticUpdate("TournamentPoints", 1)],
        }, ok, fail));

        Assert.Equal(6, result.Statistics.Single(value => value.StatisticName == "TournamentPoints").Value);
        Assert.Equal(400, result.Statistics.Single(value => value.StatisticName == "NUM_TROPHIES_SEASON").Value);
    }

    [Fact]
    public void A_new_version_starts_every_player_again_and_the_login_shows_only_the_current_version()
    {
        var (client, login) = _backend.LoggedIn("seasons");
        Submit(client, "NUM_TROPHIES_SEASON", 800);
        Submit(client, "TournamentPoints", 5);

        Assert.Equal(2, _backend.Operator.StartNewStatisticVersion("NUM_TROPHIES_SEASON").Value);
        var (_, again) = _backend.LoggedIn("seasons");

        var statistics = again.InfoResultPayload!.PlayerStatistics!;
        Assert.Equal([new StatisticValue("TournamentPoints", 5, 1)], statistics);
        Submit(client, "NUM_TROPHIES_SEASON", 30);
        Assert.Contains(new StatisticValue("NUM_TROPHIES_SEASON", 30, 2), _backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    [Fact]
    public void A_monthly_statistic_moves_to_its_next_version_when_the_month_turns()
    {
        var (client, login) = _backend.LoggedIn("calendar");
        Submit(client, "NUM_TROPHIES_SEASON", 100);

        _backend.Clock.Set(new DateTime(2025, 4, 1, 0, 0, 1, DateTimeKind.Utc));
        var (refreshed, _) = _backend.LoggedIn("calendar");
        Submit(refreshed, "NUM_TROPHIES_SEASON", 7);

        var season = _backend.World.Store.Definitions["NUM_TROPHIES_SEASON"];
        Assert.Equal(2, season.Version);
        Assert.Equal(new DateTime(2025, 5, 1, 0, 0, 0, DateTimeKind.Utc).Ticks, season.NextResetTicks);
        Assert.Equal(1, _backend.World.Store.Definitions["TournamentPoints"].Version);
        Assert.Contains(new StatisticValue("NUM_TROPHIES_SEASON", 7, 2), _backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    [Fact]
    public void Sums_saturate_instead_of_wrapping()
    {
        var (client, login) = _backend.LoggedIn("overflow");
        Submit(client, "TournamentPoints", int.MaxValue);
        Submit(client, "TournamentPoints", 10);

        Assert.Equal(int.MaxValue, _backend.World.Store.ReadStatistics(login.PlayFabId).Single().Value);
    }

    private static void Submit(IBackendClient client, string name, int value) =>
        Support.Calls.Expect<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(name, value)] }, ok, fail));
}
