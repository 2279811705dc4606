/*
 * Plays the follow-for-gold popup as a player would, clicking it by its scene path, stepping the
 * driver's clock and reading the outcome from the record, the opened links and the backend's
 * inventory. Offered has to come first: it creates the installation and returns to the menus,
 * where the popup appears. The tests then follow, close, or follow on an account that was already
 * paid. The backend fixture belongs to one test, while the player record is reached through the
 * static PlayerJSON.Instance.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Home;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Backend.Accounts;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;

using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The follow-for-gold popup the home screen offers: once per run, paid by the backend once per channel and account.</summary>
public sealed class EarnGoldPopupTests : IDisposable
{
    private const string Popup = "Canvas/Icons/Popups/EarnGoldPopup(Clone)";
    private const string DiscordLink = "https://discord.example.com/invite/quillon";

    private readonly BackendWorldFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void Following_opens_the_page_after_1_s_and_the_backend_pays_5_s_later_once()
    {
        using var ann = Offered();
        ann.Driver.StepSeconds(0.2);
        Assert.True(ann.Shown(Popup + "/Panel/Channel/Discord"));
        Assert.False(ann.Shown(Popup + "/Panel/Channel/Twitch"));
        Assert.Equal(("Join the community", "5"), (ann.Driver.TextOf(Popup + "/Panel/Earn/Label"), ann.Driver.TextOf(Popup + "/Panel/Reward/Amount")));

        ann.Click(Popup + "/Panel/Earn");
        Assert.Equal("WAITING", ann.Driver.TextOf(Popup + "/Panel/Earn/Label"));
        Assert.False(ann.Shown(Popup + "/Panel/Close"));
        // Just past the one-second mark, so the page has opened while the payment, due five
        // seconds later, has not yet set the flag.
        ann.Driver.StepSeconds(1.1);
        Assert.Equal([DiscordLink], ann.Run.Opened.Select(uri => uri.OriginalString));
        Assert.False(PlayerJSON.Instance.claimedGold_Discord);
        ann.Driver.StepSeconds(5.5);

        Assert.Null(ann.Driver.Engine.Find(Popup));
        Assert.True(PlayerJSON.Instance.claimedGold_Discord);
        // The menus reveal the payment at once, which adds it to the balance.
        Assert.Equal((0, 5), (PlayerJSON.Instance.open_gold, PlayerJSON.Instance.gold));
        RewardReveals.TapThrough(ann.Driver);
        // An empty inventory shows that the granted item was consumed as well as booked, so a
        // later inventory download cannot pay it again.
        Assert.Empty(_backend.Operator.ReadInventory(ann.Manager.PlayFabID).Value!);

        // A second offer in the same run goes at once and pays nothing.
        StartSecondOffer(ann);
        Assert.Null(ann.Driver.Engine.Find(Popup));
        Assert.Equal((0, 5), (PlayerJSON.Instance.open_gold, PlayerJSON.Instance.gold));
    }

    [Fact]
    public void Closing_pays_nothing_and_leaves_the_channel_for_a_later_run()
    {
        using var ann = Offered();
        ann.Driver.StepSeconds(0.2);

        ann.Click(Popup + "/Panel/Close");
        // Seven seconds outlast the 1 + 5 seconds that following takes, so a page or payment still
        // scheduled after closing would show up here.
        ann.Driver.StepSeconds(7);

        Assert.Null(ann.Driver.Engine.Find(Popup));
        Assert.Empty(ann.Run.Opened);
        Assert.Equal((false, 0), (PlayerJSON.Instance.claimedGold_Discord, PlayerJSON.Instance.open_gold));
    }

    [Fact]
    public void A_channel_the_backend_paid_before_sets_the_flag_and_pays_nothing_again()
    {
        using var ann = Offered();
        ann.Driver.StepSeconds(0.2);
        // Paid on this account before (another phone, say), while this record still says unpaid.
        ann.Manager.ClaimReward(RewardClaimKind.ChannelGold, "Discord", (_, _) => { }, consumeDelaySeconds: 60f);
        ann.Driver.StepFrames(2);

        ann.Click(Popup + "/Panel/Earn");
        ann.Driver.StepSeconds(6.6);

        Assert.True(PlayerJSON.Instance.claimedGold_Discord);
        Assert.Equal(0, PlayerJSON.Instance.open_gold);
        Assert.Single(_backend.Operator.ReadInventory(ann.Manager.PlayFabID).Value!);
    }

    /// <summary>A player of 45 games back on the home screen, which offers Discord; the news have been seen.</summary>
    private Installation Offered()
    {
        var ann = new Installation(_backend, "ann").NewPlayer("Ann", wins: 12);
        PlayerJSON.Instance.totalWins = 45;
        // Marks the latest video as already shown by making the two stored numbers equal. This has
        // to happen before the return to the menus.
        ann.Run.Storage.SetInt(VideosDisplay.VIDEOS_LATEST_SHOWN_PREF, ann.Run.Storage.GetInt(VideosDisplay.VIDEOS_LATEST_PREF));
        ann.Run.BackToMenus();
        return ann;
    }

    /// <summary>
    /// Places a popup directly, bypassing the home screen's own choice. Twitch has not been paid
    /// here, so the popup's disappearance comes from the once-per-run rule and not from a claimed
    /// flag.
    /// </summary>
    private static void StartSecondOffer(Installation ann)
    {
        var template = ann.Driver.Engine.Resources.LoadTemplate(MenuTemplates.EarnGoldPopupTemplate)!;
        ann.Driver.Engine.Resources.Instantiate(template, MainUiIcons.instance!.POPUPS).GetComponent<EarnGoldPopup>()!.Setup(EarnGoldPopup.EarnGoldPopupType.Twitch);
        ann.Driver.StepFrames(2);
    }
}
