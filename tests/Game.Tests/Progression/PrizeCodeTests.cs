/*
 * Tests how rewards are claimed from the backend and booked into the player's record: prize codes,
 * channel gold and the season reward. The dialog tests click through an Installation's settings
 * screen, while the claim tests use a BackendRun and call the manager or SeasonRewardClaim
 * directly. In both, a claim is answered first, the granted item is then consumed from the
 * inventory, and only then does it count as a pending reward. Frames or seconds must therefore be
 * stepped between a claim and its checks, and InventoryOf shows whether anything was left
 * unconsumed.
 */
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Backend.Accounts;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>Prize codes typed into the settings' dialog, decided by the backend, and the rewards booked from its inventory.</summary>
public sealed class PrizeCodeTests : IDisposable
{
    private const string Panel = "Canvas/Icons/Popups/Dialog(Clone)/Panel/";

    private readonly BackendWorldFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Codes_typed_into_the_dialog_pay_by_the_backends_rule_and_the_flags_follow_its_answer()
    {
        _backend.Operator.SetTitleData("CURRENT_PRIZE_CODE", "spring10gold");
        using var ann = new Installation(_backend, "ann").NewPlayer("Ann", wins: 12);
        var player = PlayerJSON.Instance;

        // code typed -> the line under the field (empty when the dialog closed), then the record's three code fields
        var steps = new (string Code, string Line, bool First, bool Second, string Last)[]
        {
            ("ploverkit", "", true, false, ""),
            ("PloverKit", "INVALID OR EXPIRED", true, false, ""),
            ("Spring10Gold", "", true, false, "SPRING10GOLD"),
            ("spring10gold", "ALREADY CLAIMED", true, false, "SPRING10GOLD"),
            ("nothing-here", "INVALID OR EXPIRED", true, false, "SPRING10GOLD"),
            ("mudlot", "", true, true, "SPRING10GOLD"),
        };
        ann.Click("Canvas/TopBar/Right/Settings");
        // The rows share one account and build on each other: the second "PloverKit" fails only
        // because the first succeeded. A repeat of the title-data code reads ALREADY CLAIMED,
        // whereas a repeat of the other kind reads INVALID OR EXPIRED.
        foreach (var step in steps)
        {
            // An accepted code closes the dialog and may bring up a reveal, which has to be tapped
            // away before the settings can be clicked again. After a refusal the dialog is still
            // open and is reused.
            if (ann.Driver.Engine.Find(Panel + "Input") is null)
            {
                RewardReveals.TapThrough(ann.Driver);
                ann.Click("Canvas/Screens/Settings/PrizeCode");
                ann.Driver.StepFrames(12);
                Assert.Equal("ENTER PRIZE CODE", ann.Driver.TextOf(Panel + "Heading"));
            }

            // After a refused code the field may still hold the old text, so it is emptied before
            // the next one is typed.
            ann.Driver.Find(Panel + "Input").GetComponent<Quillon.Engine.Widgets.InputField>()!.Text = string.Empty;
            ann.Type(Panel + "Input", step.Code);
            ann.Click(Panel + "Buttons/Ok");
            ann.Settle(1.5);

            bool open = ann.Driver.Engine.Find(Panel + "Input") is not null;
            // The code itself is part of both tuples only so that a failure message names the row.
            Assert.Equal((step.Code, step.Line, step.First, step.Second, step.Last),
                (step.Code, open ? ann.Driver.TextOf(Panel + "InputResponse") : "", player.usedPrizeCode_Twitch, player.usedPrizeCode_Jorp, player.lastUsedPrizeCode));
        }

        // Everything granted was consumed into pending rewards, which the menus revealed: ten gold, then two large bags.
        Assert.Empty(InventoryOf(ann.Manager.PlayFabID));
        RewardReveals.TapThrough(ann.Driver);
        Assert.Equal((2, 0, 0), (player.totalMvpBags, player.open_mvpBag, player.open_gold));
        Assert.True(player.gold >= 10, "gold " + player.gold);
    }

    [Fact]
    public void A_connection_problem_grants_nothing_and_leaves_the_dialog_open()
    {
        using var ann = new Installation(_backend, "ann").NewPlayer("Ann", wins: 3);
        // Only the next RedeemCoupon call fails. The player sees the same line as for a wrong
        // code, so the unchanged flag, bag count and inventory are what show that nothing was
        // granted.
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "RedeemCoupon");
        ann.Click("Canvas/TopBar/Right/Settings");
        ann.Click("Canvas/Screens/Settings/PrizeCode");
        ann.Driver.StepFrames(12);

        ann.Type(Panel + "Input", "PLOVERKIT");
        ann.Click(Panel + "Buttons/Ok");
        ann.Settle(1.5);

