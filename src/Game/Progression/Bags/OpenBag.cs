using System.Collections;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;

namespace Quillon.Game.Progression;

/// <summary>
/// The bag-opening screen and the bag's draw. The first accepted tap draws every prize and awards them all in one
/// save of the record, together with the lowered pending count and the bag counters, so a kill at any point either
/// leaves the bag pending or keeps all it gave; each later tap reveals one prize, paced by its kind.
/// </summary>
public class OpenBag : Component
{
    public const string LayoutName = "modals/open-bag";

    /// <summary>No mystery offer once the player's game-bag progress reaches this: the next bag is already near.</summary>
    public const int TokensWithoutMysteryOffer = 300;

    /// <summary>Pacing of the first tap of a bag, so its opening is seen.</summary>
    public const float SecondsBetweenClicksOfANewBag = 0.85f;

    /// <summary>How long the bag's opening plays before the first prize shows.</summary>
    public const float OpeningDelay = 0.7f;

    /// <summary>A tap during a strength-point count hurries it, and the next tap is accepted this much later.</summary>
    public const float SecondsAfterFastForward = 0.55f;

    public RewardOpener.RewardType bagType;
    public List<BagPrize> bagPrizes = new();
    public int numClicks;
    public float secondsSinceLastClick = 999.9f;
    public float minSecondsBetweenClicks = 0.45f;
    public CharacterTile? openedCharacterTile;
    public bool collectedMysteryItem;
    public SceneObject? mysteryIcon;
    public CusItems? cusItems;
    public OpenBagAnim? openBagAnim;
    public ItemOpener? itemOpener;
    public SceneObject? itemOpenerContainer;

    /// <summary>The offer of the mystery item after a game bag; hidden until the last prize was seen.</summary>
    public MysteryBox? mysteryBox;

    /// <summary>Where the closed bag stands; its animation is made under it for each bag.</summary>
    public SceneObject? stage;

    public SceneObject? title;
    public SceneObject? hint;
    public SceneObject? skip;

    /// <summary>Every prize this bag revealed so far, the mystery item's after the bag's.</summary>
    public int PrizesRevealed { get; private set; }

    /// <summary>The screen built under the parent (the menus' bag modal), hidden until the queue shows a bag; its reveal goes under the container.</summary>
    public static OpenBag Create(SceneObject parent, CusItems? catalogue, SceneObject? revealContainer = null)
    {
        var root = RewardWidgets.Build(LayoutName, parent);
        root.SetActive(false);
        var screen = root.AddComponent<OpenBag>();
        screen.cusItems = catalogue;
        LayoutLibrary.Get<Button>(root, "Tap").OnClick.AddListener(screen.OnClick);
        screen.skip = LayoutLibrary.Node(root, "Skip");
        LayoutLibrary.Get<Button>(root, "Skip").OnClick.AddListener(screen.ExitBag);
        screen.stage = LayoutLibrary.Node(root, "Stage");
        screen.title = LayoutLibrary.Node(root, "Title");
        screen.hint = LayoutLibrary.Node(root, "Hint");
        screen.mysteryIcon = LayoutLibrary.Node(root, "MysteryIcon");
        screen.mysteryBox = MysteryBox.Build(root);
        screen.mysteryBox.openBag = screen;
        screen.mysteryBox.Ended += screen.OfferEnded;
        screen.mysteryBox.SceneObject.SetActive(false);

        // The reveal stays over the menus with its summary after the bag screen is hidden; the menus' reward opener
        // gives the container when the screen is their bag modal.
        screen.itemOpenerContainer = revealContainer;
        return screen;
    }

    // A new reveal each time the screen shows, so one bag's summary never mixes with the next one's.
    protected override void OnEnable()
    {
        if (itemOpenerContainer is null)
        {
            return;
        }

        if (itemOpener is { IsAlive: true } previous)
        {
            SceneObject.Destroy(previous.SceneObject);
        }

        itemOpener = ItemOpener.Create(itemOpenerContainer, boxTakesTaps: false);
    }

    /// <summary>Shows the screen: as the menus' bag modal where it is one, so the menus know which modal is up.</summary>
    public void Show()
    {
        if (MainUiManager.Live is { } menus && menus.GetModal(MainUiModal.OpenBag) == SceneObject)
        {
            menus.ShowModal(MainUiModal.OpenBag);
            return;
        }

        SceneObject.SetActive(true);
    }

