using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments;

/// <summary>
/// One hub connection of a client: one tournament and one target at a time. Each <see cref="Poll"/> (the scene calls
/// it once a second) loads the tournament, whose hub state is the service's word for this user, and his pending party
/// invitations, and tells the target what changed. With a match handler joined it also loads the match and drives the match
/// state from the handler's answers: network, then the user in the match (he then reports himself there and whether
/// he is ready; the service counts nobody on another's word), then the check-ins of his team and the opponents as the
/// service holds them, then a game started once every checked-in user said he is ready. A disconnected hub tells its
/// target nothing more.
/// </summary>
public sealed class TournamentHub : ITournamentHubController, ITournamentMatchController
{
    private readonly ITournamentService _service;
    private readonly ITournamentHubCallbacks _target;
    private readonly HashSet<long> _connected = [];
    private ITournamentMatchCallbacks? _handler;
    private long _matchId;
    private bool _initialized;
    private bool _loading;

    internal TournamentHub(ITournamentService service, long tournamentId, ITournamentHubCallbacks target)
    {
        _service = service;
        TournamentId = tournamentId;
        _target = target;
    }

    public long TournamentId { get; }

    public HubState State { get; private set; }

    public HubMatchState MatchState { get; private set; }

    public TournamentRecord? Tournament { get; private set; }

    /// <summary>The user's party invitations into this tournament not yet accepted or declined, as last loaded.</summary>
    public IReadOnlyList<TournamentNotification> PartyInvites { get; private set; } = [];

    /// <summary>The match the handler joined as last loaded; none without a handler.</summary>
    public TournamentMatch? Match { get; private set; }

    public bool IsMatchHandlerInitialized => _handler is not null;

    public bool IsConnected { get; private set; } = true;

    /// <summary>Loads the tournament, the invitations and the joined match again and reports what changed; one load at a time.</summary>
    public void Poll()
    {
        if (!IsConnected || _loading)
        {
            return;
        }

        _loading = true;
        _service.GetTournament(new GetTournamentRequest(TournamentId), tournament => _service.GetNotifications(notifications =>
        {
            PartyInvites = [.. notifications.Notifications.Where(notice => notice.Kind == TournamentNotification.PartyInvitationKind && !notice.Dismissed && notice.TournamentId == TournamentId)];
            Take(tournament);
            if (_handler is null || !IsConnected)
            {
                _loading = false;
                return;
            }

            _service.GetMatches(new GetMatchesRequest(TournamentId, [_matchId]), page =>
            {
                _loading = false;
                if (page.Matches is [var match, ..])
                {
                    Drive(match);
                }
            }, _ => _loading = false);
        }, _ => _loading = false), _ => _loading = false);
    }

    public void JoinMatch(TournamentMatch match, ITournamentMatchCallbacks handler)
    {
        if (!IsConnected || Tournament is null)
        {
            return;
        }

        _handler = handler;
        _matchId = match.Id;
        Match = match;
        handler.JoinMatch(Tournament, match, this);
        SetMatchState(handler.IsConnectedToGameNetwork() ? HubMatchState.JoiningMatch : HubMatchState.ConnectingToNetwork);
    }

    public void LeaveMatch()
    {
        var handler = _handler;
        _handler = null;
        _matchId = 0;
        Match = null;
        _connected.Clear();
        handler?.LeaveMatch();
        SetMatchState(HubMatchState.Idle);
    }

    /// <summary>Tells the service the user is ready for his next game or match, then loads again.</summary>
    public void ConfirmUserReady()
    {
        if (IsConnected)
        {
            _service.ConfirmReady(new ConfirmReadyRequest(TournamentId), _ => Poll(), _ => Poll());
        }
    }

    public bool IsUserConnectedToMatch(long userId) => _handler?.IsUserConnectedToMatch(userId) ?? _connected.Contains(userId);

    public bool IsUserReadyForMatch(long userId) => _handler?.IsUserReadyForMatch(userId) ?? false;

