/*
 * Exercises the clubs client against a ClubsWorld built on the backend fixture's world, so groups,
 * invitations and display names made on the backend side show up in the clubs answers. A test logs
 * a player in to the backend, passes that login's entity token to a LocalClubsClient and pumps the
 * client, because events such as SignedIn and ProfileChanged are raised during Pump and not inside
 * the call that causes them. Requests go through Support.Calls, which supplies the ok and fail
 * callbacks and hands back the result or the error. xUnit builds a new instance for each test
 * case, so no players, groups or scores carry over between cases.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;
using Quillon.Services.Clubs;
using Quillon.Services.Clubs.InProcess;
using Quillon.Services.Tests.Support;

namespace Quillon.Services.Tests.Clubs;

public sealed class ClubsTests : IDisposable
{
    private readonly BackendFixture _backend = new();
    private readonly ClubsWorld _clubs;
    /// <summary>
    /// NewClient adds each client it makes, and Dispose releases them all. A test may also dispose
    /// a client itself, so LocalClubsClient.Dispose has to put up with a second call.
    /// </summary>
    private readonly List<LocalClubsClient> _clients = [];

    public ClubsTests()
    {
        _clubs = new ClubsWorld(_backend.World);
    }

    public void Dispose()
    {
        // Teardown runs against the order of construction: clients first, then the clubs world
        // they were given, then the backend whose World the clubs world was built on.
        _clients.ForEach(client => client.Dispose());
        _clubs.Dispose();
        _backend.Dispose();
    }

    /// <summary>
    /// The handler is attached before SignIn, and the list is still empty after the call returns;
    /// the notice arrives with Pump. This holds the client to never calling back from inside
    /// SignIn.
    /// </summary>
    [Fact]
    public void Signing_in_with_the_entity_token_answers_a_notice_with_the_services_own_player_id()
    {
        var (_, login) = _backend.LoggedIn("clubber");
        var (_, other) = _backend.LoggedIn("other");
        var client = NewClient();
        var notices = new List<ClubsSignedIn>();
        client.SignedIn += notices.Add;

        client.SignIn(new ClubsSignInRequest { EntityToken = login.EntityToken });
        Assert.Empty(notices);
        client.Pump();

        var id = Assert.Single(notices).PlayerId;
        // The id is 16 upper-case hex digits and differs from the player's PlayFabId, so the two
        // must not be used in place of each other.
        Assert.Matches("^[0-9A-F]{16}$", id);
        Assert.NotEqual(login.PlayFabId, id);
        Assert.Equal(id, client.PlayerId);
        // A second login under the same custom id, through a new client, gives the same id again,
        // while another player gets a different one. The id therefore hangs on the player and not
        // on the client or the token.
        Assert.Equal(id, SignedIn(_backend.LoggedIn("clubber").Login).PlayerId);
        Assert.NotEqual(id, SignedIn(other).PlayerId);
    }

    /// <summary>
    /// The last two entries are labels that the test swaps for real values from a login; the others
    /// are sent as they stand.
    /// </summary>
    public static TheoryData<string> ForgedTokens => new() { "", "not-a-token", new string('A', 43), "session ticket", "expired token" };

    [Theory]
    [MemberData(nameof(ForgedTokens))]
    public void A_forged_or_expired_entity_token_gets_no_player_id_and_no_calls(string kind)
    {
        var (_, login) = _backend.LoggedIn("victim");
        var token = kind switch
        {
            "session ticket" => login.SessionTicket,
            "expired token" => login.EntityToken,
            _ => kind,
        };
        // The clock moves only after the login, so the token was valid when issued and has run out
        // by the time it is presented, 25 hours later.
        if (kind == "expired token")
        {
            _backend.Clock.Advance(TimeSpan.FromHours(25));
        }

        var client = NewClient();
        ClubsSignedIn? notice = null;
        client.SignedIn += signedIn => notice = signedIn;
        client.SignIn(new ClubsSignInRequest { EntityToken = token });
        client.Pump();

        // A refused sign-in still raises SignedIn, with a null PlayerId. Listeners must check the
        // id, since the event alone does not mean success.
        Assert.NotNull(notice);
        Assert.Null(notice.PlayerId);
        Assert.Null(client.PlayerId);
        var error = Support.Calls.ExpectError<ClubsProfile>(client, (ok, fail) => client.GetPlayerProfile(GetClubsProfileRequest.Instance, ok, fail));
        Assert.Equal(ServiceErrorCode.NotAuthenticated, error.Code);
    }

    /// <summary>
    /// The bounds are tested from both sides: 25 characters pass and 26 are refused. The tab is a
    /// control character, and U+202E and U+2067 are invisible marks that change text direction, so
    /// a name holding one could display differently from how it is stored.
    /// </summary>
    [Theory]
    [InlineData("", false)]
    [InlineData("P", true)]
    [InlineData("Twenty-five characters!!!", true)]
    [InlineData("Twenty-six characters!!!!!", false)]
    [InlineData("Tab\there", false)]
    [InlineData("Ann\u202Eeve", false)]
    [InlineData("Ann\u2067eve", false)]
    public void A_nickname_has_1_to_25_printable_characters(string nickname, bool accepted)
    {
        var client = SignedInClient("nick");

        var (result, error) = Support.Calls.Run<UpdateClubsProfileResult>(client, (ok, fail) => client.UpdatePlayerProfile(new UpdateClubsProfileRequest { Nickname = nickname }, ok, fail));

        // The two assertions together require exactly one outcome: an accepted name comes back
        // with no error, and a refused one gives InvalidDisplayName with no result.
        Assert.Equal(accepted ? nickname : null, result?.Nickname);
        Assert.Equal(accepted ? null : ServiceErrorCode.InvalidDisplayName, error?.Code);
    }

    [Fact]
    public void The_profile_carries_the_club_and_the_count_of_invitations_and_applications()
    {
        var (admin, adminLogin) = _backend.LoggedIn("admin");
        var group = Support.Calls.Expect<CreateGroupResult>(admin, (ok, fail) => admin.CreateGroup(new CreateGroupRequest { GroupName = "Pell's Club" }, ok, fail)).Group;
        var (_, invitee) = _backend.LoggedIn("invitee");
        var (applicant, _) = _backend.LoggedIn("applicant");
        // The group now has one pending invitation and one pending application. Neither is
        // accepted, so both players stay outside the club while the profiles are read.
        Support.Calls.Expect<InviteToGroupResult>(admin, (ok, fail) => admin.InviteToGroup(new InviteToGroupRequest { Group = group, Entity = EntityKey.Player(invitee.PlayFabId) }, ok, fail));
        Support.Calls.Expect<ApplyToGroupResult>(applicant, (ok, fail) => applicant.ApplyToGroup(new ApplyToGroupRequest { Group = group }, ok, fail));
        var adminClubs = SignedInClient(adminLogin);
        var inviteeClubs = SignedInClient(invitee);
        var loner = SignedInClient("loner");

        var adminProfile = Support.Calls.Expect<ClubsProfile>(adminClubs, (ok, fail) => adminClubs.GetPlayerProfile(GetClubsProfileRequest.Instance, ok, fail));
        var inviteeProfile = Support.Calls.Expect<ClubsProfile>(inviteeClubs, (ok, fail) => inviteeClubs.GetPlayerProfile(GetClubsProfileRequest.Instance, ok, fail));
        var lonerProfile = Support.Calls.Expect<ClubsProfile>(loner, (ok, fail) => loner.GetPlayerProfile(GetClubsProfileRequest.Instance, ok, fail));
        var inviteeNotices = Support.Calls.Expect<GetClubsNotificationsResult>(inviteeClubs, (ok, fail) => inviteeClubs.GetPlayerNotifications(GetClubsNotificationsRequest.Instance, ok, fail)).Notifications;
        var adminNotices = Support.Calls.Expect<GetClubsNotificationsResult>(adminClubs, (ok, fail) => adminClubs.GetPlayerNotifications(GetClubsNotificationsRequest.Instance, ok, fail)).Notifications;

        // The admin's count is 1, not 2: the application waiting for an answer counts, the
        // invitation the admin sent does not. The invitee also has 1 but no club, because an
        // invitation gives no membership until it is accepted.
        Assert.Equal(new ClubsProfile(1, new ClubsClub(group.Id, "Pell's Club")), adminProfile);
        Assert.Equal(new ClubsProfile(1, null), inviteeProfile);
        Assert.Equal(new ClubsProfile(0, null), lonerProfile);
        // Notifications carry the backend's PlayFabId as PlayerId, unlike the leaderboard rows,
        // which carry the clubs service's own id.
        Assert.Equal((ClubsNotificationKind.Invitation, group.Id, invitee.PlayFabId), (inviteeNotices.Single().Kind, inviteeNotices.Single().ClubId, inviteeNotices.Single().PlayerId));
        Assert.Equal(ClubsNotificationKind.Application, adminNotices.Single().Kind);
    }

    /// <summary>
    /// The changes are made through backend clients, so the clubs client has to learn of them from
    /// the shared world. The notice count is read before and after each pump to show when the event
    /// is raised.
    /// </summary>
    [Fact]
    public void A_change_of_club_or_notifications_raises_the_profile_changed_notice_on_the_pump()
    {
        var (admin, _) = _backend.LoggedIn("admin");
        var group = Support.Calls.Expect<CreateGroupResult>(admin, (ok, fail) => admin.CreateGroup(new CreateGroupRequest { GroupName = "Night Owls" }, ok, fail)).Group;
        var (invitee, inviteeLogin) = _backend.LoggedIn("invitee");
        var clubs = SignedInClient(inviteeLogin);
        var notices = 0;
        clubs.ProfileChanged += () => notices++;

        Support.Calls.Expect<InviteToGroupResult>(admin, (ok, fail) => admin.InviteToGroup(new InviteToGroupRequest { Group = group, Entity = EntityKey.Player(inviteeLogin.PlayFabId) }, ok, fail));
        Assert.Equal(0, notices);
        clubs.Pump();
        Assert.Equal(1, notices);
        // Accepting both ends the invitation and puts the player in the club, yet the count goes
        // only from 1 to 2: one notice covers both effects.
        Support.Calls.Expect<AcceptGroupInvitationResult>(invitee, (ok, fail) => invitee.AcceptGroupInvitation(new AcceptGroupInvitationRequest { Group = group }, ok, fail));
        clubs.Pump();
        Assert.Equal(2, notices);

        // Leaving the group would normally be a change of club. After Dispose it must raise
        // nothing, and Pump must still be callable.
        clubs.Dispose();
        Support.Calls.Expect<RemoveMembersResult>(invitee, (ok, fail) => invitee.RemoveMembers(new RemoveMembersRequest { Group = group, Members = [EntityKey.Player(inviteeLogin.PlayFabId)] }, ok, fail));
        clubs.Pump();
        Assert.Equal(2, notices);
    }

    /// <summary>
    /// Both parts have to hold: one of the two known board ids and an application version. Either
    /// one failing gives InvalidParams and no result.
    /// </summary>
    [Theory]
    [InlineData(ClubsLeaderboards.TournamentPoints, "146011001", true)]
    [InlineData(ClubsLeaderboards.Trophies, "146011001", true)]
    [InlineData("gold", "146011001", false)]
    [InlineData(ClubsLeaderboards.Trophies, "", false)]
    public void Scores_go_on_the_two_boards_with_an_application_version(string board, string version, bool accepted)
    {
        var client = SignedInClient("scorer");

        var (result, error) = Support.Calls.Run<ReportScoreResult>(client, (ok, fail) => client.ReportScore(new ReportScoreRequest { LeaderboardId = board, Score = 5, AppVersion = version }, ok, fail));

        Assert.Equal(accepted, result is not null);
        Assert.Equal(accepted ? null : ServiceErrorCode.InvalidParams, error?.Code);
    }

    [Fact]
    public void A_board_keeps_each_players_last_score_and_shows_the_top_50_highest_first()
    {
        // Player i ends with a score of i * 10, so the sixty players cover 0 to 590 with no ties
        // and the expected order is unambiguous.
        var clients = Enumerable.Range(0, 60).Select(i => (Client: SignedInClient("player-" + i), Score: i * 10)).ToList();
        foreach (var (client, score) in clients)
        {
            // The higher score goes in first and the lower one replaces it. If the board kept the
            // best score, the second row would show 590 + 999 = 1589 and not 590.
            Report(client, ClubsLeaderboards.Trophies, score + 999);
            Report(client, ClubsLeaderboards.Trophies, score);
        }

        // This score goes on the other board, to show that the two boards keep separate scores for
        // the same player.
        Report(clients[0].Client, ClubsLeaderboards.TournamentPoints, 7);
        var first = clients[0].Client;
        Support.Calls.Expect<UpdateClubsProfileResult>(first, (ok, fail) => first.UpdatePlayerProfile(new UpdateClubsProfileRequest { Nickname = "Top Cat" }, ok, fail));
        Report(first, ClubsLeaderboards.Trophies, 1000);

        var board = Support.Calls.Expect<ClubsLeaderboard>(first, (ok, fail) => first.GetLeaderboard(new GetClubsLeaderboardRequest { LeaderboardId = ClubsLeaderboards.Trophies }, ok, fail));
        var points = Support.Calls.Expect<ClubsLeaderboard>(first, (ok, fail) => first.GetLeaderboard(new GetClubsLeaderboardRequest { LeaderboardId = ClubsLeaderboards.TournamentPoints }, ok, fail));

        // The first player leads with 1000, followed by players 59 down to 11 with 590 to 110.
        // That makes 1 + 49 = 50 rows, and players 1 to 10 fall off the end. Positions count from
        // 0.
        Assert.Equal(50, board.Rows.Count);
        Assert.Equal((0, first.PlayerId, "Top Cat", 1000), (board.Rows[0].Position, board.Rows[0].PlayerId, board.Rows[0].Nickname, board.Rows[0].Score));
        Assert.Equal(590, board.Rows[1].Score);
        Assert.Equal(Enumerable.Range(0, 50).ToList(), board.Rows.Select(row => row.Position));
        Assert.Equal(board.Rows.Select(row => row.Score).OrderByDescending(score => score), board.Rows.Select(row => row.Score));
        // Only the one player who reported on this board is listed; without a ClubId, players with
        // no score get no row.
        Assert.Equal([(first.PlayerId!, 7)], points.Rows.Select(row => (row.PlayerId, row.Score)));
    }

    [Fact]
    public void A_club_board_lists_every_member_and_names_those_without_a_nickname_by_their_display_name()
    {
        var (admin, adminLogin) = _backend.LoggedIn("admin");
        Support.Calls.Expect<UpdateDisplayNameResult>(admin, (ok, fail) => admin.UpdateUserTitleDisplayName(new UpdateDisplayNameRequest("Velisse"), ok, fail));
        var (_, member) = _backend.LoggedIn("member");
        // The operator creates the group with both members and their roles in place, so no
        // invitation has to be sent and accepted.
        var group = _backend.Operator.CreateGroup("Owls", [(adminLogin.PlayFabId, GroupRole.AdminsId), (member.PlayFabId, GroupRole.MembersId)]).Value!;
        var memberClubs = SignedInClient(member);
        Support.Calls.Expect<UpdateClubsProfileResult>(memberClubs, (ok, fail) => memberClubs.UpdatePlayerProfile(new UpdateClubsProfileRequest { Nickname = "Owlet" }, ok, fail));
        Report(memberClubs, ClubsLeaderboards.Trophies, 40);
        // The outsider's 900 beats every member's score, so it would head the list if the ClubId
        // filter were not applied.
        Report(SignedInClient("outsider"), ClubsLeaderboards.Trophies, 900);

        var board = Support.Calls.Expect<ClubsLeaderboard>(memberClubs, (ok, fail) => memberClubs.GetLeaderboard(new GetClubsLeaderboardRequest { LeaderboardId = ClubsLeaderboards.Trophies, ClubId = group.Id }, ok, fail));
        var unknown = Support.Calls.ExpectError<ClubsLeaderboard>(memberClubs, (ok, fail) => memberClubs.GetLeaderboard(new GetClubsLeaderboardRequest { LeaderboardId = ClubsLeaderboards.Trophies, ClubId = "FFFFFFFFFFFFFFFF" }, ok, fail));

        // The admin never signed in to clubs and never reported a score, but is still listed, with
        // 0 points and the backend display name standing in for the nickname. Zero-score members
        // come after those with points.
        Assert.Equal([("Owlet", 40), ("Velisse", 0)], board.Rows.Select(row => (row.Nickname, row.Score)));
        // ServicePlayerId works the id out from the PlayFabId alone, which is how a member who has
        // never signed in to clubs can have one.
        Assert.Equal(ClubsWorld.ServicePlayerId(adminLogin.PlayFabId), board.Rows[1].PlayerId);
        Assert.Equal(ServiceErrorCode.GroupNotFound, unknown.Code);
    }

    [Fact]
    public void Opening_a_view_raises_a_view_request_on_the_pump_and_a_bad_one_raises_none()
    {
        var (admin, adminLogin) = _backend.LoggedIn("admin");
        var group = Support.Calls.Expect<CreateGroupResult>(admin, (ok, fail) => admin.CreateGroup(new CreateGroupRequest { GroupName = "Viewers" }, ok, fail)).Group;
        var client = SignedInClient(adminLogin);
        var views = new List<ClubsViewRequest>();
        client.ViewRequested += views.Add;

        // No Pump follows these calls in the test, so the view events have to arrive while
        // Support.Calls is running the call on this client.
        Support.Calls.Expect<OpenViewResult>(client, (ok, fail) => client.OpenLeaderboardView(new OpenLeaderboardViewRequest { LeaderboardId = ClubsLeaderboards.Trophies }, ok, fail));
        Support.Calls.Expect<OpenViewResult>(client, (ok, fail) => client.OpenClubView(new OpenClubViewRequest { LeaderboardId = ClubsLeaderboards.TournamentPoints, ClubId = group.Id }, ok, fail));
        var badBoard = Support.Calls.ExpectError<OpenViewResult>(client, (ok, fail) => client.OpenLeaderboardView(new OpenLeaderboardViewRequest { LeaderboardId = "gold" }, ok, fail));
        var badClub = Support.Calls.ExpectError<OpenViewResult>(client, (ok, fail) => client.OpenClubView(new OpenClubViewRequest { LeaderboardId = ClubsLeaderboards.Trophies, ClubId = "nope" }, ok, fail));

        // Exactly two requests arrive, in call order, so neither refused call raised one. A plain
        // leaderboard view has a null club id.
        Assert.Equal([new ClubsViewRequest(ClubsLeaderboards.Trophies, null), new ClubsViewRequest(ClubsLeaderboards.TournamentPoints, group.Id)], views);
        Assert.Equal(ServiceErrorCode.InvalidParams, badBoard.Code);
        Assert.Equal(ServiceErrorCode.GroupNotFound, badClub.Code);
    }

    /// <summary>
    /// Gives each client a callback queue of its own, so pumping one client does not deliver
    /// another's events, and registers it for Dispose.
    /// </summary>
    private LocalClubsClient NewClient()
    {
        var client = new LocalClubsClient(_clubs, new CallbackQueue(_backend.Log));
        _clients.Add(client);
        return client;
    }

    private LocalClubsClient SignedInClient(string customId) => SignedInClient(_backend.LoggedIn(customId).Login);

    /// <summary>
    /// Fails at once if the sign-in was refused, so later errors in a test come from the call under
    /// test and not from a missing session.
    /// </summary>
    private LocalClubsClient SignedInClient(LoginResult login)
    {
        var client = NewClient();
        client.SignIn(new ClubsSignInRequest { EntityToken = login.EntityToken });
        client.Pump();
        Assert.NotNull(client.PlayerId);
        return client;
    }

    /// <summary>
    /// Signs in and returns the notice itself, for tests that look at its id. The handler must be
    /// attached before Pump, which raises the event; if none were raised, the caller would get null
    /// despite the return type.
    /// </summary>
    private ClubsSignedIn SignedIn(LoginResult login)
    {
        var client = NewClient();
        ClubsSignedIn? notice = null;
        client.SignedIn += signedIn => notice = signedIn;
        client.SignIn(new ClubsSignInRequest { EntityToken = login.EntityToken });
        client.Pump();
        return notice!;
    }

    /// <summary>
    /// Sends a fixed application version with each score, because a report without one is refused
    /// with InvalidParams.
    /// </summary>
    private static void Report(IClubsClient client, string board, int score) =>
        Support.Calls.Expect<ReportScoreResult>(client, (ok, fail) => client.ReportScore(new ReportScoreRequest { LeaderboardId = board, Score = score, AppVersion = "146011001" }, ok, fail));
}
