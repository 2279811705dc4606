/*
 * Turns backend calls into typed operations on a shared connection and brings the answers back
 * through a callback queue that Pump drains. Login requests go through Login, which hands the new
 * credentials to the connection as soon as the answer arrives and sets the held session later, on
 * the pump. Calls that need a session go through Call, which checks for one locally and then
 * passes the request to Send. Account recovery and device token revocation use Send directly, so
 * they work without a login. The ticket and the player id are written together under one lock, and
 * ForgetSession clears both.
 */
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;
using Quillon.Services.Network.Bodies;

namespace Quillon.Services.Network.Client;

/// <summary>
/// One player's backend client of a standalone host: every call of the contract travels unchanged over the
/// program's <see cref="ServiceConnection"/> and is answered on the pump. The host keeps the session of a login
/// made on the socket for that socket; the client keeps it too, so it can say who it is on a new socket and answer
/// NotAuthenticated without a login, as the in-process client does.
/// </summary>
public sealed class NetworkBackendClient : IBackendClient
{
    private readonly ServiceConnection _connection;
    /// <summary>
    /// Carries callbacks from the connection's answers to whoever calls Pump. The login step that
    /// sets the session travels through it too.
    /// </summary>
    private readonly CallbackQueue _queue;
    /// <summary>
    /// Held for each write of the ticket and the player id, so the two are set or cleared as a
    /// pair. Caller callbacks and connection calls are kept outside it.
    /// </summary>
    private readonly object _sessionGate = new();
    /// <summary>
    /// Not null means logged in, and that null test is the only use of it here. The copy used to
    /// identify the player on a new socket is the one given to the connection.
    /// </summary>
    private string? _sessionTicket;
    /// <summary>
    /// The title put into login, recovery and revocation requests that name none. It can't be null,
    /// since the constructor and SetTitleId both turn null into an empty string.
    /// </summary>
    private string _titleId;

    public NetworkBackendClient(ServiceConnection connection, string titleId, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _connection = connection ?? throw new ArgumentNullException(nameof(connection));
        // A queue passed in is used as it is, and log then has no use here. Without one the client
        // makes its own, which only its own Pump drains.
        _queue = queue ?? new CallbackQueue(log);
        _titleId = titleId ?? "";
    }

    public string TitleId => _titleId;

    /// <summary>The player id of the held session; null before the first delivered login.</summary>
    public string? PlayFabId { get; private set; }

    /// <summary>
    /// Takes effect for requests made after it. A request already handed to the connection keeps
    /// the title it was given.
    /// </summary>
    public void SetTitleId(string titleId) => _titleId = titleId ?? "";

    /// <summary>
    /// Becomes true when the login answer is taken up on the pump, not when it arrives. Between the
    /// two the connection already has the credentials while this still returns false.
    /// </summary>
    public bool IsClientLoggedIn()
    {
        lock (_sessionGate)
        {
            return _sessionTicket is not null;
        }
    }

    /// <summary>
    /// Drops the session on this side and sends no operation to the host. Calls that need a session
    /// are then answered NotAuthenticated until another login is delivered.
    /// </summary>
    public void ForgetSession()
    {
        lock (_sessionGate)
        {
            _sessionTicket = null;
            PlayFabId = null;
        }

        // The connection holds its own copy of the credentials, so clearing the fields alone would
        // leave it able to present the old player on a new socket. The call is made after the lock
        // is released.
        _connection.SetCredentials(null, null);
    }

    /// <summary>
    /// Must be called regularly: until the queue is drained no callback runs, and a successful
    /// login doesn't yet count as a session.
    /// </summary>
    public int Pump() => _queue.Pump();

