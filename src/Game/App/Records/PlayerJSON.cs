/*
 * Holds the player's progress, balances and account data, with the in-memory operations on them.
 * Rewards pass through two stages: QueueReward books them in the open_ fields, and ApplyReward
 * later adds an opened one to the balances, points or unlock flags. Per-champion values sit in
 * numbered fields, which the ref-returning switch methods at the end reach by index, usually after
 * an InRange check. GiveRewards and SaveRewards save the record themselves; after the other
 * changes, such as AddTrophies or IncreaseUpgradeLevel, the caller must save.
 */
using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;

namespace Quillon.Game.App.Records;

/// <summary>
/// The player's persistent record. Its public fields are its stored form: each is written under its
/// own name, in this order, so the order of the declarations below is part of the saved data.
/// </summary>
public partial class PlayerJSON
{
    /// <summary>
    /// The storage key for loading, saving and setting aside an unreadable record. With a different
    /// key, LoadFromPlayerPrefs would find no text for existing players and start a new record.
    /// </summary>
    public const string playerPref = "PLAYER_JSON";
    /// <summary>
    /// Returned by TrophyToTrophyTier for a poor win ratio after more than four losses, or for a
    /// trophy count below -5. It is a marker rather than a trophy amount.
    /// </summary>
    public const int TROPHY_TIER_TROLL = -9999;
    /// <summary>
    /// Returned when the remote win-percentage or minimum-win gate is not met; like the value
    /// above, it cannot be confused with the ordinary tiers -5, 150 and 1000.
    /// </summary>
    public const int TROPHY_TIER_FTUE = -1234;

    /// <summary>
    /// Together with the next list this splits the indices 0 to 17 without overlap. IsInTrophyRoad
    /// reads this one and GetNumNonTrophyRoadLockedChampions the other, so a champion that changes
    /// sides must be moved in both.
    /// </summary>
    private static readonly int[] TrophyRoadChampions = [1, 3, 7, 10, 13];
    private static readonly int[] NonTrophyRoadChampions = [0, 2, 4, 5, 6, 8, 9, 11, 12, 14, 15, 16, 17];

    /// <summary>
    /// The zero member is what a new record starts with, so reordering the numbers would change the
    /// initial loginStatus.
    /// </summary>
    public enum LoginStatus
    {
        Success = 0,
        Failed = 1,
        InProgress = 2,
        LoggedOut = 3,
    }

    public enum LoginMethod
    {
        Custom = 0,
        Email = 1,
        Facebook = 2,
    }

    public int buildNumAtFirstLaunch;
    /// <summary>
    /// Besides feeding the win ratio, a first win opens the upload gate in Save; until then a
    /// record without practices stays local unless an account is being cleared.
    /// </summary>
    public int totalWins;
    public int totalLosses;
    public int totalTies;
    public int totalPractices;
    public int totalCustomGames;
    /// <summary>
    /// Not part of the matchmaking ratio, but ValidUpgrades adds it to totalWins.
    /// </summary>
    public int totalWins_Tournament;
    public int totalLosses_Tournament;
    public int totalTies_Tournament;
    public int totalWins_TourSeason;
    public int totalLosses_TourSeason;
    public int totalTies_TourSeason;
    public int totalPoints;
    public int totalOwnGoals;
    public int totalCompletedPasses;
    public int totalInterceptions;
    public int totalAssists;
    public int totalTackles;
    public int totalTimesTackled;
    public int totalSecondsDefending;
    public int totalMvps;
    public int currentWinStreak;
    public int bestWinStreak;
    public int totalMvps_Tournament;
    public int totalMvps_TourSeason;
    public int totalLegacyTrophies;
    /// <summary>
    /// The season number that vipPass is compared with: VIP lasts while vipPass is at least this
    /// value, so raising it can end VIP.
    /// </summary>
    public int trophyLbVer;
    public bool trophyLbStartNew;
    public int trophyLbCompletedPos;
    public int trophyLbCompletedTrophyCount;
    public bool trophyLbCompletedShowResults;
    public int vipPass;
    public int tournamentLbVer;
    public int trophiesIfLoss;
    public int latestClaimedTrophyRoadReq;
    public int luckChipsCollectedForBattler;
    public int luckChipsReqForBattler;
    /// <summary>
    /// From here on, the open_ fields hold rewards waiting to be opened. ApplyReward does not
    /// reduce them, so its caller must clear what it opened, preferably in the same save, or the
    /// reward stays pending.
    /// </summary>
    public int open_cash;
    public int open_gold;
    public int open_gameBag;
    public int open_allStarBag;
    public int open_mvpBag;
    public int open_upgradePoints;
    /// <summary>
    /// A single slot, not a sum: queuing a second champion before the first is opened replaces it.
    /// </summary>
    public ChampionInfo.Character open_champ;
    public bool open_vipPromo;
    public string open_cusItem_logo = string.Empty;

