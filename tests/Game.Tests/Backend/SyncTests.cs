/*
 * Tests how a player's record and other user data move between local storage and the backend:
 * throttled uploads, the copy taken at login, title data, inventory rewards and single writes.
 * Most tests build one or more BackendRun installations on the fixture's world, log in, let time
 * pass with Run or Frames, and compare local storage with what the server shows. Server-side
 * starting values are written through the fixture's operator. Some results are read from statics
 * such as PlayerJSON.Other_Instance, which are not tied to one run variable.
 */
using System.Text.Json;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Credentials;

namespace Quillon.Game.Tests.Backend;

public sealed class SyncTests : IDisposable
{
    private readonly BackendWorldFixture _fixture = new();

    public void Dispose() => _fixture.Dispose();

    /// <summary>
    /// GetProperty throws when totalWins is absent, so an incomplete upload fails the test instead
    /// of counting as zero wins.
    /// </summary>
    private static int WinsIn(string json) => JsonDocument.Parse(json).RootElement.GetProperty("totalWins").GetInt32();

    /// <summary>
    /// Saves with the second argument false, which leaves the upload to the throttle; the
    /// instant-upload test passes true there.
    /// </summary>
    private void SaveWithWins(BackendRun run, int wins)
    {
        run.Player.totalWins = wins;
        run.Player.SaveToPlayerPrefs(true, false, false);
    }

    [Fact]
    public void Two_saves_in_one_interval_upload_only_the_second_once()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        // Six seconds carry the run past the first firing at 5 s, so the 30 s interval of a custom
        // login applies from here. The count taken next is a baseline that cancels out earlier
        // uploads.
        run.Run(6);
        int before = manager.PlayerJsonUploads;

        SaveWithWins(run, 1);
        SaveWithWins(run, 2);
        // 31 s is longer than one 30 s interval and shorter than two, so both saves have to share
        // a single upload, and the 2 read below shows that the later one won.
        run.Run(31);

