/*
 * Runs the LoadApp start-up step on prepared data and checks what it leaves in records, settings,
 * storage, events and sounds. The record tests go through StartWith, which fills a GameRun's
 * storage before starting it, so the game itself reads the JSON. The tests of defaults, waiting,
 * frame rate and scene loading build an AppTestHost instead, call the methods directly and step
 * frames by hand. Much of the state passes through statics such as PlayerJSON.Instance,
 * RemoteConfigSoccer.Instance and SceneLoader.SceneName, so a test has to set them before the call
 * that reads them.
 */
using Quillon.Engine.Core;
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Support;
using Quillon.Services.Calls;
using Quillon.Services.RemoteConfiguration;

namespace Quillon.Game.Tests.App.Startup;

/// <summary>The start-up scene's sequence on stored records: sessions, migration, music, and the first-run defaults.</summary>
public sealed class LoadAppTests
{
    /// <summary>Starts a run whose storage already holds this record (and settings), up to the start-up scene.</summary>
    private static GameRun StartWith(PlayerJSON record, PlayerSettingsJSON? settings = null, Action<GameRun>? before = null)
    {
        var run = new GameRun();
        // Written under the key the game reads, and before Start, so the sequence meets the record
        // as a returning player's.
        run.Storage.SetString(PlayerJSON.playerPref, record.ToJson());
        if (settings is not null)
        {
            run.Storage.SetString(PlayerSettingsJSON.playerPref, settings.ToJson());
        }

        // The last point before the sequence runs at which a test can swap something it will use;
        // the music failure test replaces a template here.
        before?.Invoke(run);
        run.Start();
        run.RunUntilScene(LoadApp.SceneName);
        run.Driver.StepFrame();
        return run;
    }

    [Fact]
    public void A_second_start_counts_session_2_with_no_first_launch_events_and_migrates_nothing()
    {
        // The stored count is one below the session being opened, so 1 becomes 2. The version
        // equals BUILD_VERSION, which keeps the migration out: 20000 cash and 5000 points must
        // come back whole, although an older build's record would have its cash cut to 12935.
        var record = new PlayerJSON { sessions = 1, lastOpenedVersion = LoadApp.BUILD_VERSION, cash = 20000, username = "Quinn", acceptedTosAndPp = true };
        record.AddUpgradePoints(3, 5000);
        using var run = StartWith(record);

        var player = PlayerJSON.Instance;
        Assert.Equal(2, player.sessions);
        Assert.Equal(20000, player.cash);
        Assert.Equal(5000, player.GetUpgradePoints(3));
        Assert.DoesNotContain("FAL", run.EventNames);
        Assert.DoesNotContain("FALevent", run.EventNames);
        // Session 2 is no milestone, so the check is on the prefix and rules out a milestone event
        // of any number.
        Assert.DoesNotContain(run.EventNames, e => e.StartsWith("SESSION_", StringComparison.Ordinal));
        Assert.DoesNotContain("LOADAPP_SHOW_TOS", run.EventNames);
        Assert.DoesNotContain("LOADAPP_MUSIC_ON", run.EventNames);
        Assert.True(run.Driver.IsShown("Canvas/Loading/Label"), "accepted terms go straight to loading");
        // The music plays although LOADAPP_MUSIC_ON is absent: the event is tied to the first
        // session, the sound is not.
        Assert.Contains(run.Driver.SoundsPlayed, s => s.Clip == "menuMusic" && s.Volume == LoadApp.MenuMusicVolume);
    }

    /// <summary>
    /// The start adds one before it looks for a milestone: 4 becomes 5 and reports SESSION_5, 5
    /// becomes 6 and reports nothing, 79 becomes 80 and reports SESSION_80.
    /// </summary>
    [Theory]
    [InlineData(4, "SESSION_5")]
    [InlineData(5, null)]
    [InlineData(9, "SESSION_10")]
    [InlineData(79, "SESSION_80")]
    public void Milestone_sessions_are_reported_with_the_record_counts(int stored, string? milestone)
    {
        using var run = StartWith(new PlayerJSON { sessions = stored, lastOpenedVersion = LoadApp.BUILD_VERSION, totalWins = 7, acceptedTosAndPp = true });

        var events = AnalyticsManager.Instance.Events.Where(e => e.Name.StartsWith("SESSION_", StringComparison.Ordinal)).ToList();
        if (milestone is null)
        {
            Assert.Empty(events);
            return;
        }

        var reported = Assert.Single(events);
        Assert.Equal(milestone, reported.Name);
        Assert.Contains(reported.Parameters, p => p.Key == "totalWins" && p.Value == "7");
    }

