namespace Quillon.Services.Backend;

/// <summary>Reports another player for the operator to look at; the reporter is always the session's player.</summary>
public sealed record ReportPlayerRequest
{
    public required string ReporteeId { get; init; }
    public string? Comment { get; init; }

    /// <summary>When given, must be the session's own id.</summary>
    public string? PlayFabId { get; init; }
}
