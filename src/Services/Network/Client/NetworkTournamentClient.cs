/*
 * Sends tournament requests over the shared connection and keeps some of the answers, so the game
 * can read the user, the season profile and loaded records without asking again. SignIn comes
 * first; after it, Call lets requests through and Answer passes each outcome, with an optional
 * keep step, to the callback queue. Pump drains that queue, and the kept state changes there.
 * SignOut closes the check at once and clears the kept state on the pump.
 */
using Quillon.Services.Calls;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Tournaments;

namespace Quillon.Services.Network.Client;

/// <summary>
/// One player's tournament client of a standalone host, on the shared service socket. The host names the player by
/// the connection alone (its login), so the client only remembers whether a sign-in was accepted; answers and the
/// records they load are taken up on the pump, as in process.
/// </summary>
public sealed partial class NetworkTournamentClient : ITournamentService
{
    private readonly ServiceConnection _connection;
    private readonly CallbackQueue _queue;
    /// <summary>
    /// Filled by the requests that pass Keep, and read by FindTournament and FindMatch. It belongs
    /// to one user, so it is emptied on sign-out and when another user signs in.
    /// </summary>
    private readonly TournamentClientCache _cache = new();
    /// <summary>
    /// Decides whether Call sends anything. It is set as the answer arrives, ahead of User, and is
    /// volatile because that may happen on another thread than the game's calls.
    /// </summary>
    private volatile bool _signedIn;

    public NetworkTournamentClient(ServiceConnection connection, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _connection = connection ?? throw new ArgumentNullException(nameof(connection));
        _queue = queue ?? new CallbackQueue(log);
    }

    /// <summary>
    /// Holds the outcome of the latest Initialize, so a later failed ping sets it back to false.
    /// Other requests don't test it.
    /// </summary>
    public bool IsInitialized { get; private set; }

    public TournamentUser? User { get; private set; }

    /// <summary>
    /// Follows User, which changes on the pump, and not the flag that Call tests. It turns true
    /// only once the sign-in answer has been pumped.
    /// </summary>
    public bool IsSignedIn => User is not null;

    public int Pump() => _queue.Pump();

    /// <summary>Reaches the host once; true when it answered.</summary>
    public void Initialize(Action<bool>? onDone) =>
        _connection.Call(ServiceOperations.Ping, new PingBody(0), outcome => _queue.Post(() =>
        {
            IsInitialized = outcome.IsSuccess;
            onDone?.Invoke(outcome.IsSuccess);
        }));

    public void SignIn(TournamentSignInRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError) =>
        _connection.Call(ServiceOperations.TournamentSignIn, request, outcome =>
        {
            // Only success touches the flag, so a failed attempt leaves an earlier sign-in in
            // force.
            if (outcome.IsSuccess)
            {
                _signedIn = true;
            }

            Answer(outcome, user =>
            {
                // Compared before User is overwritten. The first sign-in, or one as another user,
                // empties the cache; signing in again as the same user keeps the records already
                // loaded.
                if (User?.UserId != user.UserId)
                {
                    _cache.Clear();
                }

                User = user;
            }, onResult, onError);
        });

    public void SignOut(Action? onDone)
    {
        // Lowered at once, so requests made after this line are refused even before the next pump.
        // The host isn't told.
        _signedIn = false;
        // Queued rather than done here, so the state changes on the pump, as it does for answers.
        _queue.Post(() =>
        {
            User = null;
            SeasonProfile = null;
            _cache.Clear();
            onDone?.Invoke();
        });
    }

    /// <summary>
    /// The answer is the whole user record, which replaces User; the cache stays, since the user is
    /// the same.
    /// </summary>
    public void ChangeNick(ChangeNickRequest request, Action<TournamentUser>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentChangeNick, request, user => User = user, onResult, onError);

    public void Synchronize(Action<TournamentUser>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentSynchronize, NoBody.Instance, user => User = user, onResult, onError);

    /// <summary>
    /// Keep is the cache's method for this result type, so the listed tournaments can be found
    /// later through FindTournament.
    /// </summary>
    public void GetTournaments(GetTournamentsRequest request, Action<TournamentList>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetTournaments, request, _cache.Keep, onResult, onError);

    public void GetTournament(GetTournamentRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetTournament, request, _cache.Keep, onResult, onError);

    public void GetPhaseMatches(GetPhaseMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetPhaseMatches, request, _cache.Keep, onResult, onError);

    /// <summary>
    /// Scores have no keep step: each request asks the host again and the page goes only to the
    /// caller.
    /// </summary>
    public void GetPhaseScores(GetPhaseScoresRequest request, Action<TournamentScorePage>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetPhaseScores, request, null, onResult, onError);

