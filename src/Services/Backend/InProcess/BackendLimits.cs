namespace Quillon.Services.Backend.InProcess;

/// <summary>
/// How much one request and one player may store. Beyond a limit the request is refused whole with
/// DataLengthExceeded or TooManyEntries, naming the limit and the value, and nothing is written.
/// </summary>
public sealed record BackendLimits
{
    public int MaxUserDataKeyLength { get; init; } = 128;

    /// <summary>Large enough for the whole player record and the collectibles answer.</summary>
    public int MaxUserDataValueLength { get; init; } = 300_000;

    public int MaxUserDataEntriesPerWrite { get; init; } = 10;
    public int MaxUserDataKeysPerPlayer { get; init; } = 500;
    public int MaxStatisticNameLength { get; init; } = 64;
    public int MaxStatisticsPerUpdate { get; init; } = 25;
    public int MaxDisplayNameLength { get; init; } = 25;
    public int MaxIdentityLength { get; init; } = 100;
    public int MaxEmailLength { get; init; } = 254;
    public int MinPasswordLength { get; init; } = 6;
    public int MaxPasswordLength { get; init; } = 100;
    public int MinUsernameLength { get; init; } = 3;
    public int MaxUsernameLength { get; init; } = 20;
    public int MaxKeysPerRead { get; init; } = 100;

    /// <summary>The 512th friend is refused: the chat's presence list follows at most 511.</summary>
    public int MaxFriends { get; init; } = 511;

    public int MaxLeaderboardRows { get; init; } = 100;

    /// <summary>Live device tokens per account; a new one drops the oldest.</summary>
    public int MaxDeviceTokensPerAccount { get; init; } = 10;

    public int MaxDeviceTokenLength { get; init; } = 100;

    /// <summary>E-mail lookups one session may make in any hour.</summary>
    public int MaxEmailLookupsPerHour { get; init; } = 30;

    /// <summary>Players one reporter may report per UTC day.</summary>
    public int MaxReportsPerDay { get; init; } = 10;

    public int MaxReportCommentLength { get; init; } = 200;

    public int MaxGroupNameLength { get; init; } = 40;
    public int MaxGroupMembers { get; init; } = 100;

    /// <summary>Entities one profile request or one removal may name.</summary>
    public int MaxEntitiesPerRequest { get; init; } = 100;

    public static BackendLimits Default { get; } = new();
}
