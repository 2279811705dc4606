using System.Globalization;
using Quillon.Game.App.Records;

namespace Quillon.Game.Progression;

public class SeasonCompletePanel
{
    /// <summary>Trophies a player keeps into a new season; also where plausible trophy totals end.</summary>
    public const int MAX_TROPHIES_KEPT = 10000;

    /// <summary>No champion is lowered below this at a season's start.</summary>
    public const int MIN_TROPHIES_PER_BATTLER = 500;

    /// <summary>
    /// Lowers the champions' trophies one at a time, in turn, never below <see cref="MIN_TROPHIES_PER_BATTLER"/>,
    /// until the total is at most <see cref="MAX_TROPHIES_KEPT"/>; saves the record. Answers what went wrong, or
    /// nothing.
    /// </summary>
    public static string SetTrophyCountsForNewSeason()
    {
        var player = PlayerJSON.Instance;
        int total = player.GetTotalTrophies();
        while (total > MAX_TROPHIES_KEPT)
        {
            bool lowered = false;
            for (int champion = 0; champion < ChampionInfo.TotalChampions() && total > MAX_TROPHIES_KEPT; champion++)
            {
                if (player.GetTrophies(champion) > MIN_TROPHIES_PER_BATTLER)
                {
                    player.AddTrophies(champion, -1, false);
                    total--;
                    lowered = true;
                }
            }

            if (!lowered)
            {
                break;
            }
        }

        player.SaveToPlayerPrefs(true, false, false);
        player.SubmitLeaderboardStatsToPlayFab();
        return total > MAX_TROPHIES_KEPT
            ? "SetTrophyCountsForNewSeason: " + total.ToString(CultureInfo.InvariantCulture) + " trophies stay above " + MAX_TROPHIES_KEPT.ToString(CultureInfo.InvariantCulture) + ": every champion is at " + MIN_TROPHIES_PER_BATTLER.ToString(CultureInfo.InvariantCulture) + " or below"
            : string.Empty;
    }
}
