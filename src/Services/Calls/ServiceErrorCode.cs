namespace Quillon.Services.Calls;

/// <summary>
/// The error codes every service of ours answers with. The game's retry logic keys on
/// <see cref="ServerFailedToStart"/> and <see cref="ServiceUnavailable"/> as "no connection", so a future network
/// client maps transport failures to <see cref="ServiceUnavailable"/>; <see cref="InternalServerError"/> is a
/// service that was reached and failed, retried too but told as what it is.
/// Numbers never change once released; names are what logs and analytics show.
/// </summary>
public static class ServiceErrorCode
{
    public const int AccountNotFound = 1001;
    public const int InvalidEmailAddress = 1005;
    public const int EmailAddressNotAvailable = 1006;
    public const int InvalidPassword = 1008;
    public const int AccountAlreadyLinked = 1011;
    public const int ServerFailedToStart = 1057;
    public const int InternalServerError = 1110;
    public const int ServiceUnavailable = 1123;
    public const int UsersAlreadyFriends = 1183;

    public const int InvalidParams = 1200;
    public const int InvalidTitleId = 1202;
    public const int NotAuthenticated = 1203;
    public const int SessionExpired = 1204;
    public const int NotAuthorized = 1205;
    public const int DataLengthExceeded = 1206;
    public const int TooManyEntries = 1207;
    public const int StatisticNotFound = 1208;
    public const int ItemNotFound = 1209;
    public const int NoRemainingUses = 1210;
    public const int InvalidDisplayName = 1211;
    public const int InvalidEmailOrPassword = 1212;
    public const int SocialLoginUnavailable = 1213;
    public const int UsernameNotAvailable = 1214;
    public const int InvalidUsername = 1215;
    public const int InvalidIdentity = 1216;
    public const int CurrencyNotFound = 1217;
    public const int IdentityNotLinked = 1218;

    /// <summary>The unlink would leave the account with no identity and no e-mail login, so nothing could reach it again.</summary>
    public const int LastWayIn = 1219;

    /// <summary>A rate or count limit was reached; the message always names the limit.</summary>
    public const int OverLimit = 1220;

    public const int NotFriends = 1221;
    public const int GroupNotFound = 1222;

    /// <summary>A player belongs to at most one group.</summary>
    public const int AlreadyInGroup = 1223;

    /// <summary>No live invitation or application: never made, already used, or older than its lifetime.</summary>
    public const int GroupRequestNotFound = 1224;

    public const int GroupNameNotAvailable = 1225;

    /// <summary>A statistic update beyond what play could have earned since the last one, or outside the statistic's bounds.</summary>
    public const int StatisticChangeRefused = 1230;

    /// <summary>No coupon, code or receipt of that name serves this account: never made, another's, or past its time.</summary>
    public const int InvalidOrExpired = 1231;

    /// <summary>The account already took this reward or code; nothing was granted again.</summary>
    public const int AlreadyClaimed = 1232;

    /// <summary>The account does not meet the reward's rule (no recovery identity, no place in a finished season).</summary>
    public const int NotEligible = 1233;

    public const int RemoteConfigurationUnreadable = 1300;
    public const int RemoteConfigurationThrottled = 1301;
    public const int NoContactEmailAddressFound = 1325;

    public const int AnalyticsWriteFailed = 1400;
    public const int AnalyticsNotStarted = 1401;
    public const int EmailRecipientBlocked = 1427;

    public const int BackendStoreUnreadable = 1500;
    public const int BackendStoreNewerSchema = 1501;
    public const int OperatorDataUnreadable = 1502;

    public const int NotAllowed = 1600;
    public const int NotConnected = 1601;
    public const int RoomNotFound = 1602;
    public const int RoomFull = 1603;
    public const int RoomClosed = 1604;
    public const int RoomNameTaken = 1605;
    public const int NoMatchingRoom = 1606;
    public const int NotInRoom = 1607;
    public const int AlreadyInRoom = 1608;
    public const int PropertyConflict = 1609;
    public const int UnknownRegion = 1610;
    public const int AlreadyConnected = 1611;

    public const int NotSubscribed = 1700;
    public const int ChannelFull = 1701;

    /// <summary>A subscription that only joins found no such channel (a party code that names no party).</summary>
    public const int ChannelNotFound = 1702;

    public const int MalformedMessage = 1800;

    /// <summary>A connection went over one of its rates (property writes, publishes, private messages, room operations, subscriptions).</summary>
    public const int RateLimited = 1801;

    /// <summary>A message of a kind the host does not serve.</summary>
    public const int UnknownOperation = 1802;

    /// <summary>The backend has more password checks under way than it takes; the call did nothing and may be made again shortly.</summary>
    public const int ServerBusy = 1803;

    /// <summary>No tournament, phase or match of that id (or none the caller may see).</summary>
    public const int TournamentNotFound = 1900;

    /// <summary>The backend account has no tournament user yet and the sign-in did not ask to make one.</summary>
    public const int TournamentUserNotFound = 1901;

    /// <summary>The tournament does not take this sign-up now (closed, full, invitation only, already signed up).</summary>
    public const int SignUpRefused = 1902;

    /// <summary>The advert client's SDK key is not one it takes; nothing was initialised.</summary>
    public const int AdvertSdkKeyInvalid = 1950;

    /// <summary>An advert call before the client was initialised.</summary>
    public const int AdvertNotInitialized = 1951;

    /// <summary>An advert unit id the service does not know.</summary>
    public const int AdvertUnitUnknown = 1952;

    /// <summary>No advert to give for the unit right now (a load failed or a show found none ready).</summary>
    public const int AdvertNoFill = 1953;

