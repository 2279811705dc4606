/*
 * Fills a label with one career value of the player whose profile is shown. OnEnable takes the
 * record from ViewProfile.ShownRecord and passes it with statType to Text, which picks the fields
 * and formats them. A record that changes while the widget stays enabled does not reach the label
 * until the next enable.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend.Profiles;

/// <summary>One career value of the shown player, read each time it is shown.</summary>
public partial class TotalStat : Component
{
    public Label? value;
    public StatType statType;

    protected override void OnEnable()
    {
        if (value is not null)
        {
            value.Text = Text(ViewProfile.ShownRecord, statType);
        }
    }

    /// <summary>
    /// Works from its two arguments alone, so it needs no live widget; a type without an arm of its
    /// own gives an empty text instead of throwing.
    /// </summary>
    public static string Text(PlayerJSON p, StatType type) => type switch
    {
        StatType.record => Record(p.totalWins, p.totalLosses, p.totalTies),
        StatType.totalWins => Number(p.totalWins),
        StatType.totalLosses => Number(p.totalLosses),
        StatType.totalTies => Number(p.totalTies),
        StatType.totalMvps => Number(p.totalMvps),
        StatType.currentWinStreak => Number(p.currentWinStreak),
        StatType.bestWinStreak => Number(p.bestWinStreak),
        StatType.totalPoints => Number(p.totalPoints),
        StatType.totalCompletedPasses => Number(p.totalCompletedPasses),
        StatType.totalInterceptions => Number(p.totalInterceptions),
        StatType.totalAssists => Number(p.totalAssists),
        StatType.totalTackles => Number(p.totalTackles),
        StatType.totalTimesTackled => Number(p.totalTimesTackled),
        StatType.totalSecondsDefending => VxUtils.GetTimeFromSeconds(p.totalSecondsDefending, true),
        StatType.tournamentRecord => Record(p.totalWins_Tournament, p.totalLosses_Tournament, p.totalTies_Tournament),
        StatType.tournamentTotalMvps => Number(p.totalMvps_Tournament),
        StatType.tournamentRecordCurSeason => Record(p.totalWins_TourSeason, p.totalLosses_TourSeason, p.totalTies_TourSeason) + "\nMVPs: " + Number(p.totalMvps_TourSeason),
        _ => string.Empty,
    };

    /// <summary>
    /// Order is wins, losses, ties: 12, 3 and 1 give "12-3-1".
    /// </summary>
    private static string Record(int wins, int losses, int ties) => Number(wins) + "-" + Number(losses) + "-" + Number(ties);

    /// <summary>
    /// The invariant culture keeps the text independent of the device's language, and no group
    /// separators are added: 12500 gives "12500".
    /// </summary>
    private static string Number(int number) => number.ToString(CultureInfo.InvariantCulture);
}
