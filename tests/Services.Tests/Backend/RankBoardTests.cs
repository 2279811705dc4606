/*
 * Compares the leaderboards with a simple model kept by the test. It makes many random statistic
 * updates, notes the last value and time for each player, and sorts these notes into the expected
 * order. Check then reads the full board in pages and the surroundings of selected players, once
 * on the running world and once after reopening, when the boards must come from the stored rows.
 */
using Quillon.Services.Backend;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

/// <summary>The in-memory rank boards answer exactly what the rank order over the stored rows says, before and after a restart.</summary>
public sealed class RankBoardTests : IDisposable
{
    private const string Statistic = "NUM_TROPHIES_SEASON";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Pages_and_places_follow_value_then_the_earlier_update_then_the_lower_id_through_many_changes_and_a_restart()
    {
        // The fixed seed gives the same updates on each run, so a failure can be repeated.
        var random = new Random(29);
        var players = Enumerable.Range(0, 700).Select(i => _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendFixture.TitleId, Id = "ranked" + i, CreateAccount = true }).Value!).ToList();
        var expected = new Dictionary<string, (int Value, long Ticks)>();

        // Read the board early, so the later writes go through the board kept in memory as well as the file.
        Assert.True(_backend.World.GetLeaderboard(players[0].SessionTicket, new GetLeaderboardRequest { StatisticName = Statistic, MaxResultsCount = 1 }).IsSuccess);
        for (var step = 0; step < 2500; step++)
        {
            var player = players[random.Next(players.Count)];
            var value = random.Next(22); // few values, so ties by value are common and ties by time happen too; within one match's rise
            Assert.True(_backend.World.UpdatePlayerStatistics(player.SessionTicket, new UpdatePlayerStatisticsRequest { Statistics = [new StatisticUpdate(Statistic, value)] }).IsSuccess);
            // The last write counts even when its value is lower than or equal to the one before,
            // and its time replaces the earlier time.
            expected[player.PlayFabId] = (value, _backend.Clock.UtcNow.Ticks);
            // The clock moves after about one update in three, so neighbouring updates often share
            // a time and the player id has to break the tie.
            if (random.Next(3) == 0)
            {
                _backend.Clock.Advance(TimeSpan.FromMilliseconds(1));
            }
        }

        // For example, D with 7 comes before those with 5; among these, C with the earlier time
        // comes next, then A and B, which share a time and are ordered by id.
        var order = expected.OrderByDescending(pair => pair.Value.Value).ThenBy(pair => pair.Value.Ticks).ThenBy(pair => pair.Key, StringComparer.Ordinal).Select(pair => pair.Key).ToList();
        Check(order, players);
        _backend.Reopen();
        Check(order, players);
    }

    private void Check(List<string> order, List<LoginResult> players)
    {
        // CreateAccount is left out, so this login has to find the existing account and adds no
        // player to the data being checked.
        var ticket = _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendFixture.TitleId, Id = "ranked0" }).Value!.SessionTicket;
        var read = new List<string>();
        // The loop runs one page past the end: with 680 ranked players the page at 600 holds 80
        // rows and the page at 700 must succeed with none.
        for (var start = 0; start < order.Count + 100; start += 100)
        {
            var page = _backend.World.GetLeaderboard(ticket, new GetLeaderboardRequest { StatisticName = Statistic, StartPosition = start, MaxResultsCount = 100 }).Value!.Leaderboard;
            Assert.Equal(Enumerable.Range(start, page.Count), page.Select(row => row.Position));
            read.AddRange(page.Select(row => row.PlayFabId));
        }

        Assert.Equal(order, read);
        foreach (var player in players.Where((_, i) => i % 7 == 0))
        {
            var around = _backend.World.GetLeaderboardAroundPlayer(ticket, new GetLeaderboardAroundPlayerRequest { StatisticName = Statistic, PlayFabId = player.PlayFabId, MaxResultsCount = 5 }).Value!.Leaderboard;
            var place = order.IndexOf(player.PlayFabId);
            // A player whom the random choice missed has no value, so no place on the board and no
            // neighbours.
            if (place < 0)
            {
                Assert.Empty(around);
                continue;
            }

            Assert.Equal(place, around.Single(row => row.PlayFabId == player.PlayFabId).Position);
            // The window's start is taken from its own first row. The check thus demands an
            // unbroken stretch of the expected order without fixing where in it the player stands.
            Assert.Equal(order.Skip(around[0].Position).Take(around.Count), around.Select(row => row.PlayFabId));
        }
    }
}
