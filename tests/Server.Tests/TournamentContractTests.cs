/*
 * Runs the same tournament scenarios twice, once through the in-process client and once through
 * the network client, against a host started for each run. Open logs a player in and wraps the
 * chosen client as an ITournamentService, so the test bodies do not depend on the kind. Calls go
 * through Ask, which expects a result, or Refused, which expects an error; both use Run, which
 * pumps the client until the answer arrives. Time and match results are driven from the host's
 * side through its operator, so a test has to move the tournament on before it asks for the next
 * state.
 */
using System.Diagnostics;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Network.Client;
using Quillon.Services.Realtime;
using Quillon.Services.Realtime.InProcess;
using Quillon.Services.Time;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Server.Tests;

/// <summary>
/// One contract, two clients: the in-process client on the host's own tournament world and the network client over the
/// host's socket answer alike, only on their pumps, with the player named by his session alone, and the state is
/// there again after the host reopens its file mid-round.
/// </summary>
public sealed class TournamentContractTests
{
    /// <summary>
    /// Fixed because expected values hang on it: the cup starts one hour later, and the season
    /// asserted further down, 202503, is this date's year and month.
    /// </summary>
    private static readonly DateTime Start = new(2025, 3, 14, 12, 0, 0, DateTimeKind.Utc);
    private static readonly TimeSpan Patience = NetPlayer.Patience;

