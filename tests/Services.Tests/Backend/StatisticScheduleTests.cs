/*
 * Checks the pure calculation of when a statistic next resets, given an interval and a moment in
 * UTC, with no backend involved.
 */
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Backend.InProcess.Store;

namespace Quillon.Services.Tests.Backend;

public sealed class StatisticScheduleTests
{
    /// <summary>
    /// Days end at midnight, weeks at midnight before Monday and months on the first. A time that
    /// is itself a boundary moves on to the following one: Monday 2025-03-17 at 00:00 gives
    /// 2025-03-24. The December rows cover the change of year.
    /// </summary>
    [Theory]
    [InlineData(StatisticResetInterval.Day, "2025-03-14T12:00:00", "2025-03-15T00:00:00")]
    [InlineData(StatisticResetInterval.Day, "2025-12-31T23:59:59", "2026-01-01T00:00:00")]
    [InlineData(StatisticResetInterval.Week, "2025-03-14T12:00:00", "2025-03-17T00:00:00")]
    [InlineData(StatisticResetInterval.Week, "2025-03-17T00:00:00", "2025-03-24T00:00:00")]
    [InlineData(StatisticResetInterval.Week, "2025-03-16T23:00:00", "2025-03-17T00:00:00")]
    [InlineData(StatisticResetInterval.Month, "2025-03-14T12:00:00", "2025-04-01T00:00:00")]
    [InlineData(StatisticResetInterval.Month, "2025-12-01T00:00:00", "2026-01-01T00:00:00")]
    public void The_next_reset_is_the_next_boundary_strictly_after_the_time(StatisticResetInterval interval, string after, string expected)
    {
        // Parsing leaves the kind unspecified, so it is set to UTC without shifting the hours. The
        // invariant culture keeps the rows readable under any machine setting.
        var next = StatisticSchedule.NextReset(interval, DateTime.SpecifyKind(DateTime.Parse(after, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc));

        Assert.Equal(DateTime.SpecifyKind(DateTime.Parse(expected, System.Globalization.CultureInfo.InvariantCulture), DateTimeKind.Utc), next);
    }

    [Fact]
    public void A_statistic_that_never_resets_has_no_next_reset() =>
        Assert.Null(StatisticSchedule.NextReset(StatisticResetInterval.Never, DateTime.UtcNow));
}
