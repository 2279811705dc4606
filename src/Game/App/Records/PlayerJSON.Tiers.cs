/*
 * Turns trophies, results and season numbers into a matchmaking tier, a trophy rank and VIP
 * status. GetTrophyTier adjusts one champion's trophies and passes them to TrophyToTrophyTier,
 * which applies the win-ratio gates and then the number of players online. Rank and progress both
 * read _rankThresholds. VIP status compares vipPass with trophyLbVer, and GiveVip sets the former
 * without saving the record.
 */
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.App.Records;

// Matchmaking tiers, trophy ranks and the VIP season test.
public partial class PlayerJSON
{
    public int GetTrophyTier(int champion)
    {
        if (!InRange(champion))
        {
            return TrophyToTrophyTier(0);
        }

        int trophies = TrophiesField(champion);
        // A strong account is lifted on a middling champion: 700 trophies count as 1000 when the
        // total is 12000.
        if (trophies < 1000 && trophies >= 500 && GetTotalTrophies() >= 10000)
        {
            trophies = 1000;
        }

        return TrophyToTrophyTier(trophies);
    }

    public int TrophyToTrophyTier(int count)
    {
        var team = Darevev.Services.Team;
        // A valid, connected party skips the ratio and minimum-win gates below.
        bool inParty = team is not null && team.IsConnected && team.IsValid;
        if (!inParty)
        {
            // Ties do not count; with no games the ratio is not a number and both ratio tests fail.
            float ratio = (float)totalWins / (totalWins + totalLosses);
            // With 2 wins and 8 losses the ratio is 0.2, so this test decides before the remote
            // ones.
            if (totalLosses > 4 && ratio < 0.3f)
            {
                return TROPHY_TIER_TROLL;
            }

            var remote = RemoteConfigSoccer.Instance;
            if (totalLosses >= 1 && ratio < remote.GetMinWinPercentage())
            {
                return TROPHY_TIER_FTUE;
            }

            if (totalWins < remote.GetMinWinsForRealMatchmaking())
            {
                return TROPHY_TIER_FTUE;
            }
        }

        int serverCount = team?.ServerPlayerCount ?? -1;
        // -1 means the team service gave no count, so the realtime count is used, or 0 without
        // that service.
        int online = serverCount != -1 ? serverCount : Darevev.Services.Realtime?.CountOfPlayers ?? 0;
        if (count >= 1000 && online > 599)
        {
            return 1000;
        }

        if (count < 150)
        {
            return count < -5 ? TROPHY_TIER_TROLL : -5;
        }

        // Reached from 150 up: 1200 trophies with 400 online give 150, not 1000.
        return online >= 300 ? 150 : -5;
    }

    /// <summary>
    /// Counts the thresholds reached: 25 passes 0, 10 and 20, giving rank 3; a negative count gives
    /// 0.
    /// </summary>
    public int GetTrophyRank(int count)
    {
        int rank = 0;
        foreach (int threshold in _rankThresholds)
        {
            if (threshold <= count)
            {
                rank++;
            }
        }

        return rank;
    }

    /// <summary>
    /// The share of the way to the next threshold: 25 lies between 20 and 40, giving 5 / 20 = 0.25.
    /// </summary>
    public float GetTrophyRankProgress(int count)
    {
        if (count < 0)
        {
            return 0f;
        }

        for (int i = 1; i < _rankThresholds.Length; i++)
        {
            if (_rankThresholds[i] > count)
            {
                int previous = _rankThresholds[i - 1];
                return (float)(count - previous) / (_rankThresholds[i] - previous);
            }
        }

        return 1f;
    }

    /// <summary>A new record (pass 0, season 0) counts as VIP until the first season number arrives.</summary>
    public bool IsVip() => vipPass >= trophyLbVer;

    /// <summary>
    /// Within the last eight days the pass also covers season trophyLbVer + 1.
    /// </summary>
    public void GiveVip() => vipPass = trophyLbVer + (VipPurchaseIncludesNextSeason() ? 1 : 0);

    public bool VipPurchaseIncludesNextSeason()
    {
        try
        {
            return TimeUntilLeaderboardReset.GetTimeUntilNextReset().TotalDays <= 8;
        }
        catch (Exception error)
        {
            GameLog.Error("PlayerJSON.VipPurchaseIncludesNextSeason(): " + error.Message);
            // Without a reset time the purchase covers the current season alone.
            return false;
        }
    }
}
