/*
 * Checks what GUIViewGameOver does when a match ends. Most tests start a real match through
 * StartMatch, fetch the view from its GUI and call GameFinished with a chosen result instead of
 * playing to the end. They then compare the player's totals, the analytics events, the stored
 * history and the current screen with their state before. The hand-over, the scores, the player
 * and the screen are static state, so tests set the starting values they depend on. The scene
 * change is seen only after one more frame.
 */
using System.Text.Json.Nodes;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Match.Results;
using Quillon.Game.Tests.Support;
using Zozaz;
using Zozaz.GUI;
using Result = Quillon.Game.App.Records.GameResultsSetup.GameResultType;

namespace Quillon.Game.Tests.Match.Results;

/// <summary>The end of a match: the result from the final score, what is booked for each kind of match, and the way to the results.</summary>
public sealed class GameOverTests
{
    [Theory]
    [InlineData(1, 2, Result.Lost)]
    [InlineData(2, 2, Result.Tied)]
    [InlineData(0, 0, Result.Tied)]
    [InlineData(3, 2, Result.Won)]
    public void The_result_is_lost_below_the_opponents_tied_level_and_won_otherwise(int local, int opponent, Result result) =>
        Assert.Equal(result, GUIViewGameOver.DecideResult(local, opponent));

    /// <summary>
    /// The stored vote number 3 is reported as vote:2. The connection entry is left out of the
    /// exact comparison but still has to pass the check for blanks.
    /// </summary>
    [Theory]
    [InlineData(Result.Tied, "TIED")]
    [InlineData(Result.Forfeit, "FORFEIT")]
    public void The_completion_parameters_name_every_result_and_carry_no_blank_after_a_colon(Result result, string word)
    {
        var host = new AppTestHost();
        host.Storage.SetInt("VOTED_NUM", 3);
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);
        GameResultsSetup.Instance = new GameResultsSetup(result, 95, null, null, "m1");

        var values = GUIViewGameOver.GetValsForAnalytics(result);

