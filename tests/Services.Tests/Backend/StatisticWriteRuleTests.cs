/*
 * Checks the limits on statistics that a client writes itself, as opposed to values the server
 * seeds. Writes go through the Write helper, which returns the error or null, and the tests then
 * read the store to see what was kept. For season trophies, the allowed gain depends on the last
 * stored value and the time since, so the order of writes and clock steps within a test matters.
 */
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>Which statistics players may write, and by how much: the rest is the server's word.</summary>
public sealed class StatisticWriteRuleTests : IDisposable
{
    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Theory]
    [InlineData("TournamentPoints")]
    [InlineData("CHEATERS")]
    [InlineData("NUM_TROPHIES")]
    public void A_client_write_of_a_server_only_statistic_is_not_authorized_and_stores_nothing(string name)
    {
        var (client, login) = _backend.LoggedIn("writer");

        var alone = Write(client, (name, 1));
        // The season value would pass alone, so this shows that one forbidden name refuses the
        // whole request and nothing from it is stored.
        var mixed = Write(client, ("NUM_TROPHIES_SEASON", 5), (name, 1));

        Assert.Equal((ServiceErrorCode.NotAuthorized, ServiceErrorCode.NotAuthorized), (alone!.Code, mixed!.Code));
        Assert.Contains(name, alone.Message);
        Assert.Empty(_backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    // Steps of one player's season trophies: seconds waited before the write, the value written, whether it passes.
    public static TheoryData<string, (int Wait, int Value, bool Passes)[]> SeasonSteps => new()
    {
        { "a top score at once", [(0, int.MaxValue, false)] },
        { "one match's best, then one more too soon", [(0, 21, true), (1, 43, false), (1, 42, true)] },
        { "ten idle minutes give ten matches' room", [(0, 21, true), (600, 21 + (21 * 11), true), (0, 21 + (21 * 11) + 22, false)] },
        { "a fall is never refused", [(0, 20, true), (0, 0, true), (0, -6, true)] },
        { "the game's own writes: wins with bonus, a loss, an own goal", [(0, 0, true), (70, 21, true), (70, 27, true), (70, 21, true), (70, 40, true)] },
    };

    /// <summary>
    /// A gain of 21 passes at once and 22 does not: from 21, a write of 43 is refused and 42
    /// passes. After 600 seconds a gain of 231, which is 21 times 11, passes, taking 21 to 252, and
    /// a further 22 with no wait is refused. Falls pass, even below zero.
    /// </summary>
    [Theory]
    [MemberData(nameof(SeasonSteps))]
    public void A_season_trophies_write_beyond_what_play_could_give_since_the_last_is_refused_and_logged(string story, (int Wait, int Value, bool Passes)[] steps)
    {
        var (client, login) = _backend.LoggedIn("climber");
        // Holds the last accepted value, or null before the first, so a refused write can be
        // checked to have left the store as it was.
        var stored = (int?)null;
        foreach (var (wait, value, passes) in steps)
        {
            _backend.Clock.Advance(TimeSpan.FromSeconds(wait));
            var error = Write(client, ("NUM_TROPHIES_SEASON", value));

            Assert.True(passes == (error is null), $"{story}: {value} after {wait} s answered {error}");
            if (error is not null)
            {
                Assert.Equal(ServiceErrorCode.StatisticChangeRefused, error.Code);
                // A refusal must also leave a warning that names both the player and the
                // statistic, so it can be traced later.
                Assert.Contains(_backend.Log.Lines, line => line.Level == ServiceLogLevel.Warning && line.Message.Contains(login.PlayFabId) && line.Message.Contains("NUM_TROPHIES_SEASON"));
            }
            else
            {
                stored = value;
            }

            Assert.Equal(stored, _backend.World.Store.ReadStatistics(login.PlayFabId).SingleOrDefault()?.Value);
        }
    }

    [Fact]
    public void A_new_season_starts_from_the_last_seasons_total_so_the_games_carried_total_passes()
    {
        var (client, login) = _backend.LoggedIn("veteran");
        // The server's own write is not held to the gain limit, so 4200 can be stored in one step.
        _backend.Seed(login.PlayFabId, "NUM_TROPHIES_SEASON", 4200);
        _backend.Operator.StartNewStatisticVersion("NUM_TROPHIES_SEASON");

        // The new season has no value yet, so the gain is measured from last season's 4200: 19
        // more is within one match's 21, while 9000 is not.
        var carried = Write(client, ("NUM_TROPHIES_SEASON", 4200 + 19));
        var inflated = Write(client, ("NUM_TROPHIES_SEASON", 9000));

        Assert.Null(carried);
        Assert.Equal(ServiceErrorCode.StatisticChangeRefused, inflated!.Code);
        // The value is stored under version 2, the season just started, and the refused 9000 has
        // not replaced it.
        Assert.Contains(new StatisticValue("NUM_TROPHIES_SEASON", 4219, 2), _backend.World.Store.ReadStatistics(login.PlayFabId));
    }

    /// <summary>
    /// The accepted range is 0 to 249 inclusive, tested at both ends and one step outside each.
    /// </summary>
    [Theory]
    [InlineData(0, true)]
    [InlineData(249, true)]
    [InlineData(250, false)]
    [InlineData(-1, false)]
    public void A_country_code_stays_within_the_flags(int value, bool passes)
    {
        var (client, _) = _backend.LoggedIn("patriot");

        var error = Write(client, ("COUNTRY_CODE", value));

        Assert.Equal(passes, error is null);
        Assert.True(passes || error!.Code == ServiceErrorCode.StatisticChangeRefused);
    }

    /// <summary>
    /// Sends all the pairs in a single request, which the mixed case relies on, and returns null
    /// when the write was accepted.
    /// </summary>
    private static ServiceError? Write(IBackendClient client, params (string Name, int Value)[] updates) =>
        Support.Calls.Run<UpdatePlayerStatisticsResult>(client, (ok, fail) => client.UpdatePlayerStatistics(new UpdatePlayerStatisticsRequest
        {
            Statistics = updates.Select(update => new StatisticUpdate(update.Name, update.Value)).ToList(),
        }, ok, fail)).Error;
}