    /// <summary>Backend inventory items whose consume was asked for and whose reward is not booked yet.</summary>
    public List<InventoryConsume> consumingItems = new();

    /// <summary>
    /// Consumed inventory units whose reward is booked (the instance id and the uses it had left), newest last, so an
    /// answer seen twice, or one that arrives after a restart, books once.
    /// </summary>
    public List<string> bookedItemConsumes = new();
    public string playFabId = string.Empty;
    public string playFabResultId = string.Empty;
    /// <summary>
    /// Treated as a credential: when a load problem mentions this field or playFabRootId,
    /// ReportUnreadableMember logs a fixed text instead of the stored value.
    /// </summary>
    public string playFabLoginId = string.Empty;
    public string clanId = string.Empty;
    public string clanName = string.Empty;
    public string clanPlayerId = string.Empty;
    public string playFabRootId = string.Empty;
    public int activeDeviceAccount;
    public bool unlink;
    public LoginStatus loginStatus;
    public LoginMethod loginMethod;
    public string username = string.Empty;
    public string usernameVip = string.Empty;
    public string country = string.Empty;
    /// <summary>
    /// Its icon is blanked on each load, so code that shows the flag must not rely on a stored
    /// picture.
    /// </summary>
    public FlagHolder.FlagDetails customCountryFlag = new();
    public int usernameNumChanges;
    public int flagNumChanges;
    public bool tournamentNotification;
    public int notifCount;
    public ChampionInfo.Character currentChampion;
    public string latestPartyCode = string.Empty;
    public int lastOpenedVersion;
    public bool acceptedTosAndPp;
    public bool claimedGold_Twitch;
    public bool claimedGold_Twitter;
    public bool claimedGold_Insta;
    public bool claimedGold_Discord;
    public ChampionInfo.Character battlerOnSale;
    public int battlerOnSaleDay;
    public int upgradePointsOnSale;
    public int upgradePointsOnSaleDay;
    public int freeItemDay;
    public int freeItemNum;
    public int freeItemVipNum;
    public int saleItemDay;
    public int saleItem2Day;
    public int saleItemNum;
    public int saleItem2Num;
    public int sessions;
    public bool completedTutorial;
    public double adRev;
    public int totalIntAds;
    public int totalRewAds;
    public int totalGameBagsOpened;
    public int totalGameBags;
    public int totalAllStarBags;
    public int totalMvpBags;
    public int totalTournamentScreenViews;
    public int totalChatConfigScreenViews;
    public int totalMatchHistoryScreenViews;
    /// <summary>
    /// Lifetime gold gained through ApplyReward. It sets the ceiling for gold in ValidGoldCount, so
    /// gold granted without passing through there does not raise that ceiling.
    /// </summary>
    public int totalGoldCollected;
    /// <summary>
    /// The multiplied partner of totalGoldCollected; zero means it has not been started, and
    /// AddCollectedGold then seeds it from the whole total.
    /// </summary>
    public int totalGoldCollected2;
    public int totalFreeItemsCollected;
    public int totalFreeItemsVipCollected;
    public int totalPartyGamesStarted_new;
    public int totalPartyGamesCompleted;
    /// <summary>
    /// Follows the sum of all champion trophies times a multiplier. Changing a trophy field without
    /// UpdateTrophyCheckSum makes the two drift apart, and ValidTrophyCount may then fail.
    /// </summary>
    public int checkSum2;
    public int totalWinsWhenInvalidated;
    public string invalidatedReasons = string.Empty;
    public int cash;
    public int gold;
    public int tokens;
    public int availableTokens;
    public int timeStampOfLastTokenRecharge;
    public bool usedPrizeCode_Twitch;
    public bool usedPrizeCode_Jorp;
    public string lastUsedPrizeCode = string.Empty;
    /// <summary>
    /// One field per champion index. Adding a champion takes a new field in each of the four
    /// groups, a case in each switch below, and a higher bound in InRange and in the loops that
    /// stop at 18.
    /// </summary>
    public int champ00_trophies;
    public int champ01_trophies;
    public int champ02_trophies;
    public int champ03_trophies;
    public int champ04_trophies;
    public int champ05_trophies;
    public int champ06_trophies;
    public int champ07_trophies;
    public int champ08_trophies;
    public int champ09_trophies;
    public int champ10_trophies;
    public int champ11_trophies;
    public int champ12_trophies;
    public int champ13_trophies;
    public int champ14_trophies;
    public int champ15_trophies;
    public int champ16_trophies;
    public int champ17_trophies;
    /// <summary>
    /// Stored from zero, while GetUpgradeLevel answers from one: a stored 0 is level 1.
    /// </summary>
    public int champ00_upgradeLevel;
    public int champ01_upgradeLevel;
    public int champ02_upgradeLevel;
    public int champ03_upgradeLevel;
    public int champ04_upgradeLevel;
    public int champ05_upgradeLevel;
    public int champ06_upgradeLevel;
    public int champ07_upgradeLevel;
    public int champ08_upgradeLevel;
    public int champ09_upgradeLevel;
    public int champ10_upgradeLevel;
    public int champ11_upgradeLevel;
    public int champ12_upgradeLevel;
    public int champ13_upgradeLevel;
    public int champ14_upgradeLevel;
    public int champ15_upgradeLevel;
    public int champ16_upgradeLevel;
    public int champ17_upgradeLevel;
    /// <summary>
    /// Points gathered towards the next level; UpgradeIsAvailable compares them with
    /// NextPointPrice.
    /// </summary>
    public int champ00_upgradePoints;
    public int champ01_upgradePoints;
    public int champ02_upgradePoints;
    public int champ03_upgradePoints;
    public int champ04_upgradePoints;
    public int champ05_upgradePoints;
    public int champ06_upgradePoints;
    public int champ07_upgradePoints;
    public int champ08_upgradePoints;
    public int champ09_upgradePoints;
    public int champ10_upgradePoints;
    public int champ11_upgradePoints;
    public int champ12_upgradePoints;
    public int champ13_upgradePoints;
    public int champ14_upgradePoints;
    public int champ15_upgradePoints;
    public int champ16_upgradePoints;
    public int champ17_upgradePoints;
    /// <summary>
    /// Champion 0 is the one flag set in a new record. The counting methods read these flags, but
    /// IsUnlocked does not.
    /// </summary>
    public bool champ00_unlocked = true;
    public bool champ01_unlocked;
    public bool champ02_unlocked;
    public bool champ03_unlocked;
    public bool champ04_unlocked;
    public bool champ05_unlocked;
    public bool champ06_unlocked;
    public bool champ07_unlocked;
    public bool champ08_unlocked;
    public bool champ09_unlocked;
    public bool champ10_unlocked;
    public bool champ11_unlocked;
    public bool champ12_unlocked;
    public bool champ13_unlocked;
    public bool champ14_unlocked;
    public bool champ15_unlocked;
    public bool champ16_unlocked;
    public bool champ17_unlocked;

