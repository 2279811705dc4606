/*
 * Drives the game's menus through Installation and checks each outcome on three sides: the screen,
 * the game's own records, and what the shared backend holds. A typical test starts an
 * installation, clicks through the Account screen, calls Settle so the answers arrive, and then
 * asserts. Backend state is read, or calls are made to fail, through the fixture's Operator and
 * World, past the game. Helpers at the end prepare accounts and read them back.
 * PlayerJSON.Instance and EmailManager.Instance belong to whichever installation is running, so
 * values needed after its disposal are copied to locals first.
 */
using System.Text;
using System.Text.Json;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;
using Quillon.Services.Calls;
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;

using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Backend.Accounts;

/// <summary>
/// Recovery accounts tried as players would, with three installations of the game on one backend, one after the
/// other: one makes the account, a second restores it, a third overwrites it.
/// </summary>
public sealed class RecoveryEndToEndTests : IDisposable
{
    /// <summary>
    /// The tests can share one address and password because xUnit builds a new instance of this
    /// class for each test, and with it a new backend on which the address is still free.
    /// </summary>
    private const string Email = "ann@example.com";
    private const string Password = "ann-secret-12";
    /// <summary>
    /// Ends in "Form/" because LogInWith appends "LoginForm/..." to it.
    /// </summary>
    private const string LoginView = Installation.AccountScreen + "Panel/Login/Form/";
    private const string RestoreModal = "Canvas/Modals/RestoreAccountByEmail/Panel/";

    /// <summary>
    /// Created before the test body and disposed after it. Installations put their folders under
    /// its Root, so they have to be disposed first, which the using statements in the tests see to.
    /// </summary>
    private readonly BackendWorldFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    [Fact]
    public void A_recovery_account_made_on_one_computer_is_restored_on_a_second_and_overwritten_from_a_third()
    {
        // Declared outside the block because the id is compared again after installation a is
        // gone, when b and c run with records of their own.
        string account;
        using (var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12))
        {
            account = a.Manager.PlayFabID;
            a.OpenCreateForm();
            a.Create(Email, Password);
            // Read before Settle, while the backend's answers are still outstanding. One settle
            // later the text is the success text.
            Assert.Equal(EmailManager.CreatingText, a.Status);
            a.Settle();

            Assert.Equal(EmailManager.SuccessText, a.Status);
            Assert.False(a.StatusOkEnabled);
            Assert.True(a.Shown(Installation.AccountScreen + "Panel/Email"));
            Assert.Equal(Email, a.Driver.TextOf(Installation.AccountScreen + "Panel/Email/Address"));
            // The menus reveal the recovery gold at once, which adds it to the balance.
            Assert.Equal((0, 5), (PlayerJSON.Instance.open_gold, PlayerJSON.Instance.gold));
            RewardReveals.TapThrough(a.Driver);
            Assert.Equal(PlayerJSON.LoginMethod.Email, PlayerJSON.Instance.loginMethod);
            // The password is wiped from the manager and from both password boxes once the account
            // exists, while the address stays in the form.
            Assert.Empty(EmailManager.Instance.password);
            var form = EmailManager.Instance.accountScreen!.CreateForm!;
            Assert.Equal(Email, form.emailInput!.Text);
            Assert.Empty(form.passwordInput!.Text);
            Assert.Empty(form.confirmPasswordInput!.Text);

            // Ann plays on a while: the upload throttle sends the record within one interval.
            a.Driver.StepSeconds(31);
        }

        // From here the backend is asked directly, with installation a already closed, so the
        // checks cover what really reached it and not what the game remembers.
        var onBackend = _backend.Operator.ReadAccount(account).Value!;
        Assert.Equal(account, onBackend.Username);
        // Creating the recovery account also unlinks the device identity, so the account is now
        // reached by e-mail alone.
        Assert.Null(onBackend.CustomId);
        // PrivateDataOf logs in with the password, so this line also shows that the new
        // credentials work.
        Assert.Equal(Email, PrivateDataOf(Email, Password)["Email"]);
        Assert.Equal(12, RecordOn(account).GetProperty("totalWins").GetInt32());
        AssertNoFileHolds(Path.Combine(_backend.Root, "a"), Password);