    [Theory]
    [InlineData("local")]
    [InlineData("network")]
    public async Task Both_clients_answer_only_on_the_pump_and_the_bracket_survives_a_restart_mid_round(string kind)
    {
        var clock = new ManualServiceClock(Start);
        await using var host = await HostFixture.StartAsync(clock, operatorCalls: true);
        var id = host.Host.Tournaments.Operator!.CreateTournament(Cup()).Value;
        // ToList opens each player once; left lazy, every later pass over the sequence would log
        // the players in again and build new clients without a sign-in.
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(name => Open(host, kind, name)).ToList();
        foreach (var (player, index) in players.Select((player, index) => (player, index)))
        {
            var user = Ask<TournamentUser>(player, (ok, fail) => player.Client.SignIn(Request(player.Login, player.Name), ok, fail));
            Assert.Equal(player.Name, user.Nick);
            var record = Ask<TournamentRecord>(player, (ok, fail) => player.Client.SignUp(new SignUpRequest(id), ok, fail));
            // Players sign up one at a time, so the count runs 1, 2, 3, 4. This order also matters
            // for the pairing below.
            Assert.Equal(index + 1, record.SignedUpTeams);
        }

        var listed = Ask<TournamentList>(players[0], (ok, fail) => players[0].Client.GetTournaments(new GetTournamentsRequest(Start, Start.AddDays(1)), ok, fail));
        Assert.Equal(id, Assert.Single(listed.Tournaments).Id);
        // FindTournament answers at once, without a callback, from what the client already holds,
        // so the list has to be fetched first. The last item is 1 because the final place is still
        // 0 before the cup is played.
        Assert.Equal((TournamentState.SignUpOpen, 4, 1), (players[0].Client.FindTournament(id)!.State, listed.Tournaments[0].SignedUpTeams, listed.Tournaments[0].SignUp!.FinalPlace + 1));

        host.Host.Tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var round1 = Ask<TournamentMatchPage>(players[0], (ok, fail) => players[0].Client.GetPhaseMatches(new GetPhaseMatchesRequest(id, 1, 1), ok, fail)).Matches;
        // The hour brings the cup to its start. With sign-ups in the order ann, bob, cid, dee, the
        // first meets the fourth and the second meets the third.
        Assert.Equal(["ann-dee", "bob-cid"], round1.Select(Pair));
        // The lookup must hand back the very object the page delivered, not an equal copy.
        Assert.Same(round1[0], players[0].Client.FindMatch(id, round1[0].Id));
        // This sends dee, the second name of the pair, on to the next round, while bob and cid's
        // match stays unplayed. The restart therefore falls in the middle of the round.
        host.Host.Tournaments.Operator.ReportResult(round1[0].Id, 2, 5);

        await host.RestartAsync();
        var again = Open(host, kind, "bob");
        // With create false the sign-in asks for no new user, so it relies on the bob who was
        // stored before the restart.
        Ask<TournamentUser>(again, (ok, fail) => again.Client.SignIn(Request(again.Login, "bob", create: false), ok, fail));
        // The round is left out here, unlike in the call before the restart, so the answer covers
        // the whole phase: both first-round matches and the final in which dee already waits.
        var matches = Ask<TournamentMatchPage>(again, (ok, fail) => again.Client.GetPhaseMatches(new GetPhaseMatchesRequest(id, 1), ok, fail)).Matches;
        Assert.Equal(["ann-dee:MatchOver", "bob-cid:New", "dee:AwaitingOpponent"], matches.Select(match => Pair(match) + ":" + match.State));
        var time = Ask<TournamentServerTime>(again, again.Client.GetServerTime);
        Assert.Equal(clock.UtcNow, time.UtcNow);
        Assert.Equal("false", Ask<TournamentGameSettings>(again, again.Client.GetGameSettings).Values["stream_on"]);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("network")]
    public async Task A_sign_in_naming_another_player_or_before_any_sign_in_a_call_is_refused(string kind)
    {
        await using var host = await HostFixture.StartAsync(new ManualServiceClock(Start), operatorCalls: true);
        var ann = Open(host, kind, "ann");
        var bob = Open(host, kind, "bob");
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Refused<TournamentServerTime>(ann, ann.Client.GetServerTime).Code);
        // Each forged request changes one field and keeps the rest: first bob's id with ann's
        // ticket, then ann's id with bob's ticket. Testing them apart shows that neither field is
        // accepted on the strength of the other.
        var asBob = Request(ann.Login, "ann") with { BackendPlayerId = bob.Login.PlayFabId };
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Refused<TournamentUser>(ann, (ok, fail) => ann.Client.SignIn(asBob, ok, fail)).Code);
        var withBobsTicket = Request(ann.Login, "ann") with { SessionTicket = bob.Login.SessionTicket };
        Assert.Equal(ServiceErrorCode.NotAuthenticated, Refused<TournamentUser>(ann, (ok, fail) => ann.Client.SignIn(withBobsTicket, ok, fail)).Code);
        // A refused sign-in must leave no user behind in the client.
        Assert.Null(ann.Client.User);
        Assert.DoesNotContain(ann.Login.SessionTicket, host.Log.AllText);
        Assert.DoesNotContain(bob.Login.SessionTicket, host.Log.AllText);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("network")]
    public async Task Both_clients_make_parties_by_code_and_invitation_and_the_service_says_who_may_remove_whom(string kind)
    {
        await using var host = await HostFixture.StartAsync(new ManualServiceClock(Start), operatorCalls: true);
        var id = host.Host.Tournaments.Operator!.CreateTournament(Cup() with { Key = "duo", PartySize = 2 }).Value;
        var (ann, bob, cid) = (Open(host, kind, "ann"), Open(host, kind, "bob"), Open(host, kind, "cid"));
        // ToList makes the sign-ins and sign-ups happen here and in this order, before the party
        // calls that need them; users[0] is ann and users[1] is bob from here on.
        var users = new[] { ann, bob, cid }.Select(player =>
        {
            var user = Ask<TournamentUser>(player, (ok, fail) => player.Client.SignIn(Request(player.Login, player.Name), ok, fail));
            Ask<TournamentRecord>(player, (ok, fail) => player.Client.SignUp(new SignUpRequest(id), ok, fail));
            return user;
        }).ToList();

        var code = Ask<PartyCodeResult>(ann, (ok, fail) => ann.Client.CreatePartyCode(new CreatePartyCodeRequest(id), ok, fail));
        Assert.Equal((PartyRequestStatus.Done, 6), (code.Status, code.Code.Length));
        Assert.Equal(JoinPartyResult.Joined, Ask<JoinPartyAnswer>(bob, (ok, fail) => bob.Client.JoinPartyByCode(new JoinPartyRequest(id, code.Code), ok, fail)).Result);
        // The invitation names ann by nick and number together, which is why her number is taken
        // from her own sign-in answer.
        var invite = Ask<PartyInviteResult>(cid, (ok, fail) => cid.Client.InviteToParty(new PartyInviteRequest(id, "ann", users[0].Number), ok, fail));
        var notice = Assert.Single(Ask<TournamentNotificationList>(ann, ann.Client.GetNotifications).Notifications);
        Assert.Equal((TournamentNotification.PartyInvitationKind, "cid", invite.InviteId), (notice.Kind, notice.Message, notice.PartyInviteId));
        // Declining does not remove the notice: the answer still lists it, now marked as
        // dismissed.
        Assert.True(Assert.Single(Ask<TournamentNotificationList>(ann, (ok, fail) => ann.Client.DeclinePartyInvite(new DeclinePartyInviteRequest(invite.InviteId), ok, fail)).Notifications).Dismissed);
        // Bob joined by ann's code, so she leads the party and his attempt to remove her is
        // answered with a result, not with a service error. That is why this goes through Ask and
        // not Refused.
        Assert.Equal(RemoveMemberResult.NotLeader, Ask<RemoveMemberAnswer>(bob, (ok, fail) => bob.Client.RemovePartyMember(new RemovePartyMemberRequest(id, users[0].UserId), ok, fail)).Result);
        var party = Ask<TournamentRecord>(bob, (ok, fail) => bob.Client.GetTournament(new GetTournamentRequest(id), ok, fail)).Party!;
        Assert.Equal((code.Code, false, "ann,bob"), (party.Code, party.IsLeader, string.Join(",", party.Members.Select(member => member.Nick))));
        Assert.Equal(RemoveMemberResult.Removed, Ask<RemoveMemberAnswer>(ann, (ok, fail) => ann.Client.RemovePartyMember(new RemovePartyMemberRequest(id, users[1].UserId), ok, fail)).Result);
        // Three teams for three players: bob loses his place in ann's party but stays signed up on
        // his own.
        Assert.Equal(3, Ask<TournamentRecord>(ann, (ok, fail) => ann.Client.GetTournament(new GetTournamentRequest(id), ok, fail)).SignedUpTeams);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("network")]
    public async Task Both_clients_report_their_own_presence_and_readiness_and_read_the_hub_state_the_service_works_out(string kind)
    {
        var clock = new ManualServiceClock(Start);
        await using var host = await HostFixture.StartAsync(clock, operatorCalls: true);
        var id = host.Host.Tournaments.Operator!.CreateTournament(Cup()).Value;
        var (ann, bob) = (Open(host, kind, "ann"), Open(host, kind, "bob"));
        foreach (var player in new[] { ann, bob })
        {
            Ask<TournamentUser>(player, (ok, fail) => player.Client.SignIn(Request(player.Login, player.Name), ok, fail));
            Assert.Equal(HubState.AwaitingStart, Ask<TournamentRecord>(player, (ok, fail) => player.Client.SignUp(new SignUpRequest(id), ok, fail)).HubState);
        }

        // Fifteen seconds past the start, so the match exists and the players can be asked whether
        // they are ready.
        host.Host.Tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        var record = Ask<TournamentRecord>(ann, (ok, fail) => ann.Client.ConfirmReady(new ConfirmReadyRequest(id), ok, fail));
        Assert.Equal(HubState.MatchOngoing, record.HubState);
        var match = Ask<TournamentMatch>(ann, (ok, fail) => ann.Client.ReportMatchPresence(new MatchPresenceRequest(id, record.ActiveMatchId, Ready: true), ok, fail));
        // Sorted by nick, ann comes first and bob second. Her report sets only her own two flags;
        // his stay false until he reports himself.
        Assert.Equal([(true, true), (false, false)], match.Users.OrderBy(user => user.Nick).Select(user => (user.CheckedIn, user.Ready)));
        var seen = Ask<TournamentMatchPage>(bob, (ok, fail) => bob.Client.GetMatches(new GetMatchesRequest(id, [record.ActiveMatchId]), ok, fail));
        Assert.Same(Assert.Single(seen.Matches), bob.Client.FindMatch(id, record.ActiveMatchId));
        // The hub state belongs to the player and not to the match: ann's has moved on to the
        // ongoing match, while bob, who has confirmed nothing, is still asked to.
        Assert.Equal(HubState.AwaitingReadyConfirmation, Ask<TournamentRecord>(bob, (ok, fail) => bob.Client.GetTournament(new GetTournamentRequest(id), ok, fail)).HubState);
        var season = Ask<TournamentSeasonProfile>(bob, (ok, fail) => bob.Client.GetSeasonProfile(new GetSeasonProfileRequest(), ok, fail));
        Assert.Equal((202503, 0), (season.Season, season.TournamentsPlayed));
        Assert.Same(season, bob.Client.SeasonProfile);
    }

    [Theory]
    [InlineData("local")]
    [InlineData("network")]
    public async Task Both_clients_get_one_game_count_it_on_both_accounts_and_download_its_replay_byte_for_byte(string kind)
    {
        var clock = new ManualServiceClock(Start);
        await using var host = await HostFixture.StartAsync(clock, operatorCalls: true);
        // The 3 and 1 are the same points the submission below claims for the winner and the
        // loser.
        var id = host.Host.Tournaments.Operator!.CreateTournament(Cup() with { Properties = new() { ["TP_FOR_WIN"] = "3", ["TP_FOR_LOSS"] = "1" } }).Value;
        var players = new[] { "ann", "bob" }.Select(name => Open(host, kind, name, realtime: true)).ToList();
        foreach (var player in players)
        {
            Ask<TournamentUser>(player, (ok, fail) => player.Client.SignIn(Request(player.Login, player.Name), ok, fail));
            Ask<TournamentRecord>(player, (ok, fail) => player.Client.SignUp(new SignUpRequest(id), ok, fail));
        }

        host.Host.Tournaments.Operator.Advance(TimeSpan.FromHours(1));
        var match = Ask<TournamentMatchPage>(players[0], (ok, fail) => players[0].Client.GetPhaseMatches(new GetPhaseMatchesRequest(id, 1, 1), ok, fail)).Matches.Single();
        // Both players ask for a game of the same match, and the second must be given the one the
        // first request made, or their submissions would never meet.
        var games = players.Select(player => Ask<TournamentGameSession>(player, (ok, fail) => player.Client.CreateGameSession(new CreateGameSessionRequest(id, match.Id), ok, fail))).ToList();
        Assert.Equal(games[0].Id, games[1].Id);

        // Larger than the host's message limit: a submission carries its replay up to the replay cap.
        var ticks = 100_000;
        // Base64 turns each 100,000-byte array into 133,336 characters, so the two together pass
        // 266,000 bytes. The next assertion guards the premise: if the host's limit were raised
        // above that, the test would no longer prove anything about large submissions.
        var replay = System.Text.Encoding.UTF8.GetBytes(
            $$"""{"Version":2,"Session":{"UpdateFPS":60,"PlayerCount":1},"RuntimeConfig":"AQID","Length":{{ticks}},"InputSize":1,"Inputs":"{{Convert.ToBase64String(new byte[ticks])}}","Flags":"{{Convert.ToBase64String(new byte[ticks])}}","Messages":[],"Checksums":[]}""");
        Assert.True(replay.Length > host.Host.Settings.MaxMessageBytes);
        // Both players send this one account, so the two submissions agree in full. Team 1 takes
        // place 1 with 3 points and the other team place 2 with 1 point.
        var account = new SubmitGameSessionRequest
        {
            SessionId = games[0].Id,
            MatchId = match.Id,
            PlayedUtc = clock.UtcNow,
            PlaySeconds = 240,
            Users = [.. match.Users.Select(user => new TournamentGameSessionUser(user.UserId, user.TeamId, user.TeamId == 1 ? 1 : 2) { Stats = [new TournamentStat(TournamentStat.Points, user.TeamId == 1 ? 3 : 1)] })],
        };
        // Only the first submission carries the replay. One account alone leaves the session open;
        // the second, matching one makes it agreed.
        var first = Ask<SubmitGameSessionResult>(players[0], (ok, fail) => players[0].Client.SubmitGameSession(account with { Replay = replay }, ok, fail));
        var second = Ask<SubmitGameSessionResult>(players[1], (ok, fail) => players[1].Client.SubmitGameSession(account, ok, fail));
        // The player who sent no replay downloads it, so the bytes must come from the host and not
        // from the sender's own client.
        var downloaded = Ask<TournamentReplay>(players[1], (ok, fail) => players[1].Client.DownloadReplay(new DownloadReplayRequest(games[0].Id), ok, fail));

        Assert.Equal((true, GameSessionState.Open, GameSessionState.Agreed), (first.ReplayKept, first.Session.State, second.Session.State));
        Assert.Equal([1, 2], second.Session.Users.Select(user => user.Place));
        Assert.Equal(replay, downloaded.Bytes);
    }

    /// <summary>
    /// With the clock at 12:00 the cup starts at 13:00 and sign-up opens 120 minutes before that,
    /// at 11:00, so players can sign up at once and a one-hour advance reaches the start.
    /// </summary>
    private static TournamentDefinition Cup() => new()
    {
        Key = "cup",
        Name = "Cup",
        StartUtc = Start.AddHours(1),
        SignUpOpensMinutesBefore = 120,
        Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 3 }],
    };

    private static TournamentSignInRequest Request(LoginResult login, string nick, bool create = true) =>
        new() { BackendPlayerId = login.PlayFabId, SessionTicket = login.SessionTicket, Nick = nick, CreateNewUser = create };

    /// <summary>A player logged in to the host's backend, with a tournament client of the kind asked for.</summary>
    private static Player Open(HostFixture host, string kind, string name, bool realtime = false)
    {
        if (kind == "local")
        {
            // CreateAccount lets a name log in for the first time without any set-up.
            var login = host.Host.Backend.LoginWithCustomId(new DeviceLoginRequest { TitleId = "B9A3E", Id = name, CreateAccount = true }).Value!;
            if (realtime)
            {
                // The service reserves a game's room in the application of a connected player.
                var client = new LocalRealtimeClient(host.Host.World);
                // The connect call answers on the realtime client's own pump, so that client is
                // passed to Run explicitly in place of the player's tournament client.
                var (connected, refused) = Run<RealtimeConnectResult>(new Player(name, login, new LocalTournamentClient(host.Host.Tournaments)), client, (ok, fail) => client.Connect(new RealtimeConnectRequest
                {
                    AppId = NetPlayer.AppId,
                    AppVersion = NetPlayer.AppVersion,
                    PlayerId = login.PlayFabId,
                    SessionTicket = login.SessionTicket,
                    NickName = name,
                }, ok, fail));
                Assert.True(connected is not null, refused?.Message);
            }

            return new Player(name, login, new LocalTournamentClient(host.Host.Tournaments));
        }

        var net = host.Player(name);
        // The login runs before the tournament client is built and goes over the same connection.
        var player = new Player(name, net.LogIn(name), new NetworkTournamentClient(net.Connection));
        if (realtime)
        {
            net.ConnectRealtime();
        }

        return player;
    }

    /// <summary>
    /// Returns the answer, or fails the test with the player's name and the service's error when
    /// the call was refused.
    /// </summary>
    private static T Ask<T>(Player player, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        var (result, error) = Run(player, call);
        return result ?? throw new Xunit.Sdk.XunitException($"{player.Name}: the call failed: {error}");
    }

    /// <summary>
    /// The mirror of Ask: an answered call fails the test, so a request that is wrongly accepted
    /// cannot pass unnoticed.
    /// </summary>
    private static ServiceError Refused<T>(Player player, Action<Action<T>, Action<ServiceError>> call)
        where T : class =>
        Run(player, call).Error ?? throw new Xunit.Sdk.XunitException($"{player.Name}: the call was answered, not refused");

    /// <summary>Makes the call, checks nothing answered inside it, then pumps (bounded) until the one answer comes.</summary>
    private static (T? Result, ServiceError? Error) Run<T>(Player player, Action<Action<T>, Action<ServiceError>> call)
        where T : class => Run(player, player.Client, call);

    private static (T? Result, ServiceError? Error) Run<T>(Player player, Quillon.Services.Calls.IPumpedService pumped, Action<Action<T>, Action<ServiceError>> call)
        where T : class
    {
        T? result = null;
        ServiceError? error = null;
        var answers = 0;
        call(value => { result = value; answers++; }, value => { error = value; answers++; });
        // Catches a client that calls back from inside the call itself; callers may count on
        // answers coming only while they pump.
        Assert.Equal(0, answers);
        var waited = Stopwatch.StartNew();
        while (answers == 0 && waited.Elapsed < Patience)
        {
            // Sleeps only when the pump had nothing to deliver, so waiting does not spin and a
            // ready answer is not held up.
            if (pumped.Pump() == 0)
            {
                Thread.Sleep(2);
            }
        }

        // Fails in two cases: 0 when the time ran out, and 2 or more when one pump delivered both
        // a result and an error or repeated either.
        Assert.Equal(1, answers);
        return (result, error);
    }

    /// <summary>
    /// Orders by team so the text does not depend on the order of the users: "ann-dee" for a full
    /// match, and just "dee" while the opponent is missing.
    /// </summary>
    private static string Pair(TournamentMatch match) => string.Join("-", match.Users.OrderBy(user => user.TeamId).Select(user => user.Nick));

    private sealed record Player(string Name, LoginResult Login, ITournamentService Client);
}
