/*
 * Plays whole starts of the game against one temporary folder, where a second start must find what
 * the first left on disk. An Installation joins the platform services, the in-process backend and
 * a few small scenes to a test host. Loading "LoadApp" adds StartsTheLogin, which initialises
 * analytics and then logs in. Game time moves only inside Run, so each action is followed by
 * enough simulated seconds for its answer to arrive. The game's records and managers are read
 * through static instances, so one installation is closed before the next is opened.
 */
using System.Text.Json;
using Quillon.Engine.Objects;
using Quillon.Engine.Platform;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;
using Quillon.Services.Backend.InProcess;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;

namespace Quillon.Game.Tests.Backend;

/// <summary>The start-up of a real installation: SQLite storage and the device id in a data folder, the backend file beside them.</summary>
public sealed class EndToEndTests : IDisposable
{
    /// <summary>
    /// The random part gives each test a folder of its own, so tests cannot find each other's
    /// accounts.
    /// </summary>
    private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillon-e2e-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        // A folder that was never created, or a file still held open, raises an IOException, and
        // cleaning up must not turn a passed test into a failed one. Other exceptions still
        // surface.
        try
        {
            Directory.Delete(_folder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    [Fact]
    public void A_fresh_data_folder_logs_in_reaches_success_and_uploads_a_won_match_within_30_seconds()
    {
        string account;
        // A block rather than a using declaration, because this start must be closed before the
        // second one opens the same files further down.
        using (var start = new Installation(_folder))
        {
            start.Host.Engine.Scenes.LoadScene("LoadApp");
            start.Run(0.5);

            Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
            var manager = PlayFabManager.Instance!;
            account = manager.PlayFabID;
            Assert.NotEqual(PlayFabManager.PlaceholderId, account);
            Assert.Equal("Successfully logged in", manager.WaitingLoginText);
            Assert.True(File.Exists(Path.Combine(_folder, "backend", "backend.db")));

            // The menus' "Login" scene brings the label; the text that waited for it appears.
            start.Host.Engine.Scenes.LoadScene("Login");
            start.Run(0.1);
            Assert.Equal("Successfully logged in", start.Host.Engine.Find("LoginStatus")!.GetComponent<Label>()!.Text);
            // The login state lives in the manager, so it has to outlive the scene change as the
            // same object.
            Assert.Same(manager, PlayFabManager.Instance);

            start.Run(6);
            Stats.Instance.RecordGame(new GameResultsSetup(GameResultsSetup.GameResultType.Won, 150, null, null, "match-1"), null);
            // Runs 1505 frames of 0.02 seconds, just past the 30 seconds within which the saved
            // record has to be uploaded.
            start.Run(30.1);

            var uploaded = JsonDocument.Parse(start.PublicDataOf(account)["PLAYER_JSON"]).RootElement;
            Assert.Equal(1, uploaded.GetProperty("totalWins").GetInt32());
            Assert.Equal(string.Empty, uploaded.GetProperty("playFabRootId").GetString());

            var events = File.ReadAllLines(Path.Combine(_folder, BackendServices.EventsFileName));
            // The quotes are part of the searched text, so a longer event name that merely
            // contains this one does not match.
            Assert.Contains(events, line => line.Contains("\"PLAYFAB_CREATED_NEW_ACCOUNT\"", StringComparison.Ordinal));
            Assert.Contains(events, line => line.Contains("\"WON_GAME\"", StringComparison.Ordinal));
        }

        // The next start of the same installation reaches the same account with the record it kept.
        using var again = new Installation(_folder);
        again.Host.Engine.Scenes.LoadScene("LoadApp");
        again.Run(0.5);

        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        Assert.Equal(account, PlayFabManager.Instance!.PlayFabID);
        Assert.Equal(1, PlayerJSON.Instance.totalWins);
        Assert.Contains("PLAYFAB_LOADED_ACCOUNT", again.Host.EventNames);
    }

    [Fact]
    public void The_credential_file_keeps_the_device_token_across_a_restart_never_the_password_and_logout_ends_the_token()
    {
        const string email = "keeper@example.com";
        const string password = "the typed password 31";
        string account;
        string token;
        using (var first = new Installation(_folder))
        {
            first.Host.Engine.Scenes.LoadScene("LoadApp");
            first.Run(0.5);
            account = PlayFabManager.Instance!.PlayFabID;

            // What the create form does once the recovery account exists: the address locally, the token in the file.
            string? issued = null;
            // The callback fills in the token during the frames run below. Right after the call it
            // is still null.
            first.Services.Backend.AddUsernamePassword(new AddUsernamePasswordRequest { Username = account, Email = email, Password = password, IssueDeviceToken = true }, added => issued = added.DeviceToken, null);
            first.Run(0.1);
            token = issued!;
            first.Host.Engine.Storage.SetString("Email", email);
            Assert.True(first.Services.Credentials.Write(CredentialEntries.Password, token));
            PlayerJSON.Instance.loginMethod = PlayerJSON.LoginMethod.Email;
            // Writes the login method to storage before this start is closed. The next start reads
            // it there and logs in by e-mail with the address and token stored above.
            PlayerJSON.Instance.SaveToPlayerPrefs(false, false, false);
        }

        var file = Path.Combine(_folder, FileCredentialStore.FileName);
        using var again = new Installation(_folder);
        again.Host.Engine.Scenes.LoadScene("LoadApp");
        again.Run(0.5);

        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        Assert.Equal(account, PlayFabManager.Instance!.PlayFabID);
        Assert.Contains(token, File.ReadAllText(file));
        // The Unix mode cannot be read on Windows, where the call throws. Elsewhere the owner may
        // read and write the file, and nobody else may do anything with it.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        }

        // Goes through the files in the folder and below it, databases included, while the
        // installation is still running. Bytes that are not valid UTF-8 decode to replacement
        // characters, but the password is plain ASCII and would still show up between them.
        foreach (var stored in Directory.GetFiles(_folder, "*", SearchOption.AllDirectories))
        {
            Assert.DoesNotContain(password, System.Text.Encoding.UTF8.GetString(File.ReadAllBytes(stored)));
        }

        PlayFabManager.Instance.Logout();
        again.Run(0.1);

        Assert.False(File.Exists(file));
        // Asks the backend world directly, which returns its result at once, so no frames are
        // needed. The test kept the token in a variable, so the refusal comes from the backend
        // having ended it and not from the deleted file.
        var refused = again.Services.World!.LoginWithEmailAddress(new EmailLoginRequest { TitleId = again.Services.Backend.TitleId, Email = email, DeviceToken = token });
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, refused.Error!.Code);
    }

    [Fact]
    public void The_start_up_scene_fetches_and_activates_the_remote_configuration()
    {
        using var start = new Installation(_folder);
        start.Host.Engine.Scenes.LoadScene("LoadApp");
        // The limit is in real time, although Run advances simulated time. The loop ends on
        // activation or after 120 real seconds, and the assertion below tells the two apart. The
        // pattern also keeps waiting while Instance is still null.
        var deadline = DateTime.UtcNow.AddSeconds(120);
        do
        {
            start.Run(0.1);
        }
        while (RemoteConfig.Instance is not { Activated: true } && DateTime.UtcNow < deadline);

        Assert.True(RemoteConfig.Instance!.Activated);
        Assert.Equal(15, RemoteConfigSoccer.Instance.GetRewAdTokens());
        Assert.NotNull(CrashlyticsInit.Instance!.App);
    }

    /// <summary>One start of the game on a data folder, built the way the start-up scene builds it.</summary>
    private sealed class Installation : IDisposable
    {
        private readonly PlatformServices _platform;

        /// <summary>
        /// The order matters: the platform services supply the data folder the backend starts in,
        /// and the backend is installed in the engine before a scene can use it. The scene bodies
        /// registered here run only when a scene is loaded.
        /// </summary>
        public Installation(string folder)
        {
            Host = new AppTestHost();
            _platform = PlatformServices.InstallForTests(Host.Engine, folder);
            Services = BackendServices.StartInProcess(_platform.DataFolder, AuthoredData.FindRoot(), new EngineServiceLog(Host.Engine.Log));
            Services.Install(Host.Engine);
            Host.Engine.Scenes.Register("LoadApp", scene =>
            {
                BackendSceneObjects.AddTo(scene);
                // Added after the backend objects, because its OnStart uses
                // PlayFabManager.Instance without a null check.
                new SceneObject("LoadApp", scene.Engine).AddComponent<StartsTheLogin>();
            });
            Host.Engine.Scenes.Register("Login", scene =>
            {
                var label = new SceneObject("LoginStatus", scene.Engine);
                label.AddComponent<Label>();
                label.AddComponent<LoginStatus>();
            });
            // An e-mail login continues to this scene, so the name must be registered. Nothing in
            // the scene is needed.
            Host.Engine.Scenes.Register("SceneLoader", _ => { });
        }

        public AppTestHost Host { get; }

        public BackendServices Services { get; }

        /// <summary>
        /// Turns seconds into frames of 0.02, so 0.5 gives 25. Rounding before the cast matters,
        /// because a quotient just below a whole number would otherwise lose a frame.
        /// </summary>
        public void Run(double seconds)
        {
            for (int i = 0; i < (int)Math.Round(seconds / 0.02); i++)
            {
                Host.Frame(0.02);
            }
        }

        /// <summary>
        /// Reads through a second client with its own account, so it sees what another player is
        /// shown rather than what the owner's client holds. The login must be answered before the
        /// read is sent, hence a pump after each. If the read fails or is not answered, data stays
        /// null and the method throws.
        /// </summary>
        public IReadOnlyDictionary<string, string> PublicDataOf(string playerId)
        {
            var reader = new LocalBackendClient(Services.World!);
            reader.LoginWithCustomId(new DeviceLoginRequest { Id = "e2e-reader", CreateAccount = true }, null, null);
            reader.Pump();
            IReadOnlyDictionary<string, string>? data = null;
            reader.GetUserData(new GetUserDataRequest { PlayFabId = playerId }, result => data = result.Data.ToDictionary(p => p.Key, p => p.Value.Value), null);
            reader.Pump();
            return data ?? throw new InvalidOperationException("no public data of " + playerId);
        }

        public void Dispose()
        {
            // Closes in the reverse of the order in the constructor, so the backend stops before
            // the platform services whose data folder it uses.
            Services.Dispose();
            _platform.Dispose();
        }
    }

    /// <summary>What the start-up routine does once the terms are accepted: analytics first, then the stored login.</summary>
    private sealed class StartsTheLogin : Component
    {
        protected override void OnStart()
        {
            AnalyticsManager.Instance.Initialize();
            PlayFabManager.Instance!.LoginWithMethod();
        }
    }
}
