/*
 * Checks the active match panel by wiring it by hand on an engine driver and feeding it hub
 * states. Tournament and Match build records whose ids agree (tournament 3, phase 1, round 1,
 * match 40), and Made joins them to a panel with a fake service, a hub and plain labels. A test
 * then binds data, joins a match or reports a status change, and reads the labels, the button, the
 * timer or the hub's counters. Expected countdown targets are minutes after RoundStart, which also
 * sets the run's clock.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.Tests.Support;
using Quillon.Game.Tournaments.UI.Hub;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;

namespace Quillon.Game.Tests.Tournaments;

/// <summary>The active match panel: its play button per hub state, the match texts and countdowns, joins, the warning and readiness.</summary>
public sealed class ActiveMatchPanelTests
{
    /// <summary>
    /// The round, the match deadline and the run's clock all start from this instant, so a target
    /// such as 50 minutes compares exactly, without depending on the machine's time.
    /// </summary>
    private static readonly DateTime RoundStart = new(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// Answers that the network is up and that nobody is connected, ready or in a game, and ignores
    /// commands. The panel therefore gets no state changes from here; the tests report them.
    /// </summary>
    private sealed class Handler : ITournamentMatchCallbacks
    {
        public void JoinMatch(TournamentRecord tournament, TournamentMatch match, ITournamentMatchController controller)
        {
        }

        public bool IsConnectedToGameNetwork() => true;

        public bool IsUserConnectedToMatch(long userId) => false;

        public bool IsUserReadyForMatch(long userId) => false;

        public bool IsGameSessionInProgress() => false;

        public void StartGameSession(IReadOnlyList<TournamentMatchUser> checkedInUsers)
        {
        }

        public void LeaveMatch()
        {
        }
    }

    /// <summary>
    /// The defaults give a signed-up solo player in a running tournament. Only a party size above 1
    /// creates a party: members are numbered from 1 and member 1 is marked as its leader, while the
    /// separate leader flag says whether this client leads. An empty maxTies leaves the max_ties
    /// property out altogether instead of storing an empty text. The round's 60 minutes must stay
    /// in step with the deadline in Match.
    /// </summary>
    private static TournamentRecord Tournament(int partySize = 1, int members = 1, bool leader = true, int minTeams = 2, SignUpState signUp = SignUpState.SignedUp, string maxTies = "") => new()
    {
        Id = 3,
        PartySize = partySize,
        State = TournamentState.InProgress,
        CurrentPhaseId = 1,
        ActiveMatchId = 40,
        SignUp = new TournamentSignUp(signUp, 0, false),
        Party = partySize > 1 ? new TournamentParty(1_000_000_001, "ABCDEF", leader, [.. Enumerable.Range(1, members).Select(i => new TournamentPartyMember(i, SignUpState.SignedUp, i == 1, "p" + i))]) : null,
        CustomProperties = maxTies.Length > 0 ? new Dictionary<string, string> { ["max_ties"] = maxTies } : new Dictionary<string, string>(),
        Phases = [new TournamentPhase { Id = 1, Format = PhaseFormat.SingleElimination, MinTeamsPerMatch = minTeams, Rounds = [new TournamentRound(1, RoundStart, 60, 10, 3)] }],
    };

    /// <summary>
    /// The ids must match those in Tournament, or the panel would hold a match from another phase
    /// or round. The deadline is the round's start plus 60 minutes. Without users the match is
    /// empty; each tuple gives a user id, a team and whether that user has checked in.
    /// </summary>
    private static TournamentMatch Match(int gameCount = 0, MatchState state = MatchState.ReadyForGame, int maxGames = 3, params (long User, byte Team, bool CheckedIn)[] users) => new()
    {
        Id = 40,
        TournamentId = 3,
        PhaseId = 1,
        RoundId = 1,
        State = state,
        MaxGameCount = maxGames,
        GameCount = gameCount,
        DeadlineUtc = RoundStart.AddMinutes(60),
        Users = [.. users.Select(u => new TournamentMatchUser(u.User, u.Team, u.CheckedIn, "n" + u.User, 0, false))],
    };

    /// <summary>
    /// Keeps the labels beside the panel so a test can read the written text without going through
    /// the panel's nullable fields.
    /// </summary>
    private sealed record Panel(EngineDriver Driver, GUITournamentActiveMatch Active, HubController Hub, FakeService Fake, Label Loading, Label Status, Label Line, Label Warning);

    /// <summary>
    /// Builds a panel that is initialised with its hub but not yet bound or joined; the test does
    /// that itself, so it can set up the hub or hide the warning first.
    /// </summary>
    private static Panel Made(TournamentRecord tournament, HubState state, TournamentMatch? match = null)
    {
        var driver = new EngineDriver();
        // The clock is set to the round's start, the instant from which the expected timer targets
        // are counted.
        AppTestHost.StartRun(basketball: true, new FixedClock(new DateTimeOffset(RoundStart)));
        var (client, fake) = FakeService.Make(tournament);
        // User 1 is the local player. The same id is the first party member and, in the default
        // match, the checked-in user of team 1.
        fake.User = new TournamentUser(1, "n1", 1, "B1");
        // By default the local player has checked in and the opponent, user 2 in team 2, has not.
        var chosen = match ?? Match(users: [(1, 1, true), (2, 2, false)]);
        // Stored under tournament and match id together, so a lookup with either id different does
        // not find this match.
        fake.Matches[(tournament.Id, chosen.Id)] = chosen;
        var root = SceneObject.CreateWidget("Active", null, driver.Engine);
        // The root stays inactive while the component's fields are filled in and is switched on
        // only once they are all set, so the panel does not become active half wired.
        root.SetActive(false);
        var active = root.AddComponent<GUITournamentActiveMatch>();
        Label Text(string name) => SceneObject.CreateWidget(name, root, driver.Engine).AddComponent<Label>();
        active.service = client;
        active.matchHandler = new Handler();
        active.loadingIndicatorStatus = Text("Loading");
        active.matchStatus = Text("Status");
        // The timer sits on the status label's own object. The countdown test later checks that
        // this label is the timer's text target.
        active.matchTimer = active.matchStatus.SceneObject.AddComponent<GUITimer>();
        active.playButtonStatus = Text("Line");
        active.playButton = SceneObject.CreateWidget("Play", root, driver.Engine).AddComponent<Button>();
        var warningText = Text("Warning");
        // Controller and text share one scene object, so the label's ActiveSelf tells whether the
        // warning is on screen.
        active.warning = warningText.SceneObject.AddComponent<GUIWarningController>();
        active.warning.warningText = warningText;
        root.SetActive(true);
        var hub = new HubController(tournament, state);
        active.OnHubInitialized(hub);
        // Set directly after the hub is initialised, so status changes can be reported without
        // binding or joining first.
        active.match = chosen;
        return new Panel(driver, active, hub, fake, active.loadingIndicatorStatus, active.matchStatus, active.playButtonStatus, warningText);
    }

    /// <summary>
    /// Each row gives the state, whether a complete party sees the button, whether it can be
    /// clicked, and the line for a complete and an incomplete party. Running, for example, shows a
    /// button that cannot be clicked.
    /// </summary>
    [Theory]
    [InlineData(HubState.SignUpClosed, true, false, "Registration not open yet.", "Registration not open yet.")]
    [InlineData(HubState.SignUpOpening, true, false, "Registration not open yet.", "Registration not open yet.")]
    [InlineData(HubState.SignUpOpen, true, false, "Come back when the tournament begins.", "Tournament has not started yet.")]
    [InlineData(HubState.SignUpClosing, true, false, "Come back when the tournament begins.", "Tournament has not started yet.")]
    [InlineData(HubState.AwaitingStart, true, false, "Come back when the tournament begins.", "Tournament has not started yet.")]
    [InlineData(HubState.StartingUp, true, false, "Come back when the tournament begins.", "Tournament has not started yet.")]
    [InlineData(HubState.Running, true, false, "Tournament is in progress.", "Tournament is in progress.")]
    [InlineData(HubState.ResolvingPartialMatch, true, true, "Join your match.", "Join your match.")]
    [InlineData(HubState.OverdueMatchClosing, true, true, "Join your match.", "Join your match.")]
    [InlineData(HubState.MatchOngoing, true, true, "Join your match.", "Join your match.")]
    [InlineData(HubState.AwaitingReadyConfirmation, true, true, "Join your match.", "Join your match.")]
    [InlineData(HubState.RemovedByAdmin, false, false, "You have been kicked out by administrators.", "You have been kicked out by administrators.")]
    [InlineData(HubState.AwaitingNextPhase, true, true, "Waiting for other teams to finish, the next phase will start shortly.", "Waiting for other teams to finish, the next phase will start shortly.")]
    [InlineData(HubState.AwaitingTournamentEnd, false, false, "", "")]
    [InlineData(HubState.Ending, false, false, "", "")]
    [InlineData(HubState.Ended, false, false, "", "")]
    public void The_play_button_shows_only_for_a_complete_party_and_its_line_follows_the_state(HubState state, bool shown, bool clickable, string complete, string incomplete)
    {
        // Each state runs twice on a fresh panel: with two members of two, and with one of two.
        foreach (var (tournament, isComplete) in new[] { (Tournament(2, 2), true), (Tournament(2, 1), false) })
        {
            var panel = Made(tournament, state);
            panel.Active.BindData(tournament);

            // An incomplete party hides the button in every state, but the clickable flag is
            // expected to be the same for both parties.
            Assert.Equal(shown && isComplete, panel.Active.playButton!.SceneObject.ActiveSelf);
            Assert.Equal(clickable, panel.Active.playButton.Interactable);
            Assert.Equal(isComplete ? complete : incomplete, panel.Line.Text);
        }
    }

    /// <summary>
    /// A solo tournament has no party object, so sign-up alone decides there. For larger sizes the
    /// member count must also match: 2 of 2 is complete, 2 of 3 is not.
    /// </summary>
    [Theory]
    [InlineData(1, 1, SignUpState.SignedUp, true)]
    [InlineData(1, 1, SignUpState.NotSignedUp, false)]
    [InlineData(2, 2, SignUpState.SignedUp, true)]
    [InlineData(2, 1, SignUpState.SignedUp, false)]
    [InlineData(3, 2, SignUpState.SignedUp, false)]
    public void A_party_is_complete_when_signed_up_with_exactly_its_size(int size, int members, SignUpState state, bool complete) =>
        Assert.Equal(complete, GUITournamentActiveMatch.IsComplete(Tournament(size, members, signUp: state)));

    /// <summary>
    /// The stored game count is not always the number shown. 5 games with 2 ties give BO3, while 2
    /// with 2 ties stay BO2 instead of falling to zero. 13 shows as BO3 and 11 as BO1, the latter
    /// even with 4 ties set. A tie setting that is not a number, such as x, leaves 3 as BO3.
    /// </summary>
    [Theory]
    [InlineData(13, "", "Phase 1 | Round 1 | BO3 series")]
    [InlineData(5, "2", "Phase 1 | Round 1 | BO3 series")]
    [InlineData(2, "2", "Phase 1 | Round 1 | BO2 series")]
    [InlineData(11, "4", "Phase 1 | Round 1 | BO1 series")]
    [InlineData(3, "x", "Phase 1 | Round 1 | BO3 series")]
    public void The_title_shows_the_best_of_count_players_see(int maxGames, string maxTies, string title) =>
        Assert.Equal(title, GUITournamentActiveMatch.Title(Match(maxGames: maxGames), Tournament(maxTies: maxTies), text => text));

    /// <summary>
    /// The {0} in a match line is where the remaining time goes, so the timer is expected to
    /// receive the text with the placeholder still in it.
    /// </summary>
    public static TheoryData<HubMatchState, MatchState, int, string, string, int> MatchTexts() => new()
    {
        // state, match state, games played, the waiting line, the match line, the timer target in minutes after the round's start (-1 none)
        { HubMatchState.ConnectingToNetwork, MatchState.ReadyForGame, 0, "Connecting to game server network...", "", -1 },
        { HubMatchState.JoiningMatch, MatchState.ReadyForGame, 0, "Connecting to match...", "", -1 },
        { HubMatchState.AwaitingTeamCheckIn, MatchState.ReadyForGame, 0, "", "Waiting for your team to check in... | {0}", 5 },
        { HubMatchState.AwaitingOpponents, MatchState.AwaitingOpponent, 0, "", "Waiting for opponents... | {0}", 5 },
        { HubMatchState.AwaitingOpponents, MatchState.ReadyForGame, 0, "", "Waiting for opponents to join... | {0}", 5 },
        { HubMatchState.AwaitingStart, MatchState.ReadyForGame, 0, "", "Waiting for players to get ready... | {0}", 5 },
        // Two games played of three: the last one must end by the deadline (60), so it starts by 50.
        { HubMatchState.AwaitingStart, MatchState.ReadyForGame, 2, "", "Waiting for players to get ready... | {0}", 50 },
        { HubMatchState.StartingGame, MatchState.ReadyForGame, 0, "Starting match...", "", -1 },
        { HubMatchState.GameOngoing, MatchState.ReadyForGame, 0, "Starting match...", "", -1 },
    };

    [Theory]
    [MemberData(nameof(MatchTexts))]
    public void Each_match_state_writes_its_line_and_counts_down_to_its_deadline(HubMatchState state, MatchState matchState, int played, string waiting, string merge, int minutes)
    {
        // Both users have checked in, so the reported state, the match state and the games played
        // are what differ between rows.
        var panel = Made(Tournament(), HubState.MatchOngoing, Match(played, matchState, users: [(1, 1, true), (2, 2, true)]));

        panel.Active.OnHubMatchStatusChanged(state);

        Assert.Equal(waiting, panel.Loading.Text);
        Assert.Equal(state, panel.Active.currentStatus);
        // Rows with -1 skip the timer checks, and with them the comparison of the match line; only
        // the waiting line and the stored status count there.
        if (minutes >= 0)
        {
            Assert.Same(panel.Status, panel.Active.matchTimer!.CountdownTextTarget);
            Assert.Equal(RoundStart.AddMinutes(minutes), panel.Active.matchTimer.countdownTimeTarget);
            Assert.Equal(merge, panel.Active.matchTimer.countdownMergeText);
        }
    }

    /// <summary>
    /// The party size alone picks the wording. Members are set to the same number, so the party is
    /// complete in both rows.
    /// </summary>
    [Theory]
    [InlineData(1, "You were not ready in time for this match.")]
    [InlineData(2, "Your party was not ready in time for this match.")]
    public void Not_ready_in_time_warns_the_player_or_his_party(int partySize, string warning)
    {
        var panel = Made(Tournament(partySize, partySize), HubState.MatchOngoing);

        panel.Active.OnHubMatchStatusChanged(HubMatchState.NotReadyInTime);

        Assert.True(panel.Warning.SceneObject.ActiveSelf);
        Assert.Equal(warning, panel.Warning.Text);
    }

    /// <summary>
    /// With a minimum of 2, one checked-in team is too few but still gives no warning. With a
    /// minimum of 3, two teams warn and three are enough.
    /// </summary>
    [Theory]
    [InlineData(2, 1, false)]
    [InlineData(3, 2, true)]
    [InlineData(3, 3, false)]
    public void The_teams_required_warning_appears_only_from_three_teams_while_too_few_checked_in(int minTeams, int checkedInTeams, bool warned)
    {
        // Three users each form a team of their own, and the first checkedInTeams of them have
        // checked in; for 2, that is users 1 and 2.
        var users = Enumerable.Range(1, 3).Select(i => ((long)i, (byte)i, i <= checkedInTeams)).ToArray();
        var panel = Made(Tournament(minTeams: minTeams), HubState.MatchOngoing, Match(users: users));
        // Hidden first, so that if it is active afterwards, the status change below switched it
        // on.
        panel.Warning.SceneObject.SetActive(false);

        panel.Active.OnHubMatchStatusChanged(HubMatchState.AwaitingOpponents);

        Assert.Equal(warned, panel.Warning.SceneObject.ActiveSelf);
        if (warned)
        {
            Assert.Equal(minTeams + " team are required for match to start.", panel.Warning.Text);
        }
    }

    /// <summary>
    /// The hub holds tournament 3 with active match 40. The second row changes only the tournament
    /// and the third only the match, so each id is shown to matter by itself.
    /// </summary>
    [Theory]
    [InlineData(3, 40, true)]
    [InlineData(4, 40, false)]
    [InlineData(3, 41, false)]
    public void A_join_from_another_panel_takes_only_a_match_the_hubs_tournament_holds(long tournamentId, long matchId, bool joined)
    {
        var own = Tournament();
        var panel = Made(own, HubState.MatchOngoing);
        panel.Hub.IsMatchHandlerInitialized = true;
        var events = new List<long>();
        // Records which match the panel announces, to compare with the joins the hub received.
        panel.Active.onTournamentMatchJoin.AddListener(chosen => events.Add(chosen.Match.Id));

        // The match carries the same changed tournament id as the record beside it, so the pair
        // agrees with itself and differs only from the hub.
        panel.Active.JoinTournamentMatch(own with { Id = tournamentId }, Match() with { Id = matchId, TournamentId = tournamentId });

        // A refused join must leave no trace: no join on the hub, no event, and a panel that is
        // not enabled.
        Assert.Equal(joined ? [matchId] : [], panel.Hub.Joins);
        Assert.Equal(joined ? [matchId] : [], events);
        Assert.Equal(joined, panel.Active.isEnabled);
    }

    /// <summary>
    /// The numbers are totals. A leader stays at the single confirmation from binding; a member
    /// reaches 3: binding, one at once, and one five seconds later.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 3)]
    public void Readiness_is_confirmed_once_on_binding_and_every_five_seconds_only_by_members_who_do_not_lead(bool leader, int confirms)
    {
        var tournament = Tournament(2, 2, leader);
        var panel = Made(tournament, HubState.AwaitingReadyConfirmation);
        panel.Active.JoinTournamentMatch();
        // Read before time moves on, to separate the confirmations made by joining from the timed
        // one.
        int afterJoin = panel.Hub.Confirms;

        // Long enough for one five-second repeat and too short for a second at ten.
        panel.Driver.StepSeconds(5.5);

        // The join binds the content once (one confirmation); a member also confirms at once and after five seconds.
        Assert.Equal(leader ? 1 : 2, afterJoin);
        Assert.Equal(confirms, panel.Hub.Confirms);
    }

    [Theory]
    [InlineData(HubState.RemovedByAdmin)]
    [InlineData(HubState.AwaitingTournamentEnd)]
    [InlineData(HubState.Ending)]
    [InlineData(HubState.Ended)]
    public void A_joined_player_leaves_his_match_when_he_is_out_or_the_tournament_ends(HubState state)
    {
        var panel = Made(Tournament(), HubState.MatchOngoing);
        // Joining first enables the panel, so there is a match to leave and the final check on
        // isEnabled means something.
        panel.Active.JoinTournamentMatch();
        // The hub's own state changes before the callback, so the panel sees the same state
        // whether it reads the hub or the argument.
        panel.Hub.State = state;

        panel.Active.OnHubStatusChanged(state);

        Assert.False(panel.Active.isEnabled);
        // Exactly one leave is expected, so leaving twice would fail as well.
        Assert.Equal(1, panel.Hub.Leaves);
    }
}
