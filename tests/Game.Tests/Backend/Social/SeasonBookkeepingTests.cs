/*
 * Checks the season rules mostly by passing hand-made answers to PlayFabLeaderboard's result
 * handlers, with no full game session. State sits in statics and in PlayerJSON.Instance, so a test
 * builds an AppTestHost first, sets the known versions next, and only then calls a handler. Where
 * requests matter, the VersionServer proxy takes the backend's place and records the versions
 * asked for. Two helpers build small widgets so that the texts shown can be read.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Leaderboards;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The season bookkeeping of the own-row answers, the reset time's correction, the season numbers and the row names.</summary>
public sealed class SeasonBookkeepingTests
{
    /// <summary>
    /// A constant, not a static field, because attribute arguments such as InlineData accept only
    /// constants.
    /// </summary>
    private const string Season = PlayFabManager.TROPHY_LEADERBOARDSEASON_NAME;
    private const string Points = PlayFabManager.TOURNAMENTPOINTS_LEADERBOARD_NAME;

    /// <summary>
    /// Without a position the answer has no rows, as for a player with no value in that version.
    /// Positions count from 0.
    /// </summary>
    private static GetLeaderboardAroundPlayerResult Answer(int version, int? position = null, int value = 0, string id = "ME", DateTime? nextReset = null) =>
        new(position is { } at ? [new PlayerLeaderboardEntry("Me", id, at, value, null)] : [], version, nextReset);

    [Fact]
    public void A_new_version_starts_a_season_change_and_the_previous_versions_row_fills_the_results()
    {
        var host = new AppTestHost();
        // Season numbers are the version minus this offset: 21 - 17 gives season 4, so the
        // finished one is season 3.
        host.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, 17);
        var player = PlayerJSON.Instance;
        player.trophyLbVer = 20;

        PlayFabLeaderboard.CurrentUserLeaderBoardRankResultHandler(Answer(21, 300, 12), null, false, Season);
        // The change has begun, but there are no results to show until the row of version 20 has
        // arrived.
        Assert.Equal((21, 21, true, false), (PlayFabLeaderboard.leaderBoardVersion, player.trophyLbVer, player.trophyLbStartNew, player.trophyLbCompletedShowResults));

        // The same version again starts no second change.
        player.trophyLbStartNew = false;
        // The flag was cleared by hand, so a second start for the same version would be visible.
        PlayFabLeaderboard.CurrentUserLeaderBoardRankResultHandler(Answer(21, 300, 12), null, false, Season);
        Assert.False(player.trophyLbStartNew);

        player.trophyLbStartNew = true;
        // Version 20 is the season just finished. Its row ends the wait, and position 41 is stored
        // as it came, still counted from 0.
        PlayFabLeaderboard.CurrentUserLeaderBoardRankResultHandler(Answer(20, 41, 1830), null, true, Season);
        Assert.Equal((41, 1830, true, false), (player.trophyLbCompletedPos, player.trophyLbCompletedTrophyCount, player.trophyLbCompletedShowResults, player.trophyLbStartNew));
        Assert.Equal(4, PlayFabLeaderboard.CurrentSeason);
        Assert.Equal("SEASON 3 RESULTS", PrevSeasonHeading(host));
        // Read back from storage, since the results have to outlive the session and not just sit
        // in memory.
        var stored = PlayerJSON.LoadViaJsonString(host.Storage.GetString(PlayerJSON.playerPref));
        Assert.Equal((21, 41, 1830, true), (stored.trophyLbVer, stored.trophyLbCompletedPos, stored.trophyLbCompletedTrophyCount, stored.trophyLbCompletedShowResults));
    }

    /// <summary>
    /// Each case breaks one condition: no change is waited for, the statistic is another one, the
    /// value is 0, or there is no row at all.
    /// </summary>
    [Theory]
    [InlineData(false, Season, 41, 1830)]
    [InlineData(true, Points, 41, 1830)]
    [InlineData(true, Season, 41, 0)]
    [InlineData(true, Season, null, 0)]
    public void A_previous_version_answer_leaves_the_record_alone_unless_a_played_season_row_is_waited_for(bool waiting, string statistic, int? position, int value)
    {
        new AppTestHost();
        var player = PlayerJSON.Instance;
        player.trophyLbVer = 21;
        player.trophyLbStartNew = waiting;

        PlayFabLeaderboard.CurrentUserLeaderBoardRankResultHandler(Answer(20, position, value), null, true, statistic);

        // The last item shows that an ignored answer also keeps the wait open, so that a later,
        // fitting answer can still fill the results.
        Assert.Equal((0, 0, false, waiting), (player.trophyLbCompletedPos, player.trophyLbCompletedTrophyCount, player.trophyLbCompletedShowResults, player.trophyLbStartNew));
    }

    [Fact]
    public void Another_statistics_version_never_moves_the_season_or_its_reset()
    {
        new AppTestHost();
        var player = PlayerJSON.Instance;
        player.trophyLbVer = 5;
        PlayFabLeaderboard.leaderBoardVersion = 5;

        // Version 1 differs from the season's 5 and the answer brings a reset time, so a handler
        // that skipped the statistic check would change both.
        PlayFabLeaderboard.CurrentUserLeaderBoardRankResultHandler(Answer(1, 3, 7, nextReset: new DateTime(2030, 1, 1)), null, false, Points);

        Assert.Equal((5, 5, false), (player.trophyLbVer, PlayFabLeaderboard.leaderBoardVersion, player.trophyLbStartNew));
        Assert.Null(PlayFabLeaderboard.leaderboardNextReset);
    }

    /// <summary>
    /// 3 days become 4. 6.5 become 7.5, which is over a week, so 7 come off and 0.5 remain. 6
    /// become exactly 7 and stay, because only more than a week is shortened.
    /// </summary>
    [Theory]
    [InlineData(3.0, 4.0)]
    [InlineData(6.5, 0.5)]
    [InlineData(6.0, 7.0)]
    public void The_reset_correction_adds_a_day_and_takes_a_week_off_what_lies_more_than_a_week_ahead(double daysAhead, double storedDaysAhead)
    {
        var now = new DateTime(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);

        var stored = PlayFabLeaderboard.CorrectedNextReset(now.AddDays(daysAhead), now, fix: true);

        Assert.Equal(storedDaysAhead, (stored - now).TotalDays, 6);
        // Without the fix flag the time comes back unchanged.
        Assert.Equal(now.AddDays(daysAhead), PlayFabLeaderboard.CorrectedNextReset(now.AddDays(daysAhead), now, fix: false));
    }

    /// <summary>
    /// A known version of 0 means not known yet. Served 21, the code must learn that first and then
    /// ask for 20; served 0, there is no earlier season to ask for. With 5 known it asks for 4 at
    /// once, although the server is at 9.
    /// </summary>
    [Theory]
    [InlineData("list", 0, 21, 20)]
    [InlineData("list", 0, 0, null)]
    [InlineData("list", 5, 9, 4)]
    [InlineData("own row", 0, 21, 20)]
    [InlineData("own row", 0, 0, null)]
    [InlineData("widget", 0, 21, 20)]
    [InlineData("widget", 0, 0, null)]
    public void A_previous_season_asked_before_its_version_is_known_waits_for_it_and_never_asks_for_minus_1(string asked, int known, int served, int? previous)
    {
        new AppTestHost().AddLoggedInBackend().Client = VersionServer.Make(served, out var server);
        PlayFabLeaderboard.leaderBoardVersion = known;
        // Equal to the served version, so the answer is not taken for the start of a new season.
        PlayerJSON.Instance.trophyLbVer = served;

        switch (asked)
        {
            case "list": PlayFabLeaderboard.GetLeaderboard(false, Season, 0, 10, true, null); break;
            case "own row": PlayFabLeaderboard.GetCurrentUserLeaderBoardRank(null, Season, true); break;
            default: PlayFabLeaderboard.GetStatRankAndVal(null, Season, true, "ME"); break;
        }

        Assert.DoesNotContain(server.Versions, version => version < 0);
        // Requests without a version are the ones that find out the current one, so they are left
        // out. What remains must be exactly one request, or none.
        Assert.Equal(previous is null ? [] : [previous.Value], server.Versions.Where(version => version is not null).Select(version => version!.Value));
    }

    /// <summary>A backend that answers the leaderboard calls at once with its season version and records the versions asked for.</summary>
    public class VersionServer : System.Reflection.DispatchProxy
    {
        public int Served { get; private set; }

        public List<int?> Versions { get; } = [];

        /// <summary>
        /// Create returns one object that both implements the interface and derives from this
        /// class, hence the cast through object. It takes no arguments, so Served is set
        /// afterwards.
        /// </summary>
        public static IBackendClient Make(int served, out VersionServer server)
        {
            var client = Create<IBackendClient, VersionServer>();
            server = (VersionServer)(object)client;
            server.Served = served;
            return client;
        }

        /// <summary>
        /// Every interface call ends up here. The type of the first argument selects the answer,
        /// and the second is the result callback, run before the call returns, so the tests need no
        /// frames.
        /// </summary>
        protected override object? Invoke(System.Reflection.MethodInfo? method, object?[]? args)
        {
            switch (args?[0])
            {
                case GetLeaderboardAroundPlayerRequest around:
                    // Recorded before the callback, which may send the next request itself; the
                    // list thus keeps the order of asking.
                    Versions.Add(around.Version);
                    ((Action<GetLeaderboardAroundPlayerResult>?)args[1])?.Invoke(new([], around.Version ?? Served, null));
                    break;
                case GetLeaderboardRequest list:
                    // This answer carries no version, so a caller can learn the season only from
                    // the own-row answer.
                    Versions.Add(list.Version);
                    ((Action<GetLeaderboardResult>?)args[1])?.Invoke(new([]));
                    break;
            }

            // A value type needs a default instance, because null cannot be unboxed to it. Void
            // also counts as a value type but cannot be instantiated, so it is excluded.
            return method?.ReturnType is { IsValueType: true } type && type != typeof(void) ? Activator.CreateInstance(type) : null;
        }
    }

    [Theory]
    [InlineData(9.0, false)]
    [InlineData(11.0, true)]
    public void The_next_reset_counts_as_reached_10_seconds_after_it_on_the_backends_clock(double secondsPast, bool reached)
    {
        var host = new AppTestHost();
        var reset = new DateTime(2025, 4, 1, 0, 0, 0, DateTimeKind.Utc);
        // The time is set on the backend's clock, so the result does not depend on the machine
        // running the test.
        host.AddLoggedInBackend().SetServerTime(reset.AddSeconds(secondsPast));
        PlayFabLeaderboard.leaderboardNextReset = reset;

        Assert.Equal(reached, PlayFabLeaderboard.DidWeReachNextResetTimeSinceLogin());
    }

    /// <summary>
    /// Version 21 with offset 20 is season 1, which has none before it. Version 25 is season 5, so
    /// the heading names season 4.
    /// </summary>
    [Theory]
    [InlineData(21, 20, false, "")]
    [InlineData(25, 20, true, "SEASON 4 RESULTS")]
    public void The_previous_seasons_heading_shows_only_after_a_finished_season(int version, int offset, bool shown, string heading)
    {
        var host = new AppTestHost();
        host.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, offset);
        PlayFabLeaderboard.leaderBoardVersion = version;

        Assert.Equal(heading, PrevSeasonHeading(host, out bool boxShown));
        Assert.Equal(shown, boxShown);
    }

    /// <summary>
    /// The first id ends in B2D4C6A, its last 7 characters. The 9-character id gives an empty text
    /// instead. In the last case the size tag is dropped while the short colour tag becomes a full
    /// one.
    /// </summary>
    [Theory]
    [InlineData("", "9A3C5E7F1B2D4C6A", "PLAYER_B2D4C6A")]
    [InlineData(null, "9A3C5E7F1", "")]
    [InlineData("<size=90>Big</size> <ye>Sun</ye>", "9A3C5E7F1B2D4C6A", "Big <color=#fffc00>Sun</color>")]
    public void A_row_without_a_name_reads_PLAYER_and_the_ids_last_7_characters_and_a_peers_tags_never_reach_it(string? displayName, string id, string shown)
    {
        new AppTestHost();

        Assert.Equal(shown, LeaderboardEntry.ShownName(displayName, id));
    }

    [Fact]
    public void Another_players_tournament_points_show_in_the_widget_and_leave_the_players_own()
    {
        var host = new AppTestHost();
        var manager = host.AddLoggedInBackend();
        // The handler compares the answer's id with this login to tell the player's own row from
        // another's.
        manager.SetLoginForTest("ME");
        PlayFabLeaderboard.TournamentPoints = 40;
        PlayFabLeaderboard.TournamentPointsRank = 6;
        StatRankAndVal.TournamentPoints = 40;
        var widget = Widget(host, PlayFabManager.LeaderboardStat.TournamentPoints);

        PlayFabLeaderboard.GetStatRankAndValResultHandler(Answer(1, 2, 900, "OTHER"), widget, false, Points);

        Assert.Equal(("#3", "900"), (widget.rank!.Text, widget.val!.Text));
        // The widget showed the other player's values, but all three stored ones are still the
        // player's.
        Assert.Equal((40, 6, 40), (PlayFabLeaderboard.TournamentPoints, PlayFabLeaderboard.TournamentPointsRank, StatRankAndVal.TournamentPoints));

        PlayFabLeaderboard.GetStatRankAndValResultHandler(Answer(1, 0, 75, "ME"), widget, false, Points);
        Assert.Equal(("#1", "75"), (widget.rank!.Text, widget.val!.Text));
        // The stored rank keeps the position counted from 0, while the widget shows it plus one.
        Assert.Equal((75, 0, 75), (PlayFabLeaderboard.TournamentPoints, PlayFabLeaderboard.TournamentPointsRank, StatRankAndVal.TournamentPoints));
    }

    /// <summary>
    /// Wires a widget by hand on an inactive holder, so that its labels get their text from the
    /// handler under test.
    /// </summary>
    internal static StatRankAndVal Widget(AppTestHost host, PlayFabManager.LeaderboardStat stat)
    {
        var holder = SceneObject.CreateWidget("Rank", null, host.Engine);
        holder.SetActive(false);
        var widget = holder.AddComponent<StatRankAndVal>();
        widget.stat = stat;
        widget.rank = SceneObject.CreateWidget("RankText", holder, host.Engine).AddComponent<Label>();
        widget.val = SceneObject.CreateWidget("ValueText", holder, host.Engine).AddComponent<Label>();
        return widget;
    }

    private static string PrevSeasonHeading(AppTestHost host) => PrevSeasonHeading(host, out _);

    /// <summary>
    /// Reads the season from the stored offset and the static version, so both must be set before
    /// the call.
    /// </summary>
    private static string PrevSeasonHeading(AppTestHost host, out bool shown)
    {
        host.UseTranslations("English");
        var holder = SceneObject.CreateWidget("Previous", null, host.Engine);
        holder.SetActive(false);
        var box = holder.AddComponent<PrevSeasonBox>();
        box.box = SceneObject.CreateWidget("Box", holder, host.Engine);
        box.heading = box.box.AddComponent<Label>();
        // Switched on only once box and heading are in place, because activation fills them and
        // the text is read right after, without a frame between.
        holder.SetActive(true);
        shown = box.box.ActiveSelf;
        return box.heading.Text;
    }
}
