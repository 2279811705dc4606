using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments;

/// <summary>
/// One hub connection of a client: one tournament and one target at a time. It loads the tournament and the
/// service's time, tells the target it is initialised and then each change of its state; <see cref="Poll"/> (the
/// scene calls it once a second) loads again. A disconnected hub tells its target nothing more. The match
/// handling (check-in, readiness, game starts) belongs to the service's match rules and is answered from the
/// loaded match alone here.
/// </summary>
public sealed class TournamentHub : ITournamentHubController, ITournamentMatchController
{
    private readonly ITournamentService _service;
    private readonly ITournamentHubCallbacks _target;
    private readonly TimeSpan _lead;
    private readonly TimeSpan _starting;
    private readonly HashSet<long> _connected = [];
    private ITournamentMatchCallbacks? _handler;
    private bool _initialized;
    private bool _loading;

    internal TournamentHub(ITournamentService service, long tournamentId, ITournamentHubCallbacks target, TimeSpan lead, TimeSpan starting)
    {
        _service = service;
        TournamentId = tournamentId;
        _target = target;
        _lead = lead;
        _starting = starting;
    }

    public long TournamentId { get; }

    public HubState State { get; private set; }

    public HubMatchState MatchState { get; private set; }

    public TournamentRecord? Tournament { get; private set; }

    public bool IsMatchHandlerInitialized => _handler is not null;

    public bool IsConnected { get; private set; } = true;

    /// <summary>Loads the tournament and the time again and reports what changed; one load at a time.</summary>
    public void Poll()
    {
        if (!IsConnected || _loading)
        {
            return;
        }

        _loading = true;
        _service.GetTournament(new GetTournamentRequest(TournamentId), tournament => _service.GetServerTime(time =>
        {
            _loading = false;
            Take(tournament, time.UtcNow);
        }, _ => _loading = false), _ => _loading = false);
    }

    public void JoinMatch(TournamentMatch match, ITournamentMatchCallbacks handler)
    {
        if (!IsConnected || Tournament is null)
        {
            return;
        }

        _handler = handler;
        handler.JoinMatch(Tournament, match, this);
        SetMatchState(handler.IsConnectedToGameNetwork() ? HubMatchState.JoiningMatch : HubMatchState.ConnectingToNetwork);
    }

    public void LeaveMatch()
    {
        var handler = _handler;
        _handler = null;
        _connected.Clear();
        handler?.LeaveMatch();
        SetMatchState(HubMatchState.Idle);
    }

    /// <summary>The service takes readiness through its match rules; here the confirmation is only asked for again.</summary>
    public void ConfirmUserReady() => Poll();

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

    private void Take(TournamentRecord tournament, DateTime nowUtc)
    {
        if (!IsConnected)
        {
            return;
        }

        Tournament = tournament;
        var state = HubStates.Of(tournament, nowUtc, _lead, _starting);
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
