/*
 * Follows the VIP pass offer from opening to closing and checks the lock that leads to it. Each
 * test starts from Menus, which fixes the season, the pass, the gold and the time left until the
 * leaderboard reset. VipPassOffer.Setup opens a dialog with the reason, its Ok button reveals the
 * buy box, and from there the player buys, is sent to the shop or taps beside the box. Being VIP
 * is a matter of numbers: a pass of at least the current version, 7 here, counts. A frame is
 * stepped after an action before its result on screen is read.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The VIP pass offer from its reason to the purchase, and the lock over VIP-only controls.</summary>
public sealed class VipTests
{
    private const string Offer = "Canvas/Icons/Popups/VipPassOffer(Clone)";
    /// <summary>
    /// The backend's clock is set to this moment and the days to the reset are added to it, so the
    /// cases don't depend on the real date.
    /// </summary>
    private static readonly DateTime Now = new(2025, 3, 30, 12, 0, 0, DateTimeKind.Utc);

    /// <summary>
    /// A purchase sets the pass to 7, the current version, or to 8 when the reset is at most 8 days
    /// away. The row with 8.01 days is 14.4 minutes over that limit and gets only 7. The price is
    /// 45 gold in each row, even in the last one, where the pass is 8 already and stays 8.
    /// </summary>
    [Theory]
    [InlineData(45, 6, 8.0, false, 8, 0, true)]        // within 8 days: the next season too
    [InlineData(45, 6, 8.01, false, 7, 0, false)]
    [InlineData(45, 6, null, false, 8, 0, true)]       // no reset known yet: the zero date is long past
    [InlineData(90, 7, 20.0, true, 7, 45, false)]      // a VIP buying again keeps the season and pays all the same
    [InlineData(90, 7, 3.0, true, 8, 45, true)]
    [InlineData(90, 8, 3.0, true, 8, 45, true)]        // and never gains more than the next season
    public void The_pass_covers_the_season_or_the_next_one_too_and_costs_45_gold(int gold, int pass, double? daysToReset, bool vip, int expectedPass, int goldLeft, bool nextSeasonShown)
    {
        using var run = Menus(gold, pass, daysToReset);
        Assert.Equal(vip, PlayerJSON.Instance.IsVip());
        VipPassOffer.Setup(VipPassOffer.Requirement.Promotion, null);
        run.Driver.StepFrame();
        Assert.Contains("Now is the perfect time to buy the Season SEASON 4 VIP Pass!", run.Driver.TextsShown());

        run.Driver.Click(Offer + "/Dialog(Clone)/Panel/Buttons/Ok");
        run.Driver.StepFrame();
        Assert.True(run.Driver.IsShown(Offer + "/BuyBox"));
        Assert.Equal("45", run.Driver.TextOf(Offer + "/BuyBox/Buy"));
        // The extra line appears only when the purchase reaches into the next season, so the
        // player sees it before paying.
        Assert.Equal(nextSeasonShown, run.Driver.IsShown(Offer + "/BuyBox/NextSeason"));
        if (nextSeasonShown)
        {
            Assert.Equal("SEASON 5: VIP PASS", run.Driver.TextOf(Offer + "/BuyBox/NextSeason"));
        }

        run.Driver.Click(Offer + "/BuyBox/Buy");
        run.Driver.StepFrame();

        var player = PlayerJSON.Instance;
        Assert.Equal((expectedPass, goldLeft), (player.vipPass, player.gold));
        Assert.Equal(player.ToJson(), run.Storage.GetString(PlayerJSON.playerPref));
        var bought = Assert.Single(AnalyticsManager.Instance.Events, e => e.Name == "VIP_PURCHASED");
        Assert.Equal(("99", "Home", "MainUI"), (bought["price"], bought["currentScreen"], bought["scene"]));
        Assert.Contains("Successfully completed purchase!", run.Driver.TextsShown());

        // The success message has the same path as the opening dialog, but its Ok button ends the
        // whole offer instead of revealing the buy box.
        run.Driver.Click(Offer + "/Dialog(Clone)/Panel/Buttons/Ok");
        run.Driver.StepFrame();
        Assert.Null(run.Driver.Engine.Find(Offer));
    }

    [Fact]
    public void With_44_gold_the_offer_says_so_and_sends_the_player_to_the_shop()
    {
        using var run = Menus(44, 6, 20.0);
        // Gives the shop a known screen to come from, as its back button must lead to the previous
        // screen.
        MainUiManager.SetToScreen(MainUiScreen.Home);
        VipPassOffer.Setup(VipPassOffer.Requirement.DailyRewards, null);
        run.Driver.StepFrame();
        Assert.Contains("You must have a VIP Pass to collect the VIP daily reward.", run.Driver.TextsShown());
        run.Driver.Click(Offer + "/Dialog(Clone)/Panel/Buttons/Ok");
        run.Driver.StepFrame();

        run.Driver.Click(Offer + "/BuyBox/Buy");
        run.Driver.StepFrame();

        Assert.Equal((44, 6), (PlayerJSON.Instance.gold, PlayerJSON.Instance.vipPass));
        var message = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("Not enough Gold", message.GetComponent<HoverMessage>()!.text!.PlainText);
        Assert.Equal((MainUiScreen.Shop, MainUiBackButtonDest.PrevScreen), (MainUiManager.currentScreen, MainUiManager.currentBackButtonDest));
        Assert.Null(run.Driver.Engine.Find(Offer));
    }

    [Fact]
    public void A_tap_beside_the_buy_box_closes_the_offer_and_shows_what_it_hid()
    {
        using var run = Menus(0, 6, 20.0);
        var hidden = new SceneObject("Hidden", run.Driver.Engine);
        VipPassOffer.Setup(VipPassOffer.Requirement.Tournaments, hidden);
        run.Driver.StepFrame();
        Assert.False(hidden.ActiveSelf);

        // A tap on the background does nothing while the dialog is still up. The offer must also
        // outlast the next frame, since the second tap looks it up again.
        run.Driver.Engine.Find(Offer)!.GetComponent<VipPassOffer>()!.BgOnClick();
        Assert.NotNull(run.Driver.Engine.Find(Offer));

        run.Driver.Click(Offer + "/Dialog(Clone)/Panel/Buttons/Ok");
        run.Driver.StepFrame();
        run.Driver.Engine.Find(Offer)!.GetComponent<VipPassOffer>()!.BgOnClick();
        run.Driver.StepFrame();

        Assert.Null(run.Driver.Engine.Find(Offer));
        Assert.True(hidden.ActiveSelf);
    }

    [Theory]
    [InlineData(VipPassOffer.Requirement.UsernameColors, "", false, false)]   // no name, no colours to lock
    [InlineData(VipPassOffer.Requirement.UsernameColors, "Quinn", false, true)]
    [InlineData(VipPassOffer.Requirement.UsernameColors, "Quinn", true, false)]
    [InlineData(VipPassOffer.Requirement.Customizations, "", false, true)]
    public void The_lock_goes_once_the_player_is_vip_and_the_colour_lock_without_a_name(VipPassOffer.Requirement requirement, string name, bool vip, bool locked)
    {
        using var run = Menus(0, vip ? 7 : 6, 20.0);
        PlayerJSON.Instance.username = name;
        var unlocked = new SceneObject("Unlocked", run.Driver.Engine);
        unlocked.SetActive(false);
        var holder = new SceneObject("Lock", run.Driver.Engine);
        // Kept inactive until the requirement and the object to reveal are set, so that the lock
        // doesn't start work with half of its fields.
        holder.SetActive(false);
        var lockButton = holder.AddComponent<VipReqButton>();
        lockButton.requirement = requirement;
        lockButton.setToActiveIfHasVIP = unlocked;

        holder.SetActive(true);
        run.Driver.StepFrame();

        Assert.Equal(locked, holder.IsAlive);
        // A lock can go without revealing anything: with an empty name the colour lock is removed,
        // but the player isn't VIP and the object stays hidden.
        Assert.Equal(vip, unlocked.ActiveSelf);
        if (locked)
        {
            lockButton.OnClick();
            run.Driver.StepFrame();
            Assert.NotNull(run.Driver.Engine.Find(Offer));
        }
    }

    [Fact]
    public void A_lock_checks_again_every_3_seconds()
    {
        using var run = Menus(0, 6, 20.0);
        var holder = new SceneObject("Lock", run.Driver.Engine);
        holder.AddComponent<VipReqButton>().requirement = VipPassOffer.Requirement.Customizations;
        run.Driver.StepFrame();

        // The pass is written straight into the record, with no purchase or tap, so only the
        // lock's own repeated check can notice it.
        PlayerJSON.Instance.vipPass = 7;
        run.Driver.StepUntil(() => !holder.IsAlive);
        Assert.False(holder.IsAlive);
    }

    // The menus at season 4 (version 7 with an offset of 3) on the backend's clock.
    private static GameRun Menus(int gold, int pass, double? daysToReset)
    {
        // The record, the season offset, the server time and the reset are in place before the
        // menus open, so they start from these values. Season names come from the version less the
        // offset: 7 - 3 = 4. The caller disposes the run.
        var run = new GameRun();
        var player = run.Player();
        player.gold = gold;
        player.trophyLbVer = 7;
        player.vipPass = pass;
        run.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, 3);
        run.AddBackend().SetServerTime(Now);
        PlayFabLeaderboard.leaderBoardVersion = 7;
        PlayFabLeaderboard.leaderboardNextReset = daysToReset is { } days ? Now.AddDays(days) : null;
        run.OpenMenus();
        return run;
    }
}
