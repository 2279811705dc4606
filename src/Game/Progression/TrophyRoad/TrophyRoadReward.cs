using System.Globalization;
using Quillon.Engine.Objects;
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
    public Label? prizeLabel;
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

    /// <summary>The prize's label: the translation of a known term, else the label as it is ("x50", a champion's name).</summary>
    public void ShowPrize(RewardOpener.RewardType type, string descTerm)
    {
        if (prizeLabel is null)
        {
            return;
        }

        var localization = Engine.Localization;
        prizeLabel.Text = localization.TryTranslate(descTerm, out var text) ? text : descTerm;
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
