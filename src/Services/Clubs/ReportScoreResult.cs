/*
 * Reports that a score was kept; without data, one instance is enough.
 */
namespace Quillon.Services.Clubs;

public sealed record ReportScoreResult
{
    public static ReportScoreResult Instance { get; } = new();
}
