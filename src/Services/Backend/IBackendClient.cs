using Quillon.Services.Backend.Groups;
using Quillon.Services.Calls;

namespace Quillon.Services.Backend;

/// <summary>
/// One player's connection to the game backend. Every call takes a request, a result callback and an error
/// callback (either may be null); neither runs inside the call: the answer waits until the game pumps.
/// No call throws into the caller; bad requests come back as errors. Calls other than logins carry the
/// session of the last accepted login answer that was delivered; without one they answer NotAuthenticated.
/// The session is the only way a call names its player: a request that names another player as the one acting
/// answers NotAuthorized. The calls marked as needing no session carry the title id instead.
/// </summary>
public interface IBackendClient : IPumpedService
{
    /// <summary>The title id requests carry when they name none; a global setting of the client.</summary>
    string TitleId { get; }

    void SetTitleId(string titleId);

    /// <summary>Whether a login answer has been delivered and its session is held.</summary>
    bool IsClientLoggedIn();

    /// <summary>Forgets the held session; the next call needs a new login.</summary>
    void ForgetSession();

    void LoginWithAndroidDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError);

    void LoginWithIosDeviceId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError);

    void LoginWithCustomId(DeviceLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError);

    void LoginWithEmailAddress(EmailLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError);

    void LoginWithSocialToken(SocialLoginRequest request, Action<LoginResult>? onResult, Action<ServiceError>? onError);

    void GetTime(GetTimeRequest request, Action<GetTimeResult>? onResult, Action<ServiceError>? onError);

    void UpdateUserData(UpdateUserDataRequest request, Action<UpdateUserDataResult>? onResult, Action<ServiceError>? onError);

    void GetUserData(GetUserDataRequest request, Action<GetUserDataResult>? onResult, Action<ServiceError>? onError);

    void UpdatePlayerStatistics(UpdatePlayerStatisticsRequest request, Action<UpdatePlayerStatisticsResult>? onResult, Action<ServiceError>? onError);

    void UpdateUserTitleDisplayName(UpdateDisplayNameRequest request, Action<UpdateDisplayNameResult>? onResult, Action<ServiceError>? onError);

    void GetTitleData(GetTitleDataRequest request, Action<GetTitleDataResult>? onResult, Action<ServiceError>? onError);

    void GetUserInventory(GetUserInventoryRequest request, Action<GetUserInventoryResult>? onResult, Action<ServiceError>? onError);

    void ConsumeItem(ConsumeItemRequest request, Action<ConsumeItemResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Redeems a typed prize code; the backend decides the prize and puts it into the inventory.</summary>
    void RedeemCoupon(RedeemCouponRequest request, Action<RedeemCouponResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Claims a reward the backend grants by its own rule, once per account and key.</summary>
    void ClaimReward(ClaimRewardRequest request, Action<ClaimRewardResult>? onResult, Action<ServiceError>? onError);

    /// <summary>
    /// The receipt of a rewarded video this session's player watched to its end, as the advert service's server
    /// would write it; at most one per video length. Only the house advert stand-in asks for it.
    /// </summary>
    void RequestAdvertReceipt(Action<AdvertReceiptResult>? onResult, Action<ServiceError>? onError);

    void AddUsernamePassword(AddUsernamePasswordRequest request, Action<AddUsernamePasswordResult>? onResult, Action<ServiceError>? onError);

    void LinkAndroidDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError);

    void LinkIosDeviceId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError);

    void LinkCustomId(LinkIdentityRequest request, Action<LinkIdentityResult>? onResult, Action<ServiceError>? onError);

    void UnlinkAndroidDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError);

    void UnlinkIosDeviceId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError);

    void UnlinkCustomId(UnlinkIdentityRequest request, Action<UnlinkIdentityResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Needs no session.</summary>
    void SendAccountRecoveryEmail(SendAccountRecoveryEmailRequest request, Action<SendAccountRecoveryEmailResult>? onResult, Action<ServiceError>? onError);

    /// <summary>Needs no session.</summary>
    void RevokeDeviceToken(RevokeDeviceTokenRequest request, Action<RevokeDeviceTokenResult>? onResult, Action<ServiceError>? onError);

    void GetAccountInfo(GetAccountInfoRequest request, Action<GetAccountInfoResult>? onResult, Action<ServiceError>? onError);

    void GetFriendsList(GetFriendsListRequest request, Action<GetFriendsListResult>? onResult, Action<ServiceError>? onError);

    void AddFriend(AddFriendRequest request, Action<AddFriendResult>? onResult, Action<ServiceError>? onError);

    void RemoveFriend(RemoveFriendRequest request, Action<RemoveFriendResult>? onResult, Action<ServiceError>? onError);

    void GetLeaderboard(GetLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError);

    void GetFriendLeaderboard(GetFriendLeaderboardRequest request, Action<GetLeaderboardResult>? onResult, Action<ServiceError>? onError);

    void GetLeaderboardAroundPlayer(GetLeaderboardAroundPlayerRequest request, Action<GetLeaderboardAroundPlayerResult>? onResult, Action<ServiceError>? onError);

    void ReportPlayer(ReportPlayerRequest request, Action<ReportPlayerResult>? onResult, Action<ServiceError>? onError);

    void ListMembership(ListMembershipRequest request, Action<ListMembershipResult>? onResult, Action<ServiceError>? onError);

    void ListGroupMembers(ListGroupMembersRequest request, Action<ListGroupMembersResult>? onResult, Action<ServiceError>? onError);

    void GetEntityProfiles(GetEntityProfilesRequest request, Action<GetEntityProfilesResult>? onResult, Action<ServiceError>? onError);

    void CreateGroup(CreateGroupRequest request, Action<CreateGroupResult>? onResult, Action<ServiceError>? onError);

    void InviteToGroup(InviteToGroupRequest request, Action<InviteToGroupResult>? onResult, Action<ServiceError>? onError);

    void AcceptGroupInvitation(AcceptGroupInvitationRequest request, Action<AcceptGroupInvitationResult>? onResult, Action<ServiceError>? onError);

    void ApplyToGroup(ApplyToGroupRequest request, Action<ApplyToGroupResult>? onResult, Action<ServiceError>? onError);

    void AcceptGroupApplication(AcceptGroupApplicationRequest request, Action<AcceptGroupApplicationResult>? onResult, Action<ServiceError>? onError);

    void RemoveMembers(RemoveMembersRequest request, Action<RemoveMembersResult>? onResult, Action<ServiceError>? onError);
}
