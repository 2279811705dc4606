using System.Collections;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression.Champions;
using Zozaz;

namespace Quillon.Game.Progression;

/// <summary>
/// One champion's details: name, model, attack and recovery, trophies with their rank, upgrade level, strength points
/// with the upgrade control and the attribute list. The same panel sits inside every champion tile, on the details
/// screen and on the reveals; on a panel that counts the last match's trophies the count plays once after a win.
/// </summary>
public class CharacterDetails : Component
{
    public const string UnlockInTrophyTrackTerm = "Unlock in Trophy Track";
    public const string OpenBagsToUnlockTerm = "Open Bags to Unlock";
    public const string RankUpTrigger = "ScaleUpMinimal";
    public const float SecondsBeforeTally = 0.75f;
    public const float SecondsBetweenTallySteps = 0.12f;

    /// <summary>The last trophy change, shown on the champion details.</summary>
    public static ref int trophiesWon => ref trophiesWonRun.Value;
    private static readonly RunLocal<int> trophiesWonRun = new();

    public Player? player;

    /// <summary>The menu's stand for <see cref="player"/>: it makes the figure view and poses it.</summary>
    public ChampionPreview? preview;
    public bool showCurrentChampion;
    public bool isOnlinePlayer;
    public CountUpText? stat_Recovery;
    public CountUpText? stat_Attack;
    public Label? champName;
    public Label? rankNum;
    public Label? trophyCount;
    public Label? upgradeLevel;
    public ProgressBar? trophyRankProgressBar;
    public UpgradePointsBar? upgradePointsBar;
    public BattlerAttributesDisplay? battlerAttributesDisplay;
    public SceneObject? selectButton;
    public SceneObject? upgradeButton;
    public SceneObject? upgradeLevelBox;
    public SceneObject? rankBar;
    public SceneObject? upgradeBox;
    public SceneObject? lockedBar;
    public LocalizedText? lockedMessage;
    public bool tallyUpTrophies;

    private ChampionInfo.Character champion;

    public ChampionInfo.Character Champion => champion;

    /// <summary>Whether the last match's trophies are being counted up now.</summary>
    public bool Tallying { get; private set; }

    /// <summary>Called after every set-up, for the screens around the panel (the customise panel follows the champion shown).</summary>
    public event Action<ChampionInfo.Character>? ChampionShown;

    protected override void OnEnable()
    {
        if (showCurrentChampion)
        {
            SetChampion(PlayerJSON.Instance.currentChampion);
        }
    }

    public void SetChampion(ChampionInfo.Character c) => SetChampion(c, isLocal: true, isTeammate: false);

    public void SetChampion(ChampionInfo.Character c, bool isLocal, bool isTeammate)
    {
        var record = PlayerJSON.Instance;
        SetChampion(c, record.GetTrophies((int)c), record.GetUpgradeLevel((int)c), record.GetSkin((int)c), string.Empty, isLocal, isTeammate);
    }

