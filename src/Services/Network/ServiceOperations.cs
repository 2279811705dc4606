/*
 * Declares each call as a typed constant and gathers them into ByKind, the lookup from kind number
 * to operation. ByKind finds the public static fields by reflection when the class is initialised,
 * so a new call needs only its field. It must stay below them: static initialisers run in textual
 * order, and a field not yet set would be read as null. Two calls with one number make
 * ToDictionary throw, which fails the whole class at first use. The group and rate on each entry
 * are data only; nothing in this class enforces them.
 */
using System.Reflection;
using Quillon.Services.Backend;
using Quillon.Services.Backend.Groups;
using Quillon.Services.Chat;
using Quillon.Services.Clubs;
using Quillon.Services.Network.Bodies;
using Quillon.Services.Realtime;
using Quillon.Services.Tournaments;

namespace Quillon.Services.Network;

/// <summary>
/// Every call the host serves, by stable kind number: one per operation of the backend, realtime, chat and clubs
/// contracts, carried unchanged, plus the connection's own (authentication, ping). Numbers never change.
/// </summary>
public static class ServiceOperations
{
    /// <summary>
    /// Open because it is itself a way for a connection to come to speak for a player. With the
    /// rate left out, the default RateClass.None applies.
    /// </summary>
    public static readonly ServiceOperation<AuthenticateRequest, AuthenticateResult> Authenticate = new(10, nameof(Authenticate), OperationGroup.Open);
    /// <summary>
    /// One record type serves both ways, so request and answer have the same shape.
    /// </summary>
    public static readonly ServiceOperation<PingBody, PingBody> Ping = new(11, nameof(Ping), OperationGroup.Open);

