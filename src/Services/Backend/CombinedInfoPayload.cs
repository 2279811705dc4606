namespace Quillon.Services.Backend;

/// <summary>
/// The sections a login answer carries. A section that was not asked for is null; callers treat null as empty.
/// </summary>
public sealed record CombinedInfoPayload
{
    public IReadOnlyDictionary<string, int>? UserVirtualCurrency { get; init; }
    public IReadOnlyList<ItemInstance>? UserInventory { get; init; }
    public IReadOnlyDictionary<string, UserDataRecord>? UserReadOnlyData { get; init; }
    public IReadOnlyList<ItemInstance>? CharacterInventories { get; init; }
    public IReadOnlyList<StatisticValue>? PlayerStatistics { get; init; }
    public IReadOnlyDictionary<string, string>? TitleData { get; init; }
    public UserAccountInfo? AccountInfo { get; init; }
    public IReadOnlyDictionary<string, UserDataRecord>? UserData { get; init; }
    public PlayerProfile? PlayerProfile { get; init; }
}
