using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Logging;

/// <summary>
/// A normal run, headless from a fresh data folder: the road of a new player, a practice to its end, a bot match
/// shown as online to its end, the match history. Its log holds no error and no warning: those lines are kept for
/// what a player or a developer must look at.
/// </summary>
public sealed class QuietLogTests
{
    private const double FrameSeconds = 0.05;
    private const string PracticeOption = "Canvas/Screens/PlayPracticeGame/Panel/Option";

    [Fact]
    public void A_normal_run_logs_no_error_and_no_warning()
    {
        using var run = new GameRun();
        var driver = run.Driver;

        run.NewPlayerToMenus("Rookie7");

        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        run.BackToMenus();
        driver.Click(PracticeOption);
        run.RunUntilScene(Zozaz.Game.SceneName);
        PlayToTheResults(run);
        Assert.Equal(1, PlayerJSON.Instance.totalPractices);
        driver.Click("Canvas/Screens/GameResults/Panel/Continue");
        driver.StepSeconds(1);

        // Below the wins for online play the ranked match is a bot match shown as online.
        _ = new GamePlaySetup(GamePlaySetup.GameMode.Basketball, GamePlaySetup.Map.BasketballGym, GamePlaySetup.BotMode.BotsOn, 4, false, false);
        MainUiManager.currentScreen = MainUiScreen.Home;
        run.BackToMenus();
        driver.Click("Canvas/Screens/Home/Play");
        run.RunUntilScene(Zozaz.Game.SceneName);
        driver.StepFrames(2);
        Assert.True(GameMatchmaking.IsFakePvp);
        int games = PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses + PlayerJSON.Instance.totalTies;
        PlayToTheResults(run);
        Assert.Equal(games + 1, PlayerJSON.Instance.totalWins + PlayerJSON.Instance.totalLosses + PlayerJSON.Instance.totalTies);

        MainUiManager.currentScreen = MainUiScreen.MatchHistory;
        run.BackToMenus();
        driver.StepFrames(3);
        Assert.Equal(MainUiScreen.MatchHistory, MainUiManager.currentScreen);

        // The connection lines scripts wait for are information, and still written by their quieter groups.
        string[] connections = ["Connecting to Realtime.", "Connected to Realtime.", "Connecting to Chat.", "Connected to Chat."];
        Assert.All(connections, known => Assert.Contains(driver.LogSink.Lines, line => line.Level == LogLevel.Info && line.Message.Contains(known, StringComparison.Ordinal)));
        var loud = driver.LogSink.Lines.Where(line => line.Level is LogLevel.Warning or LogLevel.Error).Select(line => line.ToString()).ToList();
        // Told once per kind of line (numbers left out), so the message names every source at once.
        var kinds = loud.Select(line => new string(line.Where(c => !char.IsDigit(c)).ToArray())).Distinct().Take(40);
        Assert.True(loud.Count == 0, loud.Count + " lines:\n" + string.Join("\n", kinds));
    }

    private static void PlayToTheResults(GameRun run)
    {
        for (int i = 0; i < 12000 && run.Scene != MainUiManager.SceneName; i++)
        {
            run.Driver.StepFrame(FrameSeconds);
        }

        Assert.Equal(MainUiManager.SceneName, run.Scene);
        Assert.Equal(MainUiScreen.GameResults, MainUiManager.currentScreen);
        run.Driver.StepFrames(2);
    }
}
