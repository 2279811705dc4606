/*
 * Calls the world on the caller's own thread and queues the answer, so code written for a remote
 * backend still sees its callbacks arrive later, from Pump. Requests take one of three paths:
 * Login fills in the title and takes up the session when its answer is delivered, Call sends the
 * held session ticket along, and Deliver alone serves the requests that need no session. The
 * ticket and the player id change together under one lock. The order that matters is login, then
 * Pump, then the calls that need a session, because the ticket is not held until the pump has run
 * the login's answer.
 */
using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// One player's client of an in-process <see cref="BackendWorld"/>. The world answers at once; the client
/// queues the answer and hands it to the callbacks on the next pump. The session is taken up when a login
/// answer is delivered, so <see cref="IsClientLoggedIn"/> turns true on the pump that runs the login callback.
/// </summary>
public sealed class LocalBackendClient : IBackendClient
{
    private readonly BackendWorld _world;
    /// <summary>
    /// Holds the answers that wait for Pump. When the queue is passed in, other code may post to it
    /// too, and pumping this client then runs those callbacks as well.
    /// </summary>
    private readonly CallbackQueue _queue;
    /// <summary>
    /// Guards the writes of the ticket and the player id, so that both change as a pair. It is held
    /// for a few assignments at most, never across a call to the world or a player callback.
    /// </summary>
    private readonly object _sessionGate = new();
    /// <summary>
    /// Null means no session. Only a delivered login sets it and only ForgetSession clears it.
    /// </summary>
    private string? _sessionTicket;
    /// <summary>
    /// Starts as the world's own title and fills requests whose TitleId is empty. SetTitleId
    /// changes it for later requests; one already made keeps the title it was sent with.
    /// </summary>
    private string _titleId;

    /// <summary>
    /// The log serves only a queue created here; when a queue is passed in, the log argument is not
    /// used.
    /// </summary>
    public LocalBackendClient(BackendWorld world, CallbackQueue? queue = null, ILogSink? log = null)
    {
        _world = world ?? throw new ArgumentNullException(nameof(world));
        _queue = queue ?? new CallbackQueue(log);
        _titleId = world.TitleId;
    }

    public string TitleId => _titleId;

    /// <summary>The player id of the held session; null before the first delivered login.</summary>
    public string? PlayFabId { get; private set; }

    /// <summary>
    /// A null title is kept as empty text, so the field is never null. Nothing here compares it
    /// with the world's title: the value goes out with the next request that names none, and the
    /// world answers to it.
    /// </summary>
    public void SetTitleId(string titleId) => _titleId = titleId ?? "";

    /// <summary>
    /// Tells only whether a ticket is held. The world is not asked, so true does not prove that it
    /// would still accept the ticket.
    /// </summary>
    public bool IsClientLoggedIn()
    {
        lock (_sessionGate)
        {
            return _sessionTicket is not null;
        }
    }

    /// <summary>
    /// Drops the session on this side alone; the world is not told. Later calls go out with a null
    /// ticket until another login is delivered.
    /// </summary>
    public void ForgetSession()
    {
        lock (_sessionGate)
        {
            _sessionTicket = null;
            PlayFabId = null;
        }
    }

    /// <summary>
    /// Runs the waiting callbacks on the calling thread and passes on the queue's own count. Until
    /// it is called no callback runs and no login takes effect.
    /// </summary>
    public int Pump() => _queue.Pump();

    /// <summary>
    /// The three device logins differ only in the world method they name. The lambda is run at once
    /// inside Login, so the title is the one set at the moment of this call.
    /// </summary>
    public void LoginWithAndroidDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(() => _world.LoginWithAndroidDeviceId(WithTitle(request)), onResult, onError);

    public void LoginWithIosDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(() => _world.LoginWithIosDeviceId(WithTitle(request)), onResult, onError);

    public void LoginWithCustomId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(() => _world.LoginWithCustomId(WithTitle(request)), onResult, onError);

