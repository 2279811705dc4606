/*
 * Sends clubs requests over the shared connection and delivers answers, events and change notices
 * through a callback queue drained by Pump. SignIn has to succeed first: its answer opens the
 * check in Call that the other requests pass through. Both view requests become one check by the
 * host, and a view is announced to the game only after the host accepts it.
 */
using Quillon.Services.Calls;
using Quillon.Services.Clubs;
using Quillon.Services.Network.Bodies;

namespace Quillon.Services.Network.Client;

/// <summary>
/// One player's clubs client of a standalone host. The host keeps the entity token of an accepted sign-in on the
/// socket and uses it for every later call, and tells the client when its club or notifications change; answers
/// and notices are taken up on the pump, as in process.
/// </summary>
public sealed class NetworkClubsClient : IClubsClient
{
    private readonly ServiceConnection _connection;
    private readonly CallbackQueue _queue;
    /// <summary>
    /// Set where the connection delivers the answer and read where the game makes its calls, hence
    /// volatile. It changes before PlayerId, which waits for the pump.
    /// </summary>
    private volatile bool _signedIn;

    public NetworkClubsClient(ServiceConnection connection, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _connection = connection ?? throw new ArgumentNullException(nameof(connection));
        _queue = queue ?? new CallbackQueue(log);
        // The event is read when the notice is pumped, not when it arrives, so handlers added
        // after construction are reached too.
        connection.Listen(ServiceNotices.ClubsProfileChanged, _ => _queue.Post(() => ProfileChanged?.Invoke()));
    }

    public event Action<ClubsSignedIn>? SignedIn;

    public event Action? ProfileChanged;

    public event Action<ClubsViewRequest>? ViewRequested;

    public string? PlayerId { get; private set; }

    public int Pump() => _queue.Pump();

    /// <summary>
    /// Has no error callback: a failure raises SignedIn with a null player id. It also ends an
    /// earlier sign-in, because flag and PlayerId are overwritten by either outcome.
    /// </summary>
    public void SignIn(ClubsSignInRequest request) =>
        _connection.Call(ServiceOperations.ClubsSignIn, request, outcome =>
        {
            var playerId = outcome.IsSuccess ? outcome.Value!.PlayerId : null;
            _signedIn = playerId is not null;
            _queue.Post(() =>
            {
                PlayerId = playerId;
                SignedIn?.Invoke(new ClubsSignedIn(playerId));
            });
        });

    public void UpdatePlayerProfile(UpdateClubsProfileRequest request, Action<UpdateClubsProfileResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsUpdatePlayerProfile, request, onResult, onError);

    public void GetPlayerProfile(GetClubsProfileRequest request, Action<ClubsProfile>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsGetPlayerProfile, request, onResult, onError);

    public void ReportScore(ReportScoreRequest request, Action<ReportScoreResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsReportScore, request, onResult, onError);

    public void GetPlayerNotifications(GetClubsNotificationsRequest request, Action<GetClubsNotificationsResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsGetPlayerNotifications, request, onResult, onError);

    public void OpenLeaderboardView(OpenLeaderboardViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError) =>
        OpenView(new ClubsViewCheck(request?.LeaderboardId, null), onResult, onError);

    /// <summary>
    /// A missing club id becomes "" and not null, because null is what OpenLeaderboardView sends to
    /// mean a board without a club. A null request thus gives a null board and "".
    /// </summary>
    public void OpenClubView(OpenClubViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError) =>
        OpenView(new ClubsViewCheck(request?.LeaderboardId, request?.ClubId ?? ""), onResult, onError);

    public void GetLeaderboard(GetClubsLeaderboardRequest request, Action<ClubsLeaderboard>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsGetLeaderboard, request, onResult, onError);

    private void OpenView(ClubsViewCheck check, Action<OpenViewResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClubsOpenView, check, view =>
        {
            // Runs only on success and before onResult, so the view has been requested by the time
            // the caller hears of it. The host's answer goes to the event; the caller gets a fixed
            // result.
            ViewRequested?.Invoke(view);
            onResult?.Invoke(OpenViewResult.Instance);
        }, onError);

    private void Call<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request, Action<TResult>? onResult, Action<ServiceError>? onError)
    {
        // Refused here without a message to the host, with the error delivered on the pump.
        if (!_signedIn)
        {
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotAuthenticated, "Clubs: not signed in; sign in with the backend's entity token first"));
            return;
        }

        _connection.Call(operation, request, outcome =>
        {
            if (outcome.IsSuccess)
            {
                _queue.PostResult(onResult, outcome.Value!);
            }
            else
            {
                _queue.PostError(onError, outcome.Error!);
            }
        });
    }
}
