/*
 * Runs the start in two ways: GameRun plays it whole on a data folder, from the transit scene to a
 * logged-in account, and AppTestHost runs the transit scene alone with a chosen device memory.
 * SceneLoader keeps its first-scene flag and target name in static members, so the transit tests
 * call ResetForNewRun and then set those members before loading the scene. Accounts live in the
 * data folder, which is why a second run on the same folder must find the first one's account.
 */
using Quillon.Engine.Core;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>The run's own start, as the desktop program makes it: transit scene, start-up scene, login on the data folder.</summary>
public sealed class GameStartupTests : IDisposable
{
    private const double Step = 0.05;

    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-start-" + Guid.NewGuid().ToString("N"));
    private readonly string _otherFolder = Path.Combine(Path.GetTempPath(), "quillon-start-" + Guid.NewGuid().ToString("N"));

    /// <summary>
    /// xUnit calls this after each test. A folder may not have been created, and an IOException
    /// while deleting is swallowed so that cleanup cannot fail a test that passed.
    /// </summary>
    public void Dispose()
    {
        foreach (string folder in new[] { _folder, _otherFolder })
        {
            try
            {
                if (Directory.Exists(folder))
                {
                    Directory.Delete(folder, recursive: true);
                }
            }
            catch (IOException)
            {
            }
        }
    }

    [Fact]
    public void A_fresh_data_folder_passes_the_transit_shows_the_terms_and_the_next_start_logs_in_to_the_same_account()
    {
        string account;
        // The block disposes the first run before the second opens the same folder.
        using (var run = new GameRun(_folder, memoryMegabytes: 1000))
        {
            run.Start();
            Assert.Equal(SceneLoader.TransitScene, run.Scene);
            Assert.Equal(LoadApp.FPS_LOADAPP, run.Driver.Engine.Time.TargetFrameRate);

            // 1000 MB waits 3 s and the first transit 2 s more, at 10 frames per second.
            double waited = run.RunUntilScene(LoadApp.SceneName);
            // A frame lasts 0.1 s at this rate, so the slack of 0.15 s allows for one late frame.
            Assert.InRange(waited, 5.0, 5.0 + 0.15);
            Assert.Equal(SceneLoader.defaultSceneName, SceneLoader.SceneName);
            run.Driver.StepFrame();
            Assert.True(run.Driver.IsShown("Canvas/Terms/Panel/Accept"), "a new install is asked to accept the terms");
            // Before the terms are accepted the status is already Success, but only with the
            // placeholder id. Status alone therefore does not show a real login.
            Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
            Assert.Equal(PlayFabManager.PlaceholderId, PlayFabManager.Instance!.PlayFabID);

            run.Driver.Click("Canvas/Terms/Panel/Accept");
            run.RunUntilScene(SetUsernameScreen.SceneName);
            // Waits for both a successful status and a real id. The null-conditional covers frames
            // in which no manager exists.
            run.RunWhile(() => PlayerJSON.Instance.loginStatus != PlayerJSON.LoginStatus.Success || PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId);
            Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
            account = PlayFabManager.Instance!.PlayFabID;
            Assert.NotEqual(PlayFabManager.PlaceholderId, account);
            Assert.Equal(account, PlayerJSON.Instance.playFabResultId);
            Assert.Contains("PLAYFAB_CREATED_NEW_ACCOUNT", run.EventNames);
            Assert.True(AnalyticsManager.Instance.Initialized);
            Assert.True(File.Exists(Path.Combine(_folder, "backend", "backend.db")));
        }

        // 4096 MB adds no memory wait, so only the 2 s of the first transit remain.
        using var again = new GameRun(_folder, memoryMegabytes: 4096);
        again.Start();
        Assert.InRange(again.RunUntilScene(LoadApp.SceneName), 2.0, 2.0 + 0.15);
        // The username scene is reached without a click on the terms, so the acceptance was kept
        // from the first run.
        again.RunUntilScene(SetUsernameScreen.SceneName);
        again.RunWhile(() => PlayFabManager.Instance?.PlayFabID is null or PlayFabManager.PlaceholderId);

        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        Assert.Equal(account, PlayFabManager.Instance!.PlayFabID);
        Assert.Contains("PLAYFAB_LOADED_ACCOUNT", again.EventNames);
        Assert.DoesNotContain("PLAYFAB_CREATED_NEW_ACCOUNT", again.EventNames);
    }

