namespace Quillon.Services.Backend;

/// <summary>The sections a login answer should carry besides the session itself.</summary>
public sealed record CombinedInfoRequest
{
    public bool GetUserVirtualCurrency { get; init; }
    public bool GetUserInventory { get; init; }
    public bool GetUserReadOnlyData { get; init; }
    public bool GetCharacterInventories { get; init; }
    public bool GetCharacterList { get; init; }
    public bool GetPlayerStatistics { get; init; }
    public bool GetTitleData { get; init; }
    public bool GetUserAccountInfo { get; init; }
    public bool GetUserData { get; init; }
    public bool GetPlayerProfile { get; init; }
    public ProfileConstraints? ProfileConstraints { get; init; }

    /// <summary>Every section the game's logins ask for: all but the character list, profile with locations and statistics.</summary>
    public static CombinedInfoRequest Everything { get; } = new()
    {
        GetUserVirtualCurrency = true,
        GetUserInventory = true,
        GetUserReadOnlyData = true,
        GetCharacterInventories = true,
        GetPlayerStatistics = true,
        GetTitleData = true,
        GetUserAccountInfo = true,
        GetUserData = true,
        GetPlayerProfile = true,
        ProfileConstraints = new ProfileConstraints { ShowDisplayName = true, ShowLocations = true, ShowStatistics = true },
    };
}