        Assert.Equal(["currentGameMode:Basketball", "type:pvp", "result:" + word, "matchId:m1", "vote:2"], values.Where(v => !v.StartsWith("connection:", StringComparison.Ordinal)));
        Assert.DoesNotContain(values, v => v.Contains(": ", StringComparison.Ordinal));
    }

    /// <summary>
    /// The leftover 3 to 5 would decide a loss if it survived, so the tie at the end proves that
    /// loading the match cleared the static scores.
    /// </summary>
    [Fact]
    public void A_new_match_starts_level_whatever_the_last_one_left_in_the_scores()
    {
        (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore, GUIViewGameplay.ScoringTeam) = (3, 5, 1);

        using var match = StartMatch(MatchDriver.PracticeSetup);

        Assert.Equal((0, 0, 0), (GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore, GUIViewGameplay.ScoringTeam));
        Assert.Equal(Result.Tied, GUIViewGameOver.DecideResult(GUIViewGameplay.LocalScore, GUIViewGameplay.OpponentScore));
    }

    /// <summary>
    /// Each row raises one of the three totals by one. A tie plays neither chime, which is why its
    /// clip is null.
    /// </summary>
    [Theory]
    [InlineData(Result.Won, "trumpet_chime_3", "WON", 1, 0, 0)]
    [InlineData(Result.Lost, "ended_chime", "LOST", 0, 1, 0)]
    [InlineData(Result.Tied, null, "TIED", 0, 0, 1)]
    public void A_ranked_match_books_its_own_result_with_its_chime_and_goes_to_the_results(Result result, string? chime, string reported, int wins, int losses, int ties)
    {
        using var match = StartMatch(MatchDriver.RankedSetup);
        var player = PlayerJSON.Instance;
        var before = (player.totalWins, player.totalLosses, player.totalTies);
        // The previous match's hand-over is the one booked unless the new one replaces it first.
        GameResultsSetup.Instance = new GameResultsSetup(Result.Forfeit, 0, null, null, "old");
        // Sounds from loading and starting the match are skipped by this count.
        int sounds = match.Driver.SoundsPlayed.Count;

        GameOver(match).GameFinished(result);

        Assert.Equal(result, GameResultsSetup.Instance.Result);
        Assert.Equal(match.Context!.Register!.ActivePlayers.Count, GameResultsSetup.Instance.PlayerStats!.Count);
        Assert.Equal((before.totalWins + wins, before.totalLosses + losses, before.totalTies + ties), (player.totalWins, player.totalLosses, player.totalTies));
        var played = match.Driver.SoundsPlayed.Skip(sounds).Select(s => s.Clip).ToList();
        Assert.Equal(chime is null ? [] : [chime], played.Where(c => c is "trumpet_chime_3" or "ended_chime"));
        // Single also fails if the completion event is sent twice.
        Assert.Equal(reported, AnalyticsManager.Instance.Events.Single(e => e.Name == "Completed_pvp")["result"]);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        // GameFinished sets the screen at once, but the transit scene becomes active only with the
        // next frame.
        match.Driver.StepFrame();
        Assert.Equal(SceneLoader.TransitScene, match.Driver.ActiveScene);
        Assert.True(match.Driver.Storage.HasKey(MatchHistory.LAST_MATCH_PREF));
    }

    [Fact]
    public void A_practice_books_a_practice_keeps_no_history_and_no_past_teammates()
    {
        using var match = StartMatch(MatchDriver.PracticeSetup);
        var player = PlayerJSON.Instance;
        // Twelve wins are enough for a teammate to be remembered after a ranked win, so the
        // missing teammates entry below is due to the practice and not to a low count.
        player.totalWins = 12;
        // Set back to false after StartMatch made it true, to show that finishing a practice
        // completes the tutorial as well.
        player.completedTutorial = false;
        int practices = player.totalPractices;

        GameOver(match).GameFinished(Result.Won);

        Assert.Equal((practices + 1, true, 12), (player.totalPractices, player.completedTutorial, player.totalWins));
        Assert.Contains("PRACTICE_WON", AnalyticsManager.Instance.Events.Select(e => e.Name));
        Assert.False(match.Driver.Storage.HasKey(MatchHistory.LAST_MATCH_PREF));
        Assert.False(match.Driver.Storage.HasKey(MatchHistory.PAST_TEAMMATES_PREF));
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
    }

    [Fact]
    public void A_failing_stage_is_logged_and_the_results_still_follow()
    {
        using var match = StartMatch(MatchDriver.RankedSetup);
        var view = GameOver(match);
        view.matchHistory = MatchHistory.Current;
        // Without a current match, finalizing the history fails. The win must still be booked and
        // the results reached, so one broken stage may not end the sequence.
        view.matchHistory!.currentMatch = null!;
        int wins = PlayerJSON.Instance.totalWins;

        view.GameFinished(Result.Won);

        Assert.Equal(wins + 1, PlayerJSON.Instance.totalWins);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        Assert.Contains(match.Driver.LogMessages, m => m.Contains("FinalizeMatch failed", StringComparison.Ordinal));
        match.Driver.StepFrame();
        Assert.Equal(SceneLoader.TransitScene, match.Driver.ActiveScene);
    }

    [Fact]
    public void A_spectators_end_fills_the_hand_over_books_nothing_and_reaches_the_results()
    {
        // Marks seat 0 as a spectator before the match is built, which makes the harness context a
        // spectating one.
        using var harness = new ViewHarness(record: (seat, record) =>
        {
            record.IsSpectator = seat == 0;
            return record;
        });
        // The view is attached by hand and given its context through SetContext, not fetched from
        // a running GUI as in the other tests.
        var view = new Quillon.Engine.Objects.SceneObject("Spectator", harness.Match.Driver.Engine).AddComponent<GUIViewGameOver>();
        view.SetContext(harness.Context);
        Assert.True(harness.Context.IsSpectating);
        var player = PlayerJSON.Instance;
        var before = (player.totalWins, player.totalLosses, player.totalTies, player.totalPractices);

        view.GameFinished(Result.Won);

        // The results screen reads the hand-over, so it must be filled for a spectator even though
        // none of the four totals may move.
        Assert.Equal(Result.Won, GameResultsSetup.Instance.Result);
        Assert.Equal(before, (player.totalWins, player.totalLosses, player.totalTies, player.totalPractices));
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
    }

    [Theory]
    [InlineData("", SetUsernameScreen.SceneName)]
    [InlineData("Quinn", SceneLoader.TransitScene)]
    public void The_tutorials_end_asks_a_nameless_player_for_a_name_and_shows_no_results(string name, string scene)
    {
        using var match = StartMatch(static () => new GamePlaySetup(GamePlaySetup.GameMode.Soccer, GamePlaySetup.Map.Soccer, GamePlaySetup.BotMode.BotsOnly, 4, true, false));
        // The player's fields are changed after the match has started because StartMatch sets a
        // name and a completed tutorial of its own.
        PlayerJSON.Instance.username = name;
        PlayerJSON.Instance.completedTutorial = false;
        // A known screen to start from: if it is still Home at the end, the results were never
        // requested. The next scene then depends on the name alone.
        MainUiManager.currentScreen = MainUiScreen.Home;

        GameOver(match).GameFinished(Result.Won);

        Assert.True(PlayerJSON.Instance.completedTutorial);
        Assert.Contains("TUTORIAL_COMPLETED", AnalyticsManager.Instance.Events.Select(e => e.Name));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.False(match.Driver.Storage.HasKey(MatchHistory.LAST_MATCH_PREF));
        match.Driver.StepFrame();
        Assert.Equal(scene, match.Driver.ActiveScene);
    }

    /// <summary>
    /// Nine wins are one too few and ten are just enough.
    /// </summary>
    [Theory]
    [InlineData(9, false)]
    [InlineData(10, true)]
    public void A_win_from_ten_wins_remembers_the_teammate_once(int wins, bool remembered)
    {
        using var match = StartMatch(MatchDriver.RankedSetup);
        var teammate = match.Context!.Register!.ActivePlayers.Single(p => p.IsTeammate && !p.IsLocal);
        // A human teammate: a bot has no backend id and is never remembered.
        teammate.PlayFabId = "id-mate";
        // Has to follow StartMatch, which sets the wins to 1.
        PlayerJSON.Instance.totalWins = wins;
        var view = GameOver(match);

        view.HandleGameFinished(Result.Won);
        // A second call for the same match must not add the teammate again; the stored list is
        // expected to hold exactly one name.
        view.HandleGameFinished(Result.Won);

        string stored = match.Driver.Storage.GetString(MatchHistory.PAST_TEAMMATES_PREF);
        Assert.Equal(remembered, stored.Length > 0);
        if (remembered) Assert.Equal([teammate.PlayerName], JsonNode.Parse(stored)!.AsArray().Select(e => (string?)e!["username"]));
    }

    /// <summary>
    /// Assumes a match that StartMatch has loaded, since the game and its GUI do not exist before.
    /// </summary>
    private static GUIViewGameOver GameOver(MatchDriver match) => match.Game!.GUI!.Find<GUIViewGameOver>()!;

    // A match of the setup, played until every figure and the ball have views; the player has one win, so a ranked
    // setup is a bot match shown as online and the basketball tutorial setup is the soccer one.
    private static MatchDriver StartMatch(Func<GamePlaySetup> setup, bool basketball = true)
    {
        var match = new MatchDriver(basketball);
        var player = PlayerJSON.Instance;
        player.username = "Quinn";
        player.completedTutorial = true;
        player.totalWins = 1;
        // The returned setup is dropped because constructing it makes it GamePlaySetup.Instance,
        // which the next line reads. The player's fields come first, as the setup depends on the
        // number of wins.
        setup();
        // The number of views to wait for includes the ball: five for four figures, three for the
        // tutorial's two.
        match.LoadMatchAndWaitForViews(GamePlaySetup.Instance.GoToTutorial ? 3 : 5);
        return match;
    }
}