    /// <summary>
    /// The cut applies up to version 1021800, and a stored 0 counts as old too; 1021801 is left
    /// alone. In the old rows cash goes from 20000 to 12935 and champions 3 and 2 lose their 900
    /// and 1500 points, while champion 6 keeps its 4999 in all three rows.
    /// </summary>
    [Theory]
    [InlineData(1021800, 12935, 0, 4999, 0)]
    [InlineData(0, 12935, 0, 4999, 0)]
    [InlineData(1021801, 20000, 900, 4999, 1500)]
    public void A_record_of_an_old_build_has_its_cash_and_early_champions_points_cut_back_once(int lastOpened, int cash, int championThree, int championSix, int championTwo)
    {
        var record = new PlayerJSON { sessions = 3, lastOpenedVersion = lastOpened, cash = 20000, acceptedTosAndPp = true, username = "Quinn" };
        record.IncreaseUpgradeLevel(3, 8);
        record.AddUpgradePoints(3, 900);
        record.IncreaseUpgradeLevel(6, 8);
        record.AddUpgradePoints(6, 4999);
        record.AddUpgradePoints(2, 1500);
        using var run = StartWith(record);

        var player = PlayerJSON.Instance;
        Assert.Equal((cash, championThree, championSix, championTwo),
            (player.cash, player.GetUpgradePoints(3), player.GetUpgradePoints(6), player.GetUpgradePoints(2)));
        Assert.Equal(LoadApp.BUILD_VERSION, player.lastOpenedVersion);
        // Read back from storage, because a version raised only in memory would let the next start
        // cut the same record again.
        Assert.Equal(LoadApp.BUILD_VERSION, PlayerJSON.LoadViaJsonString(run.Storage.GetString(PlayerJSON.playerPref)).lastOpenedVersion);
    }

    [Fact]
    public void With_music_off_no_music_plays_and_a_first_session_reports_it()
    {
        using var run = StartWith(new PlayerJSON(), new PlayerSettingsJSON { musicOff = true });

        Assert.Contains("LOADAPP_MUSIC_OFF", run.EventNames);
        // LOADAPP_PLAYED_MUSIC marks that the music step got through without failing, not that a
        // sound was heard, so it is expected even with music off.
        Assert.Contains("LOADAPP_PLAYED_MUSIC", run.EventNames);
        Assert.DoesNotContain(run.Driver.SoundsPlayed, s => s.Clip == "menuMusic");
    }

    [Fact]
    public void A_music_step_that_throws_is_reported_and_start_up_goes_on()
    {
        // The template throws when the music object is built from it, inside the music step. The
        // exception's message must arrive unchanged as the event's one parameter.
        using var run = StartWith(new PlayerJSON(), before: r => r.Driver.Engine.Resources.RegisterTemplate("GameMusic", _ => throw new InvalidOperationException("no music device")));

        var failure = Assert.Single(AnalyticsManager.Instance.Events, e => e.Name == "LOADAPP_MUSIC_ERROR");
        Assert.Equal([new KeyValuePair<string, string>("error", "no music device")], failure.Parameters);
        Assert.DoesNotContain("LOADAPP_PLAYED_MUSIC", run.EventNames);
        Assert.Contains("LOADAPP_SHOW_TOS", run.EventNames);
        Assert.True(run.Driver.IsShown("Canvas/Terms/Panel/Accept"));
    }

    [Fact]
    public void The_stored_language_is_applied_at_start_up()
    {
        using var run = StartWith(new PlayerJSON(), new PlayerSettingsJSON { language = "Spanish" });

        Assert.Equal("Spanish", run.Driver.Engine.Localization.CurrentLanguage);
        // The label shows that the language reached the text on screen and was not just recorded
        // as current.
        Assert.Equal("ACEPTAR", run.Driver.TextOf("Canvas/Terms/Panel/Accept/Label"));
    }

    /// <summary>
    /// Without remote values 1000 MB is too little and gives low graphics at 30 fps; a remote
    /// minimum of 500 lets the same 1000 MB through at 60. low_graphics 1 wins even over 8192 MB. A
    /// memory reading of 0 is not taken as too little. A locked_movement_control of 2 leaves the
    /// setting off where 1 turns it on, while a startup_practice_game_disabled of 2 gives 2
    /// practices.
    /// </summary>
    public static TheoryData<string, int, bool, bool, bool, int, int, bool, int> Defaults => new()
    {
        // remote values, device memory -> locked move, auto aim, low graphics, fps, joystick size, tutorial done, practices
        { "{}", 4096, false, false, false, 60, 100, false, 0 },
        { "{}", 1000, false, false, true, 30, 100, false, 0 },
        { "{\"low_graphics\": 1}", 8192, false, false, true, 30, 100, false, 0 },
        { "{\"min_ram_for_high_graphics\": 500}", 1000, false, false, false, 60, 100, false, 0 },
        { "{\"locked_movement_control\": 1, \"auto_aim_shoot_at_move_direction\": 1, \"joystick_size\": 80}", 4096, true, true, false, 60, 80, false, 0 },
        { "{\"startup_tutorial_disabled\": 1, \"startup_practice_game_disabled\": 2, \"locked_movement_control\": 2}", 4096, false, false, false, 60, 100, true, 2 },
        { "{}", 0, false, false, false, 60, 100, false, 0 },
    };

