namespace Quillon.Services.Backend;

/// <summary>How many more players the reporter may report today.</summary>
public sealed record ReportPlayerResult(int SubmissionsRemaining);
