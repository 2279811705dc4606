/*
 * Compares trophies, cash, gold and upgrades with limits from RecordChecks.Current, and keeps the
 * paired values those tests rely on. AddTrophies and ApplyReward update checkSum2 and
 * totalGoldCollected2 alongside the plain totals. SubmitLeaderboardStatsToPlayFab uses the trophy
 * verdict to choose the leaderboard.
 */
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.App.Records;

// Consistency values and plausibility tests that tell an honestly earned record from an edited one.
public partial class PlayerJSON
{
    public bool ValidTrophyCount()
    {
        var checks = RecordChecks.Current;
        long total = GetTotalTrophies();
        // The long operand keeps this product from overflowing int.
        long expected = total * checks.TrophyMultiplier;
        // One match is enough: a value close to the expected one, the unset marker, or a total
        // below the season's kept maximum.
        return Math.Abs(checkSum2 - expected) < checks.TrophyTolerance
            || checkSum2 == checks.UnsetMarker
            || total < SeasonCompletePanel.MAX_TROPHIES_KEPT;
    }

    public bool ValidCashCount() => cash < RecordChecks.Current.CashCeiling;

    public bool ValidGoldCount()
    {
        var checks = RecordChecks.Current;
        long ceiling = (long)totalGoldCollected + checks.GoldMargin;
        // A zero pair has not been started, so the ceiling alone decides.
        if (totalGoldCollected2 == 0 && gold < ceiling)
        {
            return true;
        }

        if (Math.Abs(totalGoldCollected2 - (long)totalGoldCollected * checks.GoldPairMultiplier) > checks.GoldPairTolerance)
        {
            return false;
        }

        return gold < ceiling && gold >= checks.GoldWindowLow && gold <= checks.GoldWindowHigh;
    }

    public bool ValidUpgrades()
    {
        var checks = RecordChecks.Current;
        // Enough wins make any upgrade level plausible, so the champions are not counted.
        if (totalWins + totalWins_Tournament >= checks.UpgradeWinThreshold)
        {
            return true;
        }

        int highlyUpgraded = 0;
        for (int i = 0; i < ChampionInfo.TotalChampions(); i++)
        {
            if (GetUpgradeLevel(i) > checks.HighLevel)
            {
                highlyUpgraded++;
            }
        }

        return highlyUpgraded < checks.HighLevelChampionLimit;
    }

    public void SubmitLeaderboardStatsToPlayFab()
    {
        var client = PlayFabManager.instance;
        // Without a backend client nothing is sent or queued here.
        if (client is null)
        {
            return;
        }

        int total = GetTotalTrophies();
        var stat = ValidTrophyCount() ? PlayFabManager.LeaderboardStat.NumTrophiesSeason : PlayFabManager.LeaderboardStat.Cheaters;
        client.UpdateStat(PlayFabManager.GetLeaderboardName(stat), total);
        if (Startup.GameHost.Storage.GetInt("NFT") == 1)
        {
            client.UpdateStat(PlayFabManager.GetLeaderboardName(PlayFabManager.LeaderboardStat.NumTrophiesSeasonNFT), total);
        }
    }

    /// <summary>
    /// Must run after the trophy field has changed: the first branch seeds from a total that
    /// already includes amount, so going from 100 to 130 seeds 130 times the multiplier.
    /// </summary>
    private void UpdateTrophyCheckSum(int amount)
    {
        int multiplier = RecordChecks.Current.TrophyMultiplier;
        if (checkSum2 < 1)
        {
            checkSum2 = GetTotalTrophies() * multiplier;
        }
        else
        {
            checkSum2 += amount * multiplier;
        }
    }

    private void AddCollectedGold(int amount)
    {
        int multiplier = RecordChecks.Current.GoldPairMultiplier;
        // Raised before the pair is seeded, so the seed includes this amount; a started pair grows
        // by the same amount times the multiplier.
        totalGoldCollected += amount;
        if (totalGoldCollected2 == 0)
        {
            totalGoldCollected2 = totalGoldCollected * multiplier;
        }
        else
        {
            totalGoldCollected2 += amount * multiplier;
        }
    }
}