    /// <summary>
    /// Must stay ascending, since GetTrophyRankProgress stops at the first larger entry. After 10
    /// each step doubles, and the leading 0 gives any count from zero up at least rank 1.
    /// </summary>
    private readonly int[] _rankThresholds = [0, 10, 20, 40, 80, 160, 320, 640, 1280, 2560, 5120, 10240, 20480, 40960];

    /// <summary>
    /// The cast turns a negative index into a very large number (-1 becomes 4294967295), so one
    /// comparison rejects both ends of the range.
    /// </summary>
    private static bool InRange(int champion) => (uint)champion < 18;

    /// <summary>
    /// Summed afresh on each call, so it reflects a field changed just before; UpdateTrophyCheckSum
    /// depends on that. Locked champions count too.
    /// </summary>
    public int GetTotalTrophies()
    {
        int total = 0;
        for (int i = 0; i < 18; i++)
        {
            total += TrophiesField(i);
        }

        return total;
    }

    /// <summary>
    /// An index outside 0 to 17 reads as no trophies, where TrophiesField alone would throw.
    /// </summary>
    public int GetTrophies(int champion) => InRange(champion) ? TrophiesField(champion) : 0;

    public int GetTrophies(ChampionInfo.Character champion) => GetTrophies((int)champion);

    /// <summary>
    /// A negative amount takes trophies away, with no floor at zero. The order matters: the field
    /// changes first, then the consistency value, and then the submission, which tests one against
    /// the other.
    /// </summary>
    public void AddTrophies(int champion, int amount, bool submitToPlayfab)
    {
        // A champion outside the table gains nothing, so the consistency value must not follow the amount either.
        int added = 0;
        if (InRange(champion))
        {
            TrophiesField(champion) += amount;
            added = amount;
        }

        // Called even when nothing was added, because a consistency value below 1 is then seeded
        // from the current total.
        UpdateTrophyCheckSum(added);
        if (submitToPlayfab)
        {
            SubmitLeaderboardStatsToPlayFab();
        }
    }