    // The backend: logins (and the two calls the backend takes without a session) pass on any connection;
    // the rest need the player the connection speaks for.
    public static readonly ServiceOperation<DeviceLoginRequest, LoginResult> LoginWithAndroidDeviceId = new(20, nameof(LoginWithAndroidDeviceId), OperationGroup.Open, RateClass.Login);
    /// <summary>
    /// Android, iOS and custom id logins share DeviceLoginRequest, so a body sent under the wrong
    /// one of these kinds still decodes. Only the kind says what sort of id it holds.
    /// </summary>
    public static readonly ServiceOperation<DeviceLoginRequest, LoginResult> LoginWithIosDeviceId = new(21, nameof(LoginWithIosDeviceId), OperationGroup.Open, RateClass.Login);
    public static readonly ServiceOperation<DeviceLoginRequest, LoginResult> LoginWithCustomId = new(22, nameof(LoginWithCustomId), OperationGroup.Open, RateClass.Login);
    /// <summary>
    /// Takes its own request record, but answers LoginResult like the other logins, so a client can
    /// handle a login's outcome in one place.
    /// </summary>
    public static readonly ServiceOperation<EmailLoginRequest, LoginResult> LoginWithEmailAddress = new(23, nameof(LoginWithEmailAddress), OperationGroup.Open, RateClass.Login);
    /// <summary>
    /// The last of the logins; 25 to 29 are unused, which leaves room for more before the player
    /// calls begin at 30.
    /// </summary>
    public static readonly ServiceOperation<SocialLoginRequest, LoginResult> LoginWithSocialToken = new(24, nameof(LoginWithSocialToken), OperationGroup.Open, RateClass.Login);
    /// <summary>
    /// From here the group is Backend, so the connection must already speak for a player. The
    /// exceptions in this block are 45 and 46.
    /// </summary>
    public static readonly ServiceOperation<GetTimeRequest, GetTimeResult> GetTime = new(30, nameof(GetTime), OperationGroup.Backend);
    public static readonly ServiceOperation<UpdateUserDataRequest, UpdateUserDataResult> UpdateUserData = new(31, nameof(UpdateUserData), OperationGroup.Backend);
    public static readonly ServiceOperation<GetUserDataRequest, GetUserDataResult> GetUserData = new(32, nameof(GetUserData), OperationGroup.Backend);
    public static readonly ServiceOperation<UpdatePlayerStatisticsRequest, UpdatePlayerStatisticsResult> UpdatePlayerStatistics = new(33, nameof(UpdatePlayerStatistics), OperationGroup.Backend);
    /// <summary>
    /// The wire name comes from the field through nameof, not from the records, which lack the word
    /// Title. Renaming the field changes the operation's Name but not its kind.
    /// </summary>
    public static readonly ServiceOperation<UpdateDisplayNameRequest, UpdateDisplayNameResult> UpdateUserTitleDisplayName = new(34, nameof(UpdateUserTitleDisplayName), OperationGroup.Backend);
    public static readonly ServiceOperation<GetTitleDataRequest, GetTitleDataResult> GetTitleData = new(35, nameof(GetTitleData), OperationGroup.Backend);
    public static readonly ServiceOperation<GetUserInventoryRequest, GetUserInventoryResult> GetUserInventory = new(36, nameof(GetUserInventory), OperationGroup.Backend);
    public static readonly ServiceOperation<ConsumeItemRequest, ConsumeItemResult> ConsumeItem = new(37, nameof(ConsumeItem), OperationGroup.Backend);
    /// <summary>
    /// Needs a player, yet counts under the Login rate because of the password hash. Group and rate
    /// are chosen independently of each other.
    /// </summary>
    public static readonly ServiceOperation<AddUsernamePasswordRequest, AddUsernamePasswordResult> AddUsernamePassword = new(38, nameof(AddUsernamePassword), OperationGroup.Backend, RateClass.Login);
    /// <summary>
    /// The three link calls share one request and one result, so again the kind alone says which
    /// sort of identity is meant.
    /// </summary>
    public static readonly ServiceOperation<LinkIdentityRequest, LinkIdentityResult> LinkAndroidDeviceId = new(39, nameof(LinkAndroidDeviceId), OperationGroup.Backend);
    public static readonly ServiceOperation<LinkIdentityRequest, LinkIdentityResult> LinkIosDeviceId = new(40, nameof(LinkIosDeviceId), OperationGroup.Backend);
    public static readonly ServiceOperation<LinkIdentityRequest, LinkIdentityResult> LinkCustomId = new(41, nameof(LinkCustomId), OperationGroup.Backend);
    /// <summary>
    /// The unlink calls follow the order of the link calls, three numbers higher: iOS links with 40
    /// and unlinks with 43.
    /// </summary>
    public static readonly ServiceOperation<UnlinkIdentityRequest, UnlinkIdentityResult> UnlinkAndroidDeviceId = new(42, nameof(UnlinkAndroidDeviceId), OperationGroup.Backend);
    public static readonly ServiceOperation<UnlinkIdentityRequest, UnlinkIdentityResult> UnlinkIosDeviceId = new(43, nameof(UnlinkIosDeviceId), OperationGroup.Backend);
    public static readonly ServiceOperation<UnlinkIdentityRequest, UnlinkIdentityResult> UnlinkCustomId = new(44, nameof(UnlinkCustomId), OperationGroup.Backend);
    /// <summary>
    /// Open, because someone who has lost a password cannot log in first. The Login rate then
    /// limits how many mails one connection can ask for.
    /// </summary>
    public static readonly ServiceOperation<SendAccountRecoveryEmailRequest, SendAccountRecoveryEmailResult> SendAccountRecoveryEmail = new(45, nameof(SendAccountRecoveryEmail), OperationGroup.Open, RateClass.Login);
    /// <summary>
    /// Open as well, so its handler cannot count on the connection having a player and must work
    /// from the request.
    /// </summary>
    public static readonly ServiceOperation<RevokeDeviceTokenRequest, RevokeDeviceTokenResult> RevokeDeviceToken = new(46, nameof(RevokeDeviceToken), OperationGroup.Open, RateClass.Login);
    public static readonly ServiceOperation<GetAccountInfoRequest, GetAccountInfoResult> GetAccountInfo = new(47, nameof(GetAccountInfo), OperationGroup.Backend);
    public static readonly ServiceOperation<GetFriendsListRequest, GetFriendsListResult> GetFriendsList = new(48, nameof(GetFriendsList), OperationGroup.Backend);
    public static readonly ServiceOperation<AddFriendRequest, AddFriendResult> AddFriend = new(49, nameof(AddFriend), OperationGroup.Backend);
    public static readonly ServiceOperation<RemoveFriendRequest, RemoveFriendResult> RemoveFriend = new(50, nameof(RemoveFriend), OperationGroup.Backend);
    public static readonly ServiceOperation<GetLeaderboardRequest, GetLeaderboardResult> GetLeaderboard = new(51, nameof(GetLeaderboard), OperationGroup.Backend);
    /// <summary>
    /// Answers the same record as GetLeaderboard, so both boards can be shown by the same code.
    /// Only the request differs.
    /// </summary>
    public static readonly ServiceOperation<GetFriendLeaderboardRequest, GetLeaderboardResult> GetFriendLeaderboard = new(52, nameof(GetFriendLeaderboard), OperationGroup.Backend);
    /// <summary>
    /// Unlike the two boards above, this one has a result record of its own.
    /// </summary>
    public static readonly ServiceOperation<GetLeaderboardAroundPlayerRequest, GetLeaderboardAroundPlayerResult> GetLeaderboardAroundPlayer = new(53, nameof(GetLeaderboardAroundPlayer), OperationGroup.Backend);
    public static readonly ServiceOperation<ReportPlayerRequest, ReportPlayerResult> ReportPlayer = new(54, nameof(ReportPlayer), OperationGroup.Backend);
    public static readonly ServiceOperation<ListMembershipRequest, ListMembershipResult> ListMembership = new(55, nameof(ListMembership), OperationGroup.Backend);
    public static readonly ServiceOperation<ListGroupMembersRequest, ListGroupMembersResult> ListGroupMembers = new(56, nameof(ListGroupMembers), OperationGroup.Backend);
    public static readonly ServiceOperation<GetEntityProfilesRequest, GetEntityProfilesResult> GetEntityProfiles = new(57, nameof(GetEntityProfiles), OperationGroup.Backend);
    public static readonly ServiceOperation<CreateGroupRequest, CreateGroupResult> CreateGroup = new(58, nameof(CreateGroup), OperationGroup.Backend);
    public static readonly ServiceOperation<InviteToGroupRequest, InviteToGroupResult> InviteToGroup = new(59, nameof(InviteToGroup), OperationGroup.Backend);
    public static readonly ServiceOperation<AcceptGroupInvitationRequest, AcceptGroupInvitationResult> AcceptGroupInvitation = new(60, nameof(AcceptGroupInvitation), OperationGroup.Backend);
    public static readonly ServiceOperation<ApplyToGroupRequest, ApplyToGroupResult> ApplyToGroup = new(61, nameof(ApplyToGroup), OperationGroup.Backend);
    public static readonly ServiceOperation<AcceptGroupApplicationRequest, AcceptGroupApplicationResult> AcceptGroupApplication = new(62, nameof(AcceptGroupApplication), OperationGroup.Backend);
    public static readonly ServiceOperation<RemoveMembersRequest, RemoveMembersResult> RemoveMembers = new(63, nameof(RemoveMembers), OperationGroup.Backend);
    /// <summary>
    /// Held to the Login rate although it needs a player, so code attempts and login attempts on
    /// one connection fall under the same limit.
    /// </summary>
    public static readonly ServiceOperation<RedeemCouponRequest, RedeemCouponResult> RedeemCoupon = new(64, nameof(RedeemCoupon), OperationGroup.Backend, RateClass.Login);
    public static readonly ServiceOperation<ClaimRewardRequest, ClaimRewardResult> ClaimReward = new(65, nameof(ClaimReward), OperationGroup.Backend);