    public void SetChampion(ChampionInfo.Character champ, int trophyCount, int upgradeLevelNum, int skin, string jubilation, bool isLocal, bool isTeammate)
    {
        GameLog.Info("CharacterDetails.SetChampion(" + champ + "," + trophyCount.ToString(CultureInfo.InvariantCulture) + ","
            + upgradeLevelNum.ToString(CultureInfo.InvariantCulture) + ")");
        champion = champ;
        battlerAttributesDisplay?.SetChamp(champ);
        if (stat_Recovery is not null)
        {
            float recovery = ChampionInfo.GetChampRecovery(champ, upgradeLevelNum);
            float attack = ChampionInfo.GetChampAttack(champ, upgradeLevelNum);
            stat_Recovery.CountUp(recovery, recovery, false);
            stat_Attack?.CountUp(attack, attack, false);
        }

        if (champName is not null)
        {
            champName.Text = ChampionInfo.GetChampName(champ);
        }

        if (tallyUpTrophies && trophiesWon > 0)
        {
            StartRoutine(TallyUpProgressBar(trophyCount));
        }
        else
        {
            ShowTrophiesAndRank(trophyCount, null);
        }

        if (upgradeLevel is not null)
        {
            upgradeLevel.Text = upgradeLevelNum.ToString(CultureInfo.InvariantCulture);
        }

        upgradePointsBar?.SetChampion(champ);
        bool unlocked = PlayerJSON.Instance.IsUnlocked((int)champ) || isOnlinePlayer;
        lockedBar?.SetActive(!unlocked);
        foreach (var shown in new[] { selectButton, upgradeButton, upgradeLevelBox, rankBar, upgradeBox })
        {
            shown?.SetActive(unlocked);
        }

        if (!unlocked && lockedMessage is not null)
        {
            lockedMessage.Term = PlayerJSON.Instance.IsInTrophyRoad((int)champ) ? UnlockInTrophyTrackTerm : OpenBagsToUnlockTerm;
        }

        if (preview is not null)
        {
            preview.Show(champ, skin, jubilation, isLocal, isTeammate);
            player = preview.figure;
        }
        else
        {
            player?.SetChampionVisual(champ, skin, jubilation, isLocal, isTeammate);
        }
        ChampionShown?.Invoke(champ);
    }

    /// <summary>Shows the count, its rank and the progress towards the next rank; answers the rank.</summary>
    public int ShowTrophiesAndRank(int count, string? animTrigger)
    {
        int rank = PlayerJSON.Instance.GetTrophyRank(count);
        if (rankNum is not null)
        {
            rankNum.Text = rank.ToString(CultureInfo.InvariantCulture);
        }

        // Past the last rank there is no next one to go to: the record's progress is then full.
        trophyRankProgressBar?.SetProgress(PlayerJSON.Instance.GetTrophyRankProgress(count), 1f, animTrigger);
        if (trophyCount is not null)
        {
            trophyCount.Text = count.ToString(CultureInfo.InvariantCulture);
        }

        return rank;
    }

    public IEnumerator TallyUpProgressBar(int total)
    {
        Tallying = true;
        int tally = total - trophiesWon;
        int rank = ShowTrophiesAndRank(tally, null);
        yield return new WaitSeconds(SecondsBeforeTally);
        while (tally < total)
        {
            tally = Math.Min(total, tally + 1);
            MatchSounds.Play(static s => s.noAmmo_lazer, 0.6f);
            int reached = ShowTrophiesAndRank(tally, RankUpTrigger);
            if (reached > rank)
            {
                rank = reached;
                MatchSounds.Play(static s => s.trumpet_chime_2, 0.4f);
                MatchSounds.Play(static s => s.applause, 0.4f);
            }

            yield return new WaitSeconds(SecondsBetweenTallySteps);
        }

        trophiesWon = 0;
        Tallying = false;
    }

    /// <summary>The upgrade control bought a level: the two stats count from the old level to the new.</summary>
    public void CompletedUpgrade()
    {
        int level = PlayerJSON.Instance.GetUpgradeLevel((int)champion);
        stat_Recovery?.CountUp(ChampionInfo.GetChampRecovery(champion, level - 1), ChampionInfo.GetChampRecovery(champion, level), true);
        stat_Attack?.CountUp(ChampionInfo.GetChampAttack(champion, level - 1), ChampionInfo.GetChampAttack(champion, level), false);
        if (upgradeLevel is not null)
        {
            upgradeLevel.Text = level.ToString(CultureInfo.InvariantCulture);
        }

        if (PlayerJSON.Instance.IsFullyUpgraded((int)champion))
        {
            MatchSounds.Play(static s => s.trumpetRiff, 0.25f);
        }
    }

    public void SelectChampion()
    {
        var record = PlayerJSON.Instance;
        record.currentChampion = champion;
        record.SaveToPlayerPrefs(true, false, false);
    }

    public void GoToDetailsScreen()
    {
        MatchSounds.Play(static s => s.select, 0.3f);
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.CharacterDetails);
        MainUiManager.Live?.characterDetailsMain?.SetChampion(champion);
    }

    public void HideChampName() => champName?.SceneObject.SetActive(false);
}
