using System.Globalization;
using System.Text;
using System.Text.Json;
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// The season-end modal: the finished season's number, the player's final rank and trophies and the reward for
/// that rank. Claiming asks the backend for the reward (it knows the rank and grants the bags once), then trims
/// the trophies to the season cap, the trimmed ones becoming legacy trophies, offers the VIP pass to a player
/// without one, tells the backend and reloads the menus.
/// </summary>
public class SeasonCompletePanel : Component
{
    /// <summary>Trophies a player keeps into a new season; also where plausible trophy totals end.</summary>
    public const int MAX_TROPHIES_KEPT = 10000;

    /// <summary>No champion is lowered below this at a season's start.</summary>
    public const int MIN_TROPHIES_PER_BATTLER = 500;

    public const string LayoutName = "modals/season-complete";
    public const string RewardsFile = "season-rewards.json";
    public const string HeadingTerm = "Season 123 Complete!";
    public const string DidntResetKey = "TROPHIES_DIDNT_RESET";
    public const string ResetLogKey = "trophyLbVer";
    public const string ClaimRetryTerm = "No connection: try the claim again in a moment";

    /// <summary>How many passes over the champions the trim may take before it gives up.</summary>
    public const int PassBudget = 99999;

    private const int LogLimit = 3000;

    private static ref IReadOnlyList<SeasonReward>? _rewards => ref _rewardsRun.Value;
    private static readonly RunLocal<IReadOnlyList<SeasonReward>?> _rewardsRun = new();

    public Label? headingText;
    public Label? rankText;
    public Label? trophyCountText;
    public SceneObject? legacyTrophiesBox;
    public Label? legacyTrophiesEarnedAmount;
    public Label? trophiesConvertedAmount;
    public Label? prizeText;
    public int rewardAmount;
    public RewardOpener.RewardType rewardType;
    public SceneObject? claimButton;

    private bool _claiming;

    /// <summary>The reward of each range of final ranks, by rising upper bound; the last has none.</summary>
    public sealed record SeasonReward(int? UpToRank, RewardOpener.RewardType Type, int Amount);

    public static IReadOnlyList<SeasonReward> Rewards
    {
        get => _rewards ??= LoadRewards(GameHost.ReadAppData(RewardsFile));
        set => _rewards = value;
    }

    /// <summary>The reward of a final rank (position + 1); a rank below 1 counts as the first.</summary>
    public static SeasonReward RewardFor(int rank) =>
        Rewards.First(reward => reward.UpToRank is not { } upTo || rank <= upTo);

    public static IReadOnlyList<SeasonReward> LoadRewards(string json)
    {
        using var document = JsonDocument.Parse(json);
        if (!document.RootElement.TryGetProperty("ranks", out var ranks) || ranks.ValueKind != JsonValueKind.Array || ranks.GetArrayLength() == 0)
        {
            throw new InvalidDataException("SeasonCompletePanel: \"ranks\" of " + RewardsFile + " must be a list of rewards");
        }

        var list = new List<SeasonReward>();
        foreach (var entry in ranks.EnumerateArray())
        {
            int? upTo = entry.TryGetProperty("upTo", out var bound) ? bound.GetInt32() : null;
            string typeName = entry.GetProperty("type").GetString() ?? string.Empty;
            if (!Enum.TryParse<RewardOpener.RewardType>(typeName, out var type) || type is not (RewardOpener.RewardType.GameBag or RewardOpener.RewardType.AllStarBag or RewardOpener.RewardType.MvpBag))
            {
                throw new InvalidDataException("SeasonCompletePanel: " + RewardsFile + " names the reward \"" + typeName + "\", not a bag");
            }

            list.Add(new SeasonReward(upTo, type, entry.GetProperty("amount").GetInt32()));
        }

        if (list[^1].UpToRank is not null || list.Take(list.Count - 1).Any(r => r.UpToRank is null))
        {
            throw new InvalidDataException("SeasonCompletePanel: only the last reward of " + RewardsFile + " may be open-ended, and it must be");
        }

        return list;
    }

