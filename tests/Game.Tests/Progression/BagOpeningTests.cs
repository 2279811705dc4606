/*
 * Checks the opening of reward bags tap by tap, first on the bag screen alone and then through the
 * whole menus with a scripted advert. The first tests build a RewardStage, open the bag with one
 * tap, then alternate stepped time and further taps, because a tap made too soon is not counted.
 * The advert tests start a GameRun, load a video and reach the mystery offer by clicking. Two
 * smaller classes cover the wallet button and the strength-point chooser. Much state sits in
 * singletons such as PlayerJSON.Instance and AdMediation.Instance, so it is set before the screen
 * that reads it is exercised.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Quillon.Services.Adverts.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Settings;

namespace Quillon.Game.Tests.Progression;

/// <summary>The bag screen's taps on the engine's test clock: the pacing, the fast-forward and when the mystery item is offered.</summary>
public sealed class BagOpeningTests
{
    private const string RewUnit = "aaaabbbbccccdddd";

    /// <summary>A game bag of three cash prizes (the fixed seed's draw for a player past the first bags), opened by the first tap.</summary>
    private static RewardStage OpenedBag(RewardOpener.RewardType bag = RewardOpener.RewardType.GameBag, int tokens = 0, bool videoReady = false)
    {
        var stage = new RewardStage(catalogue: BagDrawTests.DrawCatalogue());
        if (videoReady)
        {
            // The video has to be ready before the bag ends, since the offer is decided when the
            // last prize is left.
            ReadyVideo(stage);
        }

        // One bag of each kind is owned, so the same set-up serves whichever type is passed in.
        // The record is filled before the bag is shown because the draw depends on it.
        var player = stage.Player;
        (player.open_gameBag, player.open_allStarBag, player.open_mvpBag) = (1, 1, 1);
        (player.totalGameBagsOpened, player.luckChipsReqForBattler, player.tokens) = (10, 100, tokens);
        stage.Bag.Show();
        stage.Bag.ShowBag(bag);
        // A closed bag ignores early taps, and BagScreenTests shows one at 0.8 s still refused, so
        // a full second passes before the tap that opens it.
        stage.Seconds(1);
        stage.Bag.OnClick();
        return stage;
    }

    // The house adverts in their scripted mode, loaded and ready, with no presenter.
    private static void ReadyVideo(RewardStage stage)
    {
        // The same two unit ids go to the client's options and to the mediation's settings, so the
        // units requested are ones the client has been given.
        var units = new AdvertUnitPair("1111222233334444", RewUnit);
        var client = new HouseAdvertClient(new CallbackQueue(), new HouseAdvertOptions { Units = new HashSet<string> { "1111222233334444", RewUnit } }, null) { Script = new AdvertScript() };
        var mediation = AdMediation.Instance;
        mediation.appLovinManager!.Client = client;
        // Client and settings must both be in place before SetupAds runs below.
        mediation.appLovinManager.Settings = ServiceSettings.Default with
        {
            AdvertSdkKey = new string('k', 86),
            AdvertUnits = new AdvertUnitSettings { AndroidMain = units, AndroidBasketball = units },
        };
        stage.Player.totalWins = 3;
        mediation.SetupAds();
        // Loading needs several frames: each pass runs one host frame and then pumps the client's
        // callbacks. The cap of ten makes a video that never loads fail at the assertion instead
        // of looping for ever.
        for (int frame = 0; frame < 10 && !mediation.IsVidAvail; frame++)
        {
            stage.Host.Frame();
            client.Pump();
        }

        Assert.True(mediation.IsVidAvail);
    }

    [Fact]
    public void Three_prizes_take_four_taps_and_a_fifth_does_nothing()
    {
        var stage = OpenedBag();
        Assert.Equal(3, stage.Bag.bagPrizes.Count);
        var seen = new List<(int Revealed, bool Summary, bool Shown)>();
        // Each pass records the state before it taps, so an entry shows the result of the previous
        // tap: the first entry belongs to the opening tap in OpenedBag, and the one added after
        // the loop belongs to the fifth tap.
        for (int tap = 2; tap <= 5; tap++)
        {
            stage.Seconds(2);
            seen.Add((stage.Bag.PrizesRevealed, stage.Bag.itemOpener!.SummaryShown, stage.Bag.SceneObject.ActiveSelf));
            stage.Bag.OnClick();
        }

        stage.Seconds(2);
        seen.Add((stage.Bag.PrizesRevealed, stage.Bag.itemOpener!.SummaryShown, stage.Bag.SceneObject.ActiveSelf));
        // The opening tap already reveals prize one, so taps two and three bring the others and
        // tap four the summary, which hides the bag screen. The last two entries are equal because
        // tap five changes nothing.
        Assert.Equal([(1, false, true), (2, false, true), (3, false, true), (3, true, false), (3, true, false)], seen);
        Assert.Equal((0, 3), (stage.Stored.open_gameBag, stage.Bag.itemOpener.SummaryIcons.Count));
    }

    [Fact]
    public void A_tap_0_3_s_after_a_cash_prize_is_ignored_and_does_not_restart_the_wait()
    {
        var stage = OpenedBag();
        stage.Seconds(2);
        stage.Bag.OnClick();
        stage.Seconds(0.1);
        // The second tap revealed a cash prize, which holds the screen for 0.45 s.
        Assert.Equal((2, 0.45f), (stage.Bag.PrizesRevealed, stage.Bag.minSecondsBetweenClicks));

        // This brings the time since the accepted tap to 0.3 s, which is short of 0.45 s. After
        // the next step it is 0.5 s, enough for a third click; had the ignored tap restarted the
        // wait, only 0.2 s would have counted.
        stage.Seconds(0.2);
        stage.Bag.OnClick();
        int afterEarlyTap = stage.Bag.numClicks;
        stage.Seconds(0.2);
        stage.Bag.OnClick();

        Assert.Equal((2, 3), (afterEarlyTap, stage.Bag.numClicks));
    }

    /// <summary>
    /// The two rows lie on either side of the 0.55 s wait that follows a hurried count. The
    /// hurrying tap is not added to numClicks, so the count stays at 2 after 0.5 s and reaches 3
    /// after 0.6 s.
    /// </summary>
    [Theory]
    [InlineData(0.5, 2)]
    [InlineData(0.6, 3)]
    public void A_tap_during_a_40_point_count_hurries_it_and_the_next_is_taken_0_55_s_later(double after, int taps)
    {
        var stage = OpenedBag();
        var champion = (ChampionInfo.Character)stage.Player.GetRandomUnlockedChamp();
        // The tally ends on the champion's total in the record, so the 40 points are added by hand
        // to match the prize swapped in on the next line.
        stage.Player.AddUpgradePoints((int)champion, 40);
        // Index 1 is the prize the second tap reveals, so it must be replaced before that tap.
        stage.Bag.bagPrizes[1] = new BagPrize(RewardOpener.RewardType.UpgradePoints, 40, champion, null);
        stage.Seconds(2);
        stage.Bag.OnClick();
        stage.Seconds(1);
        var tile = stage.Bag.openedCharacterTile!;
        Assert.True(tile.Tallying);

        stage.Bag.OnClick();
        stage.Seconds(0.05);
        // The hurried tile has jumped straight to the full total and stopped counting.
        Assert.Equal((false, stage.Player.GetUpgradePoints((int)champion)), (tile.Tallying, tile.tally));
        stage.Seconds(after - 0.05);
        stage.Bag.OnClick();

        Assert.Equal(taps, stage.Bag.numClicks);
    }

    /// <summary>
    /// The first two rows test both sides of the limit of 300. The other bags have 0 tokens, so
    /// their refusal can come only from the kind of bag.
    /// </summary>
    [Theory]
    [InlineData(RewardOpener.RewardType.GameBag, 299, true)]
    [InlineData(RewardOpener.RewardType.GameBag, 300, false)]
    [InlineData(RewardOpener.RewardType.AllStarBag, 0, false)]
    [InlineData(RewardOpener.RewardType.MvpBag, 0, false)]
    public void The_mystery_item_is_offered_only_after_a_game_bag_with_a_video_ready_and_progress_below_300(RewardOpener.RewardType bag, int tokens, bool offered)
    {
        var stage = OpenedBag(bag, tokens, videoReady: true);
        // Prize one is already showing, so as many taps as there are prizes reveal the rest and
        // then leave the last one, which is the moment of the offer.
        for (int tap = 0; tap < stage.Bag.bagPrizes.Count; tap++)
        {
            stage.Seconds(2);
            stage.Bag.OnClick();
        }

        // Offer and summary exclude each other, and the bag screen stays active only while the
        // offer is up.
        Assert.Equal((offered, !offered, offered), (stage.Bag.mysteryBox!.SceneObject.ActiveSelf, stage.Bag.itemOpener!.SummaryShown, stage.Bag.SceneObject.ActiveSelf));
    }

    [Fact]
    public void The_mystery_item_itself_offers_nothing_and_ends_in_the_summary_of_every_prize()
    {
        var stage = OpenedBag(videoReady: true);
        for (int tap = 0; tap < 3; tap++)
        {
            stage.Seconds(2);
            stage.Bag.OnClick();
        }

        // The advert's success is reported directly, without playing a video;
        // MysteryItemAdvertTests covers the real route.
        stage.Bag.mysteryBox!.AdCompleted(true);
        var taps = new List<(int Revealed, bool Offer, bool Summary)>();
        int mystery = 0;
        // The number of mystery prizes is unknown until the first tap, so the bound starts at 0
        // and is read again after each tap. That gives one tap per prize plus one for the summary:
        // two taps for a single prize.
        for (int tap = 0; tap <= mystery; tap++)
        {
            stage.Seconds(3);
            stage.Bag.OnClick();
            mystery = stage.Bag.bagPrizes.Count;
            stage.Seconds(1);
            taps.Add((stage.Bag.PrizesRevealed, stage.Bag.mysteryBox.SceneObject.ActiveSelf, stage.Bag.itemOpener!.SummaryShown));
        }

        Assert.Equal(RewardOpener.RewardType.MysteryItem, stage.Bag.bagType);
        // The summary joins the bag's three prizes to the mystery ones, and the opened count goes
        // from 10 to 12 because the mystery item counts as a bag too.
        Assert.Equal((false, true, 3 + mystery, 12), (taps[^1].Offer, taps[^1].Summary, stage.Bag.itemOpener!.SummaryIcons.Count, stage.Stored.totalGameBagsOpened));
        Assert.All(taps.SkipLast(1), t => Assert.False(t.Summary || t.Offer));
    }
}

/// <summary>
/// The mystery item through the real advert road: the house advert in its scripted mode and the backend's receipt
/// check, in the menus, with the bag tapped open on its modal.
/// </summary>
public sealed class MysteryItemAdvertTests : IDisposable
{
    private const string Bag = "Canvas/Modals/OpenBag/";

    private readonly GameRun _run = new();
    private readonly HouseAdvertClient _client;

    public MysteryItemAdvertTests()
    {
        // The script is set before log-in, and the settings before SetupAds. The bag is granted
        // only once a video is available, so the offer cannot be missed for want of one.
        _client = (HouseAdvertClient)_run.Services.Adverts!;
        _client.Script = new AdvertScript();
        var player = _run.Player("Quinn", wins: 8);
        (player.totalGameBagsOpened, player.luckChipsReqForBattler) = (10, 100);
        _run.LogIn();
        _run.RunUntilScene(MainUiManager.SceneName);
        var mediation = AdMediation.Instance;
        mediation.appLovinManager!.Settings = _run.Services.Settings with { AdvertSdkKey = new string('Q', 86) };
        mediation.SetupAds();
        _run.RunWhile(() => !mediation.IsVidAvail);
        PlayerJSON.Instance.open_gameBag = 1;
        RewardOpener.Instance!.OpenRewards();
        _run.Driver.StepFrame();
    }

    public void Dispose() => _run.Dispose();

    private OpenBag Screen => RewardOpener.Instance!.openBag!;

    private void TapThroughTheBag()
    {
        // The count is read again on each pass, as the prizes may not be known before the opening
        // tap. Three prizes take four taps: one to open and three to pass them.
        for (int tap = 0; tap <= Screen.bagPrizes.Count; tap++)
        {
            _run.Driver.StepSeconds(2);
            _run.Driver.Click(Bag + "Tap");
        }

        Assert.True(_run.Driver.IsShown(Bag + "MysteryBox/Panel/Buttons/Watch"));
    }

    [Theory]
    [InlineData(AdvertOutcome.WatchedToEnd, 1)]
    [InlineData(AdvertOutcome.ClosedEarly, 0)]
    public void A_video_watched_to_its_end_adds_the_mystery_prize_to_the_same_reveal_and_one_closed_early_shows_the_summary(AdvertOutcome outcome, int extra)
    {
        _client.Script!.Outcome = outcome;
        TapThroughTheBag();
        // Both numbers are read before the video, because bagPrizes later holds the mystery item's
        // own list.
        int prizes = Screen.bagPrizes.Count;
        int opened = PlayerJSON.Instance.totalGameBagsOpened;

        _run.Driver.Click(Bag + "MysteryBox/Panel/Buttons/Watch");
        _run.Driver.StepSeconds(0.5);
        _run.RunWhile(() => AdMediation.Instance.collectingVidRewButton != null);
        // A finished video needs two more taps, one to open the mystery item and one to leave its
        // single prize. A video closed early needs none, since the summary follows by itself.
        for (int tap = 0; tap < 2 * extra; tap++)
        {
            _run.Driver.StepSeconds(3);
            _run.Driver.Click(Bag + "Tap");
        }

        _run.Driver.StepSeconds(1);
        var reveal = Screen.itemOpener!;
        Assert.Equal((prizes + extra, true, false), (reveal.SummaryIcons.Count, reveal.SummaryShown, Screen.SceneObject.ActiveSelf));
        Assert.Equal((opened + extra, MainUiModal.None), (PlayerJSON.Instance.totalGameBagsOpened, MainUiManager.currentModal));
    }
}

/// <summary>The collectibles' wallet button on the account screen, shown only when the backend's switch is on.</summary>
public sealed class WalletButtonTests
{
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public void The_account_screen_shows_the_wallet_button_only_with_the_switch_on(int walletSwitch, bool shown)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        // The switch is stored before the account screen is opened, so the screen meets the value
        // under test.
        run.Driver.Storage.SetInt("NFT_WALLET_CONNECT", walletSwitch);

        MainUiManager.SetToScreen(MainUiScreen.Account);
        run.Driver.StepFrames(2);

        Assert.Equal(shown, run.Driver.Engine.FindObjectsOfType<NftWalletButton>().Any(button => button.IsActiveAndEnabled));
        Assert.Equal(shown, run.Driver.TextsShown().Contains("CONNECT WALLET"));
    }
}

/// <summary>The strength-point screen: the champions grid whose tiles give the pending points to the one tapped.</summary>
public sealed class StrengthPointScreenTests
{
    [Fact]
    public void Tapping_a_champion_of_the_grid_gives_it_the_points_and_clears_them_in_one_save()
    {
        using var run = new GameRun();
        // The pending points are on the record before the menus open, and the chooser then appears
        // without a call to OpenRewards.
        run.Player().open_upgradePoints = 25;
        run.OpenMenus();
        run.Driver.StepSeconds(1.5);
        var chooser = RewardOpener.Instance!.openUpgradePoints!;
        var tile = chooser.display!.Tiles[0];
        int before = PlayerJSON.Instance.GetUpgradePoints((int)tile.Champion);

        run.Driver.Click(tile.SceneObject.Transform.Path);
        run.Driver.StepFrame();

        // Reading the stored record back, not the live one, shows that the cleared points and the
        // champion's gain were both saved.
        var stored = PlayerJSON.LoadViaJsonString(run.Driver.Storage.GetString(PlayerJSON.playerPref));
        Assert.Equal((0, before + 25), (stored.open_upgradePoints, stored.GetUpgradePoints((int)tile.Champion)));
        Assert.True(run.Driver.IsShown("Canvas/RewardOpener/OpenUpgradePoints/PointsBox/Panel/Amount"));
        Assert.Equal("+25", run.Driver.TextOf("Canvas/RewardOpener/OpenUpgradePoints/PointsBox/Panel/Amount"));
    }
}
