/*
 * Opens the menus on the results screen with a prepared outcome, clicks through them by scene path
 * and checks the texts, the visible boxes and the player's token counts. The Results helper
 * prepares a run in a fixed order: player and token pool, match setup, outcome, current screen,
 * and only then the menus. ToPrizes goes on from there to the prize screen, where the tokens move.
 * Much of the state is static (PlayerJSON, BagBox, GameResultsSetup, MainUiManager), so Results
 * writes it anew for each run before the menus read it.
 */
using Quillon.Engine.Geometry;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Match;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;
using Result = Quillon.Game.App.Records.GameResultsSetup.GameResultType;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>The results and prize screens after a match: the outcome and trophies, the tokens moved once, the rate prompt, and the way home.</summary>
public sealed class GameResultsTests
{
    /// <summary>
    /// The trailing slash lets a child's name be appended directly; OwnGoalsText has to trim it to
    /// address the panel itself.
    /// </summary>
    private const string ResultsPanel = "Canvas/Screens/GameResults/Panel/";
    private const string PrizesPanel = "Canvas/Screens/GameResultsPrizes/Panel/";

    [Theory]
    [InlineData(Result.Won, "VICTORY", "+7", 35)]
    [InlineData(Result.Lost, "DEFEAT", "-2", 20)]
    [InlineData(Result.Tied, "TIE", "+1", 30)]
    [InlineData(Result.Forfeit, "", "0", 0)]
    public void Each_result_has_its_title_trophies_and_tokens(Result result, string title, string trophies, int tokens)
    {
        // The pool of 100 is larger than any award here, so the full 35, 20 or 30 can move; a
        // forfeit earns nothing.
        using var run = Results(result, Ranked(win: 7, loss: -2), pool: 100);

        Assert.Equal(title, run.Driver.TextOf(ResultsPanel + "Title"));
        Assert.Equal(trophies, run.Driver.TextOf(ResultsPanel + "Trophies/Value"));
        Assert.Equal("NEXT", run.Driver.TextOf(ResultsPanel + "Continue"));
        // Still 100 at this point: showing the results moves nothing, the transfer belongs to the
        // prize screen.
        Assert.Equal(100, PlayerJSON.Instance.availableTokens);

        ToPrizes(run);
        Assert.Equal("+" + tokens, run.Driver.TextOf(PrizesPanel + "Rewards/Tokens"));
        // What leaves the pool arrives in the player's tokens, so the two add up to 100: a win
        // gives 65 and 35.
        Assert.Equal((100 - tokens, tokens), (PlayerJSON.Instance.availableTokens, PlayerJSON.Instance.tokens));
        Assert.Equal(tokens, BagBox.earnedTokens);
        Assert.Equal(tokens + "/100", run.Driver.TextOf(PrizesPanel + "GameBag/Tokens"));
        // The note goes by the amount moved, not by what the pool holds: a forfeit shows it with
        // 100 tokens still there.
        Assert.Equal(tokens == 0, run.Driver.IsShown(PrizesPanel + "Rewards/Depleted"));
        Assert.False(run.Driver.IsShown(PrizesPanel + "RewardedAd"));
        Assert.True(run.Driver.IsShown(PrizesPanel + "Continue"));
    }

    [Theory]
    [InlineData(Result.Won, "+7\n+10")]
    [InlineData(Result.Tied, "+1\n+10")]
    [InlineData(Result.Lost, "-2")]
    public void The_difficult_opponent_bonus_shows_under_a_win_or_a_tie_never_under_a_defeat(Result result, string shown)
    {
        var ranked = Ranked(win: 7, loss: -2);
        using var run = Results(result, () =>
        {
            // Written inside the delegate so that it happens after the run is constructed and
            // before the menus open and read it.
            DifficultOpponentBonus.BonusAmount = 10;
            return ranked();
        }, pool: 100);

        Assert.Equal(shown, run.Driver.TextOf(ResultsPanel + "Trophies/Value"));
    }

