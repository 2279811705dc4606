/*
 * Drives the clubs client, the club button and the club views through a simulated game.
 * SocialWorlds holds the shared backend and its operator, who creates groups; SocialRun is one
 * player's running game, whose Clubs property records the calls made to the clubs service. Calls
 * answer over later frames, so a test signs in or clicks, steps some frames and then reads the
 * record, the recorded calls or the widgets. Clan.Instance, PlayerJSON.Instance and
 * StatRankAndVal.TournamentPoints are static and shared with the game code.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Clubs;
using Quillon.Game.Backend.Profiles;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Clubs;
using Quillon.Services.Clubs.InProcess;

namespace Quillon.Game.Tests.Backend.Social;

/// <summary>The clubs client and its widgets, in both editions, on the clubs stand-in over the backend's groups.</summary>
public sealed class ClubsTests
{
    private const string ClanTrophies = "Canvas/Screens/Leaderboards/Side/Info/Clubs/ClanTrophies";

    /// <summary>
    /// Without a club the label shows a text in the chosen language. A club name is shown as it is
    /// in either language, with its markup tags removed.
    /// </summary>
    [Theory]
    [InlineData("English", "", "NOT IN A CLUB")]
    [InlineData("Spanish", "", "SIN CLUB")]
    [InlineData("Spanish", "Hoop <ye>Owls</ye>", "Hoop Owls")]
    public void The_basketball_edition_never_signs_in_removes_the_club_button_and_still_names_the_club(string language, string club, string shown)
    {
        using var worlds = new SocialWorlds(basketball: true);
        using var game = new SocialRun(worlds, "bball", basketball: true).Start(record: player => player.clanName = club);
        game.Run.Driver.Engine.Localization.CurrentLanguage = language;

        // Both calls are made on purpose: in this edition they must return without a single
        // request reaching the clubs service.
        Clan.Instance!.SignIn(game.Manager.PlayFabEntityToken);
        Clan.Instance.ReportScoresToClub();
        game.Show(MainUiScreen.Leaderboards);
        game.Frames(2);
        // The modal shows the selected player's record, so the own record is selected before it
        // opens.
        MainUiManager.Live!.SetPlayerJsonToSelf();
        MainUiManager.Live.ShowModal(MainUiModal.Stats);
        game.Frames(2);

        Assert.Empty(game.Clubs!.Calls);
        Assert.False(Clan.Instance.signedIn);
        Assert.Null(game.Run.Driver.Engine.Find("ClanTrophies"));
        Assert.Equal(shown, game.Run.Driver.TextOf("Canvas/Modals/Stats/Panel/Card/Card/Head/Club"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_sign_in_keeps_the_services_id_sets_the_cleaned_nickname_and_the_profile_brings_the_club_and_both_scores(bool inClub)
    {
        using var worlds = new SocialWorlds();
        // The nickname carries two kinds of tags to show that both are stripped before it is sent.
        using var game = new SocialRun(worlds, "club").Start("<b>Quinn</b> <ye>Hoops</ye>", 640, player =>
        {
            // A club left over from earlier. The case without a group proves that the profile
            // answer clears both fields and does not merely leave them alone.
            player.clanId = "STALE";
            player.clanName = "Gone";
        });
        // Created before the sign-in, because the profile fetched during it is what brings the
        // club into the record.
        EntityKey? group = inClub ? worlds.Operator.CreateGroup("Owls", [(game.Id, GroupRole.AdminsId)]).Value : null;
        StatRankAndVal.TournamentPoints = 7;

        Clan.Instance!.SignIn(game.Manager.PlayFabEntityToken);
        game.Frames(4);

        var player = PlayerJSON.Instance;
        var clubs = game.Clubs!;
        Assert.True(Clan.Instance.signedIn);
        Assert.Equal(ClubsWorld.ServicePlayerId(game.Id), player.clanPlayerId);
        Assert.Equal("Quinn Hoops", Assert.Single(clubs.Requests<UpdateClubsProfileRequest>(nameof(IClubsClient.UpdatePlayerProfile))).Nickname);
        Assert.Equal(inClub ? (group!.Id, "Owls") : ("", ""), (player.clanId, player.clanName));
        var reports = clubs.Requests<ReportScoreRequest>(nameof(IClubsClient.ReportScore));
        // Order matters in this comparison: tournament points go out before trophies. A player
        // without a club sends neither.
        Assert.Equal(inClub ? [(ClubsLeaderboards.TournamentPoints, 7), (ClubsLeaderboards.Trophies, 640)] : [], reports.Select(r => (r.LeaderboardId, r.Score)));
        Assert.All(reports, r => Assert.Equal("146011001", r.AppVersion));

        // The club button polls only while the player is in a club.
        game.Show(MainUiScreen.Leaderboards);
        // Polls are a little over 2 seconds apart, so 5 seconds hold at least two of them.
        game.Seconds(5);
        Assert.Equal(inClub, clubs.Count(nameof(IClubsClient.GetPlayerNotifications)) >= 2);
    }

    /// <summary>
    /// Points of -1 mean not yet known and are left out, while 0 is a real score and is sent. In
    /// the implausible case only the trophy count is replaced by 123; the 12 points still go out
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(-1, false, new[] { "trophies=640" })]
    [InlineData(0, false, new[] { "tournament_points=0", "trophies=640" })]
    [InlineData(12, true, new[] { "tournament_points=12", "trophies=123" })]
    public void Tournament_points_are_reported_once_known_and_an_implausible_trophy_count_reports_123(int points, bool implausible, string[] reported)
    {
        using var worlds = new SocialWorlds();
        using var game = new SocialRun(worlds, "scores").Start("Quinn", 640);
        Clan.Instance!.SignIn(game.Manager.PlayFabEntityToken);
        game.Frames(3);
        // The sign-in makes calls of its own, so the list is emptied to leave just the reports of
        // the call under test.
        game.Clubs!.Calls.Clear();
        StatRankAndVal.TournamentPoints = points;
        if (implausible)
        {
            PlayerJSON.Instance.champ02_trophies = 20000;
            PlayerJSON.Instance.checkSum2 = 5;
        }

        Clan.Instance.ReportScoresToClub();

        Assert.Equal(reported, game.Clubs.Requests<ReportScoreRequest>(nameof(IClubsClient.ReportScore)).Select(r => r.LeaderboardId + "=" + SocialWorlds.Number(r.Score)));
    }

    [Fact]
    public void Opening_the_own_club_while_signed_out_signs_in_and_then_shows_the_trophies_board_not_the_club()
    {
        using var worlds = new SocialWorlds();
        using var game = new SocialRun(worlds, "open").Start("Quinn", 300);
        var riley = worlds.Player("Riley", 100);
        var group = worlds.Operator.CreateGroup("Owls", [(game.Id, GroupRole.AdminsId), (riley.Id, GroupRole.MembersId)]).Value!;
        // Filled in by hand because the client has not signed in yet, and the button needs to see
        // a player who is in a club.
        PlayerJSON.Instance.clanId = group.Id;
        PlayerJSON.Instance.clanName = "Owls";
        game.Show(MainUiScreen.Leaderboards);

        game.Run.Driver.Click(ClanTrophies);
        game.Frames(6);

        var view = ClubsView.Current!;
        // The null club id marks the general board: the first click uses up its turn on signing in
        // and does not go on to the club, although the record already names one.
        Assert.Equal(new ClubsViewRequest(ClubsLeaderboards.Trophies, null), view.request);
        Assert.Equal("TROPHIES", view.title!.Text);
        var rows = view.content!.Children.Select(row => row.Owner).ToList();
        // Riley is in the group but has reported no score, so the board holds just the own row, at
        // rank 1.
        var own = Assert.Single(rows);
        Assert.Equal(("1", "Quinn", "300"), (Text(own, "Rank"), Text(own, "Name"), Text(own, "Score")));
        Assert.Equal(view.ownRowColor, own.GetComponent<Image>()!.Color);

        // Signed in now, the same button opens the club's members on the board; the back button closes it.
        game.Run.Driver.Click("Canvas/Icons/Popups/ClubsView(Clone)/Panel/Back");
        game.Frames(2);
        Assert.Null(ClubsView.Current);
        game.Run.Driver.Click(ClanTrophies);
        game.Frames(4);
        Assert.Equal(new ClubsViewRequest(ClubsLeaderboards.Trophies, group.Id), ClubsView.Current!.request);
        Assert.Equal(["Quinn", "Riley"], ClubsView.Current.content!.Children.Select(row => Text(row.Owner, "Name")));
    }

    [Fact]
    public void The_button_polls_on_the_first_fixed_step_more_than_2_seconds_after_the_last_and_a_forged_token_gets_no_player_id()
    {
        using var worlds = new SocialWorlds();
        using var game = new SocialRun(worlds, "poll").Start();
        // The refused token must leave no trace that blocks a later attempt, which the second
        // sign-in with the real token shows.
        Clan.Instance!.SignIn("forged-entity-token");
        game.Frames(3);
        Assert.False(Clan.Instance.signedIn);
        Assert.Equal(string.Empty, PlayerJSON.Instance.clanPlayerId);

        Clan.Instance.SignIn(game.Manager.PlayFabEntityToken);
        game.Frames(3);
        PlayerJSON.Instance.clanId = worlds.Operator.CreateGroup("Owls", [(game.Id, GroupRole.AdminsId)]).Value!.Id;
        game.Show(MainUiScreen.Leaderboards);
        var button = game.Run.Driver.Find(ClanTrophies).GetComponent<ClanButton>()!;
        // The time of the last check is read before stepping, so the difference below spans
        // exactly one wait.
        double started = button.notificationCheckTime;
        var clubs = game.Clubs!;
        int before = clubs.Count(nameof(IClubsClient.GetPlayerNotifications));

        game.Run.Driver.StepUntil(() => clubs.Count(nameof(IClubsClient.GetPlayerNotifications)) > before);

        double waited = button.notificationCheckTime - started;
        // The wait must exceed 2 seconds, so the lower bound sits 1e-9 above it and a poll at
        // exactly 2.0 fails. The button looks only on fixed steps, so it can be late by up to one
        // step; 1e-6 allows for rounding.
        Assert.InRange(waited, 2.0 + 1e-9, 2.0 + game.Run.Driver.Engine.Time.FixedDeltaTime + 1e-6);
    }

    [Fact]
    public void The_club_view_of_the_friends_screen_lists_the_players_clubs_with_their_members()
    {
        using var worlds = new SocialWorlds();
        using var game = new SocialRun(worlds, "listing").Start("Quinn");
        var riley = worlds.Player("Riley", 10);
        var group = worlds.Operator.CreateGroup("Owls", [(game.Id, GroupRole.MembersId), (riley.Id, GroupRole.AdminsId)]).Value!;
        game.Show(MainUiScreen.Leaderboards);

        game.Run.Driver.Click("Canvas/Screens/Leaderboards/Side/Info/Clubs/MyClub");
        game.Frames(6);

        Assert.Equal(MainUiScreen.Friends, MainUiManager.currentScreen);
        Assert.Equal("PELL's CLUB", game.Run.Driver.TextOf("Canvas/Screens/Friends/Add/Heading"));
        var club = MainUiManager.Live!.friends!.scrollContent!.Children.Single().Owner;
        // Riley, the admin, comes first although Quinn was named first when the group was created.
        Assert.Equal(("Owls", "Riley, Quinn"), (Text(club, "Name"), Text(club, "Members")));
        // Opening the view also fills the manager's own tables of memberships and group names, not
        // just the widgets.
        Assert.Contains((game.Id, group.Id), game.Manager.EntityGroupPairs);
        Assert.Equal("Owls", game.Manager.GroupNameById[group.Id]);
        Assert.False(game.Run.Driver.IsShown("Canvas/Screens/Friends/Board/Tabs"));
    }

    [Fact]
    public void A_second_clubs_client_gives_way_and_the_group_calls_record_what_the_backend_answers()
    {
        using var worlds = new SocialWorlds();
        using var game = new SocialRun(worlds, "groups").Start();
        var first = Clan.Instance!;
        var second = new SceneObject("Clan", game.Run.Driver.Engine).AddComponent<Clan>();
        // The second client removes itself within this frame, and the first keeps its place as the
        // shared instance.
        game.Frames();
        Assert.Same(first, Clan.Instance);
        Assert.False(second.SceneObject.IsAlive);

        var me = PlayFabManager.EntityKeyMaker(game.Id, PlayFabManager.PlayerEntityType);
        game.Manager.CreateGroup("Hawks", me);
        game.Frames(2);
        // Creating a group records its creator as a member, and the new group id is learned from
        // that pair.
        var (entity, groupId) = Assert.Single(game.Manager.EntityGroupPairs);
        Assert.Equal((game.Id, "Hawks"), (entity, game.Manager.GroupNameById[groupId]));

        // Accepting an invitation for someone else is the invitee's right alone: the pair is not recorded.
        var riley = worlds.Player("Riley", 5);
        game.Manager.InviteToGroup(groupId, PlayFabManager.EntityKeyMaker(riley.Id, PlayFabManager.PlayerEntityType));
        game.Frames(3);
        Assert.DoesNotContain((riley.Id, groupId), game.Manager.EntityGroupPairs);

        game.Manager.RemoveMember(groupId, me);
        game.Frames(2);
        // Removing the own player drops the one recorded pair, so the table follows what the
        // backend accepted.
        Assert.Empty(game.Manager.EntityGroupPairs);
    }

    /// <summary>
    /// The path is relative to the row, so the same label names can be read from each row of a
    /// list.
    /// </summary>
    private static string Text(SceneObject row, string path) => Quillon.Engine.Layouts.LayoutLibrary.Get<Label>(row, path).Text;
}
