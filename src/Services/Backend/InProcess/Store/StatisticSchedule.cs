namespace Quillon.Services.Backend.InProcess.Store;

/// <summary>When a versioned statistic next starts over: the next UTC day, Monday or first of the month.</summary>
internal static class StatisticSchedule
{
    public static DateTime? NextReset(StatisticResetInterval interval, DateTime afterUtc)
    {
        var day = afterUtc.Date;
        return interval switch
        {
            StatisticResetInterval.Day => day.AddDays(1),
            StatisticResetInterval.Week => day.AddDays(((int)DayOfWeek.Monday - (int)day.DayOfWeek + 7) % 7 is 0 ? 7 : ((int)DayOfWeek.Monday - (int)day.DayOfWeek + 7) % 7),
            StatisticResetInterval.Month => new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1),
            _ => null,
        };
    }
}
