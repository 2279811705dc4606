/*
 * Turns the hub's state, the match's state and roster updates into what the player sees of his own
 * match. Hub states and tournament data go through BindState, which sets the play button and then
 * calls BindContent; match states go through OnHubMatchStatusChanged; roster updates only rebuild
 * the team rows. The fields hubController, match and isEnabled tie these paths together: without a
 * controller they return early, and BindContent also waits until a join has set isEnabled. Waiting
 * and MatchDisplay swap the loading area and the match area, so one replaces the other. OnDisable
 * drops the controller, so OnHubInitialized has to come again after each showing before anything
 * is bound.
 */
using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.Tournaments.UI.Lists;
using Quillon.Game.Tournaments.UI.Widgets;
using Quillon.Services.Tournaments;
using Quillon.Services.Tournaments.InProcess;

namespace Quillon.Game.Tournaments.UI.Hub;

/// <summary>
/// The hub panel of the player's own match: the play button and its line for each hub state, then, once joined, the
/// match followed through its states with texts, countdowns and warnings, the teams, readiness confirmed for the
/// next match (every five seconds as well for members who do not lead their party), and the current phase's view.
/// </summary>
public class GUITournamentActiveMatch : GUITournamentComponent
{
    public static readonly TimeSpan AutoReadyEvery = TimeSpan.FromSeconds(5);

    public readonly WaitSeconds waitForSetReady = new((float)AutoReadyEvery.TotalSeconds);
    /// <summary>
    /// Rows of the other teams only; the own team goes to myTeam. BindTeams clears and refills this
    /// one list and hands it to teamList each time.
    /// </summary>
    public readonly List<GUITournamentMatchTeamListItem.TournamentMatchTeamItem> teams = [];
    public ITournamentHubController? hubController;
    /// <summary>
    /// The match being followed, set by another panel's join or looked up in BindContent from the
    /// tournament's ActiveMatchId. Leaving keeps it; only OnDisable clears it.
    /// </summary>
    public TournamentMatch? match;
    /// <summary>
    /// True from Joined until LeaveTournamentMatch or OnDisable. While it is false, BindContent
    /// does nothing and only the play button follows the hub.
    /// </summary>
    public bool isEnabled;
    /// <summary>
    /// The match state applied last, written at the end of OnHubMatchStatusChanged so that
    /// RefreshBindedData can apply it again.
    /// </summary>
    public HubMatchState currentStatus;
    public Label? titleStatus;
    public Button? playButton;
    public Label? playButtonStatus;
    public SceneObject? activeMatchContainer;
    public SceneObject? contentContainer;
    public SceneObject? loadingIndicator;
    public Label? loadingIndicatorStatus;
    public GUITimer? loadingIndicatorTimer;
    public SceneObject? matchStatusIndicator;
    public Label? matchStatus;
    public GUITimer? matchTimer;
    public GUIWarningController? warning;
    public GUITournamentMatchTeamListItem? myTeam;
    public GUITournamentMatchTeamList? teamList;
    /// <summary>
    /// Receives the match's events and is passed along with each join; while it is null,
    /// JoinThroughHub does not ask the hub to join.
    /// </summary>
    public ITournamentMatchCallbacks? matchHandler;
    public readonly TournamentMatchActionEvent onTournamentMatchJoin = new();
    public readonly TournamentMatchActionEvent onTournamentMatchLeave = new();
    public Button? showArenaButton;
    public Button? showBracketButton;
    public Button? showRoundRobinButton;
    public readonly TournamentPhaseActionEvent onOpenBracket = new();
    public readonly TournamentPhaseActionEvent onOpenArena = new();
    public readonly TournamentPhaseActionEvent onOpenRoundRobin = new();

    /// <summary>How long after its round's start a match must have started; the service's default unless set.</summary>
    public TimeSpan startAllowance = TimeSpan.FromMinutes(TournamentSettings.Default.StartDeadlineMinutes);

    public ITournamentService? service;