    /// <summary>Hides the screen, closing the bag modal where it is the menus' current one.</summary>
    public void Hide()
    {
        if (MainUiManager.Live is { } menus && menus.GetModal(MainUiModal.OpenBag) == SceneObject && MainUiManager.currentModal == MainUiModal.OpenBag)
        {
            menus.ShowModal(MainUiModal.None);
            return;
        }

        SceneObject.SetActive(false);
    }

    protected override void OnFixedUpdate() => secondsSinceLastClick += Time.DeltaTime;

    public void ShowBag(RewardOpener.RewardType type)
    {
        bagType = type;
        collectedMysteryItem = type == RewardOpener.RewardType.MysteryItem;
        mysteryIcon?.SetActive(collectedMysteryItem);
        if (!collectedMysteryItem)
        {
            if (openBagAnim is { IsAlive: true } previous)
            {
                previous.Remove();
            }

            openBagAnim = OpenBagAnim.Create(stage ?? SceneObject);
            openBagAnim.Setup(type);
        }

        mysteryBox?.SceneObject.SetActive(false);
        Open();
    }

    /// <summary>Resets the pacing and the tap count for a bag about to be opened.</summary>
    public void Open()
    {
        numClicks = 0;
        secondsSinceLastClick = 0f;
        minSecondsBetweenClicks = SecondsBetweenClicksOfANewBag;
        RewardWidgets.ShowTerm(title, bagType == RewardOpener.RewardType.MysteryItem ? MysteryItemTerm : RewardOpener.GetRewardTypeName(bagType));
        hint?.SetActive(true);
        skip?.SetActive(false);
    }

    public const string MysteryItemTerm = "Mystery item!";

    /// <summary>
    /// The one prize earned for a rewarded video after a game bag: a bag of its own, revealed after the bag's prizes
    /// in the same reveal.
    /// </summary>
    public void StartMysteryItem()
    {
        collectedMysteryItem = true;
        bagType = RewardOpener.RewardType.MysteryItem;
        mysteryIcon?.SetActive(true);
        Open();
        mysteryBox?.SceneObject.SetActive(false);
    }

    public void OnClick()
    {
        if (secondsSinceLastClick < minSecondsBetweenClicks)
        {
            if (openedCharacterTile is { IsAlive: true } tile && secondsSinceLastClick < minSecondsBetweenClicks - SecondsAfterFastForward)
            {
                tile.FastForwardTally();
                secondsSinceLastClick = minSecondsBetweenClicks - SecondsAfterFastForward;
            }

            return;
        }

        secondsSinceLastClick = 0f;
        float delay = 0f;
        if (numClicks == 0)
        {
            InstantiatePrizes();
            openBagAnim?.Tapped();
            delay = OpeningDelay;
        }

        numClicks++;
        if (numClicks > bagPrizes.Count + 1)
        {
            return;
        }

        mysteryIcon?.SetActive(false);
        hint?.SetActive(false);
        skip?.SetActive(true);
        if (numClicks - 1 < bagPrizes.Count)
        {
            StartRoutine(ShowPrize(bagPrizes[numClicks - 1], delay));
            return;
        }

        if (OffersMysteryItem())
        {
            mysteryBox!.SceneObject.SetActive(true);
            skip?.SetActive(false);
            itemOpener?.Reset();
            RewardWidgets.Play(s => s.ascend_chime_bright, 0.5f);
            return;
        }

        ExitBag();
    }

    /// <summary>
    /// One more prize for a video, once per game bag: never after a medium or large bag or the mystery item itself,
    /// nor when no video is ready or the next game bag is near.
    /// </summary>
    public bool OffersMysteryItem() =>
        mysteryBox is not null && !collectedMysteryItem && bagType == RewardOpener.RewardType.GameBag
        && AdMediation.Instance.IsVidAvail && PlayerJSON.Instance.tokens < TokensWithoutMysteryOffer;

    /// <summary>Leaves the bag with the summary of what it revealed; its prizes were awarded at the first tap.</summary>
    public void ExitBag()
    {
        itemOpener?.ShowAll(null);
        mysteryBox?.SceneObject.SetActive(false);
        Hide();
    }

    // A declined offer, or a video that did not count, ends in the summary; a counted one opens the mystery item.
    private void OfferEnded(bool completed)
    {
        if (!completed)
        {
            ExitBag();
        }
    }

    public IEnumerator ShowPrize(BagPrize bagPrize, float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitSeconds(delay);
        }