        Assert.Equal(before + 1, manager.PlayerJsonUploads);
        Assert.Equal(2, WinsIn(run.PublicData["PLAYER_JSON"]));
    }

    /// <summary>
    /// The second value is the interval in seconds that applies once the first upload has gone out.
    /// </summary>
    [Theory]
    [InlineData(PlayerJSON.LoginMethod.Custom, 30)]
    [InlineData(PlayerJSON.LoginMethod.Email, 5)]
    public void After_the_first_firing_the_throttle_waits_by_login_method(PlayerJSON.LoginMethod method, double interval)
    {
        var run = new BackendRun(_fixture, "phone-a");
        if (method == PlayerJSON.LoginMethod.Email)
        {
            // An email login needs an account that already has an address and password, so one
            // installation creates it and a second one, on another folder, logs in with the stored
            // address and credential.
            var owner = new BackendRun(_fixture, "owner");
            owner.LogIn();
            string token = owner.AddRecoveryAccount("syncer", "syncer@example.com", "long enough 1");
            run = new BackendRun(_fixture, "phone-b");
            run.Player.loginMethod = PlayerJSON.LoginMethod.Email;
            run.Storage.SetString("Email", "syncer@example.com");
            run.Credentials.Write(CredentialEntries.Password, token);
        }

        var manager = run.LogIn();
        Assert.Equal(PlayerJSON.LoginStatus.Success, run.Player.loginStatus);
        Assert.Equal(5f, manager.secBetweenSetUserPlayerJSON);

        // The first firing comes after 5 s whatever the method.
        SaveWithWins(run, 1);
        double waited = 0;
        // Steps frame by frame to measure the delay. The 10 s cap ends the loop when no upload
        // comes, and the range check below then fails instead of the test hanging.
        while (manager.PlayerJsonUploads == 0 && waited < 10)
        {
            run.Frames(1);
            waited += BackendRun.Step;
        }

        // The tolerance leaves room for time advancing in whole frames.
        Assert.InRange(waited, 4.9, 5.2);
        Assert.Equal((float)interval, manager.secBetweenSetUserPlayerJSON);

        SaveWithWins(run, 2);
        waited = 0;
        // One upload has been made, so the loop waits for the second. Its 40 s cap lies beyond the
        // longer interval of 30 s; the accepted wait is 29.9 to 30.1 s for custom and 4.9 to 5.1 s
        // for email.
        while (manager.PlayerJsonUploads == 1 && waited < 40)
        {
            run.Frames(1);
            waited += BackendRun.Step;
        }

        Assert.InRange(waited, interval - 0.1, interval + 0.1);
    }

    [Fact]
    public void An_instant_upload_in_the_first_interval_waits_for_the_first_firing()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        run.Player.totalWins = 1;
        // The second argument asks for an instant upload, yet the record is still pending
        // afterwards because the first 5 s have not passed.
        run.Player.SaveToPlayerPrefs(true, true, false);

        Assert.NotNull(manager.PendingPlayerJson);
        // 5.2 s reaches just past the first firing, which clears the pending record.
        run.Run(5.2);
        Assert.Null(manager.PendingPlayerJson);
        Assert.Equal(1, WinsIn(run.PublicData["PLAYER_JSON"]));
    }

    [Fact]
    public void Pausing_uploads_the_waiting_record_at_once()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        // 36 s goes beyond the first 5 s and the 30 s after it, so the special rule for the first
        // interval no longer plays a part.
        run.Run(36);
        SaveWithWins(run, 5);
        Assert.NotNull(manager.PendingPlayerJson);

        run.Host.Engine.NotifyPause(true);
        // The pending record is gone before any frame has run, so the pause itself sent it. The
        // frame that follows lets the call finish before the server is read.
        Assert.Null(manager.PendingPlayerJson);
        run.Frames(1);

        Assert.Equal(5, WinsIn(run.PublicData["PLAYER_JSON"]));
    }

    [Fact]
    public void Resuming_asks_for_the_server_time()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        // Moving the server's clock three hours makes the time received at login stale, so only a
        // new request on resuming can match it.
        _fixture.Clock.Advance(TimeSpan.FromHours(3));
        run.Host.Engine.NotifyPause(true);
        run.Host.Engine.NotifyPause(false);
        run.Frames(1);

        Assert.Equal(_fixture.Clock.UtcNow, manager.timeFromServer);
    }

    [Fact]
    public void The_uploaded_copy_carries_no_login_ids_and_the_local_record_keeps_them()
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.LogIn();
        SaveWithWins(run, 1);
        run.Run(6);

        var uploaded = JsonDocument.Parse(run.PublicData["PLAYER_JSON"]).RootElement;
        // The id properties stay in the uploaded JSON as empty strings; GetProperty would throw if
        // they had been removed.
        Assert.Equal(string.Empty, uploaded.GetProperty("playFabLoginId").GetString());
        Assert.Equal(string.Empty, uploaded.GetProperty("playFabRootId").GetString());
        Assert.Equal(1, uploaded.GetProperty("totalWins").GetInt32());
        Assert.Equal(run.Device.DeviceId, run.Player.playFabLoginId);
        Assert.Contains(run.Device.DeviceId, run.Storage.GetString("PLAYER_JSON"));
    }

    /// <summary>
    /// Filled ids are emptied and empty ones stay so. Absent ids are not added, and text that isn't
    /// JSON comes back unchanged even though it contains a property name.
    /// </summary>
    [Theory]
    [InlineData("{\"playFabLoginId\":\"abc\",\"playFabRootId\":\"def\",\"totalWins\":3}", "{\"playFabLoginId\":\"\",\"playFabRootId\":\"\",\"totalWins\":3}")]
    [InlineData("{\"playFabLoginId\":\"\",\"playFabRootId\":\"\",\"totalWins\":3}", "{\"playFabLoginId\":\"\",\"playFabRootId\":\"\",\"totalWins\":3}")]
    [InlineData("{\"totalWins\":3}", "{\"totalWins\":3}")]
    [InlineData("not json with \"playFabLoginId\"", "not json with \"playFabLoginId\"")]
    public void The_public_copy_blanks_both_login_ids(string json, string expected)
        => Assert.Equal(expected, PlayFabManager.WithoutLoginIds(json));

    /// <summary>
    /// Of these three screens only Home leads to a scene load; the data is copied on each of them.
    /// </summary>
    [Theory]
    [InlineData(MainUiScreen.Home, true)]
    [InlineData(MainUiScreen.Account, false)]
    [InlineData(MainUiScreen.Login, false)]
    public void Download_true_copies_everything_writes_false_back_and_reloads_the_menu(MainUiScreen screen, bool reloads)
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        string account = manager.PlayFabID;
        string localLogin = run.Player.playFabLoginId;
        string localRoot = run.Player.playFabRootId;
        Assert.True(_fixture.Operator.SetUserData(account, "PLAYER_JSON", "{\"totalWins\":9,\"playFabLoginId\":\"\",\"playFabRootId\":\"\"}").IsSuccess);
        Assert.True(_fixture.Operator.SetUserData(account, "ChampStats", "[1,2,3]").IsSuccess);
        Assert.True(_fixture.Operator.SetUserData(account, "QUIT_WHEN_LOSING_GAME", "0").IsSuccess);
        Assert.True(_fixture.Operator.SetUserData(account, "NUM_INT_ADS", "7").IsSuccess);
        Assert.True(_fixture.Operator.SetUserData(account, "DOWNLOAD", "true").IsSuccess);
        MainUiManager.currentScreen = screen;
        // The count is a baseline for the reload check, and the empty SceneLoader scene gives the
        // reload something to load.
        int loads = run.Host.Engine.Scenes.LoadCount;
        run.Host.Engine.Scenes.Register("SceneLoader", _ => { });

        // The first login happened before the operator set DOWNLOAD, so this second login is the
        // one that finds it.
        manager.LoginWithMethod();
        run.Frames(3);

        Assert.Equal(9, run.Player.totalWins);
        // The server record carries empty login ids, so equality here shows that the local ids
        // survived the copy.
        Assert.Equal(localLogin, run.Player.playFabLoginId);
        Assert.Equal(localRoot, run.Player.playFabRootId);
        Assert.Equal("[1,2,3]", run.Storage.GetString("ChampStats"));
        Assert.Equal("0", run.Storage.GetString("QUIT_WHEN_LOSING_GAME"));
        Assert.Equal(7, run.Storage.GetInt("NUM_INT_ADS"));
        Assert.Equal(0, run.Storage.GetInt("USER_REINSTALLED_GAME"));
        // GetInt gives 0 for a missing key as well, so HasKey is needed to prove that the zero was
        // written.
        Assert.True(run.Storage.HasKey("USER_REINSTALLED_GAME"));
        Assert.Equal("FALSE", _fixture.PublicDataOf(account)["DOWNLOAD"]);
        Assert.Contains(localRoot, run.Storage.GetString("PLAYER_JSON"));
        Assert.Equal(reloads ? loads + 1 : loads, run.Host.Engine.Scenes.LoadCount);
    }

    [Fact]
    public void An_install_with_its_own_record_on_an_account_with_wins_marks_a_reinstall_and_keeps_the_local_record()
    {
        var first = new BackendRun(_fixture, "phone-a");
        string account = first.LogIn().PlayFabID;
        string loginId = first.Player.playFabLoginId;
        Assert.True(_fixture.Operator.SetUserData(account, "PLAYER_JSON", "{\"totalWins\":12}").IsSuccess);

        // The -userID argument carries the first installation's login id, which brings a new
        // device with an empty folder onto the same account.
        var reinstall = new BackendRun(_fixture, "phone-a-reinstalled", "brand-new-device", "Desktop", "-userID", loginId);
        // A stored record is what separates this case from the next test: with one present, the
        // account's record is kept aside in Other_Instance and the local one stays in use.
        reinstall.Storage.SetString(PlayerJSON.playerPref, new PlayerJSON { sessions = 2 }.ToJson());
        reinstall.LogIn();

        Assert.Equal(0, reinstall.Player.totalWins);
        Assert.Equal(1, reinstall.Storage.GetInt("USER_REINSTALLED_GAME"));
        Assert.Contains("USER_REINSTALLED_GAME", reinstall.EventNames);
        Assert.NotNull(PlayerJSON.Other_Instance);
        Assert.Equal(12, PlayerJSON.Other_Instance!.totalWins);
        // The server text has no login id, so this value must have been filled in during the
        // login.
        Assert.Equal(loginId, PlayerJSON.Other_Instance.playFabLoginId);
        Assert.NotNull(reinstall.Manager.GetPlayerJSONFromInfoResultPayload(reinstall.Manager.lastInfoResultPayload));
    }

    [Fact]
    public void An_install_with_no_record_of_its_own_takes_back_the_accounts_record_with_its_own_login_ids()
    {
        var first = new BackendRun(_fixture, "phone-a");
        string account = first.LogIn().PlayFabID;
        string loginId = first.Player.playFabLoginId;
        Assert.True(_fixture.Operator.SetUserData(account, "PLAYER_JSON", "{\"totalWins\":12,\"username\":\"Rookie7\"}").IsSuccess);

        // No record is stored before this login, so the account's 12 wins and name become the
        // local record. It is also saved under the record key, and the restore is listed among the
        // startup problems.
        var reinstall = new BackendRun(_fixture, "phone-a-reinstalled", "brand-new-device", "Desktop", "-userID", loginId);
        reinstall.LogIn();

        Assert.Equal((12, "Rookie7"), (reinstall.Player.totalWins, reinstall.Player.username));
        Assert.Equal(loginId, reinstall.Player.playFabLoginId);
        Assert.Equal(12, PlayerJSON.LoadViaJsonString(reinstall.Storage.GetString(PlayerJSON.playerPref)).totalWins);
        Assert.Equal(0, reinstall.Storage.GetInt("USER_REINSTALLED_GAME"));
        Assert.Equal([StartupProblems.RecordRestoredFromAccount], StartupProblems.Of(reinstall.Host.Engine).Terms);
    }

    /// <summary>
    /// One text is too short to be taken as a record, the other is longer but doesn't parse. Login
    /// still succeeds with both, and neither a second record nor a reinstall mark appears.
    /// </summary>
    [Theory]
    [InlineData("short")]
    [InlineData("{ broken json")]
    public void A_server_record_that_is_too_short_or_unreadable_changes_nothing(string text)
    {
        var first = new BackendRun(_fixture, "phone-a");
        string account = first.LogIn().PlayFabID;
        Assert.True(_fixture.Operator.SetUserData(account, "PLAYER_JSON", text).IsSuccess);

        var again = new BackendRun(_fixture, "phone-b", null, "Desktop", "-userID", first.Player.playFabLoginId);
        again.LogIn();

        Assert.Equal(PlayerJSON.LoginStatus.Success, again.Player.loginStatus);
        Assert.Null(PlayerJSON.Other_Instance);
        Assert.False(again.Storage.HasKey("USER_REINSTALLED_GAME"));
    }

    /// <summary>
    /// Each row expects one stored form, and the other getter then returns its default. "-3" reads
    /// as the integer -3 and as empty text, while "0" is kept as the text "0" and reads as the
    /// integer 0.
    /// </summary>
    [Theory]
    [InlineData("0", null, "0")]
    [InlineData("7", 7, null)]
    [InlineData("-3", -3, null)]
    [InlineData("abc", null, "abc")]
    [InlineData("", null, "")]
    public void A_copied_value_is_an_integer_only_when_it_is_a_non_zero_integer(string value, int? asInt, string? asText)
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.AddManager().SaveTitleData(new Dictionary<string, string> { ["SOME_KEY"] = value });

        Assert.Equal(asInt ?? 0, run.Storage.GetInt("SOME_KEY"));
        Assert.Equal(asText ?? string.Empty, run.Storage.GetString("SOME_KEY"));
        Assert.True(run.Storage.HasKey("SOME_KEY"));
    }

    [Fact]
    public void The_five_part_var_list_stores_two_keys_and_skips_three_parts()
    {
        var run = new BackendRun(_fixture, "phone-a");
        // Splitting at the semicolons gives A=1, an empty part, B=x=y, =C and D. B is cut at its
        // first equals sign and keeps x=y; the empty part, the one without a key and the one
        // without an equals sign are skipped.
        run.AddManager().SaveVarListIntoPlayerPrefs("A=1;;B=x=y;=C;D");

        Assert.Equal(1, run.Storage.GetInt("A"));
        Assert.Equal("x=y", run.Storage.GetString("B"));
        foreach (string skipped in new[] { "", "C", "=C", "D" })
        {
            Assert.False(run.Storage.HasKey(skipped), skipped);
        }
    }

    [Fact]
    public void Title_data_downloads_into_local_storage()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        // Both keys are deleted after login, so finding them again proves that the explicit
        // download stored them.
        run.Storage.DeleteKey("LATEST");
        run.Storage.DeleteKey("FIX_NEXTRESET");

        manager.DownloadTitleData();
        run.Frames(1);

        Assert.Equal(146011001, run.Storage.GetInt("LATEST"));
        Assert.Equal("0", run.Storage.GetString("FIX_NEXTRESET"));
    }

    [Fact]
    public void Consuming_two_gold_and_one_cash_adds_50_and_500_pending()
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();
        Assert.True(_fixture.Operator.GrantItems(manager.PlayFabID, "gold", 2).IsSuccess);
        Assert.True(_fixture.Operator.GrantItems(manager.PlayFabID, "cash", 1).IsSuccess);

        manager.DownloadAndConsumeInventory();
        run.Frames(3);

        // Two gold items at 25 each make 50, and one cash item makes 500. Had the gold stayed in
        // the inventory, the second pass would bring it to 100.
        Assert.Equal(50, run.Player.open_gold);
        Assert.Equal(500, run.Player.open_cash);

        // Consumed on the server: a second pass finds nothing.
        manager.DownloadAndConsumeInventory();
        run.Frames(3);
        Assert.Equal(50, run.Player.open_gold);
    }

    [Theory]
    [InlineData("gameBag", "open_gameBag", 1)]
    [InlineData("allStarBag", "open_allStarBag", 1)]
    [InlineData("mvpBag", "open_mvpBag", 1)]
    [InlineData("gold", "open_gold", 25)]
    [InlineData("gold500", "open_gold", 500)]
    [InlineData("gold5", "open_gold", 5)]
    [InlineData("gold10", "open_gold", 10)]
    [InlineData("gold20", "open_gold", 20)]
    [InlineData("cash", "open_cash", 500)]
    [InlineData("upgradePoints", "open_upgradePoints", 50)]
    [InlineData("somethingElse", "open_gold", 0)]
    public void Each_item_id_adds_its_pending_reward(string itemId, string field, int amount)
    {
        // The run is created only for its effect on PlayerJSON.Instance, which the reward is added
        // to.
        _ = new BackendRun(_fixture, "phone-a");
        // The field is found by name, so renaming it in PlayerJSON breaks these rows at run time
        // and not when compiling.
        var fieldInfo = typeof(PlayerJSON).GetField(field)!;
        int before = (int)fieldInfo.GetValue(PlayerJSON.Instance)!;

        PlayFabManager.AddPendingReward(itemId);

        Assert.Equal(before + amount, (int)fieldInfo.GetValue(PlayerJSON.Instance)!);
    }

    [Fact]
    public void Writes_without_a_session_are_dropped_not_queued()
    {
        var run = new BackendRun(_fixture, "phone-a");
        // The manager is added without logging in, so the four calls below have no session.
        var manager = run.AddManager();

        manager.SetUserDataForKey("NFT", "1", PlayFabManager.UserDataPermission.Public);
        manager.UpdateStat("NUM_TROPHIES_SEASON", 55);
        manager.UpdateDisplayName("Nobody");
        manager.DownloadTitleData();
        run.Frames(2);
        // A queue would be flushed by this login and the second after it, which is why the checks
        // come afterwards.
        run.LogIn();
        run.Run(1);

        Assert.False(run.PublicData.ContainsKey("NFT"));
        // The key itself may exist; only the value 55 would show that the dropped write had
        // survived.
        Assert.False(run.Storage.HasKey("NUM_TROPHIES_SEASON") && run.Storage.GetInt("NUM_TROPHIES_SEASON") == 55);
    }

    [Theory]
    [InlineData(PlayFabManager.UserDataPermission.Public, true)]
    [InlineData(PlayFabManager.UserDataPermission.Private, false)]
    public void Single_writes_keep_their_permission(PlayFabManager.UserDataPermission permission, bool othersSeeIt)
    {
        var run = new BackendRun(_fixture, "phone-a");
        var manager = run.LogIn();

        // One write passes an integer and the other a string, so both kinds of value are checked
        // for the same permission.
        manager.SetUserDataForKey("NUM_INT_ADS", 300, permission);
        manager.SetUserDataForKey("MatchHistory", "[]", permission);
        run.Frames(1);

        Assert.Equal(othersSeeIt, run.PublicData.ContainsKey("NUM_INT_ADS"));
        Assert.Equal(othersSeeIt, run.PublicData.ContainsKey("MatchHistory"));
    }

    /// <summary>
    /// The value 5, written as a cast, gets the empty name just as NotSet does.
    /// </summary>
    [Theory]
    [InlineData(PlayFabManager.LeaderboardStat.NotSet, "")]
    [InlineData(PlayFabManager.LeaderboardStat.NumTrophies, "NUM_TROPHIES")]
    [InlineData(PlayFabManager.LeaderboardStat.NumTrophiesSeason, "NUM_TROPHIES_SEASON")]
    [InlineData(PlayFabManager.LeaderboardStat.TournamentPoints, "TournamentPoints")]
    [InlineData(PlayFabManager.LeaderboardStat.Cheaters, "CHEATERS")]
    [InlineData(PlayFabManager.LeaderboardStat.Country, "COUNTRY_CODE")]
    [InlineData(PlayFabManager.LeaderboardStat.NumTrophiesSeasonNFT, "NUM_TROPHIES_SEASON_NFT")]
    [InlineData((PlayFabManager.LeaderboardStat)5, "")]
    public void Leaderboard_statistics_have_their_names(PlayFabManager.LeaderboardStat stat, string name)
        => Assert.Equal(name, PlayFabManager.GetLeaderboardName(stat));

    [Fact]
    public void A_won_match_books_through_stats_and_uploads_within_30_seconds()
    {
        var run = new BackendRun(_fixture, "phone-a");
        run.LogIn();
        run.Run(6);

        // Nothing is saved explicitly here, so the uploaded win has to come from RecordGame. The 6
        // s before it pass the first firing, and the 30.1 s after it just cover one full interval.
        Stats.Instance.RecordGame(new GameResultsSetup(GameResultsSetup.GameResultType.Won, 150, null, null, "match-1"), null);
        run.Run(30.1);

        var uploaded = JsonDocument.Parse(run.PublicData["PLAYER_JSON"]).RootElement;
        Assert.Equal(1, uploaded.GetProperty("totalWins").GetInt32());
    }
}