    /// <summary>
    /// Fills in the client's title only when the request's own is empty. With a client title of
    /// "A", a request with "" is sent as a copy with "A", while one with "B" goes out unchanged.
    /// The copy made by the with expression leaves the caller's record as it was. A null request
    /// skips the length test and is passed on as null.
    /// </summary>
    public void LoginWithAndroidDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(ServiceOperations.LoginWithAndroidDeviceId, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    public void LoginWithIosDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(ServiceOperations.LoginWithIosDeviceId, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    public void LoginWithCustomId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(ServiceOperations.LoginWithCustomId, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    /// <summary>
    /// Takes the same route as the device logins, so a delivered e-mail login replaces the held
    /// session in the same way.
    /// </summary>
    public void LoginWithEmailAddress(EmailLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(ServiceOperations.LoginWithEmailAddress, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    public void LoginWithSocialToken(SocialLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(ServiceOperations.LoginWithSocialToken, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    /// <summary>
    /// Even the time needs a session here: it goes through Call, not Send, so asking before a login
    /// gives NotAuthenticated without a message to the host.
    /// </summary>
    public void GetTime(GetTimeRequest request, Action<GetTimeResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetTime, request, onResult, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UpdateUserData, request, onResult, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetUserData, request, onResult, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UpdatePlayerStatistics, request, onResult, onError);

    public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UpdateUserTitleDisplayName, request, onResult, onError);

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetTitleData, request, onResult, onError);

    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetUserInventory, request, onResult, onError);

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ConsumeItem, request, onResult, onError);

    public void RedeemCoupon(RedeemCouponRequest request, Action<RedeemCouponResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.RedeemCoupon, request, onResult, onError);

    public void ClaimReward(ClaimRewardRequest request, Action<ClaimRewardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ClaimReward, request, onResult, onError);

    /// <summary>Asks the host for the receipt of a video this player watched to its end; the host decides whose it is from the session.</summary>
    public void RequestAdvertReceipt(Action<AdvertReceiptResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.RequestAdvertReceipt, NoBody.Instance, onResult, onError);

    public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.AddUsernamePassword, request, onResult, onError);

    public void LinkAndroidDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.LinkAndroidDeviceId, request, onResult, onError);

    public void LinkIosDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.LinkIosDeviceId, request, onResult, onError);

