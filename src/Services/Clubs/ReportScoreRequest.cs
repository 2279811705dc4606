namespace Quillon.Services.Clubs;

/// <summary>The player's score on one board; the service keeps the last one reported.</summary>
public sealed record ReportScoreRequest
{
    public required string LeaderboardId { get; init; }
    public required int Score { get; init; }
    public required string AppVersion { get; init; }
}
