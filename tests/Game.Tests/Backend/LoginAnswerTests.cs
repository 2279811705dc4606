/*
 * Checks what PlayFabManager does with the answers to a login: acceptance, refusal, errors that
 * are retried, errors that end the attempt, and logout. Each BackendRun is a phone with its own
 * storage, and the phones of one test share the backend world in _fixture. Calls are answered only
 * while Frames or Run advance the engine, so a state read directly after a call is the state of
 * waiting. Two clocks are in play: engine time moves with the frames, while the server's clock
 * stands still until a test advances it.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;

namespace Quillon.Game.Tests.Backend;

public sealed class LoginAnswerTests : IDisposable
{
    /// <summary>
    /// The country code given here is the one the player's record must carry after a login.
    /// </summary>
    private readonly BackendWorldFixture _fixture = new(countryCode: "DE");

    public void Dispose() => _fixture.Dispose();

    [Fact]
    public void A_fresh_install_logs_in_by_device_id_and_takes_the_servers_data()
    {
        var run = new BackendRun(_fixture, "phone-a");
        // Set before the login, so that the value 20 can be followed up to the backend and back
        // again.
        run.Player.champ00_trophies = 20;
        var manager = run.AddManager();
        Assert.Equal(PlayFabManager.PlaceholderId, manager.PlayFabID);

        manager.LoginWithMethod();
        // No frame has run since the call, so no answer can have arrived yet.
        Assert.Equal(PlayerJSON.LoginStatus.InProgress, run.Player.loginStatus);
        run.Frames(3);

        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
        Assert.Equal(run.Device.DeviceId, run.Player.playFabRootId);
        Assert.Matches("^[0-9A-F]{16}$", manager.PlayFabID);
        Assert.Equal(manager.PlayFabID, run.Player.playFabResultId);
        Assert.Equal(string.Empty, manager.loginError);
        Assert.Equal("DE", run.Player.country);
        Assert.NotNull(manager.PlayFabSessionTicket);
        Assert.NotNull(manager.lastInfoResultPayload);

        // Title data, "VAR_LIST" unpacked, each as an integer when it is a non-zero integer.
        Assert.Equal(146011001, run.Storage.GetInt("LATEST"));
        Assert.Equal(3, run.Storage.GetInt("TP_FOR_WIN"));
        Assert.Equal("eu;us;asia", run.Storage.GetString("PHOTON_REGIONS"));
        // Zero falls outside the rule for integers, so this entry is checked as text.
        Assert.Equal("0", run.Storage.GetString("ADS_OFF_INT"));
        Assert.True(run.Storage.HasKey("SALE_CUS_ID"));
        Assert.False(run.Storage.HasKey("VAR_LIST"));

        // The server clock.
        Assert.Equal(_fixture.Clock.UtcNow, manager.timeFromServer);
        Assert.True(manager.shouldCheckConnectivity);

        // Filtering on the prefix allows other events in between, yet still fixes the order and
        // number of the login events.
        Assert.Equal(["PLAYFAB_LOGIN_AS_GUEST", "PLAYFAB_CREATED_NEW_ACCOUNT"], run.EventNames.Where(n => n.StartsWith("PLAYFAB", StringComparison.Ordinal)));

        // The statistics went up: the next login's payload carries the submitted season trophies.
        manager.LoginWithMethod();
        run.Frames(3);
        Assert.Equal(20, run.Storage.GetInt("NUM_TROPHIES_SEASON"));
        Assert.Contains("PLAYFAB_LOADED_ACCOUNT", run.EventNames);
    }

    [Fact]
    public void The_first_session_also_reports_the_first_guest_login()
    {
        var run = new BackendRun(_fixture, "phone-a");
        // Has to be set before the login, because the extra event depends on the session count.
        run.Player.sessions = 1;

        run.LogIn();

        Assert.Contains("PLAYFAB_LOGIN_AS_GUEST_FIRST", run.EventNames);
    }

    [Fact]
    public void The_next_start_reuses_the_root_id_and_reaches_the_same_account()
    {
        var first = new BackendRun(_fixture, "phone-a");
        string account = first.LogIn().PlayFabID;
        string stored = first.Storage.GetString("PLAYER_JSON");

        // Same installation, but the machine now reports another id: the stored root id wins.
        var second = new BackendRun(_fixture, "phone-a-again", "another-device-id");
        // The root id is part of this record, so it must be in storage before the login chooses an
        // id.
        second.Storage.SetString("PLAYER_JSON", stored);
        var manager = second.LogIn();

        Assert.Equal(PlayerJSON.LoginStatus.Success, second.Player.loginStatus);
        Assert.Equal(account, manager.PlayFabID);
        Assert.Contains("PLAYFAB_LOADED_ACCOUNT", second.EventNames);
    }

    [Fact]
    public void Two_data_folders_reach_two_accounts()
    {
        string a = new BackendRun(_fixture, "phone-a").LogIn().PlayFabID;
        string b = new BackendRun(_fixture, "phone-b").LogIn().PlayFabID;

        Assert.NotEqual(a, b);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_device_login_that_reaches_a_recovery_account_is_refused_and_writes_nothing(bool byUsername)
    {
        var owner = new BackendRun(_fixture, "phone-a");
        var ownerManager = owner.LogIn();
        string account = ownerManager.PlayFabID;
        string loginId = owner.Player.playFabLoginId;
        // Either a username or a linked social identity makes the account a recovery account. The
        // client call needs a frame to be answered, while the operator's call returns its result
        // directly.
        if (byUsername)
        {
            owner.Client.AddUsernamePassword(new AddUsernamePasswordRequest { Username = "keeper", Email = "keeper@example.com", Password = "correct horse 1" }, null, null);
            owner.Frames(1);
        }
        else
        {
            Assert.True(_fixture.Operator.LinkSocialIdentity(account, "social-1", "Kee Per").IsSuccess);
        }

        const string serverRecord = "{\"totalWins\":77,\"username\":\"keeper\"}";
        Assert.True(_fixture.Operator.SetUserData(account, "PLAYER_JSON", serverRecord).IsSuccess);

        // Another phone that happens to log in with the same id.
        var phone = new BackendRun(_fixture, "phone-b", null, "Desktop", "-userID", loginId);
        var manager = phone.LogIn();

        Assert.Equal(PlayerJSON.LoginStatus.Failed, phone.Player.loginStatus);
        Assert.Equal("You need to log in again", manager.loginError);
        Assert.Equal("You need to log in again", manager.WaitingLoginText);
        // The refused login still leaves the account id and the payload on the manager, but the
        // title data was not stored. A filled PlayFabID is therefore no sign of an accepted login;
        // loginStatus is.
        Assert.Equal(account, manager.PlayFabID);
        Assert.NotNull(manager.lastInfoResultPayload);
        Assert.False(phone.Storage.HasKey("LATEST"));
        Assert.Null(PlayerJSON.Other_Instance);
        Assert.DoesNotContain("PLAYFAB_LOADED_ACCOUNT", phone.EventNames);

        // The phone plays on, saves, pauses: the recovery account's record stays the owner's.
        Stats.Instance.RecordGame(new GameResultsSetup(GameResultsSetup.GameResultType.Won, 120, null, null, "m1"), null);
        phone.Manager.SetUserDataForKey("ChampStats", "{}", PlayFabManager.UserDataPermission.Public);
        // 65 seconds is more than twice the 30 seconds after which a save normally goes up, and
        // the pause gives the manager one more occasion to write.
        phone.Run(65);
        phone.Host.Engine.NotifyPause(true);
        phone.Frames(2);

        var seen = _fixture.PublicDataOf(account);
        Assert.Equal(serverRecord, seen["PLAYER_JSON"]);
        Assert.False(seen.ContainsKey("ChampStats"));
        Assert.True(manager.WritesHeld);
    }

    [Theory]
    [InlineData(ServiceErrorCode.ServerFailedToStart, "PLAYFAB_LOGIN_ERROR_NO_INTERNET")]
    [InlineData(ServiceErrorCode.ServiceUnavailable, "PLAYFAB_LOGIN_ERROR_NO_INTERNET")]
    [InlineData(ServiceErrorCode.InternalServerError, "PLAYFAB_LOGIN_ERROR_SERVER")]
    [InlineData(ServiceErrorCode.ServerBusy, "PLAYFAB_LOGIN_ERROR_SERVER")]
    public void A_connection_or_server_error_keeps_the_login_in_progress_and_retries_after_2_then_4_seconds(int code, string eventName)
    {
        var run = new BackendRun(_fixture, "phone-a");
        _fixture.Operator.FailNextCalls(code, 3, "LoginWithCustomId");
        var manager = run.LogIn();
        // Counts the reported failures, the first attempt included, so it is already 1 before
        // anything has been retried.
        int Retries() => run.EventNames.Count(n => n == eventName);

        Assert.Equal(PlayerJSON.LoginStatus.InProgress, run.Player.loginStatus);
        Assert.Equal(1, Retries());
        // A server that was reached is never told as a missing connection.
        string shown = eventName.EndsWith("NO_INTERNET", StringComparison.Ordinal)
            ? PlayFabManager.NoConnectionText
            : string.Format(System.Globalization.CultureInfo.InvariantCulture, PlayFabManager.ServerFaultFormat, ServiceErrorCode.NameOf(code));
        Assert.Equal(shown, manager.WaitingLoginText);
        var failure = run.Host.Events.Last(e => e.Name == eventName);
        Assert.Equal(ServiceErrorCode.NameOf(code), failure["error"]);

        run.Run(1.8);
        Assert.Equal(1, Retries());
        run.Run(0.3);
        Assert.Equal(2, Retries());
        Assert.Equal(PlayerJSON.LoginStatus.InProgress, run.Player.loginStatus);

        run.Run(3.6);
        Assert.Equal(2, Retries());
        run.Run(0.5);
        Assert.Equal(3, Retries());
        run.Run(8.2);
        Assert.Equal(3, Retries());
        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
        Assert.Equal("Successfully logged in", manager.WaitingLoginText);
    }

    [Fact]
    public void Retries_back_off_from_2_seconds_doubling_to_a_minute_on_the_manual_clock()
    {
        var run = new BackendRun(_fixture, "phone-a");
        _fixture.Operator.FailNextCalls(ServiceErrorCode.InternalServerError, 1000, "LoginWithCustomId");
        run.LogIn();
        var failedAt = new List<double>();
        int seen = 0;
        // Nine failures give eight gaps, which add up to 242 seconds. The limit of 400 ends the
        // loop if the retries stop coming.
        while (failedAt.Count < 9 && run.Host.Engine.Time.Elapsed < 400)
        {
            // One frame at a time, so that each failure is timed to within a frame.
            run.Frames(1);
            int now = run.EventNames.Count(n => n == "PLAYFAB_LOGIN_ERROR_SERVER");
            if (now > seen)
            {
                seen = now;
                failedAt.Add(run.Host.Engine.Time.Elapsed);
            }
        }

        // Pairs each time with the one after it. An attempt also needs a moment to be answered,
        // hence the 0.05 seconds of tolerance below.
        var gaps = failedAt.Zip(failedAt.Skip(1), (before, after) => after - before).ToList();
        double[] expected = [2, 4, 8, 16, 32, 60, 60, 60];
        Assert.Equal(expected.Length, gaps.Count);
        Assert.All(gaps.Zip(expected), pair => Assert.InRange(pair.First, pair.Second - 0.05, pair.Second + 0.05));
        // The argument counts from 0. For 5, doubling would give 64 seconds, which is cut to 60.
        Assert.Equal([2d, 4, 8, 16, 32, 60, 60], Enumerable.Range(0, 7).Select(n => PlayFabManager.LoginRetryDelay(n).TotalSeconds));
    }

    [Theory]
    [InlineData(ServiceErrorCode.InvalidParams)]
    [InlineData(ServiceErrorCode.AccountNotFound)]
    [InlineData(ServiceErrorCode.InvalidTitleId)]
    public void Any_other_login_error_ends_failed_with_its_name_and_message(int code)
    {
        var run = new BackendRun(_fixture, "phone-a");
        // Only one call is made to fail, so a retry during the 5 seconds below would succeed. A
        // status that is still Failed shows that none was made.
        _fixture.Operator.FailNextCalls(code, 1, "LoginWithCustomId");
        var manager = run.LogIn();
        run.Run(5);

        Assert.Equal(PlayerJSON.LoginStatus.Failed, run.Player.loginStatus);
        Assert.StartsWith("Login failed: Error: " + ServiceErrorCode.NameOf(code) + " Message: ", manager.loginError);
        Assert.Equal(manager.loginError, manager.WaitingLoginText);
        Assert.Single(run.Host.Events, e => e.Name == "PLAYFAB_LOGIN_ERROR" && e["error"] == ServiceErrorCode.NameOf(code) && e["ErrorMessage"] is not null);
        Assert.DoesNotContain("PLAYFAB_LOGIN_ERROR_NO_INTERNET", run.EventNames);
    }

    [Fact]
    public void A_text_shown_before_a_label_exists_appears_when_one_registers()
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.LogIn();

        // The login finished without a label, so its text is still waiting. The new label receives
        // it within the next frame, after which nothing waits any more.
        var label = new SceneObject("LoginStatus", run.Host.Engine).AddComponent<RecordingLoginStatus>();
        run.Frames(1);

        Assert.Equal(["Successfully logged in"], label.Shown);
        Assert.Null(run.Manager.WaitingLoginText);

        // With a label registered the text is set during the call itself, without a frame.
        run.Manager.SetLoginText("Logging in with email");
        Assert.Equal("Logging in with email", label.Text);
    }

    [Fact]
    public void Offline_retries_keep_only_the_newest_waiting_text()
    {
        var run = new BackendRun(_fixture, "phone-a");
        _fixture.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1000, "LoginWithCustomId");
        run.LogIn();
        // The failures fall at about 0, 2, 6, 14, 30, 62, 122, 182 and 242 seconds, nine in all.
        // The range below leaves some room around that.
        run.Run(300);

        // One retry routine and at most one routine waiting for the label, however long the phone stays offline.
        Assert.True(run.Host.Engine.Routines.RunningCount <= 2, "routines running: " + run.Host.Engine.Routines.RunningCount);
        Assert.InRange(run.EventNames.Count(n => n == "PLAYFAB_LOGIN_ERROR_NO_INTERNET"), 8, 11);

        var label = new SceneObject("LoginStatus", run.Host.Engine).AddComponent<RecordingLoginStatus>();
        run.Frames(1);
        // Hundreds of seconds of retries leave one text, not a backlog. Which of the two it is
        // depends on whether a retry has just begun or has already failed.
        Assert.Single(label.Shown);
        Assert.Contains(label.Shown[0], new[] { "No internet connection. Attempting to log in again", "Logging in with device id" });
    }

    [Fact]
    public void The_current_time_before_any_answer_is_year_1_plus_the_counted_seconds()
    {
        var run = new BackendRun(_fixture, "phone-a");
        // Adds the manager without logging in, so there is no server time to start from. The count
        // begins at DateTime.MinValue, and 2 seconds of frames give 2 seconds past it.
        run.AddManager();
        run.Run(2);

        var now = PlayFabManager.GetCurrentTime();

        Assert.Equal(1, now.Year);
        Assert.InRange((now - DateTime.MinValue).TotalSeconds, 1.95, 2.05);
    }

    [Fact]
    public void The_current_time_is_the_server_time_plus_the_seconds_since()
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.LogIn();
        run.Run(10);

        // The server's clock has not moved, so the difference is purely counted engine time. It
        // may slightly exceed 10 seconds, because frames of the login count as well.
        Assert.InRange((PlayFabManager.GetCurrentTime() - _fixture.Clock.UtcNow).TotalSeconds, 9.9, 10.2);
    }

    [Fact]
    public void An_email_login_uses_the_stored_address_and_device_token()
    {
        var device = new BackendRun(_fixture, "phone-a");
        string account = device.LogIn().PlayFabID;
        // The token is issued to the first phone's account. The second phone stores it with the
        // address, so reaching the same account shows that both were used in place of its own
        // device id.
        string token = device.AddRecoveryAccount("mailer", "mailer@example.com", "correct horse 2");

        var run = new BackendRun(_fixture, "phone-b");
        run.Player.loginMethod = PlayerJSON.LoginMethod.Email;
        run.Storage.SetString("Email", "mailer@example.com");
        run.Credentials.Write(CredentialEntries.Password, token);
        // An accepted e-mail login loads this scene, so it must be registered before the login.
        run.Host.Engine.Scenes.Register("SceneLoader", _ => { });
        var manager = run.LogIn();

        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
        Assert.Equal(account, manager.PlayFabID);
        Assert.Equal("SceneLoader", run.Host.Engine.Scenes.ActiveSceneName);
    }

    [Fact]
    public void An_email_login_checks_the_connection_in_the_menus_and_a_lost_one_reopens_the_login()
    {
        var device = new BackendRun(_fixture, "phone-a");
        device.LogIn();
        string token = device.AddRecoveryAccount("checker", "checker@example.com", "correct horse 3");

        var run = new BackendRun(_fixture, "phone-b");
        run.Player.loginMethod = PlayerJSON.LoginMethod.Email;
        run.Storage.SetString("Email", "checker@example.com");
        run.Credentials.Write(CredentialEntries.Password, token);
        run.Host.Engine.Scenes.Register("SceneLoader", _ => { });
        run.Host.Engine.Scenes.Register("MainUI", _ => { });
        run.Host.Engine.Scenes.Register("Login", _ => { });
        var manager = run.LogIn();
        run.Host.Engine.Scenes.LoadScene("MainUI");
        run.Frames(1);

        // Moves the server a minute ahead. The time held by the manager can match it only if a new
        // GetTime answer came in during the 3.2 seconds.
        _fixture.Clock.Advance(TimeSpan.FromMinutes(1));
        run.Run(3.2);
        Assert.Equal(_fixture.Clock.UtcNow, manager.timeFromServer);

        var loaded = new List<string>();
        // Subscribed only now, so the list leaves out the scenes loaded by the first login and by
        // the test.
        run.Host.Engine.Scenes.SceneLoaded += scene => loaded.Add(scene.Name);
        // Just one time check fails, so the login that follows is answered normally.
        _fixture.Operator.FailNextCalls(ServiceErrorCode.ServiceUnavailable, 1, "GetTime");
        run.Run(3.2);

        // The lost connection opens the e-mail form and logs in again; the new answer continues to the menus.
        Assert.Equal(["Login", "SceneLoader"], loaded);
        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
    }

    [Fact]
    public void Logout_clears_the_phone_and_writes_nothing_until_the_next_accepted_login()
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.Player.loginMethod = PlayerJSON.LoginMethod.Custom;
        var manager = run.LogIn();
        string account = manager.PlayFabID;
        // The address, the credential and the changed setting are planted so that there is
        // something for Logout to clear.
        run.Storage.SetString("Email", "someone@example.com");
        run.Credentials.Write(CredentialEntries.Password, "secret words");
        PlayerSettingsJSON.Instance.musicOff = true;
        // Keeps the old object, so that the check below can tell a replaced instance from one that
        // was merely reset.
        var settingsBefore = PlayerSettingsJSON.Instance;

        manager.Logout();

        Assert.False(run.Storage.HasKey("LATEST"));
        Assert.False(run.Storage.HasKey("Email"));
        Assert.False(run.Credentials.TryRead(CredentialEntries.Password, out _));
        Assert.Equal(PlayerJSON.LoginStatus.LoggedOut, run.Player.loginStatus);
        // Accepting the terms outlasts the logout, although the rest of the checked record starts
        // afresh.
        Assert.True(run.Player.acceptedTosAndPp);
        Assert.Equal(string.Empty, run.Player.playFabRootId);
        Assert.NotSame(settingsBefore, PlayerSettingsJSON.Instance);
        Assert.False(PlayerSettingsJSON.Instance.musicOff);
        // The manager keeps the account id, and the client stays logged in to the backend. What
        // stops the saves below is therefore the manager holding writes, not a missing session.
        Assert.Equal(account, manager.PlayFabID);
        Assert.True(manager.IsClientLoggedIn);

        run.Player.totalWins = 3;
        run.Player.SaveToPlayerPrefs(true, true, false);
        manager.UpdateStat("NUM_TROPHIES_SEASON", 999);
        // Longer than the 31 seconds that are enough for an upload at the end of this test. The
        // pending record must be null as well, or the save would go out after the next login.
        run.Run(40);
        Assert.False(_fixture.PublicDataOf(account).ContainsKey("PLAYER_JSON"));
        Assert.Null(manager.PendingPlayerJson);

        // The fresh record logs in with the device id again; once accepted, saves reach the backend again.
        manager.LoginWithMethod();
        run.Frames(3);
        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
        Assert.False(manager.WritesHeld);
        run.Player.totalWins = 4;
        run.Player.SaveToPlayerPrefs(true, false, false);
        run.Run(31);
        Assert.Contains("\"totalWins\":4", _fixture.PublicDataOf(manager.PlayFabID)["PLAYER_JSON"]);
    }

    [Fact]
    public void A_second_copy_of_the_client_destroys_itself()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var first = run.AddManager();
        // The first manager already holds Instance. The copy must give way within the next frame
        // and leave both Instance and the first object as they were.
        var second = new SceneObject("PlayFabManager", run.Host.Engine).AddComponent<PlayFabManager>();
        run.Frames(1);

        Assert.Same(first, PlayFabManager.Instance);
        Assert.False(second.IsAlive);
        Assert.True(first.IsAlive);
    }
}
