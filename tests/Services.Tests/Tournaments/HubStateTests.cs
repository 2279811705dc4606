/*
 * Runs an in-process tournament service on a clock the tests move by hand, and reads back the
 * states it derives. The service-side tests sign users up, advance past the start, then confirm,
 * check in or report results before reading HubState from the tournament record. The hub test adds
 * a client hub, a scripted match handler and a recording target, then polls once and compares the
 * match state reached. Timing carries much of the meaning: 15 seconds after the start leads out of
 * the starting pause, and five minutes more passes the start deadline.
 */
using Quillon.Services.Calls;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;
using static Quillon.Services.Tests.Support.Calls;

namespace Quillon.Services.Tests.Tournaments;

/// <summary>
/// The hub state the service works out for each user from stored times, the bracket and the users' own reports,
/// and the match state a client's hub drives from its match handler's answers and the service's check-ins.
/// </summary>
public sealed class HubStateTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new test class instance for each case, so every row gets its own service and
    /// clock and no tournament leaks between rows.
    /// </summary>
    private readonly TournamentFixture _tournaments = new();

    public void Dispose() => _tournaments.Dispose();

    [Theory]
    [InlineData("at the start", HubState.StartingUp)]
    [InlineData("after the pause", HubState.AwaitingReadyConfirmation)]
    [InlineData("confirmed", HubState.MatchOngoing)]
    [InlineData("nobody checked in past the start deadline", HubState.ResolvingPartialMatch)]
    [InlineData("both checked in past the start deadline", HubState.MatchOngoing)]
    [InlineData("a game unfinished past its finish deadline", HubState.OverdueMatchClosing)]
    [InlineData("waiting for the final", HubState.Running)]
    [InlineData("lost the semifinal", HubState.AwaitingTournamentEnd)]
    [InlineData("not signed up", HubState.Running)]
    [InlineData("removed by the operator", HubState.RemovedByAdmin)]
    [InlineData("just ended", HubState.Ending)]
    [InlineData("ended", HubState.Ended)]
    public void The_services_hub_state_follows_the_users_match_and_reports(string when, HubState expected)
    {
        var id = Cup(games: 3);
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        // The first and fourth sign-ups meet in one semifinal and bob and cid in the other, so ann
        // and dee are the two who must check in.
        var (ann, dee) = (players[0], players[3]);
        // Without the extra 15 seconds the service still answers StartingUp; with them it has
        // moved on to asking for the ready confirmation.
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + (when == "at the start" ? TimeSpan.Zero : TimeSpan.FromSeconds(15)));
        // Read before the cases run, since they go on to close the match or remove ann and still
        // need its id afterwards.
        var semi = ann.Tournament(id).ActiveMatchId;
        switch (when)
        {
            case "confirmed":
                Confirm(ann, id);
                break;
            // ann confirms first, because the row is about a missing check-in and not a missing
            // confirmation. The clock then stands at 5:15 after the start with neither side
            // reported present.
            case "nobody checked in past the start deadline":
                Confirm(ann, id);
                _tournaments.Operator.Advance(TimeSpan.FromMinutes(5));
                break;
            case "both checked in past the start deadline":
                Confirm(ann, id);
                Present(ann, id, semi);
                Present(dee, id, semi);
                _tournaments.Operator.Advance(TimeSpan.FromMinutes(5));
                break;
            // Both sides are present, so the start deadline is met. At 20:15 the match is past its
            // finish deadline although the 30-minute round has not run out.
            case "a game unfinished past its finish deadline":
                Confirm(ann, id);
                Present(ann, id, semi);
                Present(dee, id, semi);
                _tournaments.Operator.Advance(TimeSpan.FromMinutes(20));
                break;
            // ann wins 3-0 while the match of bob and cid stays open, so she has no opponent yet
            // and her state falls back to Running.
            case "waiting for the final":
                Assert.True(_tournaments.Operator.ReportResult(semi, 3, 0).IsSuccess);
                break;
            case "lost the semifinal":
                Assert.True(_tournaments.Operator.ReportResult(semi, 0, 3).IsSuccess);
                break;
            case "not signed up":
                // The variable is pointed at a user who never signed up, so the shared assertion
                // at the end reads the tournament through her eyes.
                ann = _tournaments.SignedIn("eve");
                break;
            case "removed by the operator":
                Assert.True(_tournaments.Operator.RemoveUser(id, ann.User.UserId).IsSuccess);
                // Removal also takes away the right to report presence, even at the match she was
                // playing when removed.
                Assert.Equal(ServiceErrorCode.NotAllowed, ExpectError<TournamentMatch>(ann.Client, (ok, fail) => ann.Client.ReportMatchPresence(new MatchPresenceRequest(id, semi, true), ok, fail)).Code);
                break;
            // The clock already stands 15 seconds past the start, so taking 15 off lands on 60:00
            // exactly, where the state is Ending. The "ended" row puts them back and reads at
            // 60:15.
            case "just ended" or "ended":
                // The final closes out at the second round's deadline, an hour after the start, and the tournament ends with it.
                _tournaments.Operator.Advance(TimeSpan.FromMinutes(60) - TimeSpan.FromSeconds(15) + (when == "ended" ? TimeSpan.FromSeconds(15) : TimeSpan.Zero));
                break;
        }

        Assert.Equal(expected, ann.Tournament(id).HubState);
    }

    [Fact]
    public void A_user_whose_group_is_done_waits_for_the_next_phase_and_a_short_party_waits_for_the_end()
    {
        // Four entrants in two groups make groups of two, ann with dee and bob with cid, so a
        // single result finishes a whole group.
        var id = _tournaments.Create("groups", PhaseFormat.RoundRobin, groups: 2, more: new PhaseDefinition { Format = PhaseFormat.SingleElimination, MaxTeams = 2, StartMinutes = 60 });
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        Assert.True(_tournaments.Operator.ReportResult(players[0].Tournament(id).ActiveMatchId, 2, 1).IsSuccess);
        // ann's group is done and waits for the elimination phase, while bob's match is still open
        // and asks for his confirmation. A group's end therefore moves on its own users only.
        Assert.Equal((HubState.AwaitingNextPhase, HubState.AwaitingReadyConfirmation), (players[0].Tournament(id).HubState, players[1].Tournament(id).HubState));

        var party = _tournaments.Operator.CreateTournament(new TournamentDefinition
        {
            Key = "duo",
            StartUtc = _tournaments.Now.AddHours(1),
            SignUpOpensMinutesBefore = 120,
            PartySize = 2,
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination }],
        }).Value;
        // eve signs up alone for parties of two. Until the start she merely waits; once it passes,
        // her half-filled party is turned to TeamNotFull and the tournament is over for her.
        var solo = _tournaments.SignedIn("eve");
        solo.SignUp(party);
        Assert.Equal(HubState.AwaitingStart, solo.Tournament(party).HubState);
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        Assert.Equal((SignUpState.TeamNotFull, HubState.Ended), (solo.Tournament(party).SignUp!.State, solo.Tournament(party).HubState));
    }

    [Theory]
    [InlineData("network down", HubMatchState.ConnectingToNetwork, false)]
    [InlineData("not in the room", HubMatchState.JoiningMatch, false)]
    [InlineData("teammate not checked in", HubMatchState.AwaitingTeamCheckIn, false)]
    [InlineData("teammate seen in the room only", HubMatchState.AwaitingTeamCheckIn, false)]
    [InlineData("teammate absent past the start deadline", HubMatchState.NotReadyInTime, false)]
    [InlineData("opponents not checked in", HubMatchState.AwaitingOpponents, false)]
    [InlineData("an opponent not ready", HubMatchState.AwaitingStart, false)]
    [InlineData("everyone ready", HubMatchState.StartingGame, true)]
    [InlineData("a game under way", HubMatchState.GameOngoing, false)]
    [InlineData("match over", HubMatchState.MatchEnded, false)]
    public void The_hub_drives_the_match_state_from_the_handler_and_counts_check_ins_and_readiness_on_each_users_own_report(string when, HubMatchState expected, bool started)
    {
        // Parties of two give ann both a teammate (bob) and opponents (cid and dee), which the
        // separate team and opponent states need. One game per match lets a 1-0 result close it.
        var id = _tournaments.Operator.CreateTournament(new TournamentDefinition
        {
            Key = "duo",
            StartUtc = _tournaments.Now.AddHours(1),
            SignUpOpensMinutesBefore = 120,
            PartySize = 2,
            Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = 1 }],
        }).Value;
        var players = new[] { "ann", "bob", "cid", "dee" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        var (ann, bob, cid, dee) = (players[0], players[1], players[2], players[3]);
        Assert.Equal(JoinPartyResult.Joined, bob.JoinParty(id, ann.PartyCode(id).Code));
        Assert.Equal(JoinPartyResult.Joined, dee.JoinParty(id, cid.PartyCode(id).Code));
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        var match = ann.Tournament(id).ActiveMatchId;

        // Ready is true in every row, so the handler never holds the start back; a missing
        // readiness can come only from a report at the service.
        var handler = new Handler { Connected = when != "network down", InRoom = when != "not in the room", Ready = true, InGame = when == "a game under way" };
        if (when == "teammate seen in the room only")
        {
            handler.SeenInRoom.Add(bob.User.UserId);
        }

        // In the three teammate rows bob sends no report. The handler still answers that he is in
        // the room, and the expected states show that this does not stand in for his own check-in.
        if (when is not ("teammate not checked in" or "teammate seen in the room only" or "teammate absent past the start deadline"))
        {
            Present(bob, id, match, ready: true);
        }

        // cid alone speaks for his party; dee never reports in any row. With "an opponent not
        // ready" cid is checked in but not ready, which separates AwaitingStart from
        // AwaitingOpponents.
        if (when is not ("opponents not checked in" or "teammate not checked in" or "teammate seen in the room only" or "teammate absent past the start deadline"))
        {
            Present(cid, id, match, ready: when != "an opponent not ready");
        }

        if (when == "teammate absent past the start deadline")
        {
            _tournaments.Operator.Advance(TimeSpan.FromMinutes(5));
        }

        // The result comes after the check-ins above because the service refuses presence reports
        // for a match that is over.
        if (when == "match over")
        {
            Assert.True(_tournaments.Operator.ReportResult(match, 1, 0).IsSuccess);
        }

        var target = new HubTarget();
        ann.Client.ConnectHub(id, target);
        // Pumping here delivers what connecting brought before the hub is read and given a match.
        Drain(ann);
        var hub = ann.Client.Hub!;
        // The client may not hold the match yet, in which case it is fetched from the service by
        // id.
        hub.JoinMatch(ann.Client.FindMatch(id, match) ?? Expect<TournamentMatchPage>(ann.Client, (ok, fail) => ann.Client.GetMatches(new GetMatchesRequest(id, [match]), ok, fail)).Matches[0], handler);
        // One poll is enough to reach the expected state, with the drain after it delivering the
        // answers to whatever the poll sent.
        hub.Poll();
        Drain(ann);
        Assert.Equal(expected, hub.MatchState);
        Assert.Equal(expected, target.MatchStates[^1]);
        // The game starts with those checked in, so dee is missing. ann is listed although the
        // test never reports her; that is left to her hub. The lists are flattened, so a second
        // start would repeat the names and fail.
        Assert.Equal(started ? ["ann", "bob", "cid"] : [], handler.Started.SelectMany(users => users.Select(user => user.Nick)));
        // bob's check-in is read through an opponent's client, so it shows what the service holds
        // and not what ann's handler claimed.
        var bobSeen = Expect<TournamentMatchPage>(cid.Client, (ok, fail) => cid.Client.GetMatches(new GetMatchesRequest(id, [match]), ok, fail)).Matches[0].Users.Single(user => user.UserId == bob.User.UserId);
        Assert.Equal(when is not ("teammate not checked in" or "teammate seen in the room only" or "teammate absent past the start deadline"), bobSeen.CheckedIn);
    }

    [Fact]
    public void Only_a_user_of_an_open_match_reports_himself_there()
    {
        var id = Cup(games: 1);
        var players = new[] { "ann", "bob" }.Select(_tournaments.SignedIn).ToList();
        players.ForEach(player => player.SignUp(id));
        var eve = _tournaments.SignedIn("eve");
        _tournaments.Operator.Advance(TimeSpan.FromHours(1) + TimeSpan.FromSeconds(15));
        var match = players[0].Tournament(id).ActiveMatchId;
        Assert.Equal(ServiceErrorCode.NotAllowed, ExpectError<TournamentMatch>(eve.Client, (ok, fail) => eve.Client.ReportMatchPresence(new MatchPresenceRequest(id, match, true), ok, fail)).Code);
        // An id that belongs to no match answers TournamentNotFound, while a real match the user
        // may not report at answers NotAllowed.
        Assert.Equal(ServiceErrorCode.TournamentNotFound, ExpectError<TournamentMatch>(eve.Client, (ok, fail) => eve.Client.ReportMatchPresence(new MatchPresenceRequest(id, match + 50, true), ok, fail)).Code);
        Assert.True(_tournaments.Operator.ReportResult(match, 1, 0).IsSuccess);
        // The same user could have reported before the result; once the match is closed even its
        // own player is refused.
        Assert.Equal(ServiceErrorCode.NotAllowed, ExpectError<TournamentMatch>(players[0].Client, (ok, fail) => players[0].Client.ReportMatchPresence(new MatchPresenceRequest(id, match, true), ok, fail)).Code);
    }

    /// <summary>
    /// Sign-up opens 120 minutes before a start one hour away, so it is open as soon as the cup is
    /// made. Rounds of 30 minutes put the end of a two-round cup at 60 minutes.
    /// </summary>
    private long Cup(int games) => _tournaments.Operator.CreateTournament(new TournamentDefinition
    {
        Key = "cup",
        StartUtc = _tournaments.Now.AddHours(1),
        SignUpOpensMinutesBefore = 120,
        Phases = [new PhaseDefinition { Format = PhaseFormat.SingleElimination, RoundMinutes = 30, MinGameMinutes = 5, GamesPerMatch = games }],
    }).Value;

    private static void Confirm(TournamentFixture.Player player, long id) => Expect<TournamentRecord>(player.Client, (ok, fail) => player.Client.ConfirmReady(new ConfirmReadyRequest(id), ok, fail));

    /// <summary>
    /// Leaving ready out checks the player in without saying he is ready to play, which is enough
    /// for the start deadline.
    /// </summary>
    private static void Present(TournamentFixture.Player player, long id, long match, bool ready = false) =>
        Expect<TournamentMatch>(player.Client, (ok, fail) => player.Client.ReportMatchPresence(new MatchPresenceRequest(id, match, ready), ok, fail));

    private static void Drain(TournamentFixture.Player player)
    {
        // Stops when a pump handles nothing. The limit of 100 keeps a client that always finds
        // more work from hanging the test.
        for (var rounds = 0; rounds < 100 && player.Client.Pump() > 0; rounds++)
        {
        }
    }

    /// <summary>A match handler whose answers the test sets; it says who it sees in its room, which counts for nothing at the service.</summary>
    private sealed class Handler : ITournamentMatchCallbacks
    {
        public bool Connected { get; init; }

        public bool InRoom { get; init; }

        public bool Ready { get; init; }

        public bool InGame { get; init; }

        public HashSet<long> SeenInRoom { get; } = [];

        /// <summary>
        /// Holds one list per start call, so the test can tell no start from one or several.
        /// </summary>
        public List<IReadOnlyList<TournamentMatchUser>> Started { get; } = [];

        public void JoinMatch(TournamentRecord tournament, TournamentMatch match, ITournamentMatchController controller)
        {
        }

        public bool IsConnectedToGameNetwork() => Connected;

        /// <summary>
        /// With InRoom set the answer is true for any user id; SeenInRoom matters only when InRoom
        /// is false.
        /// </summary>
        public bool IsUserConnectedToMatch(long userId) => InRoom || SeenInRoom.Contains(userId);

        public bool IsUserReadyForMatch(long userId) => Ready;

        public bool IsGameSessionInProgress() => InGame;

        public void StartGameSession(IReadOnlyList<TournamentMatchUser> checkedInUsers) => Started.Add(checkedInUsers);

        public void LeaveMatch()
        {
        }
    }
}
