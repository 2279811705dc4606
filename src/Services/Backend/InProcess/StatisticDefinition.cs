namespace Quillon.Services.Backend.InProcess;

/// <summary>A statistic the title keeps; one that is not public (a cheat marker) is never shown to other players.</summary>
public sealed record StatisticDefinition(string Name, StatisticAggregation Aggregation, StatisticResetInterval ResetInterval, bool IsPublic = true)
{
    /// <summary>Who may write it and by how much; a statistic without a rule is the server's alone.</summary>
    public StatisticWriteRule WriteRule { get; init; } = StatisticWriteRule.ServerOnly;
}
