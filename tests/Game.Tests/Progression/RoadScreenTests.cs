/*
 * Plays whole menu sessions and reads the outcome back from the scene tree, the sounds played and
 * the player record. Menus builds a run, fills the record, lets the test's prepare callback alter
 * it and only then opens the home screen, so a value that the screens read while opening belongs
 * in that callback. OpenRoad carries on from there to the trophy road and waits for its tiles. The
 * record, the current screen and modal and the leaderboard values are static, so tests reach them
 * without the run, and each test starts its own run instead of relying on another's values.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Progression.Champions;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>
/// The trophy road screen built from its layouts, the home screen's progression boxes (the road button, the season
/// countdown, the bag offer with its odds, the prize-code button and the VIP lock) and the odds modal, on a headless
/// engine stepped by its test clock.
/// </summary>
public sealed class RoadScreenTests
{
    /// <summary>
    /// These prefixes end in a slash so that a test can append the child's path. They follow the
    /// object names in the layouts, so renaming an object there breaks the lookups here.
    /// </summary>
    private const string Road = "Canvas/Screens/TrophyRoad/Road/Content/";
    private const string Home = "Canvas/Screens/Home/";
    private const string Odds = "Canvas/Modals/BagOdds/Panel/Columns/";

    [Fact]
    public void With_0_trophies_the_marker_keeps_its_place_no_step_is_reached_and_the_home_bar_is_empty()
    {
        using var run = Menus(trophies: 0, latestClaimed: 0);
        Assert.Equal((0f, false), (Fill(run, Home + "Nav/TrophyRoad/Bar/Fill"), run.Driver.IsShown(Home + "Nav/TrophyRoad/Reached")));
        Assert.Equal("0", run.Driver.TextOf(Home + "Nav/TrophyRoad/Count"));

        var display = OpenRoad(run);

        Assert.Equal(106, display.Tiles.Count);
        // The three values are checked together for each tile: no fill, nothing to claim and the
        // reached icon hidden.
        Assert.All(display.Tiles, tile => Assert.Equal((0f, false, false), (tile.fillPct, tile.IsClaimable, tile.reachedPointIcon!.ActiveSelf)));
        // The marker stands before the first tile by 0.91 of the gap between the first two
        // placeholders. With those at 100 and 200 it would be at 100 - 91 = 9. Measuring against
        // the placeholders keeps the check independent of where the row starts.
        var marker = run.Driver.Find(Road + "TrophyRoadCurrent").Transform.Position.X;
        var (first, second) = (run.Driver.Find(Road + "Placeholder1").Transform.Position.X, run.Driver.Find(Road + "Placeholder2").Transform.Position.X);
        Assert.Equal(first - 0.91f * (second - first), marker, 2);
        Assert.Equal("0", run.Driver.TextOf(Road + "TrophyRoadCurrent/Chip/Count"));
        Assert.False(run.Driver.IsShown("Canvas/Screens/TrophyRoad/Loading"));
    }

    /// <summary>
    /// The last claim is stored as the trophies a step requires, not as its number: 5 stands for
    /// step 1, and claiming step 2 moves it to 10. Steps are claimed in order, so although 150
    /// trophies reach as far as step 9, only the one after the last claim is offered.
    /// </summary>
    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void With_150_trophies_and_step_1_claimed_only_step_2_shows_its_claim_and_claiming_it_shows_step_3s(bool basketball, int gameBags)
    {
        using var run = Menus(trophies: 150, latestClaimed: 5, basketball);
        var display = OpenRoad(run);
        Assert.Equal([2], Claimable(display));
        Assert.True(run.Driver.IsShown(Road + "Step2/Card/Claim"));

        run.Driver.Click(Road + "Step2/Card/Claim");
        run.Driver.StepFrame();

        var player = PlayerJSON.Instance;
        Assert.Equal([3], Claimable(display));
        Assert.True(run.Driver.IsShown(Road + "Step3/Card/Claim"));
        Assert.Equal(10, player.latestClaimedTrophyRoadReq);
        // The basketball road's game bag waits on the bag screen for its first tap; the champion is revealed at once.
        Assert.Equal((gameBags, 0), (player.open_gameBag, (int)player.open_champ));
        // The filter drops unrelated events. What remains must be the event carrying the
        // requirement, followed by the general one, each sent once.
        Assert.Equal(["CLAIMED_TROPHYTRACK_10", "CLAIMED_TROPHYTRACK"], run.EventNames.Where(e => e.StartsWith("CLAIMED_", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Step 9 spans 100 to 150 trophies. With 120 the player has 20 of those 50, a fill of 0.4,
    /// which leaves 0.6 missing. With 150 or 4000 the step is reached, so nothing is missing.
    /// </summary>
    [Theory]
    [InlineData(150, 5, 2, 0f)]      // the claimable step places the view, though step 9 is in progress
    [InlineData(150, 100, 9, 0f)]    // a reached step next in line is claimable
    [InlineData(120, 100, 9, 0.6f)]  // nothing to claim: the step in progress, short of its end by what is left of it
    [InlineData(4000, 100, 9, 0f)]
    public void The_view_opens_on_the_lowest_claimable_step_else_on_the_step_in_progress(int trophies, int latestClaimed, int step, float missing)
    {
        using var run = Menus(trophies, latestClaimed);
        var display = OpenRoad(run);

        // The missing part shifts the view back by at most 0.007. For 120 trophies that is 0.007 *
        // 0.6 = 0.0042, still large enough to show in a comparison to three decimals.
        float expected = TrophyRoadDisplay.GetScrollPos(step) - 0.007f * missing;
        Assert.Equal(expected, display.scrollRect!.HorizontalNormalizedPosition, 3);
        Assert.True(run.Driver.IsShown(Road + "Step" + step));
    }

    /// <summary>
    /// Step 2 appears twice because its prize depends on the mode: a champion without basketball, a
    /// bag with it.
    /// </summary>
    [Theory]
    [InlineData(2, "Bolt", false)]
    [InlineData(5, "Unlock tournaments", false)]
    [InlineData(6, "x50", false)]
    [InlineData(8, "Medium Bag", false)]
    [InlineData(2, "Game bag", true)]
    public void Each_step_shows_the_picture_of_its_prize_with_its_label(int step, string label, bool basketball)
    {
        using var run = Menus(trophies: 30, latestClaimed: 0, basketball);
        var tile = OpenRoad(run).Tiles.Single(t => t.step == step);
        // The type decides which branch below applies. For a new champion the amount is no
        // quantity but the champion's index, used both to look up the sprite and to cast to the
        // character.
        var reward = TrophyRoadDisplay.RewardOf(step, basketball);

        Assert.Equal(label, run.Driver.TextOf(Road + "Step" + step + "/Card/Prize/Prize(Clone)/Label"));
        var preview = tile.prize!.preview;
        if (reward.Type == RewardOpener.RewardType.NewChampion)
        {
            Assert.Same(ChampionImages.Instance.GetSprite(reward.Amount), preview!.portrait!.Picture);
            // The figure stands still once dressed.
            run.Driver.StepSeconds(0.6);
            var figure = tile.prize.reward_battler_player!;
            Assert.Equal(((ChampionInfo.Character)reward.Amount, false), (figure.ChampionCharacter, figure.animator!.Enabled));
        }
        else
        {
            Assert.Null(preview);
        }
    }

    /// <summary>
    /// The bar starts from the total before the win: 150 - 8 = 142 trophies, and (142 - 100) / 50 =
    /// 0.84 of the step from 100 to 150. It ends at 1, where the step counts as reached.
    /// </summary>
    [Fact]
    public void The_home_button_counts_the_trophies_won_into_its_bar_and_chimes_once_when_the_step_fills()
    {
        using var run = Menus(trophies: 150, latestClaimed: 100, prepare: _ => TrophyRoadButton.trophiesWon = 8);
        var button = run.Driver.Find(Home + "Nav/TrophyRoad").GetComponent<TrophyRoadButton>()!;
        Assert.Equal(0.84f, Fill(run, Home + "Nav/TrophyRoad/Bar/Fill"), 3);

        run.Driver.StepSeconds(0.3);
        // The message is looked up by tag early in the count, before the longer step below lets
        // the count finish.
        Assert.Contains("+8", run.Driver.Engine.FindAllWithTag(HoverMessage.Tag).Select(m => m.GetComponent<HoverMessage>()!.text!.PlainText));
        run.Driver.StepSeconds(3.2);

        var sounds = run.Driver.SoundsPlayed.Select(s => s.Clip).ToList();
        // One tick is expected for each of the 8 trophies won, but a single chime, since the step
        // fills only once.
        Assert.Equal(8, sounds.Count(c => c == "noAmmo_lazer"));
        Assert.Equal(1, sounds.Count(c => c == "chime_shimmer"));
        Assert.Equal((1f, true, true), (Fill(run, Home + "Nav/TrophyRoad/Bar/Fill"), button.playedFillSound, run.Driver.IsShown(Home + "Nav/TrophyRoad/Reached")));
        Assert.Equal("150", run.Driver.TextOf(Home + "Nav/TrophyRoad/Count"));
    }

    /// <summary>
    /// The countdown runs to 300 seconds before the reset, so 365 seconds leave 65, shown as 1m 5s.
    /// Units below the two largest are cut off, which is why one second turns 4d 5h into 4d 4h. At
    /// 300 it shows 0s, and a second later the text is empty.
    /// </summary>
    [Theory]
    [InlineData(4 * 86400 + 5 * 3600 + 300, "Ends in:4d 5h", "Ends in:4d 4h")]
    [InlineData(300 + 65, "Ends in:1m 5s", "Ends in:1m 4s")]
    [InlineData(301, "Ends in:1s", "Ends in:0s")]
    [InlineData(300, "Ends in:0s", "")] // the season ends for the player five minutes before the reset
    public void The_home_screen_names_the_season_and_counts_down_each_second_to_its_end_on_the_backends_clock(int secondsToReset, string shown, string aSecondLater)
    {
        using var run = Menus(trophies: 0, latestClaimed: 0, prepare: r =>
        {
            r.AddBackend().SetServerTime(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
            r.Storage.SetInt(PlayFabLeaderboard.TROPHY_LB_OFFSET, 2);
        });
        // The home screen is already open, so the leaderboard values set below are not on it yet.
        // Clearing the timer and calling UpdateDisplay brings them up at once. The label is the
        // version less the stored offset: 8 - 2 = 6.
        var countdown = run.Driver.Find(Home + "Season").GetComponent<TimeUntilLeaderboardReset>()!;
        PlayFabLeaderboard.leaderBoardVersion = 8;
        PlayFabLeaderboard.leaderboardNextReset = PlayFabManager.GetCurrentTime().AddSeconds(secondsToReset);
        countdown.updateTimer = 0f;
        countdown.UpdateDisplay();

        Assert.Equal(("SEASON 6", shown), (run.Driver.TextOf(Home + "Season/Label"), run.Driver.TextOf(Home + "Season/Countdown")));
        // Waiting for the text to change, instead of stepping exactly one second, spares the test
        // from knowing on which frame the refresh falls.
        run.Driver.StepUntil(() => run.Driver.TextOf(Home + "Season/Countdown") != shown, 90);
        Assert.Equal(aSecondLater, run.Driver.TextOf(Home + "Season/Countdown"));
    }

    [Fact]
    public void Before_the_backend_tells_the_next_reset_the_countdown_is_empty()
    {
        using var run = Menus(trophies: 0, latestClaimed: 0);
        // Slightly more than a second, so that the once-a-second refresh has had its turn and
        // still left both texts empty.
        run.Driver.StepSeconds(1.1);

        Assert.Equal(("", ""), (run.Driver.TextOf(Home + "Season/Label"), run.Driver.TextOf(Home + "Season/Countdown")));
    }

    /// <summary>
    /// The larger bags multiply the chances of the game bag: gold goes from 4% to 12% at 3x and to
    /// 40% at 10x. Without basketball the celebration lines are added. The space before some
    /// percent signs is part of the expected text.
    /// </summary>
    public static TheoryData<bool, string, string[]> OddsLines => new()
    {
        { true, "GameBag", ["GAME BAG", "Cash + Strength Points: 100%", "Battler: 0.5%", "Gold: 4%", "Graffiti (Common): 3.5 %", "Graffiti (Rare): 1%", "Graffiti (Super Rare): 0.5%"] },
        { true, "LargeBag", ["LARGE BAG", "Cash + Strength Points: 100%", "(10x Value)", "Battler: 5%", "Gold: 40%", "Graffiti (Common): 35 %", "Graffiti (Rare): 10%", "Graffiti (Super Rare): 5%"] },
        {
            false, "MediumBag", ["MEDIUM BAG", "Cash + Strength Points: 100%", "(3x Value)", "Battler: 1.5%", "Gold: 12%", "Graffiti (Common): 10.5 %", "Graffiti (Rare): 3%", "Graffiti (Super Rare): 1.5%",
                "Celebrations (Common): 10.5 %", "Celebrations (Rare): 3%", "Celebrations (Super Rare): 1.5%"]
        },
    };

    [Theory]
    [MemberData(nameof(OddsLines))]
    public void The_odds_button_of_the_bag_offer_opens_the_odds_of_the_three_bags(bool basketball, string column, string[] lines)
    {
        using var run = Menus(trophies: 0, latestClaimed: 0, basketball);

        run.Driver.Click(Home + "BagOffer/Odds");
        run.Driver.StepFrames(30);

        Assert.Equal(MainUiModal.BagOdds, MainUiManager.currentModal);
        var desc = run.Driver.Find(Odds + column + "/Desc").GetComponent<Label>()!;
        // The column's label is put in front of the description's lines, so a missing, extra or
        // reordered line fails the comparison.
        Assert.Equal(lines, new[] { run.Driver.TextOf(Odds + column + "/Label") }.Concat(desc.PlainText.Split('\n')));
        // The range skips the leading # and keeps six hex digits, leaving out whatever follows
        // them. The check then reads Text, as the colour tag is absent from PlainText.
        string gold = Quillon.Game.App.Startup.GameHost.Layouts.Theme.Colour("oddsGold").ToHex()[1..7];
        Assert.Contains("<color=#" + gold + ">Gold: ", desc.Text, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(899, 899, false)]
    [InlineData(900, 0, true)]
    public void The_home_bag_offer_sells_a_medium_bag_for_900_cash(int cash, int left, bool opened)
    {
        using var run = Menus(trophies: 0, latestClaimed: 0);
        PlayerJSON.Instance.cash = cash;
        Assert.Equal(("Medium Bag", "x1", "900"), (run.Driver.TextOf(Home + "BagOffer/Name"), run.Driver.TextOf(Home + "BagOffer/Quantity"), run.Driver.TextOf(Home + "BagOffer/Price/Value")));

        run.Driver.Click(Home + "BagOffer");
        run.Driver.StepFrame();

        // The two bag fields are added up, so a bought bag counts whichever of them holds it. At
        // 899 both the cash and the bags must stay as they were.
        Assert.Equal((left, opened ? 1 : 0), (PlayerJSON.Instance.cash, PlayerJSON.Instance.totalAllStarBags + PlayerJSON.Instance.open_allStarBag));
    }

    /// <summary>
    /// Menus puts the player in season version 7, so a pass of 6 has run out and a pass of 7 is
    /// still valid.
    /// </summary>
    [Theory]
    [InlineData(6, true)]
    [InlineData(7, false)]
    public void The_vip_lock_over_the_name_colours_opens_the_offer_and_leaves_for_a_vip(int vipPass, bool locked)
    {
        using var run = Menus(trophies: 0, latestClaimed: 0, prepare: _ => PlayerJSON.Instance.vipPass = vipPass);

        // A lock that is missing and one that is merely inactive both count as unlocked here.
        Assert.Equal(locked, run.Driver.Engine.Find(Home + "Vip/Lock") is { ActiveInHierarchy: true });
        if (locked)
        {
            run.Driver.Click(Home + "Vip/Lock");
            run.Driver.StepFrame();
            Assert.NotNull(run.Driver.Engine.Find("VipPassOffer(Clone)"));
        }
        else
        {
            run.Driver.Click(Home + "Vip/Colors");
            run.Driver.StepFrame();
            Assert.Equal(MainUiScreen.EditUsername, MainUiManager.currentScreen);
        }
    }

    [Fact]
    public void The_prize_code_button_asks_for_a_code()
    {
        using var run = Menus(trophies: 0, latestClaimed: 0);

        run.Driver.Click(Home + "Coupon");
        run.Driver.StepFrame();

        Assert.Contains("ENTER PRIZE CODE", run.Driver.TextsShown());
    }

    /// <summary>
    /// The bar is filled by stretching it, so its horizontal scale is the filled share, from 0 to
    /// 1.
    /// </summary>
    private static float Fill(GameRun run, string path) => run.Driver.Find(path).Transform.LocalScale.X;

    /// <summary>
    /// Returning the whole list lets a test prove that no other step is claimable, not just that
    /// the expected one is.
    /// </summary>
    private static int[] Claimable(TrophyRoadDisplay display) => display.Tiles.Where(t => t.IsClaimable).Select(t => t.step).ToArray();

    private static TrophyRoadDisplay OpenRoad(GameRun run)
    {
        MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
        MainUiManager.SetToScreen(MainUiScreen.TrophyRoad);
        var display = run.Driver.Find("Canvas/Screens/TrophyRoad").GetComponent<TrophyRoadDisplay>()!;
        // The tiles are not there as soon as the screen is set, so frames are stepped until they
        // appear, up to the given limit.
        run.Driver.StepUntil(() => display.Tiles.Count > 0, 120);
        return display;
    }

    // The menus on the home screen for a player with these trophies and this last claim, in the season of version 7.
    private static GameRun Menus(int trophies, int latestClaimed, bool basketball = true, Action<GameRun>? prepare = null)
    {
        var run = new GameRun(basketball);
        var player = run.Player();
        // The whole total goes to champion 0, since the road and the home bar are tested by the
        // total alone.
        player.AddTrophies(0, trophies, false);
        player.latestClaimedTrophyRoadReq = latestClaimed;
        player.trophyLbVer = 7;
        // The callback comes after the defaults, so it can override them, and before the menus
        // open, so the screens already see its values.
        prepare?.Invoke(run);
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        return run;
    }
}