    [Fact]
    public void Two_data_folders_are_two_accounts()
    {
        string first;
        using (var run = new GameRun(_folder))
        {
            first = run.LogIn();
        }

        using var other = new GameRun(_otherFolder);
        Assert.NotEqual(first, other.LogIn());
    }

    /// <summary>
    /// Memory gives the base wait: 3 s below 1500 MB, 2 s below 3000 MB, otherwise none. The first
    /// transit adds 2 s, so 1499 MB takes 3 + 2 = 5 and 1500 MB takes 2 + 2 = 4.
    /// </summary>
    public static TheoryData<int, bool, double> Pauses => new()
    {
        { 0, true, 5 },
        { 1000, true, 5 },
        { 1499, true, 5 },
        { 1500, true, 4 },
        { 2999, true, 4 },
        { 3000, true, 2 },
        { 3500, false, 0 },
        { 2000, false, 2 },
        { 1000, false, 3 },
    };

    [Theory]
    [MemberData(nameof(Pauses))]
    public void The_transit_waits_by_device_memory_and_longer_on_the_first_scene(int memoryMegabytes, bool first, double seconds)
    {
        var host = new AppTestHost();
        host.Engine.Device = new FixedDeviceInfo { MemoryMegabytes = memoryMegabytes };
        SceneLoader.ResetForNewRun();
        SceneLoader.Register(host.Engine);
        host.Engine.Scenes.Register(LoadApp.SceneName, _ => { });
        host.Engine.Scenes.Register("Target", _ => { });
        // A reset leaves the loader at its first transit, which leads to the start-up scene. A
        // later transit needs the flag cleared and a target named.
        if (!first)
        {
            SceneLoader.FirstScene = false;
            SceneLoader.SceneName = "Target";
        }

        host.Engine.Scenes.LoadScene(SceneLoader.TransitScene);
        host.Frame(Step);
        // Read while the transit is still active, because the start-up frame rate is expected on
        // the first transit only.
        int frameRate = host.Engine.Time.TargetFrameRate;
        double elapsed = Step;
        // The bound of 10 s ends the loop if the transit never leaves; the scene assertion then
        // fails instead of the test hanging.
        while (host.Engine.Scenes.ActiveSceneName == SceneLoader.TransitScene && elapsed < 10)
        {
            host.Frame(Step);
            elapsed += Step;
        }

        Assert.Equal(first ? LoadApp.SceneName : "Target", host.Engine.Scenes.ActiveSceneName);
        Assert.InRange(elapsed, seconds, seconds + 3 * Step);
        // The target is used once: after the transit the name is back at the default and the
        // first-scene flag is cleared.
        Assert.Equal(SceneLoader.defaultSceneName, SceneLoader.SceneName);
        Assert.False(SceneLoader.FirstScene);
        Assert.Equal(first, frameRate == LoadApp.FPS_LOADAPP);
    }

    [Fact]
    public void A_transit_without_a_target_opens_the_menus()
    {
        var host = new AppTestHost();
        SceneLoader.ResetForNewRun();
        SceneLoader.FirstScene = false;
        // An empty target falls back to the default scene, and two frames are enough to get there.
        SceneLoader.SceneName = string.Empty;
        SceneLoader.Register(host.Engine);
        host.Engine.Scenes.Register(SceneLoader.defaultSceneName, _ => { });

        host.Engine.Scenes.LoadScene(SceneLoader.TransitScene);
        host.Frame(Step);
        host.Frame(Step);

        Assert.Equal(SceneLoader.defaultSceneName, host.Engine.Scenes.ActiveSceneName);
    }

    /// <summary>
    /// A bare host has no data folder, so Install must throw and name both itself and the missing
    /// piece.
    /// </summary>
    [Fact]
    public void Without_the_platform_services_the_start_names_what_is_missing()
    {
        var host = new AppTestHost();

        var error = Assert.Throws<InvalidOperationException>(() => GameStartup.Install(host.Engine));

        Assert.Contains("GameStartup.Install", error.Message);
        Assert.Contains("data folder", error.Message);
    }
}