    public void ReportUserJoined(long userId)
    {
        _connected.Add(userId);
        Report(() => _target.OnHubMatchUpdate());
    }

    public void ReportUserDisconnected(long userId)
    {
        _connected.Remove(userId);
        Report(() => _target.OnHubMatchUpdate());
    }

    public void ReportStatusChanged() => Report(() => _target.OnHubMatchUpdate());

    internal void Start() => Poll();

    internal void Disconnect()
    {
        if (_handler is not null)
        {
            LeaveMatch();
        }

        IsConnected = false;
    }

    private void Take(TournamentRecord tournament)
    {
        if (!IsConnected)
        {
            return;
        }

        Tournament = tournament;
        var state = tournament.HubState;
        if (!_initialized)
        {
            _initialized = true;
            State = state;
            Report(() => _target.OnInitialized(this));
            Report(() => _target.OnHubStatusChanged(state));
        }
        else if (state != State)
        {
            State = state;
            Report(() => _target.OnHubStatusChanged(state));
        }

        Report(_target.OnTournamentUpdate);
    }

    /// <summary>One step of the joined match: what the handler says of this client, then what the service holds of everyone.</summary>
    private void Drive(TournamentMatch match)
    {
        if (_handler is not { } handler || match.Id != _matchId || !IsConnected)
        {
            return;
        }

        Match = match;
        if (match.State is Tournaments.MatchState.MatchOver or Tournaments.MatchState.ClosedOut)
        {
            SetMatchState(HubMatchState.MatchEnded);
            return;
        }

        if (!handler.IsConnectedToGameNetwork())
        {
            SetMatchState(HubMatchState.ConnectingToNetwork);
            return;
        }

        var self = _service.User?.UserId ?? 0;
        if (match.Users.All(user => user.UserId != self))
        {
            // A spectator reports nothing; he follows the players' check-ins and readiness.
            Step(match, self);
            return;
        }

        if (!handler.IsUserConnectedToMatch(self))
        {
            SetMatchState(HubMatchState.JoiningMatch);
            return;
        }

        _service.ReportMatchPresence(new MatchPresenceRequest(TournamentId, match.Id, handler.IsUserReadyForMatch(self)), reported => Step(reported, self), _ => Step(match, self));
    }

    private void Step(TournamentMatch match, long self)
    {
        if (_handler is not { } handler || match.Id != _matchId || !IsConnected)
        {
            return;
        }

        Match = match;
        var mine = match.Users.FirstOrDefault(user => user.UserId == self);
        if (mine is not null && match.Users.Any(user => user.TeamId == mine.TeamId && !user.CheckedIn))
        {
            SetMatchState(State == HubState.ResolvingPartialMatch ? HubMatchState.NotReadyInTime : HubMatchState.AwaitingTeamCheckIn);
            return;
        }

        var teams = match.Users.GroupBy(user => user.TeamId).ToList();
        if (match.State == Tournaments.MatchState.AwaitingOpponent || teams.Count < 2 || teams.Any(team => !team.Any(user => user.CheckedIn)))
        {
            SetMatchState(HubMatchState.AwaitingOpponents);
            return;
        }

        if (handler.IsGameSessionInProgress())
        {
            SetMatchState(HubMatchState.GameOngoing);
            return;
        }

        var checkedIn = match.Users.Where(user => user.CheckedIn).ToList();
        if (checkedIn.All(user => user.Ready))
        {
            SetMatchState(HubMatchState.StartingGame);
            handler.StartGameSession(checkedIn);
            return;
        }

        SetMatchState(HubMatchState.AwaitingStart);
    }

    private void SetMatchState(HubMatchState state)
    {
        if (state != MatchState)
        {
            MatchState = state;
            Report(() => _target.OnHubMatchStatusChanged(state));
        }
    }

    private void Report(Action call)
    {
        if (IsConnected)
        {
            call();
        }
    }
}