    /// <summary>A watched house advert's receipt for the connection's own player, as the advert service's server would write it.</summary>
    public static readonly ServiceOperation<NoBody, AdvertReceiptResult> RequestAdvertReceipt = new(66, nameof(RequestAdvertReceipt), OperationGroup.Backend);

    // Realtime rooms.
    public static readonly ServiceOperation<RealtimeConnectRequest, RealtimeSessionInfo> RealtimeConnect = new(100, nameof(RealtimeConnect), OperationGroup.Realtime);
    /// <summary>
    /// Empty both ways: the answer only confirms the request. When the host ends the session
    /// itself, it sends the notice RealtimeDisconnected (151) instead.
    /// </summary>
    public static readonly ServiceOperation<NoBody, NoBody> RealtimeDisconnect = new(101, nameof(RealtimeDisconnect), OperationGroup.Realtime);
    /// <summary>
    /// The field has the same name as its result record. As a type argument the name means the
    /// record, and nameof yields the same text for either.
    /// </summary>
    public static readonly ServiceOperation<NoBody, RealtimeCounts> RealtimeCounts = new(102, nameof(RealtimeCounts), OperationGroup.Realtime);
    /// <summary>
    /// Creating, joining and random joining all answer a RealtimeRoom and share the RoomOperation
    /// rate, so a client cannot get round the limit by switching between them.
    /// </summary>
    public static readonly ServiceOperation<CreateRoomRequest, RealtimeRoom> CreateRoom = new(103, nameof(CreateRoom), OperationGroup.Realtime, RateClass.RoomOperation);
    public static readonly ServiceOperation<JoinRoomRequest, RealtimeRoom> JoinRoom = new(104, nameof(JoinRoom), OperationGroup.Realtime, RateClass.RoomOperation);
    public static readonly ServiceOperation<JoinRandomRoomRequest, RealtimeRoom> JoinRandomRoom = new(105, nameof(JoinRandomRoom), OperationGroup.Realtime, RateClass.RoomOperation);
    /// <summary>
    /// Leaving falls under the same rate as entering, so a loop of create and leave is limited on
    /// both of its calls. It answers an outcome, not a room.
    /// </summary>
    public static readonly ServiceOperation<LeaveRoomRequest, RoomOperationResult> LeaveRoom = new(106, nameof(LeaveRoom), OperationGroup.Realtime, RateClass.RoomOperation);
    /// <summary>
    /// PropertyWrite is shared by the three setters here and also by chat and tournament writes, so
    /// a change to that rate reaches all of these services.
    /// </summary>
    public static readonly ServiceOperation<SetRoomPropertiesRequest, RoomOperationResult> SetRoomProperties = new(107, nameof(SetRoomProperties), OperationGroup.Realtime, RateClass.PropertyWrite);
    public static readonly ServiceOperation<SetActorPropertiesRequest, RoomOperationResult> SetActorProperties = new(108, nameof(SetActorProperties), OperationGroup.Realtime, RateClass.PropertyWrite);
    public static readonly ServiceOperation<SetRoomOptionsRequest, RoomOperationResult> SetRoomOptions = new(109, nameof(SetRoomOptions), OperationGroup.Realtime, RateClass.PropertyWrite);
    /// <summary>
    /// Has no rate and answers a RoomLookup, not the RealtimeRoom that a join gives.
    /// </summary>
    public static readonly ServiceOperation<FindRoomRequest, RoomLookup> FindRoom = new(110, nameof(FindRoom), OperationGroup.Realtime);