    public void AddTrophies(ChampionInfo.Character champion, int amount, bool submitToPlayfab) => AddTrophies((int)champion, amount, submitToPlayfab);

    /// <summary>
    /// Gold and cash are the reward types with a balance to report; the others, such as bags or
    /// upgrade points, answer 0.
    /// </summary>
    public int GetAmount(RewardOpener.RewardType type) => type switch
    {
        RewardOpener.RewardType.Gold => gold,
        RewardOpener.RewardType.Cash => cash,
        _ => 0,
    };

    /// <summary>Queues a reward to be opened later and saves.</summary>
    public void GiveRewards(RewardOpener.RewardType type, int amount) => SaveToPlayerPrefs(true, QueueReward(type, amount), false);

    /// <summary>
    /// Queues a reward without saving, for a caller that changes more in the same save (a purchase takes its price in
    /// it); answers whether that save should reach the backend at once.
    /// </summary>
    public bool QueueReward(RewardOpener.RewardType type, int amount)
    {
        // GiveRewards calls this method as an argument of its save, so the fields below have
        // changed before the record is turned into text. The flag stays false for cash, upgrade
        // points, game bags and all-star bags, whose save does not ask for an instant upload; a
        // type without a case queues nothing.
        bool instant = false;
        switch (type)
        {
            case RewardOpener.RewardType.Cash:
                open_cash += amount;
                break;
            case RewardOpener.RewardType.UpgradePoints:
                open_upgradePoints += amount;
                break;
            case RewardOpener.RewardType.NewChampion:
                // Here amount is a champion index, not a quantity, so it is assigned rather than
                // added.
                open_champ = (ChampionInfo.Character)amount;
                instant = true;
                break;
            case RewardOpener.RewardType.GameBag:
                open_gameBag += amount;
                break;
            case RewardOpener.RewardType.AllStarBag:
                open_allStarBag += amount;
                break;
            case RewardOpener.RewardType.MvpBag:
                open_mvpBag += amount;
                instant = true;
                break;
            case RewardOpener.RewardType.Gold:
                open_gold += amount;
                instant = true;
                break;
            case RewardOpener.RewardType.CusItem:
                // The amount is ignored. The item's id is read from storage now, so SALE_CUS_ID
                // must be set before the reward is queued.
                open_cusItem_logo = GameHost.Storage.GetString("SALE_CUS_ID");
                instant = true;
                break;
        }

        return instant;
    }

    /// <summary>Applies an opened reward and saves.</summary>
    public void SaveRewards(RewardOpener.RewardType type, int amount, int champ)
    {
        // Applied before saving, so that the saved text already contains the reward.
        bool instant = ApplyReward(type, amount, champ);
        SaveToPlayerPrefs(true, instant, false);
    }

