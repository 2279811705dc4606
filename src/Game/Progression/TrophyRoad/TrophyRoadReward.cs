using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Resources;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>One step of the trophy road: its requirement, its fill and, on a reached step next in line, the claim.</summary>
public class TrophyRoadReward : Component
{
    /// <summary>Requirements whose claim has its own analytics event beside the general one.</summary>
    public static IReadOnlyList<int> MilestoneRequirements { get; } = [5, 10, 20, 100, 500, 2000, 5000];

    public BarFillBox? barFillBox;
    public Label? trophyReq;
    public SceneObject? reachedPointIcon;
    public SceneObject? claimButton;

    /// <summary>The prize pictures by kind; a kind without its own shows the game bag.</summary>
    public Template? gameBagPrize, mediumBagPrize, largeBagPrize, cashPrize, upgradePointsPrize, battlerPrize;

    /// <summary>Where the prize picture is placed.</summary>
    public Transform? prizeHolder;

    /// <summary>The prize picture of the last set-up.</summary>
    public TrophyRoadRewardPrize? prize;
    public TrophyRoadDisplay? trophyRoadDisplay;
    public TrophyRoadReward? nextTrophyRoadReward;
    public int rewardAmount;
    public RewardOpener.RewardType rewardType;
    public int reqTrophies;
    public float fillPct;
    public bool updateLatestClaimed;

    /// <summary>The step's number on the road.</summary>
    public int step;

    public void Setup(TrophyRoadDisplay? display, string descTerm, int amount, int req, float fill, RewardOpener.RewardType rewType, int rewNum,
        bool showClaimButton, TrophyRoadReward? next, bool updateLatestClaimedRew)
    {
        trophyRoadDisplay = display;
        nextTrophyRoadReward = next;
        rewardAmount = amount;
        rewardType = rewType;
        reqTrophies = req;
        step = rewNum;
        updateLatestClaimed = updateLatestClaimedRew;
        fillPct = fill;
        if (trophyReq is not null) trophyReq.Text = req.ToString(CultureInfo.InvariantCulture);
        barFillBox?.SetFillPercentage(fill);
        reachedPointIcon?.SetActive(fill >= 1f);
        ToggleClaimButton(showClaimButton);
        ShowPrize(rewType, descTerm);
    }

    /// <summary>Shows or hides the claim button; a step not yet reached keeps it as its template has it.</summary>
    public void ToggleClaimButton(bool show)
    {
        if (fillPct >= 1f)
        {
            claimButton?.SetActive(show);
        }
    }

    /// <summary>Places the prize picture of the kind and labels it: the translation of a known term, else the label as it is ("x50", a champion's name).</summary>
    public void ShowPrize(RewardOpener.RewardType type, string descTerm)
    {
        var template = type switch
        {
            RewardOpener.RewardType.Cash => cashPrize,
            RewardOpener.RewardType.UpgradePoints => upgradePointsPrize,
            RewardOpener.RewardType.NewChampion => battlerPrize,
            RewardOpener.RewardType.AllStarBag => mediumBagPrize,
            RewardOpener.RewardType.MvpBag => largeBagPrize,
            _ => gameBagPrize,
        };
        if (prize is { IsAlive: true })
        {
            SceneObject.Destroy(prize.SceneObject);
        }

        prize = template is null || prizeHolder is null ? null : Engine.Resources.Instantiate(template, prizeHolder).GetComponent<TrophyRoadRewardPrize>();
        prize?.UpdateDisplay(descTerm);
        if (type == RewardOpener.RewardType.NewChampion)
        {
            prize?.SetChamp((Champions.ChampionInfo.Character)rewardAmount);
        }
    }

    public bool IsClaimable => claimButton is { ActiveSelf: true } && fillPct >= 1f;

    public void ClaimOnClick()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        var player = PlayerJSON.Instance;
        player.GiveRewards(rewardType, rewardAmount);
        if (updateLatestClaimed)
        {
            player.latestClaimedTrophyRoadReq = reqTrophies;
            player.SaveToPlayerPrefs(true, false, false);
        }

        claimButton?.SetActive(false);
        RewardOpener.Instance?.OpenRewards();
        if (updateLatestClaimed && nextTrophyRoadReward is { fillPct: >= 1f } next)
        {
            next.ToggleClaimButton(true);
        }

        var parameters = GetLoggingVars();
        if (MilestoneRequirements.Contains(reqTrophies))
        {
            AnalyticsManager.Instance.LogEvent("CLAIMED_TROPHYTRACK_" + reqTrophies.ToString(CultureInfo.InvariantCulture), parameters);
        }

        AnalyticsManager.Instance.LogEvent("CLAIMED_TROPHYTRACK", parameters);
    }

    public static string[] GetLoggingVars() => EconomyAnalytics.Parameters();
}
