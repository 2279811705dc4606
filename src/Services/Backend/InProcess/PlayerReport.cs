namespace Quillon.Services.Backend.InProcess;

/// <summary>One stored report, as the operator reads it.</summary>
public sealed record PlayerReport(string ReporterId, string ReporteeId, string? Comment, DateTime ReportedUtc);