    [Fact]
    public void A_victory_takes_the_win_colour_a_defeat_the_loss_colour_and_a_tie_keeps_the_authored_one()
    {
        // The lambda reads the colour while its own run is open, and ToList works through the four
        // cases in turn, so one run is disposed before the next begins.
        var colours = new[] { Result.Won, Result.Lost, Result.Tied, Result.Forfeit }.Select(result =>
        {
            using var run = Results(result, Ranked(win: 7, loss: -2), pool: 100);
            return run.Driver.Find(ResultsPanel + "Title").GetComponent<Label>()!.Color;
        }).ToList();

        Assert.Equal(4, colours.Count);
        Assert.NotEqual(colours[0], colours[1]);
        // Index 2 is the tie and 3 the forfeit. They share one colour, which differs from the
        // win's at 0 and the loss's at 1.
        Assert.Equal(colours[2], colours[3]);
        Assert.DoesNotContain(colours[2], colours.Take(2));
    }

    /// <summary>
    /// A full win is worth 35, more than either pool, so the pool caps the transfer: 12 tokens move
    /// as 12 and leave 0, while an empty pool moves 0, written "+0".
    /// </summary>
    [Theory]
    [InlineData(12, "+12", false)]
    [InlineData(0, "+0", true)]
    public void A_victory_moves_what_the_pool_holds_and_an_empty_pool_shows_the_depleted_note(int pool, string shown, bool depleted)
    {
        using var run = Results(Result.Won, Ranked(win: 7, loss: 0), pool);
        ToPrizes(run);

        Assert.Equal(shown, run.Driver.TextOf(PrizesPanel + "Rewards/Tokens"));
        Assert.Equal((0, pool), (PlayerJSON.Instance.availableTokens, PlayerJSON.Instance.tokens));
        Assert.Equal(depleted, run.Driver.IsShown(PrizesPanel + "Rewards/Depleted"));
    }

    [Fact]
    public void A_second_visit_of_the_prize_screen_moves_no_token()
    {
        using var run = Results(Result.Won, Ranked(win: 7, loss: 0), pool: 100);
        ToPrizes(run);
        Assert.Equal(65, PlayerJSON.Instance.availableTokens);

        // Home comes in between so that the prize screen is opened a second time rather than
        // merely left open.
        MainUiManager.SetToScreen(MainUiScreen.Home);
        run.Driver.StepFrames(2);
        MainUiManager.SetToScreen(MainUiScreen.GameResultsPrizes);
        run.Driver.StepSeconds(2);

        // A repeated award would have left 30 in the pool and 70 with the player.
        Assert.Equal((65, 35, 35), (PlayerJSON.Instance.availableTokens, PlayerJSON.Instance.tokens, BagBox.earnedTokens));
        Assert.Equal("+0", run.Driver.TextOf(PrizesPanel + "Rewards/Tokens"));
    }

    [Theory]
    [InlineData(5, "SHOWED_RATEPROMPT_A", true)]
    [InlineData(30, "SHOWED_RATEPROMPT_B", true)]
    [InlineData(6, "SHOWED_RATEPROMPT_A", false)]
    public void The_rate_prompt_shows_at_exactly_five_and_thirty_wins_once_each(int wins, string flag, bool shown)
    {
        using var run = Results(Result.Won, Ranked(win: 7, loss: 0), pool: 100, wins: wins);
        var prompt = MainUiManager.Live!.GetModal(MainUiModal.RatePrompt)!;

        Assert.Equal(shown, prompt.ActiveSelf);
        // The flag is stored only along with the prompt: with 6 wins the first threshold is
        // already passed, yet the flag stays 0.
        Assert.Equal(shown ? 1 : 0, run.Storage.GetInt(flag));
        // Closed by hand, so that the last check can tell a prompt opened again from one left
        // open.
        prompt.SetActive(false);
        ToPrizes(run);
        Assert.False(prompt.ActiveSelf);
    }

    [Theory]
    [InlineData(4, false)]
    [InlineData(5, true)]
    public void Own_goals_show_their_trophy_loss_from_five_wins_and_the_text_is_set_either_way(int wins, bool shown)
    {
        // The other player comes first and has a different count, so "-2" shows that the entry is
        // picked by IsLocal, neither by its position nor as a sum of 5.
        var stats = new List<PlayerStats> { new() { IsLocal = false, NumOwnGoals = 3 }, new() { IsLocal = true, NumOwnGoals = 2 } };
        using var run = Results(Result.Lost, Ranked(win: 7, loss: -2), pool: 100, wins: wins, stats: stats);

        Assert.Equal(shown, run.Driver.IsShown(ResultsPanel + "OwnGoals"));
        Assert.Equal("OWN GOALS: -2", OwnGoalsText(run));
    }

