/*
 * Drives the opening box of the match scene through a MatchDriver and checks its texts, icons,
 * sounds, events and exits. Each test creates the driver first, then arranges wins, stored records
 * or the match setup, and only then loads the scene, because the box picks its kind of match from
 * that state as it opens. Much of this state is static or reached through a shared Instance, so an
 * arrangement made after the load comes too late for the opening. The tests then call the box
 * directly, click its button or step time, and read the results from the box, the driver and the
 * shared records.
 */
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Online;
using Quillon.Game.Tests.Support;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Quillon.Game.Tests.Match;

/// <summary>The box the match scene opens with: what it says, what it counts, and the ways it leads back to the menus.</summary>
public sealed class MatchmakingBoxTests
{
    /// <summary>
    /// The first column is the key that the test turns into wins, rejoin flag and setup. The "real"
    /// and "rejoin" rows differ only in the cancel button, which a rejoin hides.
    /// </summary>
    public static TheoryData<string, string, bool, string> Openings => new()
    {
        // case, heading, cancel shown, log line
        { "tutorial", "Loading tutorial", false, "MatchmakingBox:GoToTutorial" },
        { "practice", "Loading practice game", false, "MatchmakingBox:PracticeGame" },
        { "replay", "Loading replay", true, "MatchmakingBox:WatchingGameReplay" },
        { "fake", "FINDING PLAYERS", true, "MatchmakingBox:FakePvP" },
        { "real", "CONNECTING", true, "MatchmakingBox:RealPvp" },
        { "rejoin", "CONNECTING", false, "MatchmakingBox:RealPvp" },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_box_opens_for_the_kind_of_match(string kind, string heading, bool cancel, string line)
    {
        using var match = new MatchDriver();
        // Ten wins lead to the real online path and zero to bots shown as online; the tutorial,
        // practice and replay rows also run with zero, as their setup decides.
        PlayerJSON.Instance.totalWins = kind is "real" or "rejoin" ? 10 : 0;
        TrophyMatchHandler.rejoin = kind == "rejoin";
        // The object is discarded because constructing it is what puts the setup in place for the
        // scene load.
        _ = new GamePlaySetup(GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, kind == "tutorial", kind == "practice");
        if (kind == "replay") _ = new GameWatchReplaySetup(true, "replays/trophy/none");

        match.Driver.LoadScene(Zozaz.Game.SceneName);

        var box = MatchmakingBox.Instance!;
        Assert.Equal(heading, box.headingText!.Text);
        Assert.Equal(cancel, box.exitButton!.ActiveSelf);
        Assert.Contains(line, match.Driver.LogMessages);
        // For tutorial, practice and replay both flags must be false, so neither online kind is
        // claimed for them.
        Assert.Equal((kind == "fake", kind is "real" or "rejoin"), (box.IsFakePvp, box.IsRealPvp));
        Assert.Equal(string.Empty, box.subHeadingText!.Text);
    }

    /// <summary>
    /// With 0 of 4 found no icon shows at all, giving (0, 0) rather than (0, 4). With 3 of 4 there
    /// are four icons, three of them found, while a practice stays at (0, 0) for the same call.
    /// </summary>
    [Theory]
    [InlineData(false, 0, 4, 0, 0)]
    [InlineData(false, 3, 4, 3, 4)]
    [InlineData(true, 3, 4, 0, 0)]
    public void Players_found_show_as_icons_outside_practice(bool practice, int found, int required, int shownFound, int shown)
    {
        using var match = new MatchDriver();
        PlayerJSON.Instance.totalWins = 10;
        _ = new GamePlaySetup(GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, false, practice);
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        var box = MatchmakingBox.Instance!;

        box.SetPlayersFound(found, required);

        Assert.Equal((shownFound, shown), box.playerFoundIcons!.Counts);
    }

    /// <summary>Three icons found at once pop once; success shows all but one seat of the match, a basketball match three of four.</summary>
    [Fact]
    public void Icons_found_together_pop_once_and_success_fills_all_but_one()
    {
        using var match = new MatchDriver();
        PlayerJSON.Instance.totalWins = 10;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepFrames(10);
        var box = MatchmakingBox.Instance!;
        // Taken after the opening frames, so pops already played are not counted against the call
        // below.
        int pops = match.Driver.SoundsPlayed.Count(s => s.Clip == "pop");

        box.SetPlayersFound(3, 4);
        Assert.Equal(pops + 1, match.Driver.SoundsPlayed.Count(s => s.Clip == "pop"));

        box.MatchmakingSuccess("Room-1");
        Assert.Equal((3, 4), box.playerFoundIcons!.Counts);
        Assert.Contains("MatchmakingSuccess() gameId = Room-1", box.debugText!.Text);
    }

    /// <summary>Cancelling a bot match shown as online forgets the rejoin record and goes to the home screen through the transit scene.</summary>
    [Fact]
    public void Cancel_clears_the_rejoin_record_and_returns_home()
    {
        using var match = new MatchDriver();
        match.Driver.Storage.SetString(TrophyMatchHandler.ROOM_KEY, "{\"name\":\"Room-1\"}");
        // Starts on a screen other than Home, so the check for Home below proves that the cancel
        // changed it.
        MainUiManager.currentScreen = MainUiScreen.LoadingGameplay;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        match.Driver.StepFrames(3);
        Assert.True(MatchmakingBox.Instance!.IsFakePvp);

        // Clicks through the scene's object path, so moving or renaming the button breaks this
        // test; the frame stepped afterwards lets the click take effect.
        match.Driver.Click("Canvas/MatchmakingBox/Panel/Cancel");
        match.Driver.StepFrame();

        Assert.Equal(string.Empty, match.Driver.Storage.GetString(TrophyMatchHandler.ROOM_KEY));
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Equal(SceneLoader.TransitScene, match.Driver.ActiveScene);
        Assert.Null(match.Game);
    }

    /// <summary>Cancelling a practice books it as quit and puts the edition's default match setup back.</summary>
    [Fact]
    public void Cancelling_a_practice_books_a_quit_practice_and_resets_the_setup()
    {
        using var match = new MatchDriver();
        MatchDriver.PracticeSetup();
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        // Read after the load, so the difference measures the cancel alone.
        int practices = PlayerJSON.Instance.totalPractices;

        MatchmakingBox.Instance!.CancelButtonOnClick();

        Assert.Equal(practices + 1, PlayerJSON.Instance.totalPractices);
        Assert.Contains("PRACTICE_QUIT", AnalyticsManager.Instance.Events.Select(e => e.Name));
        var setup = GamePlaySetup.Instance;
        Assert.Equal((GameMode.Basketball, Map.BasketballGym, BotMode.BotsOn, 4, false, false),
            (setup.CurrentGameMode, setup.CurrentMap, setup.CurrentBotMode, setup.TotalPlayers, setup.GoToTutorial, setup.PracticeGame));
    }

    /// <summary>
    /// Both rows expect the general cancel event; only the player with zero wins also gets the
    /// "FIRST" one.
    /// </summary>
    [Theory]
    [InlineData(10)]
    [InlineData(0)]
    public void The_emergency_exit_leaves_its_message_for_the_menus(int wins)
    {
        using var match = new MatchDriver();
        PlayerJSON.Instance.totalWins = wins;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        var box = MatchmakingBox.Instance!;

        box.EmergencyExit();

        Assert.True(box.CalledEmergencyExit);
        // Translates the same term instead of fixing the wording, so a changed text does not break
        // the test.
        Assert.Equal(match.Driver.Engine.Localization.Translate(MatchmakingBox.UnexpectedErrorTerm), MainUiManager.currentMessage);
        var events = AnalyticsManager.Instance.Events.Select(e => e.Name).ToList();
        Assert.Contains("Match_emergencyCancel_pvp", events);
        Assert.Equal(wins == 0, events.Contains("Match_emergencyCancel_FIRST_pvp"));
    }

    /// <summary>The countdown runs out: it goes, and after 22 s the red warning about the connection shows.</summary>
    [Fact]
    public void The_countdown_runs_out_into_a_connection_warning()
    {
        using var match = new MatchDriver();
        PlayerJSON.Instance.totalWins = 10;
        match.Driver.LoadScene(Zozaz.Game.SceneName);
        // Inactive objects are included so that a hidden countdown fails at the next check instead
        // of as a null.
        var countdown = match.Driver.Engine.FindObjectOfType<MatchmakingTimeRemaining>(includeInactive: true)!;
        Assert.True(countdown.SceneObject.ActiveSelf);
        // Replaces the wait set at the opening with 2 s, so the times below are exact: 1.05 s
        // leaves "0:01", and 2.05 s is past the end.
        countdown.Setup(2);
        var shown = countdown.timer!.timeText!;
        Assert.Equal("0:02", shown.PlainText);
        match.Driver.StepSeconds(1.05);
        Assert.Equal("0:01", shown.PlainText);

        match.Driver.StepSeconds(1);
        Assert.False(countdown.timer.SceneObject.ActiveSelf);
        Assert.Equal(string.Empty, countdown.label!.Text);
        // Brings the total to 23.55 s, which is 21.55 s after the countdown ended, so the label is
        // still blank; the next 0.6 s makes it 22.15 s and crosses the 22 s limit.
        match.Driver.StepSeconds(21.5);
        Assert.Equal(string.Empty, countdown.label.Text);
        match.Driver.StepSeconds(0.6);

        Assert.Equal("<color=red>" + "CONNECTION ISSUES" + "</color>", countdown.label.Text);
    }
}