    [Theory]
    [MemberData(nameof(Defaults))]
    public void The_first_run_defaults_come_from_the_operator_values(string remote, int memory, bool lockedMovement, bool autoAim, bool lowGraphics,
        int fps, int joystickSize, bool tutorialDone, int practices)
    {
        var host = new AppTestHost();
        // Memory size and remote values must be in place before SetDefaults, which decides from
        // them.
        host.Engine.Device = new FixedDeviceInfo { MemoryMegabytes = memory };
        RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromJson(remote);
        var backend = host.AddLoggedInBackend();
        var loadApp = new SceneObject(LoadApp.SceneName, host.Engine).AddComponent<LoadApp>();

        // No frame is stepped after this call, so the results have to be there as soon as it
        // returns.
        loadApp.SetDefaults();

        var settings = PlayerSettingsJSON.Instance;
        // The closing 100 is the joystick's distance from the corner, which is the same in each
        // row and so has no column.
        Assert.Equal((lockedMovement, autoAim, lowGraphics, fps, joystickSize, 100),
            (settings.lockedMovementControl, settings.autoAimShootAtMoveDirection, settings.lowGraphics, settings.fps, settings.joystickSize, settings.joystickDistanceFromCorner));
        Assert.Equal((tutorialDone, practices), (PlayerJSON.Instance.completedTutorial, PlayerJSON.Instance.totalPractices));
        // The defaults must also reach the engine, local storage and the account's user data, the
        // last with private permission so that other players cannot read them.
        Assert.Equal(fps, host.Engine.Time.TargetFrameRate);
        Assert.Contains("\"fps\":" + fps, host.Storage.GetString(PlayerSettingsJSON.playerPref));
        Assert.Contains(backend.UserData, d => d.Key == PlayerSettingsJSON.playerPref && d.Permission == PlayFabManager.UserDataPermission.Private);
    }

