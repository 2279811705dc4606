/*
 * Checks ranking, paging, versions and profiles of the trophy leaderboard. Player() logs someone
 * in and seeds a value, and Page() and Around() then read the board through a client, from a given
 * position or centred on a player. Positions count from 0. Ties and monthly resets depend on time,
 * so the tests move the fixture's clock between seeding and reading.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Backend;

public sealed class LeaderboardTests : IDisposable
{
    private const string Season = "NUM_TROPHIES_SEASON";

    private readonly BackendFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Rows_rank_by_value_then_by_the_earlier_update_then_by_the_lower_player_id()
    {
        // Seeding order is the reverse of time order here. If this value is set at time T, the
        // clock goes back ten seconds for "early" (T-10) and then forward twenty for the rest
        // (T+10). "early" must therefore win the tie at 500 although it was stored second.
        var late = Player("late", 500);
        _backend.Clock.Advance(TimeSpan.FromSeconds(-10));
        var early = Player("early", 500);
        _backend.Clock.Advance(TimeSpan.FromSeconds(20));
        var top = Player("top", 900);
        var twinA = Player("twin-a", 100);
        var twinB = Player("twin-b", 100);
        // The test does not choose the player ids, so it works out by ordinal comparison which
        // twin has the lower one. Both were seeded without moving the clock, which leaves the id
        // as the only tie-breaker.
        var (lowTwin, highTwin) = string.CompareOrdinal(twinA.Id, twinB.Id) < 0 ? (twinA, twinB) : (twinB, twinA);

        var rows = Page(top.Client, 0, 100);

        Assert.Equal([top.Id, early.Id, late.Id, lowTwin.Id, highTwin.Id], rows.Select(row => row.PlayFabId));
        Assert.Equal([0, 1, 2, 3, 4], rows.Select(row => row.Position));
        Assert.Equal([900, 500, 500, 100, 100], rows.Select(row => row.StatValue));
        Assert.Equal([early.Id, late.Id], Page(top.Client, 1, 2).Select(row => row.PlayFabId));
        // A row keeps its place on the whole board, so the single row of a page starting at 2 has
        // position 2, not 0.
        Assert.Equal(2, Page(top.Client, 2, 1).Single().Position);
    }

    /// <summary>
    /// The rows sit on both sides of each limit: 0 and 101 are refused, 1 and 100 accepted. A valid
    /// count with start -1 is refused as well.
    /// </summary>
    [Theory]
    [InlineData(0, 0, false)]
    [InlineData(1, 0, true)]
    [InlineData(100, 0, true)]
    [InlineData(101, 0, false)]
    [InlineData(10, -1, false)]
    public void A_page_has_1_to_100_rows_from_position_0_on(int count, int start, bool accepted)
    {
        var player = Player("counter", 10);

        var (result, error) = Support.Calls.Run<GetLeaderboardResult>(player.Client, (ok, fail) => player.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Season, StartPosition = start, MaxResultsCount = count }, ok, fail));

        Assert.Equal(accepted, result is not null);
        Assert.Equal(accepted ? null : ServiceErrorCode.InvalidParams, error?.Code);
        if (error is not null)
        {
            // The message must repeat the requested count, such as "101 rows", and does so even
            // when the start position was the problem ("10 rows").
            Assert.Contains(count.ToString(System.Globalization.CultureInfo.InvariantCulture) + " rows", error.Message);
        }
    }

    /// <summary>
    /// The current version is 1, and the values lie below and above it. The player does have a
    /// value, so a version of 0 treated as "current" would return a row and fail the test.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(99)]
    public void A_version_that_never_existed_answers_no_rows_and_no_error(int version)
    {
        var player = Player("versions", 40);

        var page = Support.Calls.Expect<GetLeaderboardResult>(player.Client, (ok, fail) => player.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Season, MaxResultsCount = 10, Version = version }, ok, fail));
        var around = Around(player.Client, null, version);

        Assert.Empty(page.Leaderboard);
        Assert.Empty(around.Leaderboard);
        // The answer repeats the version that was asked for, even though that version holds
        // nothing.
        Assert.Equal(version, around.Version);
    }

    [Fact]
    public void A_player_without_a_value_gets_no_rows_but_the_version_and_the_next_reset()
    {
        Player("someone", 70);
        var (quiet, _) = _backend.LoggedIn("quiet");

        var around = Around(quiet, null, null);

        Assert.Empty(around.Leaderboard);
        Assert.Equal(1, around.Version);
        // The next reset is the first day of the following month at midnight UTC. The second
        // statistic below has no reset due, so its date is null.
        Assert.Equal(new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc), around.NextReset);
        Assert.Null(Support.Calls.Expect<GetLeaderboardAroundPlayerResult>(quiet, (ok, fail) => quiet.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { StatisticName = "TournamentPoints", MaxResultsCount = 1 }, ok, fail)).NextReset);
    }

    [Fact]
    public void Around_player_without_an_id_answers_for_the_sessions_own_player_and_with_an_id_for_that_player()
    {
        var first = Player("first", 300);
        var second = Player("second", 200);
        Player("third", 100);

        // With a count of one, the window is just the player himself. With three, it takes one
        // neighbour on each side: the player at position 1 gets positions 0, 1 and 2.
        var own = Assert.Single(Around(second.Client, null, null).Leaderboard);
        var other = Assert.Single(Around(second.Client, first.Id, null).Leaderboard);
        var window = Around(second.Client, null, null, count: 3).Leaderboard;

        Assert.Equal((second.Id, 1, 200), (own.PlayFabId, own.Position, own.StatValue));
        Assert.Equal((first.Id, 0), (other.PlayFabId, other.Position));
        Assert.Equal([0, 1, 2], window.Select(row => row.Position));
    }

    [Fact]
    public void The_friends_board_holds_the_player_and_his_friends_ranked_among_themselves()
    {
        var me = Player("me", 150);
        var friend = Player("friend", 120);
        var stranger = Player("stranger", 999);
        var fan = Player("fan", 500);
        Support.Calls.Expect<AddFriendResult>(me.Client, (ok, fail) => me.Client.AddFriend(new AddFriendRequest { FriendPlayFabId = friend.Id }, ok, fail));
        // This friendship points the other way: the fan added the player, which must not put the
        // fan on the player's board.
        Support.Calls.Expect<AddFriendResult>(fan.Client, (ok, fail) => fan.Client.AddFriend(new AddFriendRequest { FriendPlayFabId = me.Id }, ok, fail));

        var board = Support.Calls.Expect<GetLeaderboardResult>(me.Client, (ok, fail) => me.Client.GetFriendLeaderboard(new GetFriendLeaderboardRequest
        {
            StatisticName = Season,
            MaxResultsCount = 100,
            IncludeSocialFriends = true,
            ProfileConstraints = new ProfileConstraints { ShowStatistics = true },
        }, ok, fail)).Leaderboard;

        // Positions are counted within the friends board. On the full board, behind 999 and 500,
        // the same two players would stand at 2 and 3.
        Assert.Equal([(me.Id, 0), (friend.Id, 1)], board.Select(row => (row.PlayFabId, row.Position)));
        Assert.DoesNotContain(board, row => row.PlayFabId == stranger.Id || row.PlayFabId == fan.Id);
        Assert.Contains(new StatisticValue(Season, 120, 1), board[1].Profile!.Statistics!);
    }

    [Fact]
    public void Past_the_first_of_the_next_month_the_next_call_sees_version_2_an_empty_board_and_the_old_version_still_readable()
    {
        var player = Player("seasonal", 640);
        Assert.Equal(1, Around(player.Client, null, null).Version);

        // One hour before the month ends in UTC the version must still be 1. Adding 61 minutes
        // gives 00:01 on 1 April, and the very next call must see version 2 with nothing else
        // triggering the change.
        _backend.Clock.Set(new DateTime(2025, 3, 31, 23, 0, 0, DateTimeKind.Utc));
        var (client, _) = _backend.LoggedIn("seasonal");
        Assert.Equal(1, Around(client, null, null).Version);
        _backend.Clock.Advance(TimeSpan.FromMinutes(61));
        var current = Around(client, null, null);
        var board = Page(client, 0, 100);
        // Asking for version 2 - 1 = 1 finds the old value of 640 again, so a reset starts an
        // empty board and keeps the earlier one.
        var previous = Around(client, null, current.Version - 1);
        var oldPage = Support.Calls.Expect<GetLeaderboardResult>(client, (ok, fail) => client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Season, MaxResultsCount = 10, Version = 1 }, ok, fail));

        Assert.Equal(2, current.Version);
        Assert.Equal(new DateTime(2025, 5, 1, 0, 0, 0, DateTimeKind.Utc), current.NextReset);
        Assert.Empty(current.Leaderboard);
        Assert.Empty(board);
        Assert.Equal((player.Id, 0, 640), (previous.Leaderboard.Single().PlayFabId, previous.Leaderboard.Single().Position, previous.Leaderboard.Single().StatValue));
        Assert.Equal(640, oldPage.Leaderboard.Single().StatValue);
    }

    [Fact]
    public void Rows_carry_a_profile_only_when_asked_and_then_only_the_parts_asked_for()
    {
        var player = Player("profiled", 77);

        var bare = Page(player.Client, 0, 10).Single();
        var named = Support.Calls.Expect<GetLeaderboardResult>(player.Client, (ok, fail) => player.Client.GetLeaderboard(new GetLeaderboardRequest
        {
            StatisticName = Season,
            MaxResultsCount = 10,
            ProfileConstraints = new ProfileConstraints { ShowDisplayName = true, ShowLastLogin = true },
        }, ok, fail)).Leaderboard.Single();

        Assert.Null(bare.Profile);
        Assert.Equal(player.Id, named.Profile!.PlayerId);
        // Exact equality holds because the clock has not been moved since the player logged in.
        Assert.Equal(_backend.Clock.UtcNow, named.Profile.LastLoginUtc);
        Assert.Null(named.Profile.Statistics);
        Assert.Null(named.Profile.Locations);
    }

    [Fact]
    public void An_unknown_statistic_or_player_is_named_in_the_error()
    {
        // The asker is a valid player with a value, so the only thing wrong in each request is the
        // one name or id that the message must repeat.
        var player = Player("asker", 1);

        var statistic = Support.Calls.ExpectError<GetLeaderboardResult>(player.Client, (ok, fail) => player.Client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = "NOPE", MaxResultsCount = 1 }, ok, fail));
        var target = Support.Calls.ExpectError<GetLeaderboardAroundPlayerResult>(player.Client, (ok, fail) => player.Client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest { PlayFabId = "FFFFFFFFFFFFFFFF", StatisticName = Season, MaxResultsCount = 1 }, ok, fail));

        Assert.Equal((ServiceErrorCode.StatisticNotFound, true), (statistic.Code, statistic.Message.Contains("NOPE")));
        Assert.Equal((ServiceErrorCode.AccountNotFound, true), (target.Code, target.Message.Contains("FFFFFFFFFFFFFFFF")));
    }

    /// <summary>
    /// Logs in and then stores the value under the clock's current time, which is what decides
    /// ties. Use a different custom id for each player in a test, since the same id leads back to
    /// the same player.
    /// </summary>
    private (LocalBackendClient Client, string Id) Player(string customId, int trophies)
    {
        var (client, login) = _backend.LoggedIn(customId);
        _backend.Seed(login.PlayFabId, Season, trophies);
        return (client, login.PlayFabId);
    }

    /// <summary>
    /// Gives no version, so it reads the current board, and without profile constraints the rows
    /// come without profiles.
    /// </summary>
    private static IReadOnlyList<PlayerLeaderboardEntry> Page(IBackendClient client, int start, int count) =>
        Support.Calls.Expect<GetLeaderboardResult>(client, (ok, fail) => client.GetLeaderboard(new GetLeaderboardRequest { StatisticName = Season, StartPosition = start, MaxResultsCount = count }, ok, fail)).Leaderboard;

    /// <summary>
    /// A null player id means the session's own player and a null version the current one. The
    /// default count of one returns only that player's row.
    /// </summary>
    private static GetLeaderboardAroundPlayerResult Around(IBackendClient client, string? playerId, int? version, int count = 1) =>
        Support.Calls.Expect<GetLeaderboardAroundPlayerResult>(client, (ok, fail) => client.GetLeaderboardAroundPlayer(new GetLeaderboardAroundPlayerRequest
        {
            PlayFabId = playerId,
            StatisticName = Season,
            MaxResultsCount = count,
            Version = version,
        }, ok, fail));
}