        using (var b = new Installation(_backend, "b").NewPlayer("Bea"))
        {
            string own = b.Manager.PlayFabID;
            b.OpenAccountScreen();
            b.Click(Installation.AccountScreen + "Panel/Intro/Login");
            b.LogInWith(LoginView, Email, Password);
            b.Settle();

            Assert.True(b.Shown("Canvas/Modals/RestoreAccountByEmail"));
            // The leading 12 comes from wins: 12 given to installation a. It got here through a's
            // upload, since b has a folder and record of its own.
            Assert.Equal("12-0-0", b.Driver.TextOf(RestoreModal + "Card/Record"));
            Assert.Equal("Ann", b.Driver.TextOf(RestoreModal + "Card/Username"));
            Assert.Empty(EmailManager.Instance.password);

            // Nothing of this computer reaches the account found while the player makes up his mind.
            int uploads = b.Manager.PlayerJsonUploads;
            PlayerJSON.Instance.totalPractices = 4;
            PlayerJSON.Instance.SaveToPlayerPrefs(true, true, false);
            // Longer than the 31 seconds that were enough for a's upload, so a record that was not
            // held back would have been sent by now.
            b.Driver.StepSeconds(35);
            Assert.Equal(uploads, b.Manager.PlayerJsonUploads);
            Assert.Equal(12, RecordOn(account).GetProperty("totalWins").GetInt32());
            // Logging in with the e-mail does not yet switch the manager's id. That happens when
            // the player picks Restore.
            Assert.Equal(own, b.Manager.PlayFabID);

            b.Click(RestoreModal + "Buttons/Restore");
            b.Settle();

            Assert.False(b.Shown("Canvas/Modals/RestoreAccountByEmail"));
            Assert.Equal(12, PlayerJSON.Instance.totalWins);
            Assert.Equal("Ann", PlayerJSON.Instance.username);
            Assert.Equal(PlayerJSON.LoginMethod.Email, PlayerJSON.Instance.loginMethod);
            // The id is kept in two places, the saved record and the manager, and both have to
            // move to the restored account together with the session ticket checked below.
            Assert.Equal(account, PlayerJSON.Instance.playFabResultId);
            Assert.Equal(account, b.Manager.PlayFabID);
            Assert.True(_backend.World.IsSessionOf(account, b.Manager.PlayFabSessionTicket));
            Assert.True(b.Shown(Installation.AccountScreen + "Panel/Email"));
            Assert.Contains("PLAYFAB_LOADED_ACCOUNT_EMAIL", b.Run.EventNames);
        }

        AssertNoFileHolds(Path.Combine(_backend.Root, "b"), Password);
        // Uses the same folder "b" with Restart instead of NewPlayer, so the game starts from what
        // the restore left on disk.
        using (var again = new Installation(_backend, "b").Restart())
        {
            // The next start logs in with the device token the restore kept, never with a stored password.
            Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
            Assert.Equal(account, again.Manager.PlayFabID);
            // The entry named Password holds the device token, which is why its value is compared
            // with the real password.
            Assert.True(again.Manager.Credentials!.TryRead(CredentialEntries.Password, out var token));
            Assert.NotEqual(Password, token);
        }