    // Chat.
    public static readonly ServiceOperation<ChatConnectRequest, ChatSessionInfo> ChatConnect = new(200, nameof(ChatConnect), OperationGroup.Chat);
    /// <summary>
    /// Asked for by the client; the notice ChatDisconnected (256) is the host's counterpart.
    /// </summary>
    public static readonly ServiceOperation<NoBody, NoBody> ChatDisconnect = new(201, nameof(ChatDisconnect), OperationGroup.Chat);
    /// <summary>
    /// The only call under NewSubscription, so its limit can be changed without touching another
    /// call.
    /// </summary>
    public static readonly ServiceOperation<ChatSubscribeRequest, ChatSubscribeResult> Subscribe = new(202, nameof(Subscribe), OperationGroup.Chat, RateClass.NewSubscription);
    /// <summary>
    /// Carries no rate, so a client that has reached the subscription limit can still leave
    /// channels.
    /// </summary>
    public static readonly ServiceOperation<ChatUnsubscribeRequest, ChatUnsubscribeResult> Unsubscribe = new(203, nameof(Unsubscribe), OperationGroup.Chat);
    public static readonly ServiceOperation<ChatPublishRequest, ChatPublishResult> Publish = new(204, nameof(Publish), OperationGroup.Chat, RateClass.Publish);
    /// <summary>
    /// Has a rate apart from Publish, so a burst in a channel does not use up what is left for
    /// private messages.
    /// </summary>
    public static readonly ServiceOperation<ChatPrivateMessageRequest, ChatPrivateMessageResult> SendPrivateMessage = new(205, nameof(SendPrivateMessage), OperationGroup.Chat, RateClass.PrivateMessage);
    /// <summary>
    /// Counts with the room and actor property writes above, not with Publish.
    /// </summary>
    public static readonly ServiceOperation<ChatSetPropertiesRequest, ChatPropertiesResult> SetChannelProperties = new(206, nameof(SetChannelProperties), OperationGroup.Chat, RateClass.PropertyWrite);
    /// <summary>
    /// Distinct from the backend's AddFriend (49), which has its own records and group. Adding and
    /// removing here share both records, so the kind alone gives the direction.
    /// </summary>
    public static readonly ServiceOperation<ChatFriendsRequest, ChatFriendsResult> AddFriends = new(207, nameof(AddFriends), OperationGroup.Chat);
    public static readonly ServiceOperation<ChatFriendsRequest, ChatFriendsResult> RemoveFriends = new(208, nameof(RemoveFriends), OperationGroup.Chat);
    public static readonly ServiceOperation<ChatStatusRequest, ChatStatusResult> SetOnlineStatus = new(209, nameof(SetOnlineStatus), OperationGroup.Chat);

