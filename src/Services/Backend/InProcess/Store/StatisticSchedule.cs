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
            StatisticResetInterval.Week => day.AddDays(DaysToNextMonday(day.DayOfWeek)),
            StatisticResetInterval.Month => new DateTime(day.Year, day.Month, 1, 0, 0, 0, DateTimeKind.Utc).AddMonths(1),
            _ => null,
        };
    }

    // A Monday itself waits for the following Monday: the reset lies strictly after the given time's day.
    private static int DaysToNextMonday(DayOfWeek day) => ((int)DayOfWeek.Monday - (int)day + 6) % 7 + 1;
}