    public static SceneObject Build(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(LayoutName, parent, parent.Engine);
        var panel = root.AddComponent<SeasonCompletePanel>();
        panel.headingText = LayoutLibrary.Get<Label>(root, "Panel/Heading");
        panel.rankText = LayoutLibrary.Get<Label>(root, "Panel/Results/Rank/Value");
        panel.trophyCountText = LayoutLibrary.Get<Label>(root, "Panel/Results/Trophies/Value");
        panel.prizeText = LayoutLibrary.Get<Label>(root, "Panel/Prize");
        panel.legacyTrophiesBox = LayoutLibrary.Node(root, "Panel/Legacy");
        panel.trophiesConvertedAmount = LayoutLibrary.Get<Label>(root, "Panel/Legacy/Converted");
        panel.legacyTrophiesEarnedAmount = LayoutLibrary.Get<Label>(root, "Panel/Legacy/Earned");
        panel.claimButton = LayoutLibrary.Node(root, "Panel/Claim");
        LayoutLibrary.Get<Button>(root, "Panel/Claim").OnClick.AddListener(panel.ClaimOnClick);
        return root;
    }

    /// <summary>The number of the season that just ended: the version before the current one, less the title's offset.</summary>
    public static int FinishedSeasonNumber(PlayerJSON player) =>
        player.trophyLbVer - GameHost.Storage.GetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET) - 1;

    protected override void OnEnable()
    {
        _claiming = false;
        claimButton?.SetActive(true);
        var player = PlayerJSON.Instance;
        int rank = player.trophyLbCompletedPos + 1;
        var reward = RewardFor(rank);
        rewardType = reward.Type;
        rewardAmount = reward.Amount;
        var localization = GameHost.Localization;
        Set(rankText, "#" + rank.ToString(CultureInfo.InvariantCulture));
        Set(trophyCountText, player.trophyLbCompletedTrophyCount.ToString(CultureInfo.InvariantCulture));
        Set(prizeText, localization.Translate(RewardTypeName(rewardType)) + " x" + rewardAmount.ToString(CultureInfo.InvariantCulture));

        int offset = GameHost.Storage.GetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET);
        int season = FinishedSeasonNumber(player);
        GameLog.Info("TROPHY_LB_OFFSET: " + offset.ToString(CultureInfo.InvariantCulture));
        Set(headingText, localization.Translate(HeadingTerm).Replace("123", season.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).ToUpperInvariant());
        ResetTournamentStats();

        // A season before the first counted one has nothing to show or claim.
        if (season < 1)
        {
            player.trophyLbCompletedShowResults = false;
            player.SaveToPlayerPrefs(true, false, false);

            // Closed once the menus have finished showing it.
            CallLater(static () => MainUiManager.Live?.ShowModal(MainUiModal.None), 0f);
            return;
        }

        int excess = player.GetTotalTrophies() - MAX_TROPHIES_KEPT;
        Set(trophiesConvertedAmount, "-" + excess.ToString(CultureInfo.InvariantCulture));
        Set(legacyTrophiesEarnedAmount, "+" + excess.ToString(CultureInfo.InvariantCulture));
        legacyTrophiesBox?.SetActive(excess > 0);
    }

    // The bags' names as the reveal screens call them.
    private static string RewardTypeName(RewardOpener.RewardType type) => type switch
    {
        RewardOpener.RewardType.MvpBag => "Large Bag",
        RewardOpener.RewardType.AllStarBag => "Medium Bag",
        _ => "Game bag",
    };

    public static void ResetTournamentStats()
    {
        var player = PlayerJSON.Instance;
        player.totalWins_TourSeason = 0;
        player.totalLosses_TourSeason = 0;
        player.totalTies_TourSeason = 0;
        player.totalMvps_TourSeason = 0;
    }

    /// <summary>
    /// Asks the backend for the season's reward; the season ends for the record only once the backend has
    /// answered, so a claim without a connection can simply be tapped again.
    /// </summary>
    public void ClaimOnClick()
    {
        if (_claiming)
        {
            return;
        }

        MatchSounds.Play(static s => s.select, 0.3f);
        claimButton?.SetActive(false);
        _claiming = true;
        SeasonRewardClaim.Send(PlayerJSON.Instance, answer =>
        {
            if (answer == RewardAnswer.ConnectionProblem)
            {
                ClaimRefused();
                return;
            }

            // Granted, claimed before (the record was not saved after it) or no place in the season: the season
            // ends all the same, and what was granted comes in through the inventory.
            ClaimAccepted();
        });
    }

    private void ClaimRefused()
    {
        GameLog.Info("SeasonCompletePanel: the season reward could not be claimed now");
        if (!IsAlive)
        {
            return;
        }

        _claiming = false;
        claimButton?.SetActive(true);
        HoverMessage.Show(GameHost.Localization.Translate(ClaimRetryTerm));
    }

    private void ClaimAccepted()
    {
        try
        {
            var player = PlayerJSON.Instance;
            ResetTournamentStats();
            string log = SetTrophyCountsForNewSeason();
            player.trophyLbCompletedShowResults = false;

            if (!player.IsVip())
            {
                player.open_vipPromo = true;
            }

            int total = player.GetTotalTrophies();
            if (total > MAX_TROPHIES_KEPT)
            {
                PlayerPrefsHelper.SetString(DidntResetKey, "count:" + total.ToString(CultureInfo.InvariantCulture) + " " + log, true, PlayFabManager.UserDataPermission.Public);
            }

            PlayerPrefsHelper.SetString(ResetLogKey, "reset: " + player.trophyLbVer.ToString(CultureInfo.InvariantCulture) + " log: " + log, true, PlayFabManager.UserDataPermission.Public);
            player.SaveToPlayerPrefs(true, false, false);
        }
        catch (Exception error)
        {
            AnalyticsManager.Instance.LogEvent("ERROR_SeasonCompletePanel", GetLoggingVars(error));
        }

        if (IsAlive)
        {
            CallLater(ReloadMainUI, 0.25f);
        }
    }

    public void ReloadMainUI() => MainUiManager.Live?.ShowModalThenReloadMain(MainUiModal.None);

    public static string[] GetLoggingVars(Exception error)
    {
        var player = PlayerJSON.Instance;
        return
        [
            "Exception:" + error.Message,
            "connection:" + VxUtils.GetConnectionType(),
            "totalWinsMilestone:" + Stats.Instance.GetTotalWinsMilestone().ToString(CultureInfo.InvariantCulture),
            "totalWins:" + player.totalWins.ToString(CultureInfo.InvariantCulture),
            "totalTrophies:" + player.GetTotalTrophies().ToString(CultureInfo.InvariantCulture),
            "currentChampion:" + player.currentChampion,
        ];
    }

    /// <summary>
    /// Lowers the champions' trophies one at a time, in turn, never below <see cref="MIN_TROPHIES_PER_BATTLER"/>,
    /// until the total is at most <see cref="MAX_TROPHIES_KEPT"/>, within a budget of passes; the trophies taken
    /// become legacy trophies. Saves, submits the new total and answers a log of the trim.
    /// </summary>
    public static string SetTrophyCountsForNewSeason()
    {
        var player = PlayerJSON.Instance;
        int excess = player.GetTotalTrophies() - MAX_TROPHIES_KEPT;
        int budget = PassBudget;
        var log = new StringBuilder();
        while (player.GetTotalTrophies() > MAX_TROPHIES_KEPT)
        {
            budget--;
            if (budget < 0)
            {
                break;
            }

            for (int champion = 0; champion < ChampionInfo.TotalChampions(); champion++)
            {
                if (player.GetTotalTrophies() <= MAX_TROPHIES_KEPT)
                {
                    break;
                }

                try
                {
                    if (player.GetTrophies(champion) > MIN_TROPHIES_PER_BATTLER)
                    {
                        player.AddTrophies(champion, -1, false);
                    }
                }
                catch (Exception error)
                {
                    GameLog.Error("SeasonCompletePanel.SetTrophyCountsForNewSeason(): " + error.Message);
                    log.Append("ERROR: ").Append(error.Message);
                }
            }
        }

        string text = log.Length > LogLimit + 1 ? log.ToString(0, LogLimit) : log.ToString();
        text += " TRIES: " + budget.ToString(CultureInfo.InvariantCulture) + " legacyTrophiesEarned: " + excess.ToString(CultureInfo.InvariantCulture);

        // The road's steps above the new total are to be claimed again as they are reached.
        int total = player.GetTotalTrophies();
        if (player.latestClaimedTrophyRoadReq > MAX_TROPHIES_KEPT && player.latestClaimedTrophyRoadReq >= total)
        {
            player.latestClaimedTrophyRoadReq = total - 1;
        }

        if (excess > 0)
        {
            player.totalLegacyTrophies += excess;
        }

        player.SaveToPlayerPrefs(true, false, false);
        player.SubmitLeaderboardStatsToPlayFab();
        return text;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null)
        {
            label.Text = text;
        }
    }
}
