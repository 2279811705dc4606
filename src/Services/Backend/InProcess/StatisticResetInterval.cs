namespace Quillon.Services.Backend.InProcess;

/// <summary>When a statistic starts a new version in which every player begins again at nothing.</summary>
public enum StatisticResetInterval
{
    Never = 0,
    Day = 1,
    Week = 2,
    Month = 3,
}
