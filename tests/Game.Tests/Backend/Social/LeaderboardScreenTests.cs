/*
 * Checks the leaderboard screen's paging, fixed own row, row placement and version handling
 * against one large board. The Board fixture is created once and shared by the class, so whatever
 * a session writes to it stays for the tests that follow. Each test starts its own named session,
 * opens the screen, and reads both the rows shown and the requests the session's backend recorded.
 * Requests without a version ask for the current season, those with one for an earlier season, and
 * the counts rely on that split.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The leaderboards screen on a backend of 300 players: the list, the fixed own row, and loads that overlap or fail.</summary>
public sealed class LeaderboardScreenTests : IClassFixture<LeaderboardScreenTests.Board>
{
    private readonly Board _board;

    public LeaderboardScreenTests(Board board) => _board = board;

    /// <summary>
    /// 299 other players at 10, 20 ... 2990 season trophies and 1 to 299 tournament points, the tournament points in
    /// their third version, so their versions never match the season's.
    /// </summary>
    public sealed class Board : IDisposable
    {
        /// <summary>
        /// Both version steps come before the players are added, so that their tournament points
        /// are written into the third version and not into one already closed.
        /// </summary>
        public Board()
        {
            Worlds.Operator.StartNewStatisticVersion(PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME);
            Worlds.Operator.StartNewStatisticVersion(PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME);
            for (int i = 0; i < 299; i++)
            {
                // The first player, P0, gets 10 trophies and 1 point; the last, P298, gets 2990
                // and 299. Both rankings therefore have the same order and no ties.
                Worlds.Player("P" + SocialWorlds.Number(i), 10 * (i + 1), tournamentPoints: i + 1);
            }
        }

        /// <summary>
        /// Property initializers run before the constructor body, so the constructor can already
        /// use it.
        /// </summary>
        public SocialWorlds Worlds { get; } = new();

        public void Dispose() => Worlds.Dispose();
    }

    /// <summary>
    /// Positions count from 0 and the list holds 200 rows. Position 149 is inside it and costs no
    /// extra request; position 249 is outside, so the own row takes one request of its own.
    /// </summary>
    [Theory]
    [InlineData(149, 0)]
    [InlineData(249, 1)]
    public void The_own_row_is_in_the_list_or_asked_for_alone_and_always_fills_the_fixed_row(int position, int ownRowRequests)
    {
        // The added 5 puts the player between two others. For position 149 that is 1505 trophies,
        // with the 149 players from 1510 to 2990 above.
        using var game = new SocialRun(_board.Worlds, "position-" + position).Start(trophies: 10 * (299 - position) + 5);
        try
        {
            game.Show(MainUiScreen.Leaderboards);
            var display = MainList();
            var rows = display.entries;

            Assert.Equal(200, rows.Count);
            // Sorted first because pages may arrive in either order; ranks 1 to 200 must then
            // appear without gaps or repeats.
            Assert.Equal(Enumerable.Range(1, 200), rows.Select(r => int.Parse(r.rankNum!.Text)).Order());
            Assert.Equal(position < 200, rows.Exists(r => r.playFabId == game.Id && r.isCurrentUser));
            Assert.Equal(SocialWorlds.Number(position + 1), display.localEntry!.rankNum!.Text);
            Assert.True(display.localEntry.isCurrentUser);
            Assert.True(display.localEntry.Transform.Parent!.Owner.ActiveSelf);
            Assert.Equal(ownRowRequests, game.Backend.Requests<GetLeaderboardAroundPlayerRequest>(nameof(IBackendClient.GetLeaderboardAroundPlayer))
                .Count(r => r.StatisticName == PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME && r.Version is null));
            // Two requests for the current season, one for each page of 100 rows.
            Assert.Equal(2, game.Backend.Requests<GetLeaderboardRequest>(nameof(IBackendClient.GetLeaderboard)).Count(r => r.Version is null));
        }
        finally
        {
            // Out of the way of the next case's player: a 0 stands below every other value.
            game.Manager.UpdateStat(PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME, 0);
            // Lets the update reach the backend before the session is disposed. The finally block
            // does this even after a failed assertion, because the next case uses the same board.
            game.Frames(2);
        }
    }

    [Fact]
    public void Rows_stand_at_fixed_slots_by_position_96_units_apart_whatever_order_the_pages_come_in()
    {
        using var game = new SocialRun(_board.Worlds, "slots").Start();
        game.Show(MainUiScreen.Leaderboards);
        var display = MainList();
        var first = display.entries.Single(r => r.rankNum!.Text == "1").SceneObject.RectTransform!;
        // Ranks 1 and 101 come from different pages, so their distance shows whether a row is
        // placed by its rank or by its arrival.
        var hundredAndFirst = display.entries.Single(r => r.rankNum!.Text == "101").SceneObject.RectTransform!;

        Assert.Equal(-96f * 100, hundredAndFirst.AnchoredPosition.Y - first.AnchoredPosition.Y, 3);
        Assert.True(display.placeHolder1!.Parent is Quillon.Engine.Widgets.RectTransform content && content.Size.Y >= 96f * 199 + 84f);
    }

    [Fact]
    public void A_failed_page_still_lets_the_reload_ask_for_the_own_row_and_a_late_trophies_page_stays_out_of_the_tournament_points_list()
    {
        // With 3 trophies the player is below all 299 others, whose lowest value is 10, which
        // gives rank 300.
        using var game = new SocialRun(_board.Worlds, "faults").Start(trophies: 3);
        game.Show(MainUiScreen.Leaderboards);
        var display = MainList();
        int ownRows() => game.Backend.Requests<GetLeaderboardAroundPlayerRequest>(nameof(IBackendClient.GetLeaderboardAroundPlayer)).Count(r => r.Version is null);
        // Opening the screen has already asked for the own row, so the reload is measured against
        // this count.
        int before = ownRows();

        // One page of the load fails: the other page's rows show and the own row is still asked for.
        _board.Worlds.Operator.FailNextCalls(Quillon.Services.Calls.ServiceErrorCode.InternalServerError, 1, nameof(IBackendClient.GetLeaderboard));
        display.UpdateDisplay();
        game.Frames(3);
        Assert.Equal(100, display.entries.Count);
        Assert.Equal(before + 1, ownRows());
        Assert.Equal(SocialWorlds.Number(300), display.localEntry!.rankNum!.Text);

        // Switched to tournament points before the trophy pages arrive: only tournament points are shown.
        int version = PlayerJSON.Instance.trophyLbVer;
        // No frame passes between the reload and the switch, so the trophy answers arrive when the
        // list already shows the other statistic.
        display.UpdateDisplay();
        display.SetStat(PlayFabManager.LeaderboardStat.TournamentPoints);
        game.Frames(3);
        Assert.Equal(200, display.entries.Count);
        Assert.All(display.entries, row => Assert.Equal(PlayFabManager.LeaderboardStat.TournamentPoints, row.leaderboardStat));
        Assert.Equal("299", display.entries.Single(r => r.rankNum!.Text == "1").statAmount!.Text);
        Assert.Equal(1, version);
        Assert.Contains(game.Backend.Requests<GetLeaderboardAroundPlayerRequest>(nameof(IBackendClient.GetLeaderboardAroundPlayer)),
            r => r.StatisticName == PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME);
        // Tournament points are in another version than the season, and their own-row answer must
        // not move the season's version.
        Assert.Equal(version, PlayerJSON.Instance.trophyLbVer);
        Assert.Equal(version, PlayFabLeaderboard.leaderBoardVersion);
    }

    [Fact]
    public void A_previous_season_list_opened_before_any_own_row_answer_waits_for_the_version_and_never_asks_for_minus_1()
    {
        using var game = new SocialRun(_board.Worlds, "early").Start();
        // Reset after the start, which may already have set it. At 0, a plain "version minus 1"
        // would ask for -1.
        PlayFabLeaderboard.leaderBoardVersion = 0;

        game.Show(MainUiScreen.Leaderboards);
        game.Frames(10);

        var asked = game.Backend.Requests<GetLeaderboardRequest>(nameof(IBackendClient.GetLeaderboard)).Where(r => r.Version is not null).ToList();
        Assert.DoesNotContain(asked, r => r.Version < 0);
        int version = PlayFabLeaderboard.leaderBoardVersion;
        // If the version is known by now, the only earlier season asked for is the one before it,
        // such as 0 for version 1. If not, none may have been asked for.
        Assert.Equal(version >= 1 ? [version - 1] : [], asked.Select(r => r.Version!.Value).Distinct());
    }

    /// <summary>
    /// Looks the list up by its child name, so the screen has to exist before this is called.
    /// </summary>
    private static LeaderboardDisplay MainList() => MainUiManager.Live!.GetScreen(MainUiScreen.Leaderboards)!.Transform.Find("Board")!.Owner.GetComponent<LeaderboardDisplay>()!;
}
