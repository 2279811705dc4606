/*
 * Tests tokens from the refilling pool to the opened bag. The pool tests run a TokenManager on
 * AppTestHost, whose wall clock they set or compare with, and use Steps to give it frames. The
 * home screen tests start a full GameRun through HomeWith and read the bag box by its scene path.
 * Every 3300 seconds adds 25 tokens to a pool of at most 200, matches move tokens from the pool to
 * the player, and 100 of those pay for a game bag.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Progression;

/// <summary>The token pool on the device's clock, the moves into game-bag progress, the home screen's bag box and the cash bag.</summary>
public sealed class TokenTests
{
    private const string Bag = "Canvas/Screens/Home/GameBag";

    private readonly AppTestHost _host = new();

    /// <summary>
    /// Read from the host's clock at each use, so after a test moves that clock it gives the new
    /// time.
    /// </summary>
    private int Now => (int)_host.WallClock.Now.ToUnixTimeSeconds();

    private PlayerJSON Player => PlayerJSON.Instance;

    [Fact]
    public void A_first_start_fills_the_pool_and_counts_the_first_period_from_then()
    {
        var manager = TokenManager.Instance;
        Steps(3);

        // A new player gets the full 200 and a stamp of now, so the first wait is a whole period
        // of 3300 seconds.
        Assert.Equal((200, Now), (Player.availableTokens, Player.timeStampOfLastTokenRecharge));
        Assert.Equal(3300f, manager.GetSecondsUntilNextRecharge());
        Assert.Equal(Player.ToJson(), _host.Storage.GetString(PlayerJSON.playerPref));
    }

    /// <summary>
    /// Periods are whole divisions by 3300: 7000 seconds hold two, so 100 becomes 150, while 190
    /// would reach 240 and stops at 200. 3299 seconds give nothing, and 330000 would be 100 periods
    /// but still end at 200.
    /// </summary>
    [Theory]
    [InlineData(100, 7000, 150, true)]      // two whole periods; the 400 s begun are dropped
    [InlineData(100, 3299, 100, false)]
    [InlineData(100, 3300, 125, true)]
    [InlineData(190, 7000, 200, true)]      // capped
    [InlineData(200, 3300, 200, true)]      // a full pool still moves the stamp
    [InlineData(0, 330000, 200, true)]      // a clock set far forward credits up to the cap only
    [InlineData(100, -5000, 100, false)]    // a clock set back credits nothing
    public void Whole_periods_of_the_device_clock_refill_the_pool(int pool, int secondsSinceStamp, int expected, bool stampMoved)
    {
        int stamp = Now - secondsSinceStamp;
        Player.timeStampOfLastTokenRecharge = stamp;
        Player.availableTokens = pool;
        // The manager is first touched here after stamp and pool are in place, and its own reading
        // of the time is cleared so that the frames below start from the seeded record.
        TokenManager.Instance.timeFromDevice = 0;

        Steps(3);

        Assert.Equal(expected, Player.availableTokens);
        Assert.Equal(stampMoved ? Now : stamp, Player.timeStampOfLastTokenRecharge);
        // A moved stamp starts a full period. Otherwise the old one runs on: 3299 seconds passed
        // leave 1, and a stamp 5000 seconds ahead leaves 8300.
        Assert.Equal(stampMoved ? 3300f : 3300 - secondsSinceStamp, TokenManager.Instance.GetSecondsUntilNextRecharge());
    }

    [Fact]
    public void The_pool_refills_while_the_app_runs_once_a_period_has_passed()
    {
        Player.timeStampOfLastTokenRecharge = Now;
        Player.availableTokens = 40;
        // The value is not needed, only the access: nothing else in this test touches the manager
        // before the frames run.
        _ = TokenManager.Instance;
        Steps(3);

        _host.WallClock.Now += TimeSpan.FromSeconds(3300);
        Steps(3);

        Assert.Equal((65, Now), (Player.availableTokens, Player.timeStampOfLastTokenRecharge));
    }

    /// <summary>
    /// The amount moved is the request held between 0 and the pool: 35 from a pool of 12 moves 12,
    /// and a request of -5 moves nothing instead of giving tokens back.
    /// </summary>
    [Theory]
    [InlineData(100, 35, 35)]
    [InlineData(12, 35, 12)]
    [InlineData(0, 35, 0)]
    [InlineData(100, -5, 0)]
    public void A_match_moves_no_more_tokens_than_the_pool_holds(int pool, int requested, int moved)
    {
        // A stamp of now leaves no period due, so a refill can't blur the sums.
        Player.timeStampOfLastTokenRecharge = Now;
        Player.availableTokens = pool;
        Player.tokens = 10;

        Assert.Equal(moved, TokenManager.Instance.ConsumeTokens(requested));
        Assert.Equal((pool - moved, 10 + moved), (Player.availableTokens, Player.tokens));
        Assert.Contains("\"tokens\":" + (10 + moved), _host.Storage.GetString(PlayerJSON.playerPref), StringComparison.Ordinal);
    }

    [Fact]
    public void A_second_manager_removes_itself()
    {
        var first = TokenManager.Instance;
        // Adding the component is enough: the second manager is gone before any frame runs, and
        // Instance still returns the first.
        var second = new SceneObject(TokenManager.ObjectName, _host.Engine) { Tag = TokenManager.ObjectName }.AddComponent<TokenManager>();

        Assert.False(second.IsAlive);
        Assert.Same(first, TokenManager.Instance);
    }

    /// <summary>
    /// Two left over still earn an icon: 20 is six threes and two, which makes 7, and 2 alone makes
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(2, 1)]
    [InlineData(20, 7)]
    [InlineData(35, 12)]
    [InlineData(50, 17)]
    public void One_token_icon_flies_for_every_three_tokens_earned(int earned, int icons)
    {
        Assert.Equal(icons, BagBox.TokenIconsFor(earned));
    }

    /// <summary>
    /// Bags are whole hundreds and the bar shows the remainder: 250 gives 2 bags, 50 and a
    /// half-full bar, while exactly 100 gives one bag and an empty bar. The colour changes once a
    /// bag is ready, and not with the fill.
    /// </summary>
    [Theory]
    [InlineData(250, 2, "50", "97DA40", 0.5f)]
    [InlineData(99, 0, "99", "2F8BFD", 0.99f)]
    [InlineData(100, 1, "0", "97DA40", 0f)]
    [InlineData(0, 0, "0", "2F8BFD", 0f)]
    public void The_bag_box_shows_the_bags_ready_and_the_rest_out_of_100(int tokens, int bags, string rest, string colour, float fill)
    {
        using var run = HomeWith(tokens, earned: 0);

        Assert.Equal("<color=#" + colour + ">" + rest + "</color>/100", run.Driver.Find(Bag + "/Tokens").GetComponent<Label>()!.Text);
        Assert.Equal(rest + "/100", run.Driver.TextOf(Bag + "/Tokens"));
        Assert.Equal(bags >= 1, run.Driver.IsShown(Bag + "/Badge"));
        Assert.Equal(fill, run.Driver.Find(Bag + "/Bar/Fill").GetComponent<BarFillBox>()!.percentage, 4);
        if (bags >= 1)
        {
            Assert.Equal(bags.ToString(), run.Driver.TextOf(Bag + "/Badge/Count"));
        }
    }

    /// <summary>
    /// One tap opens one bag even when the tokens would pay for two: 250 leaves 150. With 99
    /// nothing is taken and a message says what is missing.
    /// </summary>
    [Theory]
    [InlineData(250, 0, 150, 1)]
    [InlineData(250, 1, 150, 2)]    // a bag already waiting stays waiting beside the new one
    [InlineData(99, 0, 99, 0)]
    public void A_tap_on_the_box_opens_one_bag_for_100_tokens(int tokens, int pending, int left, int bags)
    {
        using var run = HomeWith(tokens, earned: 0);
        // Set once the menus are open, so that the tap is what meets the waiting bag.
        PlayerJSON.Instance.open_gameBag = pending;

        run.Driver.Click(Bag);

        var player = PlayerJSON.Instance;
        Assert.Equal((left, bags), (player.tokens, player.open_gameBag));
        Assert.Equal(PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).open_gameBag, bags);
        var messages = run.Driver.Engine.FindAllWithTag(HoverMessage.Tag);
        if (tokens < 100)
        {
            Assert.Equal("Collect 100 Tokens to open this Game Bag", Assert.Single(messages).GetComponent<HoverMessage>()!.text!.PlainText);
        }
        else
        {
            Assert.Empty(messages);
            Assert.Equal(left % 100 + "/100", run.Driver.TextOf(Bag + "/Tokens"));
        }
    }

    [Fact]
    public void The_tokens_of_the_last_match_count_into_the_progress_on_the_home_screen()
    {
        using var run = HomeWith(tokens: 120, earned: 35);

        // The box starts from the total before the match, 120 - 35 = 85, although the record
        // already holds 120.
        Assert.Equal("85/100", run.Driver.TextOf(Bag + "/Tokens"));
        run.Driver.StepUntil(() => run.Driver.Engine.FindAllWithTag(HoverMessage.Tag).Count > 0);
        var earned = Assert.Single(run.Driver.Engine.FindAllWithTag(HoverMessage.Tag));
        Assert.Equal("+35", earned.GetComponent<HoverMessage>()!.text!.PlainText);
        // The earned count is used up once it has been announced, so the same tokens are not shown
        // again.
        Assert.Equal(0, BagBox.earnedTokens);

        // Counting on from 85 passes 100, so the box ends at 20 of the next bag with one bag on
        // the badge.
        run.Driver.StepUntil(() => run.Driver.TextOf(Bag + "/Tokens") == "20/100");
        Assert.True(run.Driver.IsShown(Bag + "/Badge"));
        Assert.Equal("1", run.Driver.TextOf(Bag + "/Badge/Count"));
    }

    [Theory]
    [InlineData(899, 899, 0, "You don't have enough Cash!")]
    [InlineData(900, 0, 1, null)]
    public void The_cash_bag_costs_900(int cash, int left, int bags, string? message)
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        var offer = new SceneObject("Offer", run.Driver.Engine).AddComponent<BuyReward>();
        // Set after the menus are open and right before the click, so the balance tested is
        // exactly this one.
        PlayerJSON.Instance.cash = cash;

        offer.OnClick();

        Assert.Equal((left, bags), (PlayerJSON.Instance.cash, PlayerJSON.Instance.open_allStarBag));
        var shown = run.Driver.Engine.FindAllWithTag(HoverMessage.Tag).Select(m => m.GetComponent<HoverMessage>()!.text!.PlainText);
        Assert.Equal(message is null ? [] : [message], shown);
    }

    [Theory]
    [InlineData(120, "120/<color='#97da40'>200</color>", "+25 Tokens in 55m 0s")]
    [InlineData(200, "200/<color='#97da40'>200</color>", "")]
    public void The_pool_box_shows_the_pool_and_the_next_refill_until_the_pool_is_full(int pool, string amount, string next)
    {
        // With the stamp at now the whole period is still ahead, and 3300 seconds read as 55m 0s.
        // A full pool waits for nothing, so its second text is empty.
        Player.timeStampOfLastTokenRecharge = Now;
        Player.availableTokens = pool;
        var holder = new SceneObject("Pool", _host.Engine);
        var box = holder.AddComponent<AvailableTokensBox>();
        // The box stands alone here with no scene to fill its fields, so the test has to give it
        // both labels before the first frame.
        box.amountAvailableText = new SceneObject("Amount", _host.Engine).AddComponent<Label>();
        box.nextRechargeText = new SceneObject("Next", _host.Engine).AddComponent<Label>();

        Steps(3);

        Assert.Equal((amount, next), (box.amountAvailableText.Text, box.nextRechargeText.Text));
    }

    private void Steps(int seconds)
    {
        // Ten frames of a tenth of a second make up each second.
        for (int i = 0; i < seconds * 10; i++)
        {
            _host.Frame(0.1);
        }
    }

    private static GameRun HomeWith(int tokens, int earned)
    {
        var run = new GameRun();
        var player = run.Player();
        // Uses this run's own clock, not the host's, so that no refill falls due while the home
        // screen is tested.
        player.timeStampOfLastTokenRecharge = (int)run.WallClock.Now.ToUnixTimeSeconds();
        player.tokens = tokens;
        // A static value that outlives a run, so it is set on each call, zero included, and before
        // OpenMenus so that the bag box finds it. The caller owns the returned run and disposes
        // it.
        BagBox.earnedTokens = earned;
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.OpenMenus();
        return run;
    }
}