    public void GetServerTime(Action<TournamentServerTime>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetServerTime, NoBody.Instance, null, onResult, onError);

    public void GetGameSettings(Action<TournamentGameSettings>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetGameSettings, NoBody.Instance, null, onResult, onError);

    /// <summary>
    /// The host answers with the tournament's record, so the cached one is refreshed without a
    /// second request. ConfirmReady works the same way.
    /// </summary>
    public void SignUp(SignUpRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentSignUp, request, _cache.Keep, onResult, onError);

    public void CreatePartyCode(CreatePartyCodeRequest request, Action<PartyCodeResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentCreatePartyCode, request, null, onResult, onError);

    public void InviteToParty(PartyInviteRequest request, Action<PartyInviteResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentInviteToParty, request, null, onResult, onError);

    public void GetNotifications(Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetNotifications, NoBody.Instance, null, onResult, onError);

    public void AcceptPartyInvite(AcceptPartyInviteRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentAcceptPartyInvite, request, null, onResult, onError);

    /// <summary>
    /// Answers with the notification list, which the caller can show in place of calling
    /// GetNotifications again.
    /// </summary>
    public void DeclinePartyInvite(DeclinePartyInviteRequest request, Action<TournamentNotificationList>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentDeclinePartyInvite, request, null, onResult, onError);

    public void JoinPartyByCode(JoinPartyRequest request, Action<JoinPartyAnswer>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentJoinPartyByCode, request, null, onResult, onError);

    public void RemovePartyMember(RemovePartyMemberRequest request, Action<RemoveMemberAnswer>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentRemovePartyMember, request, null, onResult, onError);

    public void GetMatches(GetMatchesRequest request, Action<TournamentMatchPage>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetMatches, request, _cache.Keep, onResult, onError);

    public void ReportMatchPresence(MatchPresenceRequest request, Action<TournamentMatch>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentReportMatchPresence, request, _cache.Keep, onResult, onError);

    public void ConfirmReady(ConfirmReadyRequest request, Action<TournamentRecord>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentConfirmReady, request, _cache.Keep, onResult, onError);

    /// <summary>
    /// The keep step stores the profile in SeasonProfile, where it stays until the next answer
    /// replaces it or SignOut clears it.
    /// </summary>
    public void GetSeasonProfile(GetSeasonProfileRequest request, Action<TournamentSeasonProfile>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.TournamentGetSeasonProfile, request, profile => SeasonProfile = profile, onResult, onError);

    public TournamentSeasonProfile? SeasonProfile { get; private set; }

    public TournamentHub? Hub { get; private set; }

    /// <summary>
    /// The current hub is passed along with the new target, and whatever Connect returns takes its
    /// place.
    /// </summary>
    public void ConnectHub(long tournamentId, ITournamentHubCallbacks target) => Hub = TournamentClientCache.Connect(this, Hub, tournamentId, target);

    /// <summary>
    /// Can be called with no hub connected or twice in a row: the null-conditional call then does
    /// nothing.
    /// </summary>
    public void DisconnectHub()
    {
        Hub?.Disconnect();
        Hub = null;
    }

    /// <summary>
    /// Reads the cache only and sends no request, so a tournament has to be loaded first by a
    /// request that keeps its record.
    /// </summary>
    public TournamentRecord? FindTournament(long tournamentId) => _cache.Tournament(tournamentId);

    public TournamentMatch? FindMatch(long tournamentId, long matchId) => _cache.Match(tournamentId, matchId);

    /// <summary>
    /// The route for requests that need a sign-in. The keep argument is the client's own use of a
    /// result, or null when only the caller wants it.
    /// </summary>
    private void Call<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request, Action<TResult>? keep, Action<TResult>? onResult, Action<ServiceError>? onError)
    {
        if (!_signedIn)
        {
            // Posted, so a refusal reaches the caller on the pump like an error from the host.
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotAuthenticated, "Tournaments: not signed in; sign in through the backend account first"));
            return;
        }

        _connection.Call(operation, request, outcome => Answer(outcome, keep, onResult, onError));
    }

    /// <summary>
    /// Shared by SignIn, which skips the check above, and Call, so both deliver results and errors
    /// in the same way.
    /// </summary>
    private void Answer<T>(ServiceOutcome<T> outcome, Action<T>? keep, Action<T>? onResult, Action<ServiceError>? onError) =>
        TournamentClientCache.Answer(_queue, outcome, keep, onResult, onError);
}