    private static readonly Dictionary<int, string> Names = new()
    {
        [InvalidEmailAddress] = nameof(InvalidEmailAddress),
        [EmailAddressNotAvailable] = nameof(EmailAddressNotAvailable),
        [InvalidPassword] = nameof(InvalidPassword),
        [AccountAlreadyLinked] = nameof(AccountAlreadyLinked),
        [ServerFailedToStart] = nameof(ServerFailedToStart),
        [InternalServerError] = nameof(InternalServerError),
        [ServiceUnavailable] = nameof(ServiceUnavailable),
        [UsersAlreadyFriends] = nameof(UsersAlreadyFriends),
        [InvalidParams] = nameof(InvalidParams),
        [AdvertSdkKeyInvalid] = nameof(AdvertSdkKeyInvalid),
        [AdvertNotInitialized] = nameof(AdvertNotInitialized),
        [AdvertUnitUnknown] = nameof(AdvertUnitUnknown),
        [AdvertNoFill] = nameof(AdvertNoFill),
        [AccountNotFound] = nameof(AccountNotFound),
        [InvalidTitleId] = nameof(InvalidTitleId),
        [NotAuthenticated] = nameof(NotAuthenticated),
        [SessionExpired] = nameof(SessionExpired),
        [NotAuthorized] = nameof(NotAuthorized),
        [DataLengthExceeded] = nameof(DataLengthExceeded),
        [TooManyEntries] = nameof(TooManyEntries),
        [StatisticNotFound] = nameof(StatisticNotFound),
        [ItemNotFound] = nameof(ItemNotFound),
        [NoRemainingUses] = nameof(NoRemainingUses),
        [InvalidDisplayName] = nameof(InvalidDisplayName),
        [InvalidEmailOrPassword] = nameof(InvalidEmailOrPassword),
        [SocialLoginUnavailable] = nameof(SocialLoginUnavailable),
        [UsernameNotAvailable] = nameof(UsernameNotAvailable),
        [InvalidUsername] = nameof(InvalidUsername),
        [InvalidIdentity] = nameof(InvalidIdentity),
        [CurrencyNotFound] = nameof(CurrencyNotFound),
        [IdentityNotLinked] = nameof(IdentityNotLinked),
        [LastWayIn] = nameof(LastWayIn),
        [OverLimit] = nameof(OverLimit),
        [NotFriends] = nameof(NotFriends),
        [GroupNotFound] = nameof(GroupNotFound),
        [AlreadyInGroup] = nameof(AlreadyInGroup),
        [GroupRequestNotFound] = nameof(GroupRequestNotFound),
        [GroupNameNotAvailable] = nameof(GroupNameNotAvailable),
        [StatisticChangeRefused] = nameof(StatisticChangeRefused),
        [InvalidOrExpired] = nameof(InvalidOrExpired),
        [AlreadyClaimed] = nameof(AlreadyClaimed),
        [NotEligible] = nameof(NotEligible),
        [RemoteConfigurationUnreadable] = nameof(RemoteConfigurationUnreadable),
        [RemoteConfigurationThrottled] = nameof(RemoteConfigurationThrottled),
        [NoContactEmailAddressFound] = nameof(NoContactEmailAddressFound),
        [AnalyticsWriteFailed] = nameof(AnalyticsWriteFailed),
        [AnalyticsNotStarted] = nameof(AnalyticsNotStarted),
        [EmailRecipientBlocked] = nameof(EmailRecipientBlocked),
        [BackendStoreUnreadable] = nameof(BackendStoreUnreadable),
        [BackendStoreNewerSchema] = nameof(BackendStoreNewerSchema),
        [OperatorDataUnreadable] = nameof(OperatorDataUnreadable),
        [NotAllowed] = nameof(NotAllowed),
        [NotConnected] = nameof(NotConnected),
        [RoomNotFound] = nameof(RoomNotFound),
        [RoomFull] = nameof(RoomFull),
        [RoomClosed] = nameof(RoomClosed),
        [RoomNameTaken] = nameof(RoomNameTaken),
        [NoMatchingRoom] = nameof(NoMatchingRoom),
        [NotInRoom] = nameof(NotInRoom),
        [AlreadyInRoom] = nameof(AlreadyInRoom),
        [PropertyConflict] = nameof(PropertyConflict),
        [UnknownRegion] = nameof(UnknownRegion),
        [AlreadyConnected] = nameof(AlreadyConnected),
        [NotSubscribed] = nameof(NotSubscribed),
        [ChannelFull] = nameof(ChannelFull),
        [ChannelNotFound] = nameof(ChannelNotFound),
        [MalformedMessage] = nameof(MalformedMessage),
        [RateLimited] = nameof(RateLimited),
        [UnknownOperation] = nameof(UnknownOperation),
        [ServerBusy] = nameof(ServerBusy),
        [TournamentNotFound] = nameof(TournamentNotFound),
        [TournamentUserNotFound] = nameof(TournamentUserNotFound),
        [SignUpRefused] = nameof(SignUpRefused),
    };

    /// <summary>The symbolic name of a code; codes we do not know read as "Error" plus the number.</summary>
    public static string NameOf(int code) => Names.TryGetValue(code, out var name) ? name : "Error" + code.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The codes the game treats as a missing connection and retries.</summary>
    public static bool IsConnectionProblem(int code) => code is ServerFailedToStart or ServiceUnavailable;

    /// <summary>
    /// The service was reached but failed or was too busy to answer: worth asking again later, but not to be told
    /// to the player as a missing connection.
    /// </summary>
    public static bool IsServerFault(int code) => code is InternalServerError or ServerBusy;

    public static IReadOnlyCollection<int> Known => Names.Keys;
}