    /// <summary>
    /// Applies an opened reward without saving, for a caller that clears what was pending in the same save; answers
    /// whether that save should reach the backend at once.
    /// </summary>
    public bool ApplyReward(RewardOpener.RewardType type, int amount, int champ)
    {
        // The champ argument matters to upgrade points and new champions only. Bags and custom
        // items fall to the default branch, which changes nothing, so their contents have to be
        // booked elsewhere.
        switch (type)
        {
            case RewardOpener.RewardType.Cash:
                cash += amount;
                return false;
            case RewardOpener.RewardType.UpgradePoints:
                // For a champion outside the range the points are dropped without an error.
                AddUpgradePoints(champ, amount);
                return false;
            case RewardOpener.RewardType.NewChampion:
                // An invalid index unlocks nothing, yet the answer is still true and the save
                // still asks for an instant upload.
                if (InRange(champ))
                {
                    UnlockedField(champ) = true;
                }

                return true;
            case RewardOpener.RewardType.Gold:
                gold += amount;
                // A negative amount lowers the balance but leaves the lifetime totals alone, since
                // those record gains only.
                if (amount > 0)
                {
                    AddCollectedGold(amount);
                }

                return true;
            default:
                return false;
        }
    }

    /// <summary>
    /// Adds one to the stored value, which leaves 0 free to mean an index outside the range.
    /// </summary>
    public int GetUpgradeLevelRaw(int champion) => InRange(champion) ? UpgradeLevelField(champion) + 1 : 0;

    public int GetUpgradeLevel(int champion)
    {
        int raw = GetUpgradeLevelRaw(champion);
        // The length of PointReqs is the top level. A level beyond it, or a negative one, is read
        // as level 1, but the stored field is not corrected, so the log line returns on each read.
        if (raw >= 0 && raw <= UpgradePointsBar.PointReqs.Length)
        {
            return raw;
        }

        GameLog.Info("Player hacked their upgrade level");
        return 1;
    }

    public int GetUpgradeLevel(ChampionInfo.Character champion) => GetUpgradeLevel((int)champion);

    public int GetUpgradePoints(int champion) => InRange(champion) ? UpgradePointsField(champion) : 0;

    /// <summary>
    /// Changes memory only, and ignores an index outside the range instead of throwing.
    /// </summary>
    public void AddUpgradePoints(int champion, int amount)
    {
        if (InRange(champion))
        {
            UpgradePointsField(champion) += amount;
        }
    }

    /// <summary>
    /// Raises the stored level and nothing more: the points and cash of NextPointPrice and
    /// NextCashPrice are not taken here, nor is the level capped at the top.
    /// </summary>
    public void IncreaseUpgradeLevel(int champion, int amount)
    {
        if (InRange(champion))
        {
            UpgradeLevelField(champion) += amount;
        }
    }

    /// <summary>
    /// A level serves directly as an index into PointReqs, so the level equal to its length has no
    /// entry left and counts as full.
    /// </summary>
    public bool IsFullyUpgraded(int champion) => GetUpgradeLevel(champion) >= UpgradePointsBar.PointReqs.Length;

    /// <summary>Upgrade points the next level costs; a fully upgraded champion has no next level.</summary>
    public int NextPointPrice(int champion) => UpgradePointsBar.PointReqs[NextLevelIndex(champion, nameof(NextPointPrice))];

    /// <summary>Cash the next level costs; a fully upgraded champion has no next level.</summary>
    public int NextCashPrice(int champion) => UpgradePointsBar.CashPrices[NextLevelIndex(champion, nameof(NextCashPrice))];

    /// <summary>
    /// The order of the two tests matters, because NextPointPrice throws for a fully upgraded
    /// champion. Cash is not considered, so a true answer does not mean the player can pay
    /// NextCashPrice.
    /// </summary>
    public bool UpgradeIsAvailable(int champion)
        => !IsFullyUpgraded(champion) && GetUpgradePoints(champion) >= NextPointPrice(champion);

    /// <summary>
    /// Neither the index nor the stored flags are looked at. Code that needs the flags goes through
    /// UnlockedField, so its answer can differ from this one.
    /// </summary>
    public bool IsUnlocked(int champion) => true;

    public bool IsInTrophyRoad(int champion) => Array.IndexOf(TrophyRoadChampions, champion) >= 0;

    /// <summary>
    /// Only the Runner can have skin 1, and only while its storage entry is 1. That entry lies
    /// outside this record, so saving or replacing the record does not affect it.
    /// </summary>
    public int GetSkin(int champion)
        => champion == (int)ChampionInfo.Character.Runner && GameHost.Storage.GetInt("RUNNER_SKIN_0") == 1 ? 1 : 0;