    // Clubs: the sign-in keeps the entity token on the connection; the rest use it.
    public static readonly ServiceOperation<ClubsSignInRequest, ClubsSignedIn> ClubsSignIn = new(300, nameof(ClubsSignIn), OperationGroup.Clubs);
    /// <summary>
    /// Clubs calls carry the service's name as a prefix, which keeps them apart from similar
    /// backend calls. None of them, from 300 to 306, has a rate class.
    /// </summary>
    public static readonly ServiceOperation<UpdateClubsProfileRequest, UpdateClubsProfileResult> ClubsUpdatePlayerProfile = new(301, nameof(ClubsUpdatePlayerProfile), OperationGroup.Clubs);
    /// <summary>
    /// The notice ClubsProfileChanged (350) has no body, so a client that receives it has to ask
    /// here for the new profile.
    /// </summary>
    public static readonly ServiceOperation<GetClubsProfileRequest, ClubsProfile> ClubsGetPlayerProfile = new(302, nameof(ClubsGetPlayerProfile), OperationGroup.Clubs);
    public static readonly ServiceOperation<ReportScoreRequest, ReportScoreResult> ClubsReportScore = new(303, nameof(ClubsReportScore), OperationGroup.Clubs);
    public static readonly ServiceOperation<GetClubsNotificationsRequest, GetClubsNotificationsResult> ClubsGetPlayerNotifications = new(304, nameof(ClubsGetPlayerNotifications), OperationGroup.Clubs);
    /// <summary>
    /// Answers a ClubsLeaderboard, which is not interchangeable with the backend's
    /// GetLeaderboardResult.
    /// </summary>
    public static readonly ServiceOperation<GetClubsLeaderboardRequest, ClubsLeaderboard> ClubsGetLeaderboard = new(305, nameof(ClubsGetLeaderboard), OperationGroup.Clubs);
    /// <summary>
    /// Mind the names: ClubsViewCheck is what the client sends, and ClubsViewRequest is what it
    /// gets back.
    /// </summary>
    public static readonly ServiceOperation<ClubsViewCheck, ClubsViewRequest> ClubsOpenView = new(306, nameof(ClubsOpenView), OperationGroup.Clubs);

