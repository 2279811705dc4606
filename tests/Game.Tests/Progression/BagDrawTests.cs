/*
 * Checks what opening a reward bag draws, pays and stores, and what the odds panel says about it.
 * Most tests build a RewardStage with the small catalogue from DrawCatalogue, adjust the player's
 * counters, and let Open set the bag kind and call InstantiatePrizes. They then read the prizes,
 * the player or the stored record. Some compare exact results of a fixed seed, others repeat
 * openings and check limits that must hold for each. The storage tests open the bag themselves,
 * because Open would overwrite the pending counts they depend on.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Progression;

namespace Quillon.Game.Tests.Progression;

public sealed class BagDrawTests
{
    private static readonly RewardOpener.RewardType Cash = RewardOpener.RewardType.Cash;
    private static readonly RewardOpener.RewardType Points = RewardOpener.RewardType.UpgradePoints;

    // Logos and celebrations of each rarity for the basketball champion and for another one.
    internal static CusItems DrawCatalogue()
    {
        // Two types, three rarities and two champions make twelve items. Their ids, such as
        // logo_superrare_0, appear literally in the expected prize texts, so changing the id
        // pattern breaks those cases.
        var catalogue = new CusItems();
        foreach (var type in new[] { CusItem.TypeEnum.logos, CusItem.TypeEnum.jubilations })
        {
            foreach (var rarity in new[] { CusItem.RarityEnum.common, CusItem.RarityEnum.rare, CusItem.RarityEnum.superrare })
            {
                foreach (int champion in new[] { 0, 2 })
                {
                    string id = (type == CusItem.TypeEnum.logos ? "logo_" : "jub_") + rarity + "_" + champion;
                    catalogue.CusItemList.Add(new CusItem { Id = id, Name = id, Type = type, Rarity = rarity, Character = (ChampionInfo.Character)champion });
                }
            }
        }

        return catalogue;
    }

    /// <summary>
    /// Sets the three pending counts to 1 on each call, whatever the kind, so a bag is there to
    /// open even in a loop. Counts a test set earlier are lost; other player values stay as they
    /// were.
    /// </summary>
    private static List<BagPrize> Open(RewardStage stage, RewardOpener.RewardType bag)
    {
        var player = stage.Player;
        player.open_gameBag = player.open_allStarBag = player.open_mvpBag = 1;
        stage.Bag.bagType = bag;
        stage.Bag.InstantiatePrizes();
        return stage.Bag.bagPrizes;
    }

    /// <summary>
    /// Relies on the prize's own text form, type, amount, champion and then any item, as in "Cash
    /// 35 Tennis".
    /// </summary>
    private static string Text(IEnumerable<BagPrize> prizes) => string.Join(" | ", prizes);

    /// <summary>
    /// The basketball edition gives cash in all three slots, while the main edition mixes in
    /// upgrade points. Both rows are exact results for the stage's seed, so a change in the order
    /// or number of random draws alters them even if the odds stay the same.
    /// </summary>
    [Theory]
    [InlineData(true, "Cash 35 Tennis | Cash 40 Hoopster | Cash 45 Baseball | Gold 2 Kicker | CusItem 1 Kicker logo_superrare_0")]
    [InlineData(false, "UpgradePoints 31 Tennis | Cash 35 Hoopster | UpgradePoints 31 Baseball | Gold 2 Kicker | CusItem 1 Kicker logo_superrare_0 | CusItem 1 Kicker jub_common_2")]
    public void The_first_bag_for_a_fixed_seed_gives_these_exact_prizes(bool basketball, string prizes)
    {
        var stage = new RewardStage(basketball, DrawCatalogue());

        Assert.Equal(prizes, Text(Open(stage, RewardOpener.RewardType.GameBag)));
        // One game bag gives one luck chip towards a new player's first target of four.
        Assert.Equal((1, 4), (stage.Player.luckChipsCollectedForBattler, stage.Player.luckChipsReqForBattler));
    }

    /// <summary>A kill while a bag opens either leaves it pending or keeps all it gave: count, prizes and counters are one save.</summary>
    [Fact]
    public void A_bags_count_prizes_and_counters_reach_storage_in_one_write()
    {
        // Two pending bags leave one after the opening, so the stored count shows a decrease and
        // not merely a cleared value.
        var stage = new RewardStage(false, DrawCatalogue());
        stage.Player.open_gameBag = 2;
        stage.Bag.bagType = RewardOpener.RewardType.GameBag;
        // Taken just before the opening, so that writes made while building the stage are not
        // counted.
        int writes = stage.RecordWrites;

        stage.Bag.InstantiatePrizes();

        var stored = stage.Stored;
        var prizes = stage.Bag.bagPrizes;
        int cash = prizes.Where(p => p.Type == Cash).Sum(p => p.PrizeAmount);
        int gold = prizes.Where(p => p.Type == RewardOpener.RewardType.Gold).Sum(p => p.PrizeAmount);
        // Adds up the stored points of all 18 champions, because the prizes may spread points over
        // several of them.
        int points = Enumerable.Range(0, 18).Sum(stored.GetUpgradePoints);
        // In order: one write, one bag still pending, one bag received, one opened and one luck
        // chip.
        Assert.Equal((1, 1, 1, 1, 1), (stage.RecordWrites - writes, stored.open_gameBag, stored.totalGameBags, stored.totalGameBagsOpened, stored.luckChipsCollectedForBattler));
        // The stored totals can equal the sums of the prizes only because this player starts with
        // no cash, gold or points.
        Assert.Equal((cash, gold, prizes.Where(p => p.Type == Points).Sum(p => p.PrizeAmount)), (stored.cash, stored.gold, points));
    }

    /// <summary>
    /// A kill after any write of a bag's opening, then the restart that opens whatever is still pending, pays the bag
    /// once: the won logo and the record that counts the bag opened are one write, never a logo kept with the bag.
    /// </summary>
    [Fact]
    public void A_kill_after_any_write_of_a_bags_opening_pays_the_bag_once()
    {
        var killed = new RewardStage(catalogue: DrawCatalogue());
        killed.Player.open_gameBag = 1;
        // The pending bag must be in the store before the step count is taken, so that even the
        // earliest cut restarts with a bag to open.
        killed.Player.SaveToPlayerPrefs(false, false, false);
        int pending = killed.Store.Steps;
        killed.Bag.bagType = RewardOpener.RewardType.GameBag;
        killed.Bag.InstantiatePrizes();
        // Without an item among the prizes the logo count below would prove nothing, so the seed
        // has to give one.
        Assert.Contains(killed.Bag.bagPrizes, p => p.Type == RewardOpener.RewardType.CusItem);

        // What each restart must end with: no bag pending, one logo, 120 cash from the three slots
        // of the fixed seed, and the gold of the uninterrupted opening.
        var whole = (Pending: 0, Logos: 1, Cash: 35 + 40 + 45, killed.Stored.gold);
        var paid = new List<(int Pending, int Logos, int Cash, int Gold)>();
        // The lowest cut keeps none of the opening's writes, the highest keeps all of them, and
        // each cut in between is tried as well.
        for (int kept = pending; kept <= killed.Store.Steps; kept++)
        {
            var restart = new RewardStage(catalogue: DrawCatalogue(), restartFrom: killed.Store, stepsKept: kept);
            // A bag still pending is opened again and must draw the same prizes; one already
            // counted as opened must have its prizes in the store.
            if (restart.Player.open_gameBag > 0)
            {
                restart.Bag.bagType = RewardOpener.RewardType.GameBag;
                restart.Bag.InstantiatePrizes();
            }

            // Reads the unlocked logos from a newly built object, so the count does not come from
            // the one used during the opening.
            int logos = new Quillon.Game.Progression.Items.PlayerCustomizationsJSON().items.Count(i => i.unlocked && i.t == CusItem.TypeEnum.logos);
            paid.Add((restart.Stored.open_gameBag, logos, restart.Stored.cash, restart.Stored.gold));
        }

        Assert.All(paid, p => Assert.Equal(whole, p));
    }

    [Fact]
    public void Every_bag_of_the_main_edition_mixes_cash_and_points_and_gives_points_once_per_champion()
    {
        var stage = new RewardStage(false, DrawCatalogue());
        // The first bags are special: their cash slots hold 35 and more, against 2 to 6 later. Ten
        // opened bags put the player past them.
        stage.Player.totalGameBagsOpened = 10;

        for (int bag = 0; bag < 200; bag++)
        {
            var slots = Open(stage, RewardOpener.RewardType.GameBag).Where(p => p.Type == Cash || p.Type == Points).ToList();
            var champions = slots.Where(p => p.Type == Points).Select(p => p.Champ).ToList();
            // With three slots this means one or two points slots per bag, each for a different
            // champion. The slots are printed when a bag fails.
            Assert.True(slots.Any(p => p.Type == Cash) && champions.Count > 0 && champions.Distinct().Count() == champions.Count, Text(slots));
        }
    }

    [Fact]
    public void Slots_that_would_give_points_to_a_fully_upgraded_champion_give_cash()
    {
        var stage = new RewardStage(false, DrawCatalogue());
        // Nine levels for each of the 18 champions leave nobody who can use points. The main
        // edition is chosen because its slots would otherwise include them.
        for (int c = 0; c < 18; c++)
        {
            stage.Player.IncreaseUpgradeLevel(c, 9);
        }

        // The slots come first in the list; gold and items follow them and are left out of the
        // check.
        Assert.All(Open(stage, RewardOpener.RewardType.MvpBag).Take(3), p => Assert.Equal(Cash, p.Type));
    }

    /// <summary>
    /// Dividing by the multiplier must give 2 to 6 for cash and 4 to 11 for points. An MVP bag
    /// therefore pays 20 to 60 cash or 40 to 110 points per slot, and a mystery item 10 to 30 cash.
    /// </summary>
    [Theory]
    [InlineData(RewardOpener.RewardType.GameBag, 3, 1)]
    [InlineData(RewardOpener.RewardType.AllStarBag, 3, 3)]
    [InlineData(RewardOpener.RewardType.MvpBag, 3, 10)]
    [InlineData(RewardOpener.RewardType.MysteryItem, 1, 5)]
    public void Each_kind_draws_its_slots_with_amounts_multiplied_by_its_multiplier(RewardOpener.RewardType bag, int slots, int multiplier)
    {
        var stage = new RewardStage(false, DrawCatalogue());
        stage.Player.totalGameBagsOpened = 10;

        for (int n = 0; n < 100; n++)
        {
            // Gold and item prizes are extras that follow other amounts, so they are filtered out
            // before slots are counted.
            var drawn = Open(stage, bag).Where(p => p.Type == Cash || p.Type == Points).ToList();
            Assert.Equal(slots, drawn.Count);
            Assert.All(drawn, p => Assert.True(p.PrizeAmount % multiplier == 0
                && p.PrizeAmount / multiplier >= (p.Type == Cash ? 2 : 4) && p.PrizeAmount / multiplier <= (p.Type == Cash ? 6 : 11), p.ToString()));
        }
    }

    [Theory]
    [InlineData(RewardOpener.RewardType.GameBag, 1)]
    [InlineData(RewardOpener.RewardType.AllStarBag, 3)]
    [InlineData(RewardOpener.RewardType.MvpBag, 10)]
    [InlineData(RewardOpener.RewardType.MysteryItem, 3)]
    public void Each_kind_gives_its_luck_chips(RewardOpener.RewardType bag, int chips)
    {
        // A target of 100 keeps the chips from being paid out. With the starting target of four,
        // the ten chips of an MVP bag would reach it and the counter would no longer show what was
        // given.
        var stage = new RewardStage(false, DrawCatalogue());
        (stage.Player.luckChipsReqForBattler, stage.Player.totalGameBagsOpened) = (100, 10);

        Open(stage, bag);

        Assert.Equal(chips, stage.Player.luckChipsCollectedForBattler);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_fourth_game_bag_pays_the_first_luck_chips_and_draws_the_next_target(bool basketball, bool paysGold)
    {
        var stage = new RewardStage(basketball, DrawCatalogue());
        var after = new List<(int, int)>();
        List<BagPrize> fourth = [];
        // One chip per bag gives 1, 2 and 3 of 4; the fourth reaches the target, sets the counter
        // back to 0 and draws a new target from 190 to 209. After the loop, fourth holds the last
        // bag's prizes.
        for (int bag = 1; bag <= 4; bag++)
        {
            fourth = Open(stage, RewardOpener.RewardType.GameBag);
            after.Add((stage.Player.luckChipsCollectedForBattler, stage.Player.luckChipsReqForBattler));
        }

        Assert.Equal([(1, 4), (2, 4), (3, 4)], after.Take(3));
        Assert.Equal(0, after[3].Item1);
        Assert.InRange(after[3].Item2, 190, 209);
        // The payout of 75 gold belongs to the main edition; in the basketball edition no such
        // prize may appear.
        Assert.Equal(paysGold, fourth.Exists(p => p.Type == RewardOpener.RewardType.Gold && p.PrizeAmount == 75));
    }

    [Fact]
    public void The_mystery_item_is_one_slot_times_five_counts_as_opened_and_leaves_the_pending_bags()
    {
        var stage = new RewardStage(false, DrawCatalogue());
        stage.Player.totalGameBagsOpened = 10;

        var prizes = Open(stage, RewardOpener.RewardType.MysteryItem);

        // The three ones are the pending counts that Open set, still untouched. Opened bags rise
        // from 10 to 11, while the count of bags received stays at 0.
        Assert.Equal((1, 1, 1, 11, 0), (stage.Player.open_gameBag, stage.Player.open_allStarBag, stage.Player.open_mvpBag, stage.Player.totalGameBagsOpened, stage.Player.totalGameBags));
        Assert.Equal(0, prizes[0].PrizeAmount % 5);
    }

    /// <summary>
    /// The larger bags scale each extra's chance by their multiplier: gold goes from 4% to 12% and
    /// 40%, common graffiti from 3.5% to 10.5% and 35%. The basketball rows have size labels and no
    /// celebrations. The texts are literal, so a change of odds has to be made here too.
    /// </summary>
    [Theory]
    [InlineData(RewardOpener.RewardType.GameBag, false, "GAME BAG",
        "<color=#S>Cash + Strength Points: 100%</color>\n<color=#C>Battler: 0.5%</color>\n<color=#G>Gold: 4%</color>"
        + "\n<color=#L>Graffiti (Common): 3.5 %</color>\n<color=#L>Graffiti (Rare): 1%</color>\n<color=#L>Graffiti (Super Rare): 0.5%</color>"
        + "\n<color=#J>Celebrations (Common): 3.5 %</color>\n<color=#J>Celebrations (Rare): 1%</color>\n<color=#J>Celebrations (Super Rare): 0.5%</color>")]
    [InlineData(RewardOpener.RewardType.MvpBag, true, "LARGE BAG",
        "<color=#S>Cash + Strength Points: 100%\n(10x Value)</color>\n<color=#C>Battler: 5%</color>\n<color=#G>Gold: 40%</color>"
        + "\n<color=#L>Graffiti (Common): 35 %</color>\n<color=#L>Graffiti (Rare): 10%</color>\n<color=#L>Graffiti (Super Rare): 5%</color>")]
    [InlineData(RewardOpener.RewardType.AllStarBag, true, "MEDIUM BAG",
        "<color=#S>Cash + Strength Points: 100%\n(3x Value)</color>\n<color=#C>Battler: 1.5%</color>\n<color=#G>Gold: 12%</color>"
        + "\n<color=#L>Graffiti (Common): 10.5 %</color>\n<color=#L>Graffiti (Rare): 3%</color>\n<color=#L>Graffiti (Super Rare): 1.5%</color>")]
    public void The_odds_panel_says_the_odds_the_draw_uses(RewardOpener.RewardType bag, bool basketball, string label, string description)
    {
        // A different letter for each colour makes a line with the wrong colour visible in the
        // comparison.
        var odds = new BagOdds { rewardType = bag, colorStrength = "S", colorChamp = "C", colorGold = "G", colorLogo = "L", colorJub = "J" };

        // The identity function stands in for translation, so the terms appear in the text
        // unchanged.
        Assert.Equal((label, description), odds.Compose(term => term, basketball, "kept", "kept"));
    }
}