    [Fact]
    public void A_record_without_the_local_player_counts_no_own_goals_and_hides_the_box()
    {
        // Eight wins are above the threshold of five, so the box is hidden here for lack of own
        // goals, not for lack of wins.
        using var run = Results(Result.Won, Ranked(win: 7, loss: 0), pool: 100, wins: 8, stats: [new PlayerStats { NumOwnGoals = 2 }]);

        Assert.False(run.Driver.IsShown(ResultsPanel + "OwnGoals"));
        Assert.Equal("OWN GOALS: 0", OwnGoalsText(run));
        Assert.Equal("+7", run.Driver.TextOf(ResultsPanel + "Trophies/Value"));
    }

    [Fact]
    public void A_practice_shows_no_trophies_moves_no_token_and_goes_home_with_a_quick_match_setup()
    {
        GamePlaySetup? practice = null;
        // The lambda keeps hold of the setup it makes, which lets the test compare it later with
        // the one that replaces it.
        using var run = Results(Result.Won, () => practice = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOnly, 4, false, true), pool: 100);
        // The practice's setup carries a win stake like any other, yet a practice books none.
        Assert.True(practice!.TrophiesIfWin > 0);

        Assert.Equal("VICTORY", run.Driver.TextOf(ResultsPanel + "Title"));
        Assert.Equal("0", run.Driver.TextOf(ResultsPanel + "Trophies/Value"));
        Assert.Equal("CONTINUE", run.Driver.TextOf(ResultsPanel + "Continue"));

        // ToPrizes would fail here: it asserts that the prize screen comes next, while a practice
        // goes straight home.
        run.Driver.Click(ResultsPanel + "Continue");
        run.Driver.StepSeconds(1.5);

        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.True(run.Driver.IsShown("Canvas/Screens/Home/Play"));
        Assert.Equal((100, 0, 0), (PlayerJSON.Instance.availableTokens, PlayerJSON.Instance.tokens, BagBox.earnedTokens));
        var setup = GamePlaySetup.Instance;
        Assert.NotSame(practice, setup);
        Assert.Equal((false, false, GamePlaySetup.BotMode.BotsOn, GamePlaySetup.GameMode.Basketball, 4), (setup.PracticeGame, setup.GoToTutorial, setup.CurrentBotMode, setup.CurrentGameMode, setup.TotalPlayers));
    }

    // The own-goal box may be hidden; its text is set all the same.
    private static string OwnGoalsText(GameRun run) =>
        run.Driver.Find(ResultsPanel.TrimEnd('/')).Transform.Find("OwnGoals/Text")!.Owner.GetComponent<Label>()!.PlainText;

    /// <summary>
    /// Returns a delegate rather than a setup because the loss stake goes into PlayerJSON.Instance,
    /// which must already be the player that Results prepares; the win stake sits on the setup
    /// itself.
    /// </summary>
    private static Func<GamePlaySetup> Ranked(int win, int loss) => () =>
    {
        var setup = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false)
        {
            TrophiesIfWin = win,
        };
        PlayerJSON.Instance.trophiesIfLoss = loss;
        return setup;
    };

    // The menus opened on the results screen after a match of the setup with this result.
    private static GameRun Results(Result result, Func<GamePlaySetup> setup, int pool, int wins = 8, List<PlayerStats>? stats = null)
    {
        var run = new GameRun();
        var player = run.Player("Quinn", wins);
        player.availableTokens = pool;
        // A pool below the cap belongs to a player whose pool has refilled before: the next refill is a period away.
        player.timeStampOfLastTokenRecharge = (int)run.WallClock.Now.ToUnixTimeSeconds();
        player.tokens = 0;
        BagBox.earnedTokens = 0;
        // Called for its effects alone, as the returned setup is dropped. It has to follow the
        // player's creation and precede the opening of the menus.
        setup();
        GameResultsSetup.Instance = new GameResultsSetup(result, 60, stats ?? [new PlayerStats { IsLocal = true }], null, string.Empty);
        MainUiManager.currentScreen = MainUiScreen.GameResults;
        run.OpenMenus();
        return run;
    }

    // The results' continue leads, after its sounds, to the prize screen, which reveals its boxes one after another.
    private static void ToPrizes(GameRun run)
    {
        run.Driver.Click(ResultsPanel + "Continue");
        run.Driver.StepSeconds(1);
        Assert.Equal(MainUiScreen.GameResultsPrizes, MainUiManager.currentScreen);
        // Lets the reveal finish, so that callers can read the boxes at once.
        run.Driver.StepSeconds(2);
    }
}