    // Tournaments: every call names its player by the connection alone; a sign-in naming another is refused.
    public static readonly ServiceOperation<TournamentSignInRequest, TournamentUser> TournamentSignIn = new(400, nameof(TournamentSignIn), OperationGroup.Tournaments, RateClass.Login);
    /// <summary>
    /// Needs no body, since the player comes from the connection. It answers the same record as the
    /// sign-in, so a client can refresh its user without signing in again.
    /// </summary>
    public static readonly ServiceOperation<NoBody, TournamentUser> TournamentSynchronize = new(401, nameof(TournamentSynchronize), OperationGroup.Tournaments);
    /// <summary>
    /// Answers the whole user, so the client can replace its copy instead of patching the name.
    /// </summary>
    public static readonly ServiceOperation<ChangeNickRequest, TournamentUser> TournamentChangeNick = new(402, nameof(TournamentChangeNick), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<GetTournamentsRequest, TournamentList> TournamentGetTournaments = new(403, nameof(TournamentGetTournaments), OperationGroup.Tournaments);
    public static readonly ServiceOperation<GetTournamentRequest, TournamentRecord> TournamentGetTournament = new(404, nameof(TournamentGetTournament), OperationGroup.Tournaments);
    /// <summary>
    /// Answers the same page record as TournamentGetMatches (417); the two differ in what the
    /// request asks by.
    /// </summary>
    public static readonly ServiceOperation<GetPhaseMatchesRequest, TournamentMatchPage> TournamentGetPhaseMatches = new(405, nameof(TournamentGetPhaseMatches), OperationGroup.Tournaments);
    public static readonly ServiceOperation<GetPhaseScoresRequest, TournamentScorePage> TournamentGetPhaseScores = new(406, nameof(TournamentGetPhaseScores), OperationGroup.Tournaments);
    public static readonly ServiceOperation<NoBody, TournamentServerTime> TournamentGetServerTime = new(407, nameof(TournamentGetServerTime), OperationGroup.Tournaments);
    public static readonly ServiceOperation<NoBody, TournamentGameSettings> TournamentGetGameSettings = new(408, nameof(TournamentGetGameSettings), OperationGroup.Tournaments);
    /// <summary>
    /// Not an account call despite its name: it answers a TournamentRecord and falls under
    /// PropertyWrite, not Login.
    /// </summary>
    public static readonly ServiceOperation<SignUpRequest, TournamentRecord> TournamentSignUp = new(409, nameof(TournamentSignUp), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<CreatePartyCodeRequest, PartyCodeResult> TournamentCreatePartyCode = new(410, nameof(TournamentCreatePartyCode), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<PartyInviteRequest, PartyInviteResult> TournamentInviteToParty = new(411, nameof(TournamentInviteToParty), OperationGroup.Tournaments, RateClass.PropertyWrite);
    /// <summary>
    /// Answers the list record that declining an invitation also returns.
    /// </summary>
    public static readonly ServiceOperation<NoBody, TournamentNotificationList> TournamentGetNotifications = new(412, nameof(TournamentGetNotifications), OperationGroup.Tournaments);
    /// <summary>
    /// Shares its answer with joining by code (415), so both ways into a party can be handled
    /// alike.
    /// </summary>
    public static readonly ServiceOperation<AcceptPartyInviteRequest, JoinPartyAnswer> TournamentAcceptPartyInvite = new(413, nameof(TournamentAcceptPartyInvite), OperationGroup.Tournaments, RateClass.PropertyWrite);
    /// <summary>
    /// Answers a notification list rather than a party, so the client needs no second call to
    /// TournamentGetNotifications after declining.
    /// </summary>
    public static readonly ServiceOperation<DeclinePartyInviteRequest, TournamentNotificationList> TournamentDeclinePartyInvite = new(414, nameof(TournamentDeclinePartyInvite), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<JoinPartyRequest, JoinPartyAnswer> TournamentJoinPartyByCode = new(415, nameof(TournamentJoinPartyByCode), OperationGroup.Tournaments, RateClass.PropertyWrite);
    /// <summary>
    /// Has its own answer record, unlike the two ways of joining, which share JoinPartyAnswer.
    /// </summary>
    public static readonly ServiceOperation<RemovePartyMemberRequest, RemoveMemberAnswer> TournamentRemovePartyMember = new(416, nameof(TournamentRemovePartyMember), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<GetMatchesRequest, TournamentMatchPage> TournamentGetMatches = new(417, nameof(TournamentGetMatches), OperationGroup.Tournaments);
    /// <summary>
    /// Carries no rate class, and neither does TournamentConfirmReady, unlike most tournament calls
    /// that change something.
    /// </summary>
    public static readonly ServiceOperation<MatchPresenceRequest, TournamentMatch> TournamentReportMatchPresence = new(418, nameof(TournamentReportMatchPresence), OperationGroup.Tournaments);
    public static readonly ServiceOperation<ConfirmReadyRequest, TournamentRecord> TournamentConfirmReady = new(419, nameof(TournamentConfirmReady), OperationGroup.Tournaments);
    /// <summary>
    /// The numbers jump from here to 430, which leaves 421 to 429 free before the game-session
    /// calls.
    /// </summary>
    public static readonly ServiceOperation<GetSeasonProfileRequest, TournamentSeasonProfile> TournamentGetSeasonProfile = new(420, nameof(TournamentGetSeasonProfile), OperationGroup.Tournaments);

    // A match's games: made and counted by the service; a submission may carry a replay record.
    public static readonly ServiceOperation<CreateGameSessionRequest, TournamentGameSession> TournamentCreateGameSession = new(430, nameof(TournamentCreateGameSession), OperationGroup.Tournaments, RateClass.PropertyWrite);
    /// <summary>
    /// Falls under the same rate as creating a session, so one played game counts twice against
    /// PropertyWrite.
    /// </summary>
    public static readonly ServiceOperation<SubmitGameSessionRequest, SubmitGameSessionResult> TournamentSubmitGameSession = new(431, nameof(TournamentSubmitGameSession), OperationGroup.Tournaments, RateClass.PropertyWrite);
    public static readonly ServiceOperation<GetGameSessionsRequest, TournamentGameSessionList> TournamentGetGameSessions = new(432, nameof(TournamentGetGameSessions), OperationGroup.Tournaments);
    /// <summary>
    /// Replays have a call of their own and answer a TournamentReplay, separate from the session
    /// list of 432.
    /// </summary>
    public static readonly ServiceOperation<DownloadReplayRequest, TournamentReplay> TournamentDownloadReplay = new(433, nameof(TournamentDownloadReplay), OperationGroup.Tournaments);
    /// <summary>
    /// Limited as a PropertyWrite although its name suggests a read, unlike the session list and
    /// replay download, which have no rate.
    /// </summary>
    public static readonly ServiceOperation<WatchMatchRequest, TournamentMatchRoom> TournamentWatchMatch = new(434, nameof(TournamentWatchMatch), OperationGroup.Tournaments, RateClass.PropertyWrite);

    /// <summary>Every operation by its kind.</summary>
    public static IReadOnlyDictionary<ushort, ServiceOperation> ByKind { get; } = typeof(ServiceOperations)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(field => typeof(ServiceOperation).IsAssignableFrom(field.FieldType))
        .Select(field => (ServiceOperation)field.GetValue(null)!)
        .ToDictionary(operation => operation.Kind);
}
