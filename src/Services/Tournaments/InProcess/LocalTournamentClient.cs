/*
 * Runs each request against the world at once, on the caller's thread, and hands the outcome to
 * the callback queue, so results and errors reach the caller when Pump is called. Requests made
 * for a user share one path: Call copies the session, invokes the world with its id and ticket,
 * and Answer queues the outcome with an optional keep step that updates the client's own state.
 * SignIn has to be delivered by a pump before those requests are accepted. The session has its own
 * lock, while the user, the season profile and the loaded records change in pumped callbacks.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Tournaments.InProcess;

/// <summary>
/// One player's client of an in-process <see cref="TournamentWorld"/>. It keeps the backend player id and ticket of
/// an accepted sign-in and names the player by them in every call (the world checks them with the backend each
/// time); the sign-in and every loaded record are taken up on the pump that delivers them.
/// </summary>
public sealed partial class LocalTournamentClient : ITournamentService
{
    private readonly TournamentWorld _world;
    private readonly CallbackQueue _queue;
    private readonly TournamentClientCache _cache = new();
    /// <summary>
    /// Guards _session alone. The id and ticket form a two-field value that is not written
    /// atomically, so without the lock a reader could pair one sign-in's id with another's ticket.
    /// </summary>
    private readonly object _sessionGate = new();
    private (string PlayerId, string Ticket)? _session;

    /// <summary>
    /// A queue passed in can be shared with other services and is then pumped by whoever pumps
    /// them; log is used only when the client makes its own queue.
    /// </summary>
    public LocalTournamentClient(TournamentWorld world, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _queue = queue ?? new CallbackQueue(log);
    }

    public bool IsInitialized { get; private set; }

    public TournamentUser? User { get; private set; }

    /// <summary>
    /// Follows User, which changes on the pump: right after SignOut this can still be true although
    /// Call already refuses requests.
    /// </summary>
    public bool IsSignedIn => User is not null;

    public int Pump() => _queue.Pump();

    /// <summary>
    /// IsInitialized turns true on the pump, just before onDone hears of it, and not when this
    /// method returns.
    /// </summary>
    public void Initialize(Action<bool>? onDone) => _queue.Post(() =>
    {
        IsInitialized = true;
        onDone?.Invoke(true);
    });

    public void SignIn(TournamentSignInRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError)
    {
        // The world is asked before any session exists, so this bypasses Call. A null request goes
        // on as a null id and ticket, leaving the answer to the world.
        var outcome = _world.SignIn(request?.BackendPlayerId, request?.SessionTicket, request);
        Answer(outcome, user =>
        {
            // The session is taken up only when an accepted sign-in is delivered. A request made
            // between SignIn and that pump still uses the earlier session, or gets
            // NotAuthenticated if there was none.
            lock (_sessionGate)
            {
                _session = (request!.BackendPlayerId, request.SessionTicket);
            }

            // Compared before User is replaced. Signing in again as the same user keeps the loaded
            // records; a different user, or the first one (User is null), starts with an empty
            // cache, so one user's view of a tournament is not shown to the next.
            if (User?.UserId != user.UserId)
            {
                _cache.Clear();
            }

            User = user;
        }, onResult, onError);
    }

    public void SignOut(Action? onDone)
    {
        // Dropped at once and not on the pump, so a request made right after SignOut is already
        // refused.
        lock (_sessionGate)
        {
            _session = null;
        }

        // The visible state goes in queue order, after callbacks posted earlier, and is empty by
        // the time onDone runs.
        _queue.Post(() =>
        {
            User = null;
            SeasonProfile = null;
            _cache.Clear();
            onDone?.Invoke();
        });
    }

    /// <summary>
    /// The answer is the whole user, so it replaces User instead of having its nick edited.
    /// </summary>
    public void ChangeNick(ChangeNickRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.ChangeNick(player, ticket, request), user => User = user, onResult, onError);

    /// <summary>
    /// The world's method takes only the id and ticket, so it fits Call without a lambda.
    /// </summary>
    public void Synchronize(Action<TournamentUser>? onResult, Action<ServiceError>? onError) =>
        Call(_world.Synchronize, user => User = user, onResult, onError);

    public void GetTournaments(GetTournamentsRequest request, Action<TournamentList>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetTournaments(player, ticket, request), _cache.Keep, onResult, onError);

    public void GetTournament(GetTournamentRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetTournament(player, ticket, request), _cache.Keep, onResult, onError);

    public void GetPhaseMatches(GetPhaseMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetPhaseMatches(player, ticket, request), _cache.Keep, onResult, onError);

    public void GetPhaseScores(GetPhaseScoresRequest request, Action<TournamentScorePage>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetPhaseScores(player, ticket, request), null, onResult, onError);

    public void GetServerTime(Action<TournamentServerTime>? onResult, Action<ServiceError>? onError) =>
        Call(_world.GetServerTime, null, onResult, onError);

    public void GetGameSettings(Action<TournamentGameSettings>? onResult, Action<ServiceError>? onError) =>
        Call(_world.GetGameSettings, null, onResult, onError);

    public void SignUp(SignUpRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.SignUp(player, ticket, request), _cache.Keep, onResult, onError);

    public void CreatePartyCode(CreatePartyCodeRequest request, Action<PartyCodeResult>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.CreatePartyCode(player, ticket, request), null, onResult, onError);

    public void InviteToParty(PartyInviteRequest request, Action<PartyInviteResult>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.InviteToParty(player, ticket, request), null, onResult, onError);

    public void GetNotifications(Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError) =>
        Call(_world.GetNotifications, null, onResult, onError);

    /// <summary>
    /// Nothing is kept from the answer: a tournament loaded earlier still shows the old party until
    /// GetTournament reads it again.
    /// </summary>
    public void AcceptPartyInvite(AcceptPartyInviteRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.AcceptPartyInvite(player, ticket, request), null, onResult, onError);

    public void DeclinePartyInvite(DeclinePartyInviteRequest request, Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.DeclinePartyInvite(player, ticket, request), null, onResult, onError);

    public void JoinPartyByCode(JoinPartyRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.JoinPartyByCode(player, ticket, request), null, onResult, onError);

    public void RemovePartyMember(RemovePartyMemberRequest request, Action<RemoveMemberAnswer>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.RemovePartyMember(player, ticket, request), null, onResult, onError);

    public void GetMatches(GetMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetMatches(player, ticket, request), _cache.Keep, onResult, onError);

    public void ReportMatchPresence(MatchPresenceRequest request, Action<TournamentMatch>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.ReportMatchPresence(player, ticket, request), _cache.Keep, onResult, onError);

    public void ConfirmReady(ConfirmReadyRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.ConfirmReady(player, ticket, request), _cache.Keep, onResult, onError);

    /// <summary>
    /// Kept whoever the profile belongs to, so asking for another user's replaces one's own in
    /// SeasonProfile.
    /// </summary>
    public void GetSeasonProfile(GetSeasonProfileRequest request, Action<TournamentSeasonProfile>? onResult, Action<ServiceError>? onError) =>
        Call((player, ticket) => _world.GetSeasonProfile(player, ticket, request), profile => SeasonProfile = profile, onResult, onError);

    public TournamentSeasonProfile? SeasonProfile { get; private set; }

    public TournamentHub? Hub { get; private set; }

    /// <summary>
    /// The current hub is handed over so it can be disconnected before the new one takes its place.
    /// </summary>
    public void ConnectHub(long tournamentId, ITournamentHubCallbacks target) => Hub = TournamentClientCache.Connect(this, Hub, tournamentId, target);

    /// <summary>
    /// Does nothing when no hub is connected, so it may be called twice.
    /// </summary>
    public void DisconnectHub()
    {
        Hub?.Disconnect();
        Hub = null;
    }

    /// <summary>
    /// Looks only at loaded records and asks the world nothing, so a tournament just requested is
    /// not found until its answer has been pumped.
    /// </summary>
    public TournamentRecord? FindTournament(long tournamentId) => _cache.Tournament(tournamentId);

    public TournamentMatch? FindMatch(long tournamentId, long matchId) => _cache.Match(tournamentId, matchId);

    private void Call<T>(Func<string?, string?, ServiceOutcome<T>> call, Action<T>? keep, Action<T>? onResult, Action<ServiceError>? onError)
    {
        (string PlayerId, string Ticket)? session;
        // Only the copy is made under the lock; the world runs outside it, so a slow call does not
        // hold up SignIn or SignOut. A request that has its copy finishes with it even if the user
        // signs out meanwhile.
        lock (_sessionGate)
        {
            session = _session;
        }

        // A missing session becomes an ordinary error outcome without reaching the world, and
        // takes the same queued way to onError as the world's own refusals.
        var outcome = session is { } held
            ? call(held.PlayerId, held.Ticket)
            : ServiceError.Of(ServiceErrorCode.NotAuthenticated, "Tournaments: not signed in; sign in through the backend account first");
        Answer(outcome, keep, onResult, onError);
    }

    private void Answer<T>(ServiceOutcome<T> outcome, Action<T>? keep, Action<T>? onResult, Action<ServiceError>? onError) =>
        TournamentClientCache.Answer(_queue, outcome, keep, onResult, onError);
}