    /// <summary>
    /// Handle of the running readiness routine, kept so that a further press or OnDisable can stop
    /// it.
    /// </summary>
    private Routine? settingReady;
    /// <summary>
    /// A match joined through the hub before its match handler was up. The next match state that
    /// finds the handler initialized takes it from here and shows it.
    /// </summary>
    private TournamentMatch? pendingJoin;

    /// <summary>
    /// A service set beforehand wins over the backend's. A null result is not kept, so each read
    /// tries the backend again until it has one.
    /// </summary>
    public ITournamentService? Service => service ??= Backend.Hosting.BackendServices.Current?.Tournaments;

    public override void Initialize(TournamentRecord tournament)
    {
    }

    /// <summary>
    /// The argument is not used: BindState reads the record from the controller. On a showing the
    /// screen calls OnHubStatusChanged and then this, so BindState must bear running twice in a
    /// row.
    /// </summary>
    public override void BindData(TournamentRecord tournament) => BindState();

    public override void OnHubInitialized(ITournamentHubController controller) => hubController = controller;

    public override void OnHubStatusChanged(HubState state) => BindState();

    /// <summary>Whether the play button shows and takes a press, and the line beside it, for a hub state and a complete party or not.</summary>
    public static (bool Shown, bool Clickable, string Line) PlayButton(HubState state, bool complete) => state switch
    {
        HubState.SignUpClosed or HubState.SignUpOpening => (complete, false, "Registration not open yet."),
        HubState.SignUpOpen or HubState.SignUpClosing or HubState.AwaitingStart or HubState.StartingUp =>
            (complete, false, complete ? "Come back when the tournament begins." : "Tournament has not started yet."),
        HubState.Running => (complete, false, "Tournament is in progress."),
        HubState.ResolvingPartialMatch or HubState.OverdueMatchClosing or HubState.MatchOngoing or HubState.AwaitingReadyConfirmation => (complete, true, "Join your match."),
        HubState.RemovedByAdmin => (false, false, "You have been kicked out by administrators."),
        HubState.AwaitingNextPhase => (complete, true, "Waiting for other teams to finish, the next phase will start shortly."),
        _ => (false, false, string.Empty),
    };

    /// <summary>Signed up with exactly the tournament's party size of members (a solo player is his own party).</summary>
    public static bool IsComplete(TournamentRecord tournament)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        // A missing sign-up compares as null, which is not SignedUp, so it ends here as well.
        if (tournament.SignUp?.State != SignUpState.SignedUp)
        {
            return false;
        }

