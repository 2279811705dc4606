namespace Quillon.Services.Backend.InProcess;

/// <summary>How a submitted value combines with the stored one.</summary>
public enum StatisticAggregation
{
    Last = 0,
    Sum = 1,
    Max = 2,
    Min = 3,
}