    /// <summary>
    /// The same title rule as WithTitle, written out because the request type differs: a null
    /// request goes on unchanged, a title given by the caller wins, and only an empty one is
    /// replaced, in a copy made by "with".
    /// </summary>
    public void LoginWithEmailAddress(EmailLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(() => _world.LoginWithEmailAddress(request is null || request.TitleId.Length > 0 ? request : request with { TitleId = _titleId }), onResult, onError);

    public void LoginWithSocialToken(SocialLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError) =>
        Login(() => _world.LoginWithSocialToken(request is null || request.TitleId.Length > 0 ? request : request with { TitleId = _titleId }), onResult, onError);

    /// <summary>
    /// The pattern of every session call below: Call supplies the ticket, the lambda names the
    /// world method, and the request goes on untouched. A new session method needs only these two
    /// lines.
    /// </summary>
    public void GetTime(GetTimeRequest request, Action<GetTimeResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetTime(ticket, request), onResult, onError);

    public void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UpdateUserData(ticket, request), onResult, onError);

    public void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetUserData(ticket, request), onResult, onError);

    public void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UpdatePlayerStatistics(ticket, request), onResult, onError);

    public void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UpdateUserTitleDisplayName(ticket, request), onResult, onError);

    public void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetTitleData(ticket, request), onResult, onError);

    public void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetUserInventory(ticket, request), onResult, onError);

    public void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ConsumeItem(ticket, request), onResult, onError);

    public void RedeemCoupon(RedeemCouponRequest request, Action<RedeemCouponResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.RedeemCoupon(ticket, request), onResult, onError);

    public void ClaimReward(ClaimRewardRequest request, Action<ClaimRewardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ClaimReward(ticket, request), onResult, onError);

    /// <summary>
    /// The ticket is the whole request here, so there is nothing else to hand over.
    /// </summary>
    public void RequestAdvertReceipt(Action<AdvertReceiptResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.RequestAdvertReceipt(ticket), onResult, onError);

    public void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.AddUsernamePassword(ticket, request), onResult, onError);

    public void LinkAndroidDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.LinkAndroidDeviceId(ticket, request), onResult, onError);

    public void LinkIosDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.LinkIosDeviceId(ticket, request), onResult, onError);

    public void LinkCustomId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.LinkCustomId(ticket, request), onResult, onError);

    public void UnlinkAndroidDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UnlinkAndroidDeviceId(ticket, request), onResult, onError);

    public void UnlinkIosDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UnlinkIosDeviceId(ticket, request), onResult, onError);

    public void UnlinkCustomId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.UnlinkCustomId(ticket, request), onResult, onError);

    /// <summary>
    /// Goes straight to Deliver without a ticket, because a player who lost the password has no
    /// session to show. An empty title is filled in as for a login.
    /// </summary>
    public void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult>? onResult, Action<ServiceError>? onError) =>
        Deliver(_world.SendAccountRecoveryEmail(request is null || request.TitleId.Length > 0 ? request : request with { TitleId = _titleId }), onResult, onError);

    /// <summary>
    /// Needs no session either, so it works before a login and after ForgetSession. The request
    /// itself must say which token is meant.
    /// </summary>
    public void RevokeDeviceToken(RevokeDeviceTokenRequest request, Action<RevokeDeviceTokenResult>? onResult, Action<ServiceError>? onError) =>
        Deliver(_world.RevokeDeviceToken(request is null || request.TitleId.Length > 0 ? request : request with { TitleId = _titleId }), onResult, onError);

    public void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetAccountInfo(ticket, request), onResult, onError);

    public void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetFriendsList(ticket, request), onResult, onError);

    public void AddFriend(AddFriendRequest request, Action<AddFriendResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.AddFriend(ticket, request), onResult, onError);

    public void RemoveFriend(RemoveFriendRequest request, Action<RemoveFriendResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.RemoveFriend(ticket, request), onResult, onError);

    public void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetLeaderboard(ticket, request), onResult, onError);

    public void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetFriendLeaderboard(ticket, request), onResult, onError);

    public void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetLeaderboardAroundPlayer(ticket, request), onResult, onError);

    public void ReportPlayer(ReportPlayerRequest request, Action<ReportPlayerResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ReportPlayer(ticket, request), onResult, onError);

    public void ListMembership(ListMembershipRequest request, Action<ListMembershipResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ListMembership(ticket, request), onResult, onError);

    public void ListGroupMembers(ListGroupMembersRequest request, Action<ListGroupMembersResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ListGroupMembers(ticket, request), onResult, onError);

    public void GetEntityProfiles(GetEntityProfilesRequest request, Action<GetEntityProfilesResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.GetEntityProfiles(ticket, request), onResult, onError);

    public void CreateGroup(CreateGroupRequest request, Action<CreateGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.CreateGroup(ticket, request), onResult, onError);

    public void InviteToGroup(InviteToGroupRequest request, Action<InviteToGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.InviteToGroup(ticket, request), onResult, onError);

    public void AcceptGroupInvitation(AcceptGroupInvitationRequest request, Action<AcceptGroupInvitationResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.AcceptGroupInvitation(ticket, request), onResult, onError);

    public void ApplyToGroup(ApplyToGroupRequest request, Action<ApplyToGroupResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.ApplyToGroup(ticket, request), onResult, onError);

    public void AcceptGroupApplication(AcceptGroupApplicationRequest request, Action<AcceptGroupApplicationResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.AcceptGroupApplication(ticket, request), onResult, onError);

    public void RemoveMembers(RemoveMembersRequest request, Action<RemoveMembersResult>? onResult, Action<ServiceError>? onError) =>
        Call(ticket => _world.RemoveMembers(ticket, request), onResult, onError);

    /// <summary>
    /// Returns the caller's own object when it is null or already names a title, otherwise a copy
    /// with the client's title. With "AB123" set here, an empty TitleId becomes "AB123" while
    /// "CD456" stays. The "!" only quiets the compiler: a null request does reach the world.
    /// </summary>
    private DeviceLoginRequest WithTitle(DeviceLoginRequest request) =>
        request is null || request.TitleId.Length > 0 ? request! : request with { TitleId = _titleId };

    /// <summary>
    /// Separate from Deliver because a successful login must also store the session, even when the
    /// caller passed no result callback.
    /// </summary>
    private void Login(Func<ServiceOutcome<LoginResult>> login, Action<LoginResult>? onResult, Action<ServiceError>? onError)
    {
        // The world has already decided the login here; only taking up the session and the
        // callback wait for the pump.
        var outcome = login();
        if (outcome.IsSuccess)
        {
            var result = outcome.Value!;
            // The session is stored inside the queued action, not now. A call made between this
            // login and the next pump therefore still carries the earlier ticket, or null if there
            // was none.
            _queue.Post(() =>
            {
                // Stored before the callback runs, so the callback can make session calls at once
                // and finds IsClientLoggedIn true.
                lock (_sessionGate)
                {
                    _sessionTicket = result.SessionTicket;
                    PlayFabId = result.PlayFabId;
                }

                // Invoked after the lock is released, so a slow callback does not hold up another
                // thread that asks for the session.
                onResult?.Invoke(result);
            });
        }
        else
        {
            // A failed login leaves an earlier session as it was: neither the ticket nor the
            // player id is touched.
            _queue.PostError(onError, outcome.Error!);
        }
    }

    /// <summary>
    /// The ticket is copied under the lock and the world is called after it, so a long call does
    /// not block the session's other users. A session change during the call does not affect the
    /// ticket it was sent with.
    /// </summary>
    private void Call<T>(Func<string?, ServiceOutcome<T>> call, Action<T>? onResult, Action<ServiceError>? onError)
    {
        string? ticket;
        lock (_sessionGate)
        {
            ticket = _sessionTicket;
        }

        // A null ticket is passed on rather than refused here, so a missing login is answered by
        // the world and reaches onError through the queue like other failures.
        Deliver(call(ticket), onResult, onError);
    }

    /// <summary>
    /// Exactly one of the two callbacks is queued for an answer, and neither is run inside the call
    /// that asked. Callers can rely on their method returning first, as long as nobody pumps
    /// meanwhile.
    /// </summary>
    private void Deliver<T>(ServiceOutcome<T> outcome, Action<T>? onResult, Action<ServiceError>? onError)
    {
        if (outcome.IsSuccess)
        {
            _queue.PostResult(onResult, outcome.Value!);
        }
        else
        {
            _queue.PostError(onError, outcome.Error!);
        }
    }
}