        // For a party size of 1, no party or a party of at most one member is complete. For a size
        // of 3, exactly 3 members are needed: 2 or 4 fail, and so does a missing party, whose
        // count is null.
        return tournament.PartySize <= 1 ? tournament.Party is null || tournament.Party.Members.Count <= 1 : tournament.Party?.Members.Count == tournament.PartySize;
    }

    /// <summary>The match title: phase, round and the best-of count shown to players; empty without a match.</summary>
    public static string Title(TournamentMatch? match, TournamentRecord tournament, Func<string, string> translate)
    {
        ArgumentNullException.ThrowIfNull(translate);
        // The pattern is translated before the numbers go in, so the lookup key stays the same for
        // every match. A translation must not use placeholders beyond {0}, {1} and {2}, or
        // formatting throws.
        return match is null
            ? string.Empty
            : string.Format(CultureInfo.InvariantCulture, translate("Phase {0} | Round {1} | BO{2} series"), match.PhaseId, match.RoundId, GUITournamentInfo.GetMaxGameCountToDisplayToUser(match.MaxGameCount, tournament));
    }

    /// <summary>With a hub: joins and shows the match area, then confirms readiness while it waits for it.</summary>
    public void JoinTournamentMatch()
    {
        if (hubController?.Tournament is not { } tournament)
        {
            return;
        }

        // The match may still be null here. BindContent can then look it up during this call, but
        // the join event is not raised, because Joined tests the value passed in.
        Joined(tournament, match);
        // Stopping the earlier routine first keeps repeated presses from leaving several routines
        // that all confirm readiness.
        StopRoutine(settingReady);
        settingReady = StartRoutine(SetUserReadyRoutine());
    }

    /// <summary>Another panel's join: only a match the hub's tournament holds, joined through the hub and then shown.</summary>
    public void JoinTournamentMatch(TournamentRecord tournament, TournamentMatch chosen)
    {
        ArgumentNullException.ThrowIfNull(tournament);
        ArgumentNullException.ThrowIfNull(chosen);
        // The tournament and the match must both belong to the hub's own tournament, and the
        // service must still find the match by its id. Otherwise the call returns silently and
        // leaves the current match as it was.
        if (hubController is not { Tournament: { } own } controller || tournament.Id != own.Id || chosen.TournamentId != own.Id || Service?.FindMatch(own.Id, chosen.Id) is null)
        {
            return;
        }

        // Set before Joined runs, because BindContent compares this field with the tournament's
        // active match and would otherwise look the match up again.
        match = chosen;
        JoinThroughHub(controller, chosen);
        if (controller.IsMatchHandlerInitialized)
        {
            Joined(tournament, chosen);
        }
        else
        {
            // The handler is not up yet, so isEnabled stays as it is and the join event waits
            // until OnHubMatchStatusChanged completes the join.
            pendingJoin = chosen;
        }
    }

    public void LeaveTournamentMatch()
    {
        if (hubController is not { } controller)
        {
            return;
        }

        // Cleared before the hub is told, so a state change arriving during LeaveMatch finds
        // BindContent already switched off.
        isEnabled = false;
        controller.LeaveMatch();
        activeMatchContainer?.SetActive(false);
        // The event comes last, after the hub has been left and the area hidden, and only when
        // both the tournament and a match are known.
        if (controller.Tournament is { } tournament && match is { } left)
        {
            onTournamentMatchLeave.Invoke((tournament, left));
        }
    }

    public void OpenArena() => OpenPhase(onOpenArena);

    public void OpenBracket() => OpenPhase(onOpenBracket);

    public void OpenRoundRobin() => OpenPhase(onOpenRoundRobin);

    /// <summary>Applies the last match state again, as when the match's deadline moved.</summary>
    public void RefreshBindedData() => OnHubMatchStatusChanged(currentStatus);

    public override void OnHubMatchStatusChanged(HubMatchState state)
    {
        if (hubController is not { } controller)
        {
            return;
        }

        var tournament = controller.Tournament;
        // A deferred join is completed before the switch: Joined hides the status indicator and
        // the warning, which would wipe out what the switch sets for this state. The field is
        // emptied first so that the join is shown once.
        if (pendingJoin is { } joining && controller.IsMatchHandlerInitialized && tournament is not null)
        {
            pendingJoin = null;
            Joined(tournament, joining);
        }

        switch (state)
        {
            case HubMatchState.Idle:
                matchTimer?.StopCountdown();
                break;
            case HubMatchState.ConnectingToNetwork:
                Waiting("Connecting to game server network...");
                break;
            case HubMatchState.JoiningMatch:
                Waiting("Connecting to match...");
                break;
            case HubMatchState.AwaitingTeamCheckIn:
                MatchDisplay(true);
                Countdown(StartDeadline(tournament), "Waiting for your team to check in... | {0}", "Waiting for your team to check in...");
                BindTeams();
                break;
            case HubMatchState.AwaitingOpponents:
                MatchDisplay(true);
                // Only the wording depends on the match record; the deadline is the same in both
                // branches. Without a match the second branch runs and, having no deadline, shows
                // its plain text.
                if (match?.State == MatchState.AwaitingOpponent)
                {
                    Countdown(StartDeadline(tournament), "Waiting for opponents... | {0}", "Searching opponents...");
                }
                else
                {
                    Countdown(StartDeadline(tournament), "Waiting for opponents to join... | {0}", "Waiting for opponents to join...");
                }

                WarnTeamsRequired(tournament);
                BindTeams();
                break;
            case HubMatchState.AwaitingStart:
                MatchDisplay(true);
                Countdown(NextGameStart(tournament), "Waiting for players to get ready... | {0}", "Waiting for players to get ready...");
                BindTeams();
                break;
            case HubMatchState.StartingGame:
            case HubMatchState.GameOngoing:
                Waiting("Starting match...");
                break;
            case HubMatchState.MatchEnded:
                MatchDisplay(false);
                warning?.HideWarning();
                BindTeams();
                break;
            case HubMatchState.NotReadyInTime:
                MatchDisplay(false);
                // Without a tournament the comparison with 1 is false, so the party wording is
                // shown.
                warning?.ShowWarning(Translate(tournament?.PartySize == 1 ? "You were not ready in time for this match." : "Your party was not ready in time for this match."));
                BindTeams();
                break;
        }

        // Recorded for states without a case above too, but not when the method returned early for
        // lack of a controller.
        currentStatus = state;
    }

    public override void OnHubMatchUpdate() => BindTeams();

    /// <summary>The team rows for a match as one user sees it: his own team's, then one per other team in order of first appearance.</summary>
    public static (byte? Own, List<byte> Others) TeamRows(TournamentMatch match, long userId)
    {
        ArgumentNullException.ThrowIfNull(match);
        // Null when the user is not in the match. No team id equals null, so all teams then count
        // as others.
        byte? own = match.Users.FirstOrDefault(user => user.UserId == userId)?.TeamId;
        var others = new List<byte>();
        foreach (var user in match.Users)
        {
            // With users on teams 2, 1, 2, 3 and the viewer on team 1, Own is 1 and Others is 2,
            // 3: the second 2 is already listed.
            if (user.TeamId != own && !others.Contains(user.TeamId))
            {
                others.Add(user.TeamId);
            }
        }

        return (own, others);
    }

    /// <summary>
    /// Forgets the match without raising the leave event or calling LeaveMatch. The screen
    /// activates a panel before it hands over the controller, so the next showing starts from this
    /// empty state.
    /// </summary>
    protected override void OnDisable()
    {
        StopRoutine(settingReady);
        settingReady = null;
        isEnabled = false;
        hubController = null;
        match = null;
        pendingJoin = null;
        activeMatchContainer?.SetActive(false);
    }

    /// <summary>At once and then every five seconds while shown: a party member who does not lead confirms himself ready.</summary>
    private IEnumerator SetUserReadyRoutine()
    {
        while (IsActiveAndEnabled)
        {
            // Tested anew on each pass, so the routine can start before the hub awaits readiness
            // and picks that state up within five seconds. A missing party does not match the
            // pattern.
            if (hubController is { State: HubState.AwaitingReadyConfirmation, Tournament: { PartySize: > 1, Party: { IsLeader: false } } } controller)
            {
                controller.ConfirmUserReady();
            }

            yield return waitForSetReady;
        }

        settingReady = null;
    }

    private void Joined(TournamentRecord tournament, TournamentMatch? joined)
    {
        // Must be set before BindContent below, which returns at once while it is false.
        isEnabled = true;
        activeMatchContainer?.SetActive(true);
        matchStatusIndicator?.SetActive(false);
        warning?.HideWarning();
        BindContent();
        // Raised after the content is bound, so listeners find the panel already showing the match
        // area.
        if (joined is not null)
        {
            onTournamentMatchJoin.Invoke((tournament, joined));
        }
    }

    private void JoinThroughHub(ITournamentHubController controller, TournamentMatch chosen)
    {
        if (matchHandler is not null)
        {
            controller.JoinMatch(chosen, matchHandler);
        }
    }

    private void BindState()
    {
        if (hubController is not { Tournament: { } tournament } controller)
        {
            return;
        }

        // The state and the record are both read from the controller rather than from the event
        // that led here, so all callers bind the same current values.
        var (shown, clickable, line) = PlayButton(controller.State, IsComplete(tournament));
        playButton?.SceneObject.SetActive(shown);
        if (playButton is not null)
        {
            playButton.Interactable = clickable;
        }

        if (playButtonStatus is not null)
        {
            playButtonStatus.Text = line.Length == 0 ? string.Empty : Translate(line);
        }

        BindContent();
    }

    private void BindContent()
    {
        if (!isEnabled || hubController is not { Tournament: { } tournament } controller)
        {
            return;
        }

        switch (controller.State)
        {
            // Relies on the order of the enum: each state valued up to StartingUp counts as not
            // started. A new state placed in that range would land here without a compile error.
            case <= HubState.StartingUp:
                Waiting("Waiting for tournament to start.");
                break;
            case HubState.Running:
                if (controller.IsMatchHandlerInitialized)
                {
                    contentContainer?.SetActive(true);
                    loadingIndicator?.SetActive(false);
                }
                else
                {
                    Waiting("No match loaded.");
                }

                break;
            case HubState.ResolvingPartialMatch:
            case HubState.MatchOngoing:
                // When the handler is up and already holds the active match, nothing is touched,
                // so tournament updates do not replace the match display with the loading text. In
                // other cases the match is looked up and joined.
                if (!(controller.IsMatchHandlerInitialized && match is not null && match.Id == tournament.ActiveMatchId))
                {
                    // If the lookup finds nothing, the former match is kept for the title; the id
                    // check below keeps that older match from being joined again.
                    match = Service?.FindMatch(tournament.Id, tournament.ActiveMatchId) ?? match;
                    if (match is not null && match.Id == tournament.ActiveMatchId)
                    {
                        JoinThroughHub(controller, match);
                    }

                    Waiting("Joining tournament match...");
                }

                break;
            case HubState.OverdueMatchClosing:
                // Calls the hub directly instead of LeaveTournamentMatch: isEnabled stays true and
                // no leave event is raised, so the panel goes on to the next match by itself.
                controller.LeaveMatch();
                Waiting("Current match is overdue and will be closed shortly, wait for next match.");
                break;
            case HubState.AwaitingReadyConfirmation:
                Waiting(tournament.Party is { IsLeader: false } && tournament.PartySize > 1 ? "Loading next match... (Waiting for captain)" : "Loading next match...");
                // Runs on each bind in this state, for leaders and members alike;
                // SetUserReadyRoutine repeats it only for members who do not lead.
                controller.ConfirmUserReady();
                break;
            case HubState.AwaitingNextPhase:
                Waiting("Current phase is about to finish, next phase will start shortly.");
                // Has to follow Waiting, which stops the countdown and sets the plain text; that
                // text remains when there is no timer.
                loadingIndicatorTimer?.StartCountdown(Translate("Current phase is about to finish, next phase will start shortly. Remaining time {0}"), tournament.NextPhaseUtc, loadingIndicatorStatus);
                break;
            default:
                // For the remaining states the player is taken out of the match and isEnabled is
                // cleared, so later binds stop at the top. The title and the phase buttons below
                // are still updated this once.
                LeaveTournamentMatch();
                break;
        }

        // Follows the switch because the switch may have replaced the match.
        if (titleStatus is not null)
        {
            titleStatus.Text = Title(match, tournament, Translate);
        }

        // All three are hidden first, so after a phase change at most one shows. An unknown phase
        // or another format leaves them all hidden.
        showArenaButton?.SceneObject.SetActive(false);
        showBracketButton?.SceneObject.SetActive(false);
        showRoundRobinButton?.SceneObject.SetActive(false);
        var button = tournament.FindPhase(tournament.CurrentPhaseId)?.Format switch
        {
            PhaseFormat.Arena => showArenaButton,
            PhaseFormat.RoundRobin => showRoundRobinButton,
            PhaseFormat.SingleElimination or PhaseFormat.DoubleElimination => showBracketButton,
            _ => null,
        };
        button?.SceneObject.SetActive(true);
    }

    private void Waiting(string text)
    {
        contentContainer?.SetActive(false);
        loadingIndicator?.SetActive(true);
        // A countdown left running would go on writing its time into the same label and overwrite
        // the new text.
        loadingIndicatorTimer?.StopCountdown();
        if (loadingIndicatorStatus is not null)
        {
            loadingIndicatorStatus.Text = Translate(text);
        }
    }

    private void MatchDisplay(bool indicator)
    {
        contentContainer?.SetActive(true);
        loadingIndicator?.SetActive(false);
        matchStatusIndicator?.SetActive(indicator);
    }

    /// <summary>
    /// The merge text, with {0} for the remaining time, needs a timer, a label and a target. With a
    /// label alone the plain text is shown; without a label nothing happens.
    /// </summary>
    private void Countdown(DateTime? target, string merge, string plain)
    {
        if (matchTimer is not null && matchStatus is not null && target is { } time)
        {
            matchTimer.StartCountdown(Translate(merge), time, matchStatus);
        }
        else if (matchStatus is not null)
        {
            matchStatus.Text = Translate(plain);
        }
    }

    private DateTime? StartDeadline(TournamentRecord? tournament) =>
        Round(tournament) is { } round ? TournamentRules.StartDeadline(round, startAllowance) : null;

    private DateTime? NextGameStart(TournamentRecord? tournament)
    {
        if (match is not { } current || Round(tournament) is not { } round)
        {
            return null;
        }

        // After the first game, the latest start is the next game's finish deadline less the
        // minimum game length: a deadline of 18:40 and 10 minutes give 18:30. With no game played
        // yet, the match's own start deadline applies.
        return current.GameCount > 0
            ? TournamentRules.NextGameFinishDeadline(current, round) - TimeSpan.FromMinutes(round.MinGameLengthMinutes)
            : TournamentRules.StartDeadline(round, startAllowance);
    }

    /// <summary>
    /// Null when the match, the tournament, the phase or the round is missing; the deadline methods
    /// pass that null on and Countdown falls back to its plain text.
    /// </summary>
    private TournamentRound? Round(TournamentRecord? tournament) =>
        match is { } current ? tournament?.FindPhase(current.PhaseId)?.FindRound(current.RoundId) : null;

    private void WarnTeamsRequired(TournamentRecord? tournament)
    {
        int minimum = match is { } current ? tournament?.FindPhase(current.PhaseId)?.MinTeamsPerMatch ?? 2 : 2;
        // Counts teams, not players: a team counts once as soon as one of its users has checked
        // in.
        int checkedIn = match?.Users.Where(user => user.CheckedIn).Select(user => user.TeamId).Distinct().Count() ?? 0;
        // Only matches that need three or more teams warn. With a minimum of 3 and check-ins from
        // teams 1, 1 and 2, the count is 2 and the warning shows; a third team hides it at the
        // next state change or refresh.
        if (minimum >= 3 && checkedIn < minimum)
        {
            warning?.ShowWarning(string.Format(CultureInfo.InvariantCulture, Translate("{0} team are required for match to start."), minimum));
        }
        else
        {
            warning?.HideWarning();
        }
    }

    private void BindTeams()
    {
        if (match is not { } current || hubController is not { } controller)
        {
            return;
        }

        // Without a signed-in user the id 0 is looked up; if no player has it, the own row is
        // hidden and all teams go into the list.
        var (own, others) = TeamRows(current, Service?.User?.UserId ?? 0);
        if (own is { } ownTeam)
        {
            myTeam?.SceneObject.SetActive(true);
            myTeam?.InitializeItem(new(controller, current.TournamentId, current.Id, ownTeam));
        }
        else
        {
            myTeam?.SceneObject.SetActive(false);
        }

        if (teamList is null)
        {
            return;
        }

        teams.Clear();
        foreach (byte team in others)
        {
            teams.Add(new(controller, current.TournamentId, current.Id, team));
        }

        teamList.InitializeList(teams);
    }

    private void OpenPhase(TournamentPhaseActionEvent chosen)
    {
        // The service must still know the tournament, otherwise no event is raised. The phase
        // passed on is the current one, the same whose format decides which button BindContent
        // shows.
        if (hubController?.Tournament is { } tournament && Service?.FindTournament(tournament.Id) is not null)
        {
            chosen.Invoke((tournament, tournament.CurrentPhaseId));
        }
    }

    private string Translate(string text) => Engine.Localization.Translate(text);
}