        Assert.Equal("INVALID OR EXPIRED", ann.Driver.TextOf(Panel + "InputResponse"));
        Assert.False(PlayerJSON.Instance.usedPrizeCode_Twitch);
        Assert.Equal(0, PlayerJSON.Instance.open_mvpBag);
        Assert.Empty(InventoryOf(ann.Manager.PlayFabID));
    }

    [Fact]
    public void What_a_claim_grants_is_booked_once_after_the_consume()
    {
        var run = new BackendRun(_backend, "phone");
        var manager = run.LogIn();
        var answers = new List<RewardAnswer>();

        // A zero delay lets the coupon's item be consumed at once, while the channel claims keep
        // the default delay. The later inventory download picks up what is left, so an item
        // handled by both routes would show as a second booking.
        manager.RedeemCoupon("ploverkit", (answer, _) => answers.Add(answer), consumeDelaySeconds: 0f);
        manager.ClaimReward(RewardClaimKind.ChannelGold, "Twitch", (answer, _) => answers.Add(answer));
        manager.ClaimReward(RewardClaimKind.ChannelGold, "Twitch", (answer, _) => answers.Add(answer));
        manager.ClaimReward(RewardClaimKind.RecoveryGold, "", (answer, _) => answers.Add(answer));
        run.Frames(4);
        manager.DownloadAndConsumeInventory();
        run.Frames(4);

        // The second Twitch claim is already paid and the RecoveryGold claim is refused for this
        // new account, so four claims leave just one bag and five gold.
        Assert.Equal([RewardAnswer.Granted, RewardAnswer.Granted, RewardAnswer.AlreadyClaimed, RewardAnswer.Refused], answers);
        Assert.Equal((1, 5), (run.Player.open_mvpBag, run.Player.open_gold));
        Assert.Empty(InventoryOf(manager.PlayFabID));
    }

    [Fact]
    public void The_season_reward_follows_the_servers_rank_and_a_repeat_or_no_connection_pays_nothing()
    {
        var rival = new BackendRun(_backend, "rival");
        // 900 trophies against the player's 500 put the player second. Both scores must be in
        // before the new statistic version starts, because the reward is for the version that has
        // ended.
        _backend.World.Trusted.AddToStatistic(rival.LogIn().PlayFabID, "NUM_TROPHIES_SEASON", 900);
        var run = new BackendRun(_backend, "phone");
        var manager = run.LogIn();
        _backend.World.Trusted.AddToStatistic(manager.PlayFabID, "NUM_TROPHIES_SEASON", 500);
        _backend.Operator.StartNewStatisticVersion("NUM_TROPHIES_SEASON");
        var player = run.Player;

        // The record claims first place; the server holds second, worth four large bags.
        (player.trophyLbVer, player.trophyLbCompletedPos, player.trophyLbCompletedShowResults) = (2, 0, true);
        _backend.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "ClaimReward");
        var answers = new List<(RewardAnswer, bool)>();
        // The same claim is sent three times: the first meets the injected failure, the second is
        // paid and the third is a repeat. The flag is set again each round because a final answer
        // clears it; a connection problem leaves it set, so the claim can be retried.
        for (int i = 0; i < 3; i++)
        {
            player.trophyLbCompletedShowResults = true;
            SeasonRewardClaim.Send(player, answer => answers.Add((answer, player.trophyLbCompletedShowResults)));
            run.Frames(4);
        }

        Assert.Equal([(RewardAnswer.ConnectionProblem, true), (RewardAnswer.Granted, false), (RewardAnswer.AlreadyClaimed, false)], answers);
        Assert.Equal(4, player.open_mvpBag);
        Assert.Empty(InventoryOf(manager.PlayFabID));
    }

    /// <summary>
    /// Draws of 66 and up give Twitch, 33 to 65 Twitter and those below 33 Instagram. A paid
    /// channel passes the offer on to the next: 80 with Twitch paid gives Twitter, and 90 with
    /// Twitch and Twitter paid gives Instagram. With all three paid there is no offer.
    /// </summary>
    [Theory]
    [InlineData(99, false, false, false, EarnGoldPopup.EarnGoldPopupType.Twitch)]
    [InlineData(66, false, false, false, EarnGoldPopup.EarnGoldPopupType.Twitch)]
    [InlineData(65, false, false, false, EarnGoldPopup.EarnGoldPopupType.Twitter)]
    [InlineData(80, true, false, false, EarnGoldPopup.EarnGoldPopupType.Twitter)]
    [InlineData(33, false, false, false, EarnGoldPopup.EarnGoldPopupType.Twitter)]
    [InlineData(32, false, false, false, EarnGoldPopup.EarnGoldPopupType.Instagram)]
    [InlineData(90, true, true, false, EarnGoldPopup.EarnGoldPopupType.Instagram)]
    [InlineData(90, true, true, true, null)]
    public void Cancelling_offers_a_channel_not_yet_paid(int draw, bool twitch, bool twitter, bool instagram, EarnGoldPopup.EarnGoldPopupType? offered)
    {
        var player = new PlayerJSON { claimedGold_Twitch = twitch, claimedGold_Twitter = twitter, claimedGold_Insta = instagram };

        Assert.Equal(offered, CouponButton.ChannelToOffer(player, draw));
    }

    /// <summary>
    /// Reads the backend's own state and not the game's copy. Empty means that every granted item
    /// has been consumed.
    /// </summary>
    private List<string> InventoryOf(string playerId) =>
        _backend.Operator.ReadInventory(playerId).Value!.Select(item => item.ItemId).ToList();
}
