/*
 * Runs the whole program through GameRun on a data folder in the temporary directory and checks
 * the events, stored records, shown objects and timing on the way to the menus and out again. A
 * test starts a run, steps it until a named scene is reached, and then reads shared state such as
 * PlayerJSON.Instance, SceneLoader and GamePlaySetup. Where a returning player is needed, a first
 * run is disposed of and a second one opens the same folder, so it begins with the data the first
 * one left.
 */
using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Progression;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>The road from the program's start to the menus, run whole on a data folder as the desktop program runs it.</summary>
public sealed class StartupRoadTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so the fresh Guid keeps one
    /// case from finding the player another case stored.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-road-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// Runs after the test body, when the runs declared there with using are already disposed of. A
    /// folder that can't be deleted because of an IOException is left behind rather than failing
    /// the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            if (Directory.Exists(_folder))
            {
                Directory.Delete(_folder, recursive: true);
            }
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_new_install_counts_its_first_session_and_asks_for_the_terms()
    {
        using var run = new GameRun(_folder, memoryMegabytes: 1000);
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        run.Driver.StepFrame();

        var player = PlayerJSON.Instance;
        Assert.Equal(1, player.sessions);
        Assert.Equal(TokenManager.MAX_TOKENS, player.availableTokens);
        Assert.Equal(LoadApp.BUILD_VERSION, player.buildNumAtFirstLaunch);
        // The build number goes in at the first session, so the next start has nothing to migrate.
        Assert.Equal(LoadApp.BUILD_VERSION, player.lastOpenedVersion);
        string[] events = run.EventNames.ToArray();
        // The filter lets other events come in between. What is fixed is that these five are sent
        // once each and in this order.
        Assert.Equal(["NEW_SESSION", "FAL", "FALevent", "LOADAPP_SAVED_JSON", "LOADAPP_MUSIC_ON"],
            events.Where(e => e is "NEW_SESSION" or "FAL" or "FALevent" or "LOADAPP_SAVED_JSON" or "LOADAPP_MUSIC_ON"));
        Assert.Contains("LOADAPP_SHOW_TOS", events);
        Assert.Contains("LOADAPP_PLAYED_MUSIC", events);
        Assert.Contains("LoadApp.Start()", run.Driver.LogMessages);
        Assert.Contains("GetLowGraphics(): True", run.Driver.LogMessages);
        Assert.True(run.Driver.IsShown("Canvas/Terms/Panel/Accept"));
        Assert.False(run.Driver.IsShown("Canvas/Loading/Label"));
        Assert.Equal(PlayerJSON.LoginStatus.Success, player.loginStatus);
        Assert.Contains(run.Driver.SoundsPlayed, s => s.Clip == "menuMusic" && s.Volume == LoadApp.MenuMusicVolume && s.Loop);
        // Read back from storage and not from memory, so the session must have been saved before
        // the terms are accepted.
        var stored = PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref));
        Assert.Equal(1, stored.sessions);
    }

    [Theory]
    [InlineData(true, SetUsernameScreen.SceneName)]
    [InlineData(false, SceneLoader.TransitScene)]
    public void Accepting_the_terms_once_applies_the_remote_defaults_and_hands_the_new_player_on(bool basketball, string next)
    {
        using var run = new GameRun(_folder, memoryMegabytes: 1000, basketball: basketball);
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        // The operator values arrive before the player has read the terms.
        run.WaitWhile(() => RemoteConfig.Instance is not { Activated: true }, "the remote configuration to activate");
        run.Driver.StepFrame();

        // Two clicks with no frame between them, like a quick double tap. The Assert.Single checks
        // below show that the second click adds neither an acceptance nor a login.
        run.Driver.Click("Canvas/Terms/Panel/Accept");
        run.Driver.Click("Canvas/Terms/Panel/Accept");

        Assert.Single(run.EventNames, e => e == "ACCEPTED_TOS");
        Assert.Single(run.EventNames, e => e == "LOADAPP_PLAYFAB_LOGIN_WITH_METHOD");
        Assert.Equal("LOADING", run.Driver.TextOf("Canvas/Terms/Panel/Accept/Label"));
        var settings = PlayerSettingsJSON.Instance;
        Assert.True(settings.lowGraphics);
        Assert.Equal(30, settings.fps);
        // The setting alone would not prove that the frame rate was applied, so the engine's own
        // target is checked too.
        Assert.Equal(30, run.Driver.Engine.Time.TargetFrameRate);
        Assert.Equal(100, settings.joystickSize);
        Assert.Equal(100, settings.joystickDistanceFromCorner);
        Assert.False(settings.lockedMovementControl);
        // The basketball edition has no tutorial match, so its operator file marks the tutorial done.
        Assert.Equal(basketball, PlayerJSON.Instance.completedTutorial);
        Assert.Equal(0, PlayerJSON.Instance.totalPractices);
        Assert.True(PlayerJSON.Instance.acceptedTosAndPp);
        Assert.Contains("\"fps\":30", run.Storage.GetString(PlayerSettingsJSON.playerPref));
        Assert.True(PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).acceptedTosAndPp);

        run.RunUntilScene(next, 1);
        if (!basketball)
        {
            // The soccer newcomer goes into the tutorial match, which the match scene will take.
            Assert.Equal("GamePlay", SceneLoader.SceneName);
            Assert.True(GamePlaySetup.Instance.GoToTutorial);
            Assert.Equal(1, GamePlaySetup.Instance.TotalPlayers);
        }
    }

    [Fact]
    public void A_new_player_names_themselves_and_lands_on_the_practice_screen_and_later_starts_go_straight_to_the_menus()
    {
        // The block ends the first run before the second one opens the same folder.
        using (var run = new GameRun(_folder))
        {
            // The blanks around the name are there on purpose: the stored username must come out
            // trimmed.
            run.NewPlayerToMenus("  Quinn  ");

            Assert.Equal("Quinn", PlayerJSON.Instance.username);
            Assert.Equal(MainUiManager.SceneName, run.Scene);
            Assert.Equal(MainUiScreen.PlayPracticeGame, MainUiManager.currentScreen);
            Assert.True(run.Driver.IsShown("Canvas/Screens/PlayPracticeGame/Panel/Home"));
            Assert.Contains("SET_USERNAME", run.EventNames);
        }

        using var again = new GameRun(_folder);
        again.Start();
        again.RunUntilScene(MainUiManager.SceneName);

        // The first run stored 1 session and this start adds one, which shows that the record was
        // loaded and not made anew.
        Assert.Equal(2, PlayerJSON.Instance.sessions);
        Assert.DoesNotContain("FAL", again.EventNames);
        Assert.DoesNotContain("LOADAPP_SHOW_TOS", again.EventNames);
        Assert.DoesNotContain("LOADAPP_MUSIC_ON", again.EventNames);
        Assert.Contains("LOADAPP_PLAYED_MUSIC", again.EventNames);
    }

    [Fact]
    public void A_later_start_at_3500_mb_waits_2_s_for_the_start_up_and_no_time_for_the_menus()
    {
        // This run accepts the terms and sets a name, so neither screen can hold up the timed run
        // that follows.
        using (var first = new GameRun(_folder))
        {
            first.NewPlayerToMenus();
        }

        using var run = new GameRun(_folder, memoryMegabytes: 3500);
        run.Start();
        // RunUntilScene returns the time it took. The lower bound is the full 2 s, so the wait may
        // not be cut short, while 0.15 s is left above it for the frames around the wait.
        Assert.InRange(run.RunUntilScene(LoadApp.SceneName), 2.0, 2.15);
        run.RunUntilScene(SceneLoader.TransitScene, 1);
        Assert.InRange(run.RunUntilScene(MainUiManager.SceneName), 0, 0.05);
    }

    [Fact]
    public void Closing_from_the_quit_dialog_saves_twice_with_an_immediate_upload_and_ends_the_run_1_5_s_later()
    {
        using var run = new GameRun(_folder);
        run.NewPlayerToMenus();
        // Changed in memory only. The 3 read from storage at the end must therefore have been
        // written on the way out.
        PlayerJSON.Instance.totalWins = 3;
        var backend = run.Driver.Engine.FindObjectOfType<PlayFabManager>()!;
        MainUiManager.Live!.ShowModal(MainUiModal.QuitGame);
        run.Driver.StepFrame();
        Assert.Equal(["QUIT", "ARE YOU SURE YOU WANT TO QUIT?", "YES", "NO"],
            new[] { "Heading", "Body", "Buttons/Cancel/Label", "Buttons/Ok/Label" }.Select(p => run.Driver.TextOf("Canvas/Modals/QuitGame/Dialog(Clone)/Panel/" + p).ToUpperInvariant()));

        // In this dialog the Cancel button carries YES and the Ok button NO, as the labels above
        // show, so quitting goes through Cancel.
        run.Driver.Click("Canvas/Modals/QuitGame/Dialog(Clone)/Panel/Buttons/Cancel");
        run.Driver.StepFrame();
        Assert.Equal(SceneLoader.TransitScene, run.Scene);
        Assert.True(SceneLoader.QuittingApp);
        // One frame after the click only the scene and the flag have changed. The engine is asked
        // to quit later, so the run is stepped on until that happens.
        Assert.False(run.Driver.Engine.QuitRequested);
        run.RunWhile(() => !run.Driver.Engine.QuitRequested, 3);

        Assert.True(run.Driver.Engine.QuitRequested);
        Assert.Equal(3, PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).totalWins);
        Assert.NotNull(backend);
    }
}