    /// <summary>
    /// A player who accepts the terms before the remote values have answered still starts on them; a fetch that
    /// never answers holds the first-run settings back only until the wait is over, then the bare defaults apply.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Accepting_before_the_remote_values_answer_waits_for_them_a_few_seconds_at_most(bool answers)
    {
        using var restore = new RemoteValuesRestored();
        var host = new AppTestHost();
        host.AddLoggedInBackend();
        var gate = new HeldRemoteValues(new Dictionary<string, double> { ["auto_aim_shoot_at_move_direction"] = 1, ["startup_tutorial_disabled"] = 1 });
        var remote = new SceneObject("RemoteConfig", host.Engine).AddComponent<RemoteConfig>();
        remote.Service = gate;
        RemoteConfig.Instance = remote;
        // An empty reader rather than the authored data, so the values seen later come from the
        // gate.
        RemoteConfigSoccer.Instance = new RemoteConfigSoccer();
        // Kept without awaiting: the task stays pending until the gate answers, and awaiting it
        // here would hang the test.
        var fetched = remote.FetchDataAsync();
        var loadApp = new SceneObject(LoadApp.SceneName, host.Engine).AddComponent<LoadApp>();

        loadApp.AcceptTosAndPpOnClick();
        // One second is still within the wait, so neither remote value may show yet.
        host.Frame(1.0);
        Assert.False(PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
        Assert.False(PlayerJSON.Instance.completedTutorial);

        if (answers)
        {
            gate.Answer();
            // The time limit turns a fetch that never completes into a failure instead of a hang.
            // The two frames after it let the waiting start-up notice the answer and apply the
            // settings.
            await fetched.WaitAsync(TimeSpan.FromSeconds(120));
            host.Frame();
            host.Frame();
            Assert.True(PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
            Assert.True(PlayerJSON.Instance.completedTutorial);
        }
        else
        {
            // 30 frames of 0.25 s make 7.5 s, 8.5 s with the second above, which is past the end
            // of the wait. The stored fps then proves that defaults were written without an
            // answer.
            for (int i = 0; i < 30; i++) host.Frame(0.25);
            Assert.False(PlayerSettingsJSON.Instance.autoAimShootAtMoveDirection);
            Assert.Contains("\"fps\":", host.Storage.GetString(PlayerSettingsJSON.playerPref));
        }

        Assert.True(PlayerJSON.Instance.acceptedTosAndPp);
    }

    /// <summary>Puts the shared remote-value readers back as every other test expects them.</summary>
    private sealed class RemoteValuesRestored : IDisposable
    {
        public void Dispose()
        {
            RemoteConfig.Instance = null;
            RemoteConfigSoccer.Instance = RemoteConfigSoccer.FromAuthoredData();
        }
    }

    /// <summary>Remote values whose fetch answers only when told to; activation answers at once.</summary>
    private sealed class HeldRemoteValues(Dictionary<string, double> values) : IRemoteConfiguration
    {
        private Action<RemoteFetchResult>? _completed;
        /// <summary>
        /// Governs both LastFetchInfo and GetValue, so the status and the values change together.
        /// </summary>
        private bool _answered;

        public RemoteFetchInfo LastFetchInfo => _answered
            ? new(RemoteFetchStatus.Success, RemoteFetchFailureReason.None, null, new DateTime(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc))
            : RemoteFetchInfo.Never;

        /// <summary>
        /// The keys are listed even before the answer; only GetValue holds back.
        /// </summary>
        public IReadOnlyList<string> Keys => values.Keys.ToList();

        /// <summary>
        /// The flag is set before the callback runs, because the callback may read LastFetchInfo or
        /// a value at once and would otherwise still find Never and Unknown. Without an earlier
        /// Fetch there is no callback, and only the flag changes.
        /// </summary>
        public void Answer()
        {
            _answered = true;
            _completed?.Invoke(new RemoteFetchResult(false, new DateTime(2024, 5, 6, 12, 0, 0, DateTimeKind.Utc)));
        }

        /// <summary>
        /// Only keeps the callback, so the caller waits until Answer. A second Fetch would replace
        /// the first one's callback, and onError is dropped, so this source cannot report a
        /// failure.
        /// </summary>
        public void Fetch(RemoteFetchRequest request, Action<RemoteFetchResult>? onCompleted, Action<ServiceError>? onError) => _completed = onCompleted;

        public void Activate(Action<RemoteActivateResult>? onResult, Action<ServiceError>? onError) =>
            onResult?.Invoke(new RemoteActivateResult(true));

        public RemoteValue GetValue(string key) => _answered && values.TryGetValue(key, out double value)
            ? new(value, "", RemoteValueSource.Static)
            : RemoteValue.Unknown;

        /// <summary>
        /// Nothing is ever queued, since Answer and Activate call back directly.
        /// </summary>
        public int Pump() => 0;
    }

    [Fact]
    public void The_background_load_puts_the_target_back_to_the_menus_at_once_and_waits_until_the_scene_is_in_place()
    {
        var host = new AppTestHost();
        host.Engine.Scenes.Register("Target", _ => { });
        var loader = new SceneObject(SceneLoader.TransitScene, host.Engine).AddComponent<SceneLoader>();
        // Loading the target replaces the transit scene; the loader has to outlive it for its
        // routine to run to the end.
        loader.SceneObject.SurviveSceneLoads();
        SceneLoader.SceneName = "Target";

        var routine = loader.StartRoutine(loader.LoadYourAsyncScene());
        // Checked before a frame has passed: the routine takes the target and resets the static in
        // its first step, so a later load that names no target goes to the default scene.
        Assert.Equal(SceneLoader.defaultSceneName, SceneLoader.SceneName);
        host.Frame();
        Assert.False(routine.IsFinished);
        host.Frame();
        host.Frame();

        Assert.Equal("Target", host.Engine.Scenes.ActiveSceneName);
        Assert.True(routine.IsFinished);
    }

    /// <summary>
    /// Zero and negative rates count as not stored and give 60; a positive one such as 45 is
    /// applied as it is.
    /// </summary>
    [Theory]
    [InlineData(0, 60)]
    [InlineData(-5, 60)]
    [InlineData(30, 30)]
    [InlineData(45, 45)]
    public void The_frame_rate_is_the_stored_one_or_60_without_one(int stored, int applied)
    {
        var host = new AppTestHost();
        PlayerSettingsJSON.Instance.fps = stored;

        LoadApp.SetGameFramerateFromSettings();

        Assert.Equal(applied, host.Engine.Time.TargetFrameRate);
    }

    [Fact]
    public void The_basketball_operator_file_marks_the_tutorial_done_and_the_soccer_edition_keeps_the_shared_value()
    {
        // The host is discarded because only its side effect matters: making it selects the
        // edition whose authored data is read next. Each host must therefore be made just before
        // its own read.
        _ = new AppTestHost(basketball: true);
        Assert.Equal(1, RemoteConfigSoccer.FromAuthoredData().GetStartupTutorialDisabled());

        _ = new AppTestHost(basketball: false);
        Assert.Equal(0, RemoteConfigSoccer.FromAuthoredData().GetStartupTutorialDisabled());
    }
}
