using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

/// <summary>
/// The menus' queue of pending rewards. No source shows its own reward: each queues it on the player record and
/// calls <see cref="OpenRewards"/>, which opens the first pending reward in a fixed order and starts its reveal; the
/// reveal calls it again when dismissed, so the queue drains one reward per reveal. The queue's state is the record
/// alone, saved on every call, so a reward survives a quit at any point and the start-up call reveals it.
/// </summary>
public class RewardOpener : Component
{
    public enum RewardType
    {
        Cash = 0,
        UpgradePoints = 1,
        NewChampion = 2,
        GameBag = 3,
        AllStarBag = 4,
        MvpBag = 5,
        MysteryItem = 6,
        Gold = 7,
        CusItem = 8,
    }

    /// <summary>How long after the menus start the opener looks at the queue by itself.</summary>
    public const float SecondsBeforeStartCall = 1f;

    public const string ErrorActivatingItem = "Error activating custom item: ";

    private static readonly string[] RewardTypeNames =
        ["Cash", "Strength Points", "New Battler", "Game bag", "Medium Bag", "Large Bag", string.Empty, "Gold", "Graffiti"];

    private static readonly RunLocal<RewardOpener?> InstanceRun = new();

    /// <summary>The opener of the current menu scene; a newer one replaces it.</summary>
    public static RewardOpener? Instance
    {
        get => InstanceRun.Value is { IsAlive: true } opener ? opener : null;
        private set => InstanceRun.Value = value;
    }

    public OpenBag? openBag;
    public OpenUpgradePoints? openUpgradePoints;

    /// <summary>The reveal made by the last call; none once it was dismissed or nothing was pending.</summary>
    public ItemOpener? itemOpener;

    public SceneObject? ItemOpenerContainer;
    public float startTime;
    public bool calledOpenRewardsAtStart;

    public const string LayoutName = "rewards/reward-opener";

    /// <summary>
    /// The menus' opener over the parent, with its strength-point chooser and the containers of the reveals, above
    /// everything else. The bag screen is the menus' bag modal when one is given, else one of its own.
    /// </summary>
    public static RewardOpener Create(SceneObject parent, CusItems? catalogue, OpenBag? bagScreen = null)
    {
        var node = RewardWidgets.Build(LayoutName, parent);
        var opener = node.AddComponent<RewardOpener>();
        var bagReveal = LayoutLibrary.Node(node, "BagReveal");
        opener.ItemOpenerContainer = LayoutLibrary.Node(node, "ItemOpenerContainer");
        opener.openBag = bagScreen ?? OpenBag.Create(node, catalogue, bagReveal);
        opener.openBag.itemOpenerContainer = bagReveal;
        opener.openBag.cusItems ??= catalogue;
        opener.openUpgradePoints = Progression.OpenUpgradePoints.Create(node);
        return opener;
    }

    /// <summary>The display term of a reward kind; the empty text for the mystery item and unknown kinds.</summary>
    public static string GetRewardTypeName(RewardType rewardType) =>
        (uint)rewardType < (uint)RewardTypeNames.Length ? RewardTypeNames[(int)rewardType] : string.Empty;

    protected override void OnCreate() => Instance = this;

    protected override void OnStart() => startTime = (float)Time.Elapsed;

    protected override void OnFixedUpdate()
    {
        if (!calledOpenRewardsAtStart && Time.Elapsed > startTime + SecondsBeforeStartCall)
        {
            calledOpenRewardsAtStart = true;
            OpenRewards();
        }
    }

    /// <summary>Opens the first pending reward, applying it and clearing it in one save; with nothing pending only saves.</summary>
    public void OpenRewards()
    {
        if (itemOpener is { IsAlive: true } previous)
        {
            SceneObject.Destroy(previous.SceneObject);
        }

        var opener = Instance ?? this;
        var reveal = ItemOpener.Create(opener.ItemOpenerContainer ?? opener.SceneObject);
        itemOpener = reveal;
        bool keepReveal = false;
        bool instant = false;
        var player = PlayerJSON.Instance;
        if (player.open_champ >= (ChampionInfo.Character)1)
        {
            var champion = player.open_champ;
            player.open_champ = 0;
            instant = player.ApplyReward(RewardType.NewChampion, 0, (int)champion);
            reveal.OpenChamp(champion);
            keepReveal = true;
        }
        else if (player.open_cash >= 1)
        {
            int amount = player.open_cash;
            player.open_cash = 0;
            reveal.OpenCash(amount);
            instant = player.ApplyReward(RewardType.Cash, amount, 0);
            keepReveal = true;
        }
        else if (player.open_gold >= 1)
        {
            int amount = player.open_gold;
            player.open_gold = 0;
            reveal.OpenGold(amount);
            instant = player.ApplyReward(RewardType.Gold, amount, 0);
            keepReveal = true;
        }
        else if (player.open_upgradePoints >= 1)
        {
            // The points stay pending until a champion is picked, so closing the chooser loses nothing.
            opener.openUpgradePoints?.SceneObject.SetActive(true);
            opener.openUpgradePoints?.ShowUpgradePoints(player.open_upgradePoints);
        }
        else if (player.open_mvpBag >= 1)
        {
            ShowBag(opener, RewardType.MvpBag);
        }
        else if (player.open_allStarBag >= 1)
        {
            ShowBag(opener, RewardType.AllStarBag);
        }
        else if (player.open_gameBag >= 1)
        {
            ShowBag(opener, RewardType.GameBag);
        }
        else if (player.open_vipPromo)
        {
            player.open_vipPromo = false;
            ShowVipOffer();
        }
        else if (!string.IsNullOrEmpty(player.open_cusItem_logo))
        {
            string id = player.open_cusItem_logo;
            player.open_cusItem_logo = string.Empty;
            keepReveal = RewardItems.TryGiveLogo(opener.openBag?.cusItems ?? RewardItems.Catalogue(), id, reveal);
            if (!keepReveal)
            {
                GameLog.Info(ErrorActivatingItem + id);
            }
        }

        if (!keepReveal)
        {
            SceneObject.Destroy(reveal.SceneObject);
            itemOpener = null;
        }

        player.SaveToPlayerPrefs(true, instant, false);
    }

    private static void ShowBag(RewardOpener opener, RewardType bag)
    {
        // The bag screen lowers the count when the bag is opened, in the save that awards its prizes.
        opener.openBag?.Show();
        opener.openBag?.ShowBag(bag);
    }

    /// <summary>The VIP pass offer, shown once for a promotion; dismissing it does not call the queue.</summary>
    public void ShowVipOffer() => VipPassOffer.Setup(VipPassOffer.Requirement.Promotion, null);
}
