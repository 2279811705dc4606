/*
 * Forwards a player's calls to ClubsWorld on the caller's thread and posts the answers to a
 * CallbackQueue, so callbacks and events run when that queue is pumped. SignIn comes first and its
 * queued part must be pumped, because only there are the token, PlayerId and listener replaced
 * together. The other calls read that token through Token(): Call answers a missing one with an
 * error itself, while OpenView leaves that check to the world.
 */
using Quillon.Services.Calls;

namespace Quillon.Services.Clubs.InProcess;

/// <summary>
/// One player's client of an in-process <see cref="ClubsWorld"/>. It keeps the entity token of an accepted sign-in
/// and sends it with every call; the sign-in is taken up on the pump that delivers its notice, like a backend login.
/// Dispose it to stop the profile-changed notices.
/// </summary>
public sealed class LocalClubsClient : IClubsClient, IDisposable
{
    private readonly ClubsWorld _world;
    private readonly CallbackQueue _queue;
    /// <summary>
    /// Guards the token and the listener, so a call on one thread can read the token while a pump
    /// on another replaces it.
    /// </summary>
    private readonly object _sessionGate = new();
    private string? _entityToken;
    private IDisposable? _listening;

    public LocalClubsClient(ClubsWorld world, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _queue = queue ?? new CallbackQueue(log);
    }

    public event Action<ClubsSignedIn>? SignedIn;

    public event Action? ProfileChanged;

    public event Action<ClubsViewRequest>? ViewRequested;

    /// <summary>
    /// A refused sign-in sets it back to null, even after an earlier accepted one.
    /// </summary>
    public string? PlayerId { get; private set; }

    public int Pump() => _queue.Pump();

    public void SignIn(ClubsSignInRequest request)
    {
        var token = request?.EntityToken;
        var outcome = _world.SignIn(token);
        // Listening starts before the sign-in is delivered, so a club change in between still
        // queues a notice. The world notifies inside the backend's lock; the callback therefore
        // only posts, and handlers run later on the pump.
        var listening = outcome.IsSuccess ? _world.Listen(token, () => _queue.Post(() => ProfileChanged?.Invoke())) : null;
        _queue.Post(() =>
        {
            IDisposable? previous;
            lock (_sessionGate)
            {
                previous = _listening;
                _listening = listening;
                _entityToken = outcome.IsSuccess ? token : null;
                PlayerId = outcome.IsSuccess ? outcome.Value : null;
            }

            // Disposed outside _sessionGate because it takes the world's lock. A refused sign-in
            // also gets here with no new listener, which ends the earlier player's notices.
            previous?.Dispose();
            SignedIn?.Invoke(new ClubsSignedIn(PlayerId));
        });
    }

    public void UpdatePlayerProfile(UpdateClubsProfileRequest request, Action<UpdateClubsProfileResult>? onResult, Action<ServiceError>? onError) =>
        Call(token => _world.UpdateNickname(token, request), onResult, onError);

    public void GetPlayerProfile(GetClubsProfileRequest request, Action<ClubsProfile>? onResult, Action<ServiceError>? onError) =>
        Call(_world.GetPlayerProfile, onResult, onError);

    public void ReportScore(ReportScoreRequest request, Action<ReportScoreResult>? onResult, Action<ServiceError>? onError) =>
        Call(token => _world.ReportScore(token, request), onResult, onError);

    public void GetPlayerNotifications(GetClubsNotificationsRequest request, Action<GetClubsNotificationsResult>? onResult, Action<ServiceError>? onError) =>
        Call(_world.GetPlayerNotifications, onResult, onError);

    public void OpenLeaderboardView(OpenLeaderboardViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError) =>
        OpenView(request?.LeaderboardId, null, onResult, onError);

    /// <summary>
    /// CheckView reads a null club as a plain board view, so a missing club id is passed as a text
    /// and looked up instead of skipped.
    /// </summary>
    public void OpenClubView(OpenClubViewRequest request, Action<OpenViewResult>? onResult, Action<ServiceError>? onError) =>
        OpenView(request?.LeaderboardId, request?.ClubId ?? "", onResult, onError);

    public void GetLeaderboard(GetClubsLeaderboardRequest request, Action<ClubsLeaderboard>? onResult, Action<ServiceError>? onError) =>
        Call(token => _world.GetLeaderboard(token, request), onResult, onError);

    /// <summary>
    /// Ends only the listening: the token stays, and answers already queued are still delivered.
    /// </summary>
    public void Dispose()
    {
        lock (_sessionGate)
        {
            _listening?.Dispose();
            _listening = null;
        }
    }

    private void OpenView(string? leaderboardId, string? clubId, Action<OpenViewResult>? onResult, Action<ServiceError>? onError)
    {
        var outcome = _world.CheckView(Token(), leaderboardId, clubId);
        if (outcome.IsSuccess)
        {
            // Both run in one queued step, so the view is requested before the caller hears of
            // success.
            _queue.Post(() =>
            {
                ViewRequested?.Invoke(outcome.Value!);
                onResult?.Invoke(OpenViewResult.Instance);
            });
        }
        else
        {
            _queue.PostError(onError, outcome.Error!);
        }
    }

    /// <summary>
    /// The world has done its work when this returns; only the delivery of the answer waits for the
    /// pump.
    /// </summary>
    private void Call<T>(Func<string?, ServiceOutcome<T>> call, Action<T>? onResult, Action<ServiceError>? onError)
    {
        var token = Token();
        var outcome = token is null
            ? ServiceError.Of(ServiceErrorCode.NotAuthenticated, "Clubs: not signed in; sign in with the backend's entity token first")
            : call(token);
        if (outcome.IsSuccess)
        {
            _queue.PostResult(onResult, outcome.Value!);
        }
        else
        {
            _queue.PostError(onError, outcome.Error!);
        }
    }

    private string? Token()
    {
        lock (_sessionGate)
        {
            return _entityToken;
        }
    }
}