        openedCharacterTile = null;
        var reveal = itemOpener;
        switch (bagPrize.Type)
        {
            case RewardOpener.RewardType.Cash:
                reveal?.OpenCash(bagPrize.PrizeAmount);
                break;
            case RewardOpener.RewardType.Gold:
                reveal?.OpenGold(bagPrize.PrizeAmount);
                break;
            case RewardOpener.RewardType.UpgradePoints:
                openedCharacterTile = reveal?.OpenUpgradePoints(bagPrize.PrizeAmount, bagPrize.Champ);
                break;
            case RewardOpener.RewardType.NewChampion:
                reveal?.OpenChamp(bagPrize.Champ);
                break;
            case RewardOpener.RewardType.CusItem when bagPrize.CusItem is { } item:
                reveal?.OpenCusItem(item);
                break;
        }

        PrizesRevealed++;
        minSecondsBetweenClicks = PacingAfter(bagPrize, firstOfBag: numClicks == 1);
    }

    /// <summary>How long a revealed prize holds the screen; the first prize's time includes the bag's opening.</summary>
    public static float PacingAfter(BagPrize prize, bool firstOfBag)
    {
        float later = prize.Type switch
        {
            RewardOpener.RewardType.Cash or RewardOpener.RewardType.Gold => 0.45f,
            RewardOpener.RewardType.UpgradePoints => 1f + 0.05f * prize.PrizeAmount,
            RewardOpener.RewardType.NewChampion => 2f,
            _ => 1f,
        };
        return firstOfBag ? later + 1f : later;
    }

    /// <summary>The prize count, amount multiplier and odds factor of a bag kind; an unknown kind opens as a game bag.</summary>
    public static (int Prizes, int Multiplier, int OddsFactor) KindOf(RewardOpener.RewardType type) => type switch
    {
        RewardOpener.RewardType.AllStarBag => (3, 3, 3),
        RewardOpener.RewardType.MvpBag => (3, 10, 10),
        RewardOpener.RewardType.MysteryItem => (1, 5, 3),
        _ => (3, 1, 1),
    };

    /// <summary>Lowers the pending count, draws the bag's prizes and awards them, all reaching storage in one save.</summary>
    public void InstantiatePrizes()
    {
        var player = PlayerJSON.Instance;
        var (prizes, multiplier, factor) = KindOf(bagType);
        switch (bagType)
        {
            case RewardOpener.RewardType.MysteryItem:
                break;
            case RewardOpener.RewardType.AllStarBag:
                player.open_allStarBag--;
                player.totalAllStarBags++;
                break;
            case RewardOpener.RewardType.MvpBag:
                player.open_mvpBag--;
                player.totalMvpBags++;
                break;
            default:
                player.open_gameBag--;
                player.totalGameBags++;
                break;
        }

        float gold = BagOdds.GOLD * factor;
        float logo = BagOdds.LOGO * factor;
        bool firstBagEver = player.totalGameBagsOpened == 0;
        if (firstBagEver)
        {
            gold = 100f;
            logo = 100f;
        }

        float celebration = LoadApp.IS_BBALL ? 0f : firstBagEver ? 100f : BagOdds.JUB * factor;
        bagPrizes = GenerateBagPrizes(prizes, multiplier, BagOdds.CHAMP * factor, gold, logo, celebration);
        AwardPrizes(bagPrizes);
    }

    public List<BagPrize> GenerateBagPrizes(int totPrizes, int prizeMultiplier, float percentChanceOfGettingChamp, float percentChangeOfGettingGold,
        float percentChangeOfGettingLogo, float percentChangeOfGettingJub)
    {
        var player = PlayerJSON.Instance;
        var random = GameHost.Random;
        bool basketball = LoadApp.IS_BBALL;
        int bagsBefore = player.totalGameBagsOpened;
        int cashCount = 0;
        int pointsCount = 0;
        var list = new List<BagPrize>();
        for (int k = 1; k <= totPrizes; k++)
        {
            bool wantsPoints = random.Range(0, 100) < 50 && !basketball;

            // The last slot balances the bag: points when it has none, cash when it has none.
            if (totPrizes > 1 && k == totPrizes)
            {
                wantsPoints = (pointsCount == 0 && !basketball) || (wantsPoints && cashCount > 0);
            }

            int champion = player.GetRandomUnlockedChamp();
            bool points = wantsPoints && !player.IsFullyUpgraded(champion) && !list.Exists(p => p.Type == RewardOpener.RewardType.UpgradePoints && (int)p.Champ == champion);
            int amount;
            if (points)
            {
                amount = bagsBefore == 0 ? 31 : random.Range(4, 12);
                pointsCount++;
            }
            else
            {
                amount = bagsBefore < 2 ? 35 + 5 * cashCount : random.Range(2, 7);
                cashCount++;
            }

            list.Add(new BagPrize(points ? RewardOpener.RewardType.UpgradePoints : RewardOpener.RewardType.Cash, amount * prizeMultiplier, (ChampionInfo.Character)champion, null));
        }

        int chips = (int)Math.Round((double)percentChanceOfGettingChamp, MidpointRounding.ToEven);
        if (GetBattlerBasedOnLuckChips(chips) && !basketball)
        {
            int champion = player.GetRandomNonTrophyRoadChampThatHasNotBeenUnlockedYet();
            list.Add(player.IsUnlocked(champion)
                ? new BagPrize(RewardOpener.RewardType.Gold, 75, 0, null)
                : new BagPrize(RewardOpener.RewardType.NewChampion, 1, (ChampionInfo.Character)champion, null));
        }

        if (random.Range(0, 100) >= 100f - percentChangeOfGettingGold || bagsBefore <= 2)
        {
            list.Add(new BagPrize(RewardOpener.RewardType.Gold, random.Range(2, 4), 0, null));
        }

        if (random.Range(0, 100) >= 100f - percentChangeOfGettingLogo)
        {
            list.Add(ItemPrize(CusItem.TypeEnum.logos, BagOdds.LOGO_RARE, BagOdds.LOGO_SUPER_RARE, 16));
        }

        if (random.Range(0, 100) >= 100f - percentChangeOfGettingJub)
        {
            list.Add(ItemPrize(CusItem.TypeEnum.jubilations, BagOdds.JUB_RARE, BagOdds.JUB_SUPER_RARE, 15));
        }

        return list;
    }

    /// <summary>Adds luck chips; answers whether they paid out, which renews the target. Chips above it are not kept.</summary>
    public bool GetBattlerBasedOnLuckChips(int luckChips)
    {
        var player = PlayerJSON.Instance;
        if (player.luckChipsReqForBattler <= 0)
        {
            player.luckChipsReqForBattler = 4;
        }

        player.luckChipsCollectedForBattler += luckChips;
        if (player.luckChipsCollectedForBattler < player.luckChipsReqForBattler)
        {
            return false;
        }

        player.luckChipsCollectedForBattler = 0;
        player.luckChipsReqForBattler = GameHost.Random.Range(190, 210);
        return true;
    }

    /// <summary>
    /// Applies every prize and counts the bag opened. The won items and the record (with the lowered pending count)
    /// reach storage in one write, so a kill leaves either the bag pending with nothing given or all of it given.
    /// </summary>
    public void AwardPrizes(List<BagPrize> prizes)
    {
        var player = PlayerJSON.Instance;
        var items = new List<CusItem>();
        bool instant = false;
        foreach (var prize in prizes)
        {
            if (prize.CusItem is { } item)
            {
                items.Add(item);
            }
            else
            {
                instant |= player.ApplyReward(prize.Type, prize.PrizeAmount, (int)prize.Champ);
            }
        }

        var record = RewardItems.UnlockAndActivate(items);
        player.totalGameBagsOpened++;
        if (record is null)
        {
            player.SaveToPlayerPrefs(true, instant, false);
            return;
        }

        var entry = record.StoredEntry();
        if (player.SaveToPlayerPrefs(true, instant, entry))
        {
            record.Saved(entry.Value);
        }
    }

    private BagPrize ItemPrize(CusItem.TypeEnum type, float rarePercent, float superRarePercent, int fallbackGold)
    {
        int f = GameHost.Random.Range(0, 100);
        var rarity = f >= 100f - superRarePercent ? CusItem.RarityEnum.superrare
            : f >= 100f - superRarePercent - rarePercent ? CusItem.RarityEnum.rare
            : CusItem.RarityEnum.common;
        var item = RewardItems.FindLocked(cusItems ?? RewardItems.Catalogue(), rarity, type);
        return item is { Id.Length: > 0 }
            ? new BagPrize(RewardOpener.RewardType.CusItem, 1, 0, item)
            : new BagPrize(RewardOpener.RewardType.Gold, fallbackGold, 0, null);
    }
}
