/*
 * Checks the pacing and the payout of the bag screen when it is reached through the reward opener.
 * ShownBag prepares a record with one game bag and calls OpenRewards; the tests then step the
 * clock and tap, and compare the click count, the summary or the stored record. The last test
 * calls the pacing rule directly.
 */
using Quillon.Game.Progression;

namespace Quillon.Game.Tests.Progression;

public sealed class BagScreenTests
{
    private static RewardStage ShownBag(int bagsOpenedBefore = 10)
    {
        var stage = new RewardStage(catalogue: BagDrawTests.DrawCatalogue());
        (stage.Player.open_gameBag, stage.Player.totalGameBagsOpened, stage.Player.luckChipsReqForBattler) = (1, bagsOpenedBefore, 100);
        stage.Opener.OpenRewards();
        return stage;
    }

    [Fact]
    public void A_bag_takes_one_tap_to_open_one_per_prize_and_one_for_the_summary()
    {
        var stage = ShownBag();
        int accepted = 0;
        // Five seconds outlast the longest hold tested below, 4 s, so each tap counts. The limit
        // of 10 stops a bag that never closes.
        while (stage.Bag.SceneObject.ActiveSelf && accepted < 10)
        {
            stage.Seconds(5);
            stage.Bag.OnClick();
            accepted++;
        }

        int prizes = stage.Bag.bagPrizes.Count;
        Assert.Equal((prizes + 1, prizes, true), (accepted, stage.Bag.itemOpener!.SummaryIcons.Count, stage.Bag.itemOpener.SummaryShown));
        Assert.Equal(0, stage.Player.open_gameBag);
    }

    /// <summary>
    /// In the first row the second tap comes at 0.9 s and opens the bag; in the second it comes at
    /// 0.8 s, still too early.
    /// </summary>
    [Theory]
    [InlineData(0.3, 0.6, 1)]
    [InlineData(0.5, 0.3, 0)]
    public void A_tap_before_the_bag_has_been_seen_is_ignored_without_resetting_the_wait(double firstTap, double secondTap, int opened)
    {
        var stage = ShownBag();

        stage.Seconds(firstTap);
        stage.Bag.OnClick();
        stage.Seconds(secondTap);
        stage.Bag.OnClick();

        Assert.Equal((opened, opened), (stage.Bag.numClicks, 1 - stage.Player.open_gameBag));
    }

    [Fact]
    public void Leaving_right_after_the_first_tap_keeps_every_prize()
    {
        var stage = ShownBag(bagsOpenedBefore: 0);
        stage.Seconds(1);
        stage.Bag.OnClick();

        stage.Bag.ExitBag();

        var stored = stage.Stored;
        // The three cash prizes, 120 in all, are saved although only one was revealed.
        Assert.Equal((0, 1, 35 + 40 + 45), (stored.open_gameBag, stored.totalGameBagsOpened, stored.cash));
    }

    /// <summary>
    /// Being first adds 1 s to gold and to points, but the first CusItem still holds for 2 s.
    /// </summary>
    [Theory]
    [InlineData(RewardOpener.RewardType.Cash, 5, false, 0.45f)]
    [InlineData(RewardOpener.RewardType.Gold, 5, true, 1.45f)]
    [InlineData(RewardOpener.RewardType.UpgradePoints, 40, false, 3f)]
    [InlineData(RewardOpener.RewardType.UpgradePoints, 40, true, 4f)]
    [InlineData(RewardOpener.RewardType.NewChampion, 1, false, 2f)]
    [InlineData(RewardOpener.RewardType.CusItem, 1, true, 2f)]
    public void Each_prize_holds_the_screen_for_its_kind(RewardOpener.RewardType type, int amount, bool first, float seconds) =>
        Assert.Equal(seconds, OpenBag.PacingAfter(new BagPrize(type, amount, 0, null), first), 4);
}
