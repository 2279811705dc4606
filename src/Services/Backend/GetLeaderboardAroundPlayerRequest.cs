namespace Quillon.Services.Backend;

/// <summary>
/// The rows around one player (the session's own player when <see cref="PlayFabId"/> is empty), at most
/// <see cref="MaxResultsCount"/>, with the player's row among them. A player without a value gets no rows.
/// </summary>
public sealed record GetLeaderboardAroundPlayerRequest
{
    public string? PlayFabId { get; init; }
    public required string StatisticName { get; init; }
    public required int MaxResultsCount { get; init; }
    public ProfileConstraints? ProfileConstraints { get; init; }
    public int? Version { get; init; }
}
