namespace Quillon.Services.Backend;

/// <summary>
/// A page of a public statistic's leaderboard, highest value first. Without <see cref="Version"/> the current
/// version; a version that never existed answers no rows. Profiles only when <see cref="ProfileConstraints"/> is given.
/// </summary>
public sealed record GetLeaderboardRequest
{
    public required string StatisticName { get; init; }
    public int StartPosition { get; init; }
    public required int MaxResultsCount { get; init; }
    public ProfileConstraints? ProfileConstraints { get; init; }
    public int? Version { get; init; }
}