    public int GetRandomUnlockedChamp()
    {
        int draw = 0;
        // Bounds the search so it ends even if no draw is accepted; as IsUnlocked accepts every
        // index, the first draw is returned.
        for (int tries = 0; tries < 501; tries++)
        {
            draw = GameHost.Random.Range(0, ChampionInfo.TotalChampions());
            if (IsUnlocked(draw))
            {
                return draw;
            }
        }

        GameLog.Info("PlayerJSON.GetRandomUnlockedChamp(): ERROR, could not find champion");
        return draw;
    }

    // Every champion counts as unlocked, so this search never succeeds and always ends with its error line.
    public int GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet()
    {
        // Champion 0 is tested before anything is drawn. Each later draw is tested on the next
        // pass, so the value returned after the last try has not been tested.
        int current = 0;
        for (int tries = 0; tries < 501; tries++)
        {
            if (!IsUnlocked(current) && !IsInTrophyRoad(current))
            {
                return current;
            }

            current = GameHost.Random.Range(0, ChampionInfo.TotalChampions());
        }

        GameLog.Info("PlayerJSON.GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet(): ERROR, could not find champion");
        return current;
    }

    /// <summary>
    /// The result is 0 whether or not the index was valid, so it tells the caller nothing. The flag
    /// is set in memory only.
    /// </summary>
    public int UnlockChampion(int champion)
    {
        if (InRange(champion))
        {
            UnlockedField(champion) = true;
        }

        return 0;
    }

    /// <summary>
    /// Answers 1 or 0, as GetNumChampions does, with the trophy road champions included.
    /// </summary>
    public int GetNumUnlockedChampions() => GetNumChampions(true, false);

    public int GetNumLockedChampions() => GetNumChampions(false, false);