        using (var c = new Installation(_backend, "c").NewPlayer("Cy", wins: 3))
        {
            // A while in the menus first: the record's upload interval has run out, so the overwrite goes at once.
            c.Driver.StepSeconds(31);
            c.OpenAccountScreen();
            c.Click(Installation.AccountScreen + "Panel/Intro/Login");
            c.LogInWith(LoginView, Email, Password);
            c.Settle();
            c.Click(RestoreModal + "Buttons/Overwrite");
            // Much shorter than the upload interval, so the assertions below hold only if the
            // overwrite is sent without waiting for the next one.
            c.Settle(0.2);

            // Read while c is still running, so that no upload made on closing could account for
            // the result.
            var record = RecordOn(account);
            Assert.Equal(3, record.GetProperty("totalWins").GetInt32());
            Assert.Equal("Cy", record.GetProperty("username").GetString());

            // The session is the recovery account's, and so are the ids chat and rooms check it against.
            Assert.Equal(account, c.Manager.PlayFabID);
            Assert.Equal(account, PlayerJSON.Instance.playFabResultId);
            Assert.True(_backend.World.IsSessionOf(c.Manager.PlayFabID, c.Manager.PlayFabSessionTicket));
            Assert.Equal(PlayerJSON.LoginMethod.Email, PlayerJSON.Instance.loginMethod);
        }
    }

    /// <summary>
    /// Covers the third way out of the restore modal: with Close, this computer returns to its own
    /// device account, keeps its record of 2 wins, and the hold on writes is lifted once that login
    /// is answered.
    /// </summary>
    [Fact]
    public void Closing_the_restore_modal_without_a_choice_logs_in_again_as_before_and_its_answer_ends_the_hold()
    {
        // Made by backend calls alone, so no other installation has to run first.
        string recovery = RecoveryAccountOnBackend("first");
        using var b = new Installation(_backend, "b").NewPlayer("Bea", wins: 2);
        string own = b.Manager.PlayFabID;
        b.OpenAccountScreen();
        b.Click(Installation.AccountScreen + "Panel/Intro/Login");
        b.LogInWith(LoginView, Email, Password);
        b.Settle();
        // Taken before Close, while the login result is still at hand, so that the token can be
        // tried against the backend at the end.
        var unused = EmailManager.Instance.LoginResult!.DeviceToken!;
        Assert.True(b.Manager.WritesHeld);

        b.Click(RestoreModal + "Close");
        b.Settle();

        Assert.False(b.Manager.WritesHeld);
        Assert.Equal(own, b.Manager.PlayFabID);
        // The id alone would not prove the return. The ticket must also be for a session of the
        // device account and not of the recovery account.
        Assert.True(_backend.World.IsSessionOf(own, b.Manager.PlayFabSessionTicket));
        Assert.Equal(2, PlayerJSON.Instance.totalWins);
        Assert.Equal(PlayerJSON.LoginMethod.Custom, PlayerJSON.Instance.loginMethod);
        Assert.NotEqual(recovery, PlayerJSON.Instance.playFabResultId);
        // The token of the login not taken is no good to anyone.
        var refused = _backend.World.LoginWithEmailAddress(new EmailLoginRequest { TitleId = BackendWorldFixture.TitleId, Email = Email, DeviceToken = unused });
        Assert.Equal(ServiceErrorCode.InvalidEmailOrPassword, refused.Error?.Code);
    }

    /// <summary>
    /// Here the saved record already belongs to the recovery account, so a successful login has
    /// nothing to choose between and the restore-or-overwrite modal must stay away.
    /// </summary>
    [Fact]
    public void A_start_whose_device_token_no_longer_works_asks_for_the_password_and_restores_the_account_at_once()
    {
        string account;
        using (var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12))
        {
            account = a.Manager.PlayFabID;
            a.MakeRecoveryAccount(Email, Password);
        }

        // A password reset ends every device token of the account.
        _backend.World.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { TitleId = BackendWorldFixture.TitleId, Email = Email });
        string link = _backend.Operator.ReadOutbox().Value!.Last().Body;
        // Cuts the token out of the mail's text: it starts right after "token=" and ends at the
        // first line break or space. A body with "token=abc123" followed by a new line gives
        // "abc123".
        string resetToken = link[(link.IndexOf("token=", StringComparison.Ordinal) + "token=".Length)..].Split('\n', ' ', '\r')[0];
        // Sets the same password again, so the player's password still works below and what has
        // changed is the validity of the stored device token.
        Assert.True(_backend.World.ResetPassword(new ResetPasswordRequest { Token = resetToken, Password = Password }).IsSuccess);

        using var again = new Installation(_backend, "a").Restart();
        Assert.Equal(PlayerJSON.LoginStatus.Failed, PlayerJSON.Instance.loginStatus);
        Assert.Equal(MainUiScreen.Login, MainUiManager.currentScreen);
        Assert.True(again.Shown("Canvas/Modals/RestoreAccount"));
        Assert.Equal(Email, again.Driver.Find("Canvas/Modals/RestoreAccount/Panel/Form/LoginForm/Email").GetComponent<Quillon.Engine.Widgets.InputField>()!.Text);

        // The address is already filled in, so just the password is typed. LogInWith would clear
        // and retype the address and hide a missing prefill.
        again.Type("Canvas/Modals/RestoreAccount/Panel/Form/LoginForm/Password", Password);
        again.Click("Canvas/Modals/RestoreAccount/Panel/Form/LoginForm/Ok");
        again.Settle();

        Assert.False(again.Shown("Canvas/Modals/RestoreAccountByEmail"));
        Assert.Equal(PlayerJSON.LoginStatus.Success, PlayerJSON.Instance.loginStatus);
        Assert.Equal(account, again.Manager.PlayFabID);
        // The stored token must have been replaced by one that works. It is tried on the backend
        // directly, as the next start would depend on it.
        Assert.True(again.Manager.Credentials!.TryRead(CredentialEntries.Password, out var token));
        Assert.True(_backend.World.LoginWithEmailAddress(new EmailLoginRequest { TitleId = BackendWorldFixture.TitleId, Email = Email, DeviceToken = token }).IsSuccess);
    }

    [Fact]
    public void A_failed_link_says_so_and_stays_and_a_link_that_works_takes_this_computer_to_the_recovery_account()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12);
        string account = a.Manager.PlayFabID;
        a.MakeRecoveryAccount(Email, Password, 2.5);

        // Fails one call of this name and then lets calls through, so the first press of Link
        // fails and the second succeeds with no further setup.
        _backend.Operator.FailNextCalls(ServiceErrorCode.InternalServerError, 1, nameof(IBackendClient.LinkCustomId));
        a.Click(Installation.AccountScreen + "Panel/Email/Buttons/Link");
        a.Settle();

        Assert.Equal(EmailManager.LinkFailedText, a.Status);
        Assert.True(a.StatusOkEnabled);
        Assert.EndsWith(", code: InternalServerError", a.Debug);
        Assert.Equal(MainUiScreen.Account, MainUiManager.currentScreen);
        // Still null because making the recovery account removed the device identity and the
        // failed link did not put it back.
        Assert.Null(_backend.Operator.ReadAccount(account).Value!.CustomId);

        a.Click("Canvas/Status/Panel/Ok");
        a.Click(Installation.AccountScreen + "Panel/Email/Buttons/Link");
        a.Settle();

        Assert.Equal(EmailManager.LinkedText, a.Status);
        // Linking ties this computer's device-login id to the recovery account, so the backend's
        // CustomId equals the id in the saved record.
        Assert.Equal(PlayerJSON.Instance.playFabLoginId, _backend.Operator.ReadAccount(account).Value!.CustomId);
    }

    /// <summary>
    /// Two identities mean two unlink calls with separate answers. Switching on each answer would
    /// run the switch twice, and switching on the first would leave the other unlink open.
    /// </summary>
    [Fact]
    public void With_two_linked_identities_the_switch_to_the_e_mail_login_runs_once_after_both_unlinks_answered()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12);
        LinkAnAndroidIdentity(a);
        // Checks the starting point: the payload of the latest login must show both identities, or
        // the test would pass with a single unlink.
        var linked = a.Manager.lastInfoResultPayload!.AccountInfo!;
        Assert.NotNull(linked.CustomId);
        Assert.NotNull(linked.AndroidDeviceId);

        a.MakeRecoveryAccount(Email, Password);

        // Assert.Single needs exactly one matching line, so it fails both when the switch never
        // ran and when it ran once per answer.
        Assert.Single(a.Driver.LogMessages, line => line.StartsWith("EmailManager.UnlinkSuccess()", StringComparison.Ordinal));
        Assert.Equal(EmailManager.SuccessText, a.Status);
        var account = _backend.Operator.ReadAccount(a.Manager.PlayFabID).Value!;
        Assert.Null(account.CustomId);
        Assert.Null(account.AndroidDeviceId);
        Assert.Equal(Email, PrivateDataOf(Email, Password)["Email"]);
    }

    [Fact]
    public void Detaching_this_computer_from_an_account_with_two_identities_starts_one_device_login_after_both_answers()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12);
        LinkAnAndroidIdentity(a);
        a.OpenAccountScreen();
        // Starting up and LinkAnAndroidIdentity log in too, so the test compares with the count at
        // this point and not with a fixed number.
        int logins = a.Run.EventNames.Count(name => name == "PLAYFAB_LOGIN_AS_GUEST");

        // Calls the confirmation's handler directly instead of clicking through to it.
        EmailManager.Instance.ConfirmUnlink();
        a.Settle();

        Assert.Equal(logins + 1, a.Run.EventNames.Count(name => name == "PLAYFAB_LOGIN_AS_GUEST"));
        Assert.True(a.Shown(Installation.AccountScreen + "Panel/Create"));
        Assert.Equal(EmailManager.SuccessText, a.Status);
    }

    /// <summary>
    /// A failed unlink does not stop the creation: the player ends on the e-mail login with the
    /// success text, and the failure shows just in the debug line and in the CustomId that stays on
    /// the account.
    /// </summary>
    [Fact]
    public void An_unlink_that_fails_while_creating_leaves_the_identity_linked_switches_anyway_and_names_the_failure()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12);
        // Set before the form is sent, because the unlink is part of creating the account and
        // cannot be intercepted in between.
        _backend.Operator.FailNextCalls(ServiceErrorCode.InternalServerError, 1, nameof(IBackendClient.UnlinkCustomId));

        a.MakeRecoveryAccount(Email, Password);

        Assert.Equal(EmailManager.SuccessText, a.Status);
        Assert.Equal(PlayerJSON.LoginMethod.Email, PlayerJSON.Instance.loginMethod);
        Assert.EndsWith(", code: InternalServerError", a.Debug);
        Assert.Equal(PlayerJSON.Instance.playFabLoginId, _backend.Operator.ReadAccount(a.Manager.PlayFabID).Value!.CustomId);
    }

    /// <summary>
    /// This player has one identity, the device-login id, so failing a single UnlinkCustomId call
    /// makes every unlink fail. With nothing detached, a device login would lead back to the same
    /// account, and none may start.
    /// </summary>
    [Fact]
    public void Detaching_this_computer_when_every_unlink_fails_says_so_and_starts_no_device_login()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Ann", wins: 12);
        a.OpenAccountScreen();
        int logins = a.Run.EventNames.Count(name => name == "PLAYFAB_LOGIN_AS_GUEST");
        _backend.Operator.FailNextCalls(ServiceErrorCode.InternalServerError, 1, nameof(IBackendClient.UnlinkCustomId));

        EmailManager.Instance.ConfirmUnlink();
        a.Settle(0.3);

        Assert.Equal(EmailManager.UnlinkFailedText, a.Status);
        Assert.Equal(logins, a.Run.EventNames.Count(name => name == "PLAYFAB_LOGIN_AS_GUEST"));
        Assert.EndsWith(", code: InternalServerError", a.Debug);
    }

    // Another login of the same account (the same device-login id) adds an Android identity; this computer then logs in again to see it.
    private void LinkAnAndroidIdentity(Installation installation)
    {
        // Without CreateAccount the login has to find an existing account, and the next line
        // confirms that it is the one the installation uses.
        var side = _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendWorldFixture.TitleId, Id = PlayerJSON.Instance.playFabLoginId }).Value!;
        Assert.Equal(installation.Manager.PlayFabID, side.PlayFabId);
        Assert.True(_backend.World.LinkAndroidDeviceId(side.SessionTicket, new LinkIdentityRequest { Id = "android-phone-of-ann" }).IsSuccess);
        // The manager's account info dates from its last login, so it must log in again before the
        // game knows there are two identities to unlink.
        installation.Manager.LoginWithMethod();
        installation.Settle();
    }

    /// <summary>
    /// Builds a recovery account on the backend and returns its id. The account's own id serves as
    /// username, as the game does it. With "first" the device id is "device-of-first". The device
    /// identity is not unlinked here.
    /// </summary>
    private string RecoveryAccountOnBackend(string name)
    {
        var login = _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendWorldFixture.TitleId, Id = "device-of-" + name, CreateAccount = true }).Value!;
        Assert.True(_backend.World.AddUsernamePassword(login.SessionTicket, new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = Email, Password = Password }).IsSuccess);
        return login.PlayFabId;
    }

    /// <summary>
    /// Fetches and parses the record anew on each call, so a later call sees a later upload. The
    /// returned element reads from its JsonDocument, which therefore must not be disposed here.
    /// </summary>
    private JsonElement RecordOn(string account) => JsonDocument.Parse(_backend.PublicDataOf(account)["PLAYER_JSON"]).RootElement;

    /// <summary>
    /// Reads private data the way its owner would, through a session of its own opened with the
    /// password, so it works without a running installation.
    /// </summary>
    private IReadOnlyDictionary<string, string> PrivateDataOf(string email, string password)
    {
        var login = _backend.World.LoginWithEmailAddress(new EmailLoginRequest { TitleId = BackendWorldFixture.TitleId, Email = email, Password = password }).Value!;
        return _backend.World.GetUserData(login.SessionTicket, new GetUserDataRequest()).Value!.Data.ToDictionary(p => p.Key, p => p.Value.Value);
    }

    private static void AssertNoFileHolds(string folder, string secret)
    {
        // Guards against an empty pass: in a folder without files the loop below would check
        // nothing. The credential file must exist, since it is the likeliest place for a password
        // to end up.
        Assert.True(File.Exists(Path.Combine(folder, FileCredentialStore.FileName)));
        foreach (var file in Directory.GetFiles(folder, "*", SearchOption.AllDirectories))
        {
            // Files are read as raw bytes and decoded as UTF-8, so binary files are searched as
            // well as text files. The folder belongs to an installation already disposed when this
            // runs.
            Assert.DoesNotContain(secret, Encoding.UTF8.GetString(File.ReadAllBytes(file)));
        }
    }
}