    public void LinkCustomId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.LinkCustomId, request, onResult, onError);

    public void UnlinkAndroidDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UnlinkAndroidDeviceId, request, onResult, onError);

    public void UnlinkIosDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UnlinkIosDeviceId, request, onResult, onError);

    public void UnlinkCustomId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.UnlinkCustomId, request, onResult, onError);

    /// <summary>
    /// Goes to Send and so skips the session check, which lets a player who can't log in ask for
    /// the mail. With no session to imply a title, the request gets the client's one when its own
    /// is empty.
    /// </summary>
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult>? onResult, Action<ServiceError>? onError) =>
        Send(ServiceOperations.SendAccountRecoveryEmail, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    /// <summary>
    /// Also skips the session check, so it can still be sent after ForgetSession. An empty title is
    /// filled in as for a login.
    /// </summary>
    public void RevokeDeviceToken(RevokeDeviceTokenRequest request, Action<RevokeDeviceTokenResult>? onResult, Action<ServiceError>? onError) =>
        Send(ServiceOperations.RevokeDeviceToken, request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId }, onResult, onError);

    /// <summary>
    /// From here on the calls go through Call again and need a delivered login.
    /// </summary>
    public void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetAccountInfo, request, onResult, onError);

    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetFriendsList, request, onResult, onError);

    public void AddFriend(AddFriendRequest request, Action<AddFriendResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.AddFriend, request, onResult, onError);

    public void RemoveFriend(RemoveFriendRequest request, Action<RemoveFriendResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.RemoveFriend, request, onResult, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetLeaderboard, request, onResult, onError);

    /// <summary>
    /// Answers with the same result type as GetLeaderboard, so one handler can serve both; the
    /// around-player call has a type of its own.
    /// </summary>
    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetFriendLeaderboard, request, onResult, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetLeaderboardAroundPlayer, request, onResult, onError);

    public void ReportPlayer(ReportPlayerRequest request, Action<ReportPlayerResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ReportPlayer, request, onResult, onError);

    /// <summary>
    /// The group calls rely on the same session check as the player calls; this client asks for no
    /// separate sign-in for them.
    /// </summary>
    public void ListMembership(ListMembershipRequest request, Action<ListMembershipResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ListMembership, request, onResult, onError);

    public void ListGroupMembers(ListGroupMembersRequest request, Action<ListGroupMembersResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ListGroupMembers, request, onResult, onError);

    public void GetEntityProfiles(GetEntityProfilesRequest request, Action<GetEntityProfilesResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.GetEntityProfiles, request, onResult, onError);

    public void CreateGroup(CreateGroupRequest request, Action<CreateGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.CreateGroup, request, onResult, onError);

    public void InviteToGroup(InviteToGroupRequest request, Action<InviteToGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.InviteToGroup, request, onResult, onError);

    public void AcceptGroupInvitation(AcceptGroupInvitationRequest request, Action<AcceptGroupInvitationResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.AcceptGroupInvitation, request, onResult, onError);

    public void ApplyToGroup(ApplyToGroupRequest request, Action<ApplyToGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.ApplyToGroup, request, onResult, onError);

    public void AcceptGroupApplication(AcceptGroupApplicationRequest request, Action<AcceptGroupApplicationResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.AcceptGroupApplication, request, onResult, onError);

    public void RemoveMembers(RemoveMembersRequest request, Action<RemoveMembersResult>? onResult, Action<ServiceError>? onError) =>
        Call(ServiceOperations.RemoveMembers, request, onResult, onError);

    /// <summary>
    /// Shared by the login methods. It goes to the connection without a session check, since its
    /// success is what creates the session. The answer is handled in two steps: credentials at
    /// once, then the held session and the caller's callback on the pump.
    /// </summary>
    private void Login<TRequest>(ServiceOperation<TRequest, LoginResult> operation, TRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        _connection.Call(operation, request, outcome =>
        {
            // A failed login changes nothing: an earlier session, its player id and the
            // connection's credentials stay in force.
            if (!outcome.IsSuccess)
            {
                _queue.PostError(onError, outcome.Error!);
                return;
            }

            var result = outcome.Value!;
            // Done before the pump runs, so the connection can already say who the player is if it
            // has to open a new socket in the meantime.
            _connection.SetCredentials(result.PlayFabId, result.SessionTicket);
            // Posted even when onResult is null, because this step also sets the session. Posting
            // only when there is a callback would leave such a login without effect on
            // IsClientLoggedIn.
            _queue.Post(() =>
            {
                lock (_sessionGate)
                {
                    _sessionTicket = result.SessionTicket;
                    PlayFabId = result.PlayFabId;
                }

                // Runs after the session is set, so the callback can start calls that need it
                // straight away. It is outside the lock, so the caller's code doesn't hold up
                // other threads that ask for the session.
                onResult?.Invoke(result);
            });
        });

    /// <summary>A call that needs a session: without one it is answered here, as the backend would.</summary>
    private void Call<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request, Action<TResult>? onResult, Action<ServiceError>? onError)
    {
        // Tested when the call is made, not when it would be sent. A GetTime issued right after
        // LoginWithCustomId, before the login's answer has been pumped, is therefore refused;
        // issue it from the login's onResult instead.
        if (!IsClientLoggedIn())
        {
            // Posted rather than invoked, so the caller gets this error on the pump like one from
            // the host, and not from inside its own call. The message starts with the operation's
            // name.
            _queue.PostError(onError, ServiceError.Of(ServiceErrorCode.NotAuthenticated, $"{operation.Name}: no session; log in first"));
            return;
        }

        Send(operation, request, onResult, onError);
    }

    /// <summary>
    /// Sends without looking at the session, for Call after its check and for the operations that
    /// need none. Each outcome leads to just one of the two callbacks: IsSuccess decides whether
    /// Value or Error is read, which is why the null-forgiving marks are there.
    /// </summary>
    private void Send<TRequest, TResult>(ServiceOperation<TRequest, TResult> operation, TRequest request, Action<TResult>? onResult, Action<ServiceError>? onError) =>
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