    /// <summary>
    /// Stops at the first locked champion, so the answer is 1 or 0 and not a tally. A new record
    /// gives 1: champion 0 is unlocked, but champion 2 is not.
    /// </summary>
    public int GetNumNonTrophyRoadLockedChampions()
    {
        foreach (int champion in NonTrophyRoadChampions)
        {
            if (!UnlockedField(champion))
            {
                return 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// Tells whether at least one champion has the wanted flag: 1 at the first match, 0 when none
    /// matches. In a new record, asking for unlocked ones gives 1 through champion 0, but 0 with
    /// the trophy road excluded would need that flag cleared.
    /// </summary>
    public int GetNumChampions(bool unlocked, bool excludeTrophyRoad)
    {
        for (int i = 0; i < 18; i++)
        {
            if (excludeTrophyRoad && IsInTrophyRoad(i))
            {
                continue;
            }

            if (UnlockedField(i) == unlocked)
            {
                return 1;
            }
        }

        return 0;
    }

    /// <summary>
    /// The level itself is the index of the next price: a stored 0 is level 1 and reads entry 1.
    /// Entry 0 is reached at level 0, which is what an index outside the range gives. The operation
    /// name serves only the error text.
    /// </summary>
    private int NextLevelIndex(int champion, string operation)
    {
        int level = GetUpgradeLevel(champion);
        if (level >= UpgradePointsBar.PointReqs.Length)
        {
            throw new InvalidOperationException(
                $"PlayerJSON.{operation}: champion {champion} is fully upgraded (level {level}) and has no next price");
        }

        return level;
    }

    /// <summary>
    /// Returns a reference to the field, so callers can read it, assign it or add to it in place.
    /// It throws outside 0 to 17, so an index from elsewhere needs InRange first.
    /// </summary>
    private ref int TrophiesField(int champion)
    {
        switch (champion)
        {
            case 0: return ref champ00_trophies;
            case 1: return ref champ01_trophies;
            case 2: return ref champ02_trophies;
            case 3: return ref champ03_trophies;
            case 4: return ref champ04_trophies;
            case 5: return ref champ05_trophies;
            case 6: return ref champ06_trophies;
            case 7: return ref champ07_trophies;
            case 8: return ref champ08_trophies;
            case 9: return ref champ09_trophies;
            case 10: return ref champ10_trophies;
            case 11: return ref champ11_trophies;
            case 12: return ref champ12_trophies;
            case 13: return ref champ13_trophies;
            case 14: return ref champ14_trophies;
            case 15: return ref champ15_trophies;
            case 16: return ref champ16_trophies;
            case 17: return ref champ17_trophies;
            default: throw new ArgumentOutOfRangeException(nameof(champion), champion, "PlayerJSON: champion index must be 0..17");
        }
    }

    /// <summary>
    /// Gives the stored, zero-based level. Use GetUpgradeLevel for the level the prices and the
    /// upgrade checks work with.
    /// </summary>
    private ref int UpgradeLevelField(int champion)
    {
        switch (champion)
        {
            case 0: return ref champ00_upgradeLevel;
            case 1: return ref champ01_upgradeLevel;
            case 2: return ref champ02_upgradeLevel;
            case 3: return ref champ03_upgradeLevel;
            case 4: return ref champ04_upgradeLevel;
            case 5: return ref champ05_upgradeLevel;
            case 6: return ref champ06_upgradeLevel;
            case 7: return ref champ07_upgradeLevel;
            case 8: return ref champ08_upgradeLevel;
            case 9: return ref champ09_upgradeLevel;
            case 10: return ref champ10_upgradeLevel;
            case 11: return ref champ11_upgradeLevel;
            case 12: return ref champ12_upgradeLevel;
            case 13: return ref champ13_upgradeLevel;
            case 14: return ref champ14_upgradeLevel;
            case 15: return ref champ15_upgradeLevel;
            case 16: return ref champ16_upgradeLevel;
            case 17: return ref champ17_upgradeLevel;
            default: throw new ArgumentOutOfRangeException(nameof(champion), champion, "PlayerJSON: champion index must be 0..17");
        }
    }

    /// <summary>
    /// Each case number must match the number in its field's name; a mismatch would credit one
    /// champion's points to another and save them that way.
    /// </summary>
    private ref int UpgradePointsField(int champion)
    {
        switch (champion)
        {
            case 0: return ref champ00_upgradePoints;
            case 1: return ref champ01_upgradePoints;
            case 2: return ref champ02_upgradePoints;
            case 3: return ref champ03_upgradePoints;
            case 4: return ref champ04_upgradePoints;
            case 5: return ref champ05_upgradePoints;
            case 6: return ref champ06_upgradePoints;
            case 7: return ref champ07_upgradePoints;
            case 8: return ref champ08_upgradePoints;
            case 9: return ref champ09_upgradePoints;
            case 10: return ref champ10_upgradePoints;
            case 11: return ref champ11_upgradePoints;
            case 12: return ref champ12_upgradePoints;
            case 13: return ref champ13_upgradePoints;
            case 14: return ref champ14_upgradePoints;
            case 15: return ref champ15_upgradePoints;
            case 16: return ref champ16_upgradePoints;
            case 17: return ref champ17_upgradePoints;
            default: throw new ArgumentOutOfRangeException(nameof(champion), champion, "PlayerJSON: champion index must be 0..17");
        }
    }

    /// <summary>
    /// ApplyReward and UnlockChampion write through this reference, and the two counting methods
    /// read through it.
    /// </summary>
    private ref bool UnlockedField(int champion)
    {
        switch (champion)
        {
            case 0: return ref champ00_unlocked;
            case 1: return ref champ01_unlocked;
            case 2: return ref champ02_unlocked;
            case 3: return ref champ03_unlocked;
            case 4: return ref champ04_unlocked;
            case 5: return ref champ05_unlocked;
            case 6: return ref champ06_unlocked;
            case 7: return ref champ07_unlocked;
            case 8: return ref champ08_unlocked;
            case 9: return ref champ09_unlocked;
            case 10: return ref champ10_unlocked;
            case 11: return ref champ11_unlocked;
            case 12: return ref champ12_unlocked;
            case 13: return ref champ13_unlocked;
            case 14: return ref champ14_unlocked;
            case 15: return ref champ15_unlocked;
            case 16: return ref champ16_unlocked;
            case 17: return ref champ17_unlocked;
            default: throw new ArgumentOutOfRangeException(nameof(champion), champion, "PlayerJSON: champion index must be 0..17");
        }
    }
}
