/*
 * Names the career value a TotalStat label shows: the widget keeps one member in its statType
 * field, and TotalStat.Text switches on it to choose the record fields and their format.
 */
namespace Quillon.Game.Backend.Profiles;

public partial class TotalStat
{
    public enum StatType
    {
        record = 0,
        totalWins = 1,
        totalLosses = 2,
        totalTies = 3,
        totalMvps = 4,
        currentWinStreak = 5,
        bestWinStreak = 6,
        totalPoints = 7,
        totalCompletedPasses = 8,
        totalInterceptions = 9,
        totalAssists = 10,
        totalTackles = 11,
        totalTimesTackled = 12,
        totalSecondsDefending = 13,
        tournamentRecord = 14,
        tournamentTotalMvps = 15,
        tournamentPoints = 16,
        tournamentRecordCurSeason = 17,
    }
}
