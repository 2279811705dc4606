/*
 * Checks how pending rewards, held in the record's open_ fields, are opened one per call of
 * OpenRewards, applied to the balances and revealed. Most tests use a RewardStage, which holds the
 * opener, the strength point chooser, the bag screen and a store that counts writes; they set
 * pending fields, call the opener and compare the live record with the stored one. Cash, gold,
 * champions and logos are applied in the call itself, while points and bags stay pending until the
 * player acts on their screen. The menu tests at the end play the same flow through the real
 * scene, with clicks and the start-up delay.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Progression;

namespace Quillon.Game.Tests.Progression;

public sealed class RewardOpenerTests
{
    private const string Logo = "logo_test";

    /// <summary>
    /// One common logo of character 0, so a test can tell a known id from an unknown one and knows
    /// which champion the logo goes to.
    /// </summary>
    internal static CusItems TestCatalogue() => new()
    {
        CusItemList =
        {
            new CusItem { Id = Logo, Name = "Test Logo", Type = CusItem.TypeEnum.logos, Rarity = CusItem.RarityEnum.common, Character = 0 },
        },
    };

    // One call, and what it opened: the kind whose pending field it took, resolving the screens that wait for the player.
    private static string OpenOne(RewardStage stage)
    {
        var p = stage.Player;
        // Rewards applied inside the call are recognised by their changed field. Points and bags
        // change nothing until the player acts, so their open screens are checked first.
        var before = (p.open_champ, p.open_cash, p.open_gold, p.open_vipPromo, p.open_cusItem_logo);
        stage.Opener.OpenRewards();
        if (stage.Chooser.SceneObject.ActiveSelf)
        {
            // Awarding clears the pending points; hiding the screen then keeps the next call from
            // being taken for another chooser.
            stage.Chooser.AwardToChamp(0);
            stage.Chooser.SceneObject.SetActive(false);
            return "UpgradePoints";
        }

        if (stage.Bag.SceneObject.ActiveSelf)
        {
            // Produces the bag's prizes without taps, so that the bag no longer counts as pending
            // and the next call can move on.
            stage.Bag.InstantiatePrizes();
            stage.Bag.SceneObject.SetActive(false);
            return stage.Bag.bagType.ToString();
        }

        return before.open_champ != p.open_champ ? "NewChampion"
            : before.open_cash != p.open_cash ? "Cash"
            : before.open_gold != p.open_gold ? "Gold"
            : before.open_vipPromo != p.open_vipPromo ? "VipPromo"
            : before.open_cusItem_logo != p.open_cusItem_logo ? "CusItem"
            : "nothing";
    }

    [Fact]
    public void Mixed_pending_rewards_open_one_per_call_in_priority_order()
    {
        var stage = new RewardStage(catalogue: TestCatalogue());
        var p = stage.Player;
        (p.open_cusItem_logo, p.open_vipPromo, p.open_gameBag, p.open_allStarBag, p.open_mvpBag) = (Logo, true, 1, 1, 1);
        (p.open_upgradePoints, p.open_gold, p.open_cash, p.open_champ) = (20, 7, 50, ChampionInfo.Character.Hoopster);

        // Nine rewards are pending, so the tenth call must find nothing. They were assigned in
        // exactly the reverse of the expected order, so the result cannot come from the order of
        // assignment. ToArray runs all the calls now, before the record is checked.
        var order = Enumerable.Range(0, 10).Select(_ => OpenOne(stage)).ToArray();

        Assert.Equal(["NewChampion", "Cash", "Gold", "UpgradePoints", "MvpBag", "AllStarBag", "GameBag", "VipPromo", "CusItem", "nothing"], order);
        var items = new PlayerCustomizationsJSON();
        Assert.Equal((true, 20, true), (p.champ03_unlocked, p.GetUpgradePoints(0), items.GetItem(Logo, CusItem.TypeEnum.logos).unlocked));
    }

    [Fact]
    public void With_nothing_pending_the_call_shows_nothing_and_still_saves()
    {
        var stage = new RewardStage();

        stage.Opener.OpenRewards();
        stage.Host.Frame();

        // The pattern is false both for an opener that never existed and for one already
        // destroyed, so either counts as nothing shown.
        Assert.Equal((1, false), (stage.RecordWrites, stage.Opener.itemOpener is { IsAlive: true }));
        Assert.Empty(stage.Opener.ItemOpenerContainer!.Transform.Children);
    }

    /// <summary>
    /// Names the pending field, the value put in it and the field that receives it. For open_champ
    /// the number is a champion, so 5 must unlock champ05.
    /// </summary>
    public static TheoryData<string, int, string> OneRewardEach => new()
    {
        { nameof(PlayerJSON.open_cash), 50, nameof(PlayerJSON.cash) },
        { nameof(PlayerJSON.open_gold), 7, nameof(PlayerJSON.gold) },
        { nameof(PlayerJSON.open_champ), 5, nameof(PlayerJSON.champ05_unlocked) },
    };

    /// <summary>A kill between applying a reward and clearing it must not pay twice: both reach storage in one write.</summary>
    [Theory]
    [MemberData(nameof(OneRewardEach))]
    public void A_reward_and_its_cleared_pending_field_reach_storage_in_one_write(string pending, int amount, string balance)
    {
        var stage = new RewardStage();
        var field = typeof(PlayerJSON).GetField(pending)!;
        // Reflection does not turn an int into an enum when setting a field, so the champion
        // number is converted first.
        field.SetValue(stage.Player, field.FieldType.IsEnum ? Enum.ToObject(field.FieldType, amount) : amount);
        int writesBefore = stage.RecordWrites;

        stage.Opener.OpenRewards();

        var stored = stage.Stored;
        // An unlock field is a bool and must become true; the balances start at zero and must
        // equal the amount.
        object expected = balance.EndsWith("unlocked", StringComparison.Ordinal) ? true : amount;
        Assert.Equal((1, 0, expected), (stage.RecordWrites - writesBefore, Convert.ToInt32(field.GetValue(stored)), typeof(PlayerJSON).GetField(balance)!.GetValue(stored)));
    }

    [Fact]
    public void Cash_and_a_game_bag_show_the_cash_first_and_the_bag_only_after_its_summary_is_tapped()
    {
        var stage = new RewardStage();
        (stage.Player.open_cash, stage.Player.open_gameBag) = (50, 1);

        stage.Opener.OpenRewards();
        var reveal = stage.Opener.itemOpener!;
        // The cash is already in the balance while its reveal is still closed, so leaving during
        // the animation loses nothing.
        Assert.Equal(("x50", 50, false), (reveal.Shown!.amount!.Text, stage.Player.cash, stage.Bag.SceneObject.ActiveSelf));

        // The two waits pass the times during which taps on the box and on the summary are
        // ignored. Tapping the summary is what makes the opener go on to the bag, whose count
        // stays at 1 because its prizes are not out yet.
        stage.Seconds(0.5);
        reveal.BoxOnClick();
        stage.Seconds(1.3);
        reveal.AllOnClick();

        Assert.Equal((true, RewardOpener.RewardType.GameBag, 1), (stage.Bag.SceneObject.ActiveSelf, stage.Bag.bagType, stage.Player.open_gameBag));
    }

    /// <summary>
    /// The box accepts a tap somewhere between 0.40 and 0.50 seconds, the summary between 1.20 and
    /// 1.30 seconds after the box was tapped. In the first row both taps come too early and the box
    /// stays; in the second the box opens, but the immediate summary tap is ignored.
    /// </summary>
    [Theory]
    [InlineData(0.40, 0.0, "box")]
    [InlineData(0.50, 0.0, "summary")]
    [InlineData(0.50, 1.20, "summary")]
    [InlineData(0.50, 1.30, "gone")]
    public void Early_taps_on_the_box_and_the_summary_are_ignored(double boxAfter, double summaryAfter, string state)
    {
        var stage = new RewardStage();
        stage.Player.open_cash = 10;
        stage.Opener.OpenRewards();
        var reveal = stage.Opener.itemOpener!;

        stage.Seconds(boxAfter);
        reveal.BoxOnClick();
        stage.Seconds(summaryAfter);
        reveal.AllOnClick();
        stage.Host.Frame();

        Assert.Equal(state, !reveal.IsAlive ? "gone" : reveal.SummaryShown ? "summary" : "box");
    }

    [Fact]
    public void Pending_strength_points_wait_while_the_chooser_is_open_and_it_comes_back_with_the_same_amount()
    {
        var stage = new RewardStage();
        stage.Player.open_upgradePoints = 40;

        stage.Opener.OpenRewards();
        // Closes the chooser without a choice. The 40 points must still be pending, or they would
        // be lost.
        stage.Chooser.SceneObject.SetActive(false);
        stage.Opener.OpenRewards();

        Assert.Equal((true, 40, 40), (stage.Chooser.SceneObject.ActiveSelf, stage.Chooser.upgradePointsAmount, stage.Stored.open_upgradePoints));
        int writes = stage.RecordWrites;

        stage.Chooser.AwardToChamp(ChampionInfo.Character.Kicker);

        // Awarding adds the points and clears the pending field in a single write, so storage
        // never holds both or neither. Kicker is the champion at index 0.
        Assert.Equal((1, 0, 40), (stage.RecordWrites - writes, stage.Stored.open_upgradePoints, stage.Stored.GetUpgradePoints(0)));
    }

    /// <summary>
    /// The whole line has to match, including the colour tags and the space before the closing tag
    /// in the Spanish and French rows.
    /// </summary>
    [Theory]
    [InlineData("English", "SELECT BATTLER TO GIVE <color=pink>25 STRENGTH POINTS</color>")]
    [InlineData("Spanish", "ELIGE LUCHADOR: <color=pink>25 Puntos de fuerza </color>")]
    [InlineData("French", "CHOISIS UN COMBATTANT: <color=pink>25 Points de force </color>")]
    public void The_chooser_asks_for_a_champion_in_the_players_language(string language, string title)
    {
        var stage = new RewardStage();
        stage.Host.UseTranslations(language);

        stage.Chooser.ShowUpgradePoints(25);

        Assert.Equal(title, stage.Chooser.screenTitle!.Text);
    }

    /// <summary>
    /// The two times lie on either side of minSecondsActive, which is 3 here, and are counted from
    /// the award and not from the opening of the chooser.
    /// </summary>
    [Theory]
    [InlineData(2.9, true)]
    [InlineData(3.1, false)]
    public void The_confirmation_of_40_points_closes_on_a_tap_only_after_3_seconds(double after, bool stillOpen)
    {
        var stage = new RewardStage();
        stage.Player.open_upgradePoints = 40;
        stage.Opener.OpenRewards();
        stage.Chooser.AwardToChamp(ChampionInfo.Character.Kicker);

        stage.Seconds(after);
        stage.Chooser.OnClick();

        Assert.Equal((stillOpen, 3f), (stage.Chooser.SceneObject.ActiveSelf, stage.Chooser.minSecondsActive));
    }

    [Fact]
    public void The_vip_offer_shows_once_and_the_rewards_below_it_wait_for_the_next_call()
    {
        var stage = new RewardStage(catalogue: TestCatalogue());
        (stage.Player.open_vipPromo, stage.Player.open_cusItem_logo) = (true, Logo);

        // Select is lazy, so the three calls run while Assert.Equal walks the sequence, before the
        // next line reads storage.
        Assert.Equal(["VipPromo", "CusItem", "nothing"], Enumerable.Range(0, 3).Select(_ => OpenOne(stage)));
        Assert.False(stage.Stored.open_vipPromo);
    }

    [Fact]
    public void A_pending_logo_the_catalogue_does_not_know_is_dropped_and_logged_without_touching_the_items()
    {
        var stage = new RewardStage(catalogue: TestCatalogue());
        stage.Player.open_cusItem_logo = "no_such_logo";

        stage.Opener.OpenRewards();
        stage.Host.Frame();

        // The pending id is cleared even though it could not be used; otherwise it would fail
        // again on later calls. Zero writes under the customizations key show that the items
        // record was left alone.
        Assert.Equal((string.Empty, false, 0), (stage.Stored.open_cusItem_logo, stage.Opener.itemOpener is { IsAlive: true }, stage.Store.Writes(PlayerCustomizationsJSON.PREF)));
        Assert.Contains("Error activating custom item: no_such_logo", stage.Host.Log.Messages);
    }

    [Fact]
    public void A_known_pending_logo_is_unlocked_made_its_champions_active_logo_and_revealed()
    {
        var stage = new RewardStage(catalogue: TestCatalogue());
        stage.Player.open_cusItem_logo = Logo;

        stage.Opener.OpenRewards();

        var items = new PlayerCustomizationsJSON();
        // Unlocking and activating are separate states, so both are read from a newly built items
        // record.
        Assert.Equal((Logo, true), (items.GetActiveItemForCharacter(0, CusItem.TypeEnum.logos).id, items.GetItem(Logo, CusItem.TypeEnum.logos).unlocked));
        Assert.Equal(("Test Logo", string.Empty), (stage.Opener.itemOpener!.Shown!.cusItemUnlockedBox!.Name, stage.Stored.open_cusItem_logo));
    }

    [Fact]
    public void The_menus_open_what_is_pending_once_a_second_after_they_start()
    {
        var stage = new RewardStage(startUpCall: true);
        stage.Player.open_cash = 50;

        // Nothing opens at 0.9 seconds and the cash is paid by 1.1. The 5 set afterwards stays
        // pending for two more seconds, which shows that the start-up call runs once and does not
        // repeat.
        stage.Seconds(0.9);
        Assert.Equal(0, stage.Player.cash);
        stage.Seconds(0.2);
        stage.Player.open_cash = 5;
        stage.Seconds(2);

        Assert.Equal((50, 5, true), (stage.Player.cash, stage.Player.open_cash, stage.Opener.calledOpenRewardsAtStart));
    }

    [Fact]
    public void A_consumed_item_answered_twice_is_booked_once_and_opened_at_once_when_the_menus_are_up()
    {
        var stage = new RewardStage();

        // Both calls carry the same consume id. The first notes it in bookedItemConsumes and the
        // second finds it there, so the balance is 500 and not 1000. open_cash is back at 0
        // because the opener on the stage takes the reward straight away.
        PlayFabManager.AddPendingReward("cash", "instance-1/0");
        PlayFabManager.AddPendingReward("cash", "instance-1/0");

        Assert.Equal((500, 0, "instance-1/0"), (stage.Stored.cash, stage.Stored.open_cash, string.Join(",", stage.Stored.bookedItemConsumes)));
    }

    /// <summary>
    /// The shown terms do not follow the enum names: AllStarBag is "Medium Bag" and MvpBag "Large
    /// Bag". A kind without a term gives an empty string, not an exception.
    /// </summary>
    [Theory]
    [InlineData(RewardOpener.RewardType.Cash, "Cash")]
    [InlineData(RewardOpener.RewardType.UpgradePoints, "Strength Points")]
    [InlineData(RewardOpener.RewardType.NewChampion, "New Battler")]
    [InlineData(RewardOpener.RewardType.GameBag, "Game bag")]
    [InlineData(RewardOpener.RewardType.AllStarBag, "Medium Bag")]
    [InlineData(RewardOpener.RewardType.MvpBag, "Large Bag")]
    [InlineData(RewardOpener.RewardType.MysteryItem, "")]
    [InlineData(RewardOpener.RewardType.Gold, "Gold")]
    [InlineData(RewardOpener.RewardType.CusItem, "Graffiti")]
    [InlineData((RewardOpener.RewardType)9, "")]
    public void Each_reward_kind_has_its_display_term(RewardOpener.RewardType type, string term) =>
        Assert.Equal(term, RewardOpener.GetRewardTypeName(type));
}

/// <summary>
/// Runs the opener inside a full game run, where the menus make the first call themselves and taps
/// go to scene paths, so a renamed or moved scene object breaks these tests too.
/// </summary>
public sealed class RewardOpenerMenuTests
{
    /// <summary>Rewards granted while the player was elsewhere show on arrival in the menus and are tapped through.</summary>
    [Fact]
    public void Cash_pending_when_the_menus_load_is_revealed_after_a_second_and_tapped_away()
    {
        using var run = new Support.GameRun();
        run.Player().open_cash = 50;
        run.OpenMenus();
        const string reveal = "Canvas/RewardOpener/ItemOpenerContainer/ItemOpener";

        // Past the one-second delay before the menus open pending rewards. The later waits of 0.5
        // and 1.3 seconds outlast the periods in which the box and the summary ignore taps.
        run.Driver.StepSeconds(1.1);
        Assert.Contains("x50", run.Driver.TextsShown());
        run.Driver.StepSeconds(0.5);
        run.Driver.Click(reveal + "/Shade");
        run.Driver.StepSeconds(1.3);
        run.Driver.Click(reveal + "/All");
        run.Driver.StepFrame();

        Assert.Equal((50, 0), (Quillon.Game.App.Records.PlayerJSON.Instance.cash, Quillon.Game.App.Records.PlayerJSON.Instance.open_cash));
        Assert.Empty(run.Driver.Find("Canvas/RewardOpener/ItemOpenerContainer").Transform.Children);
    }

    [Fact]
    public void A_pending_game_bag_is_tapped_open_prize_by_prize_and_its_summary_leads_back_to_the_queue()
    {
        using var run = new Support.GameRun();
        var player = run.Player();
        (player.open_gameBag, player.open_gold) = (1, 0);
        run.OpenMenus();
        run.Driver.StepSeconds(2);

        var bag = RewardOpener.Instance!.openBag!;
        int taps = 0;
        // The limit of 12 turns a bag that never closes into a failed assertion instead of an
        // endless loop.
        while (bag.SceneObject.ActiveSelf && taps < 12)
        {
            run.Driver.Click("Canvas/Modals/OpenBag/Tap");
            run.Driver.StepSeconds(5);
            taps++;
        }

        // One tap for each prize and one more to close: three prizes, for example, take four taps.
        // The pending count drops to 0 along the way.
        Assert.Equal((bag.bagPrizes.Count + 1, 0), (taps, player.open_gameBag));
        // The summary outlives the bag screen in a container of its own, and tapping it must
        // remove it from there.
        run.Driver.Click("Canvas/RewardOpener/BagReveal/ItemOpener/All");
        run.Driver.StepFrame();
        Assert.Empty(run.Driver.Find("Canvas/RewardOpener/BagReveal").Transform.Children);
    }
}
