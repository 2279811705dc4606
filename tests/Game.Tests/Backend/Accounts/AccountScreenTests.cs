/*
 * Covers how the account screen picks and switches its views, how the settings show the recovery
 * state, what logging out removes, and how a team is offered after a refused device login. Tests
 * that need accounts run an Installation against the fixture's backend world, while those that
 * only need menus use a plain GameRun. State is prepared on the backend, in local storage or in
 * PlayerJSON, and the menus are then opened and read through the driver. The managers and
 * PlayerJSON are reached through static instances, so the last test closes its first installation
 * before starting another.
 */
using Quillon.Engine.Objects;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;
using Quillon.Services.Backend;
using Quillon.Services.Credentials;
using Quillon.Services.Credentials.InProcess;

namespace Quillon.Game.Tests.Backend.Accounts;

/// <summary>The screen Account's views and switches, the recovery line and warning dot of the settings, the logout dialog and the team a refused device login found.</summary>
public sealed class AccountScreenTests : IDisposable
{
    private const string Email = "kim@example.com";
    private const string Password = "secret-1";
    private static readonly string[] Views = ["Intro", "Create", "Login", "Facebook", "Email"];

    private readonly BackendWorldFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// A linked Facebook identity wins over a recovery address when both exist. An empty Facebook
    /// name still opens that view and is shown as "Facebook", so a missing name is not taken as a
    /// missing link.
    /// </summary>
    [Theory]
    [InlineData(false, null, "Intro", null)]
    [InlineData(true, null, "Email", Email)]
    [InlineData(false, "Fay Book", "Facebook", "Fay Book")]
    [InlineData(false, "", "Facebook", "Facebook")]
    [InlineData(true, "Fay Book", "Facebook", "Fay Book")]
    public void The_screen_opens_on_the_view_of_what_the_last_login_found_linked(bool recoveryAccount, string? facebookName, string view, string? shownName)
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        string account = a.Manager.PlayFabID;
        if (recoveryAccount)
        {
            // Logs in on the backend with the game's own device id to get a session ticket, which
            // is needed to add the address to that same account behind the game's back.
            var login = _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendWorldFixture.TitleId, Id = PlayerJSON.Instance.playFabLoginId }).Value!;
            _backend.World.AddUsernamePassword(login.SessionTicket, new AddUsernamePasswordRequest { Username = account, Email = Email, Password = Password });
            // The view shows the address from local storage, so it has to be stored by hand when
            // the account is made outside the game.
            a.Driver.Storage.SetString(EmailManager.EmailKey, Email);
        }

        if (facebookName is not null)
        {
            Assert.True(_backend.Operator.LinkSocialIdentity(account, "fb-1", facebookName).IsSuccess);
        }

        // The next device login reaches the account and brings what is linked to it (a recovery account refuses it, but its information is kept).
        a.Manager.LoginWithMethod();
        a.Settle();
        // Starts from Home in each row, because a refused device login can lead to the login
        // screen.
        MainUiManager.SetToScreen(MainUiScreen.Home);
        a.OpenAccountScreen();

        // Filtering the full list down to one name checks at once that this view is shown and that
        // the other four are hidden.
        Assert.Equal([view], Views.Where(v => a.Shown(Installation.AccountScreen + "Panel/" + v)));
        if (shownName is not null)
        {
            Assert.Equal(shownName, a.Driver.TextOf(Installation.AccountScreen + "Panel/" + view + (view == "Email" ? "/Address" : "/Name")));
        }

        Assert.True(a.Driver.Find(Installation.AccountScreen).GetComponent<AccountScreen>()!.quickBack);
        Assert.Same(EmailManager.Instance.accountScreen, FacebookManager.Instance.accountScreen);
    }

    // Each switch from every view shown: "+" shown, "-" hidden, "=" left as it was (shown), in the order intro, create, login, Facebook, e-mail.
    [Theory]
    [InlineData(nameof(AccountScreen.SwitchToIntro), "+--==", true)]
    [InlineData(nameof(AccountScreen.SwitchToCreate), "-+--=", true)]
    [InlineData(nameof(AccountScreen.SwitchToLogin), "--+==", true)]
    [InlineData(nameof(AccountScreen.SwitchToEmailUnlink), "=---+", false)]
    [InlineData(nameof(AccountScreen.SwitchToFacebookUnlink), "=--+-", false)]
    public void Each_view_switch_shows_and_hides_the_views_of_its_row(string name, string row, bool quickBackAfter)
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        a.Driver.Storage.SetString(EmailManager.EmailKey, Email);
        a.OpenAccountScreen();
        var screen = a.Driver.Find(Installation.AccountScreen).GetComponent<AccountScreen>()!;
        // The order has to match the signs in the rows: intro, create, login, Facebook, e-mail.
        var views = new[] { screen.intro, screen.createKelvoraId, screen.loginKelvoraAccount, screen.facebookUnlink, screen.emailUnlink };
        // Turns all views on first, so that a view found hidden afterwards was hidden by the
        // switch itself.
        foreach (var view in views)
        {
            view!.SetActive(true);
        }

        // Called by name through reflection, so the switches must stay public and take no
        // arguments.
        typeof(AccountScreen).GetMethod(name)!.Invoke(screen, null);

        // A view left alone is still on from the loop above, so "=" is read as "+": the row
        // "+--==" expects "+--++".
        Assert.Equal(row.Replace('=', '+'), string.Concat(views.Select(v => v!.ActiveSelf ? '+' : '-')));
        Assert.Equal(quickBackAfter, screen.quickBack);
        if (name == nameof(AccountScreen.SwitchToEmailUnlink))
        {
            Assert.Equal(Email, screen.email!.Text);
        }
    }

    [Theory]
    [InlineData(PlayerJSON.LoginMethod.Custom, "NONE", true)]
    [InlineData(PlayerJSON.LoginMethod.Email, Email, false)]
    [InlineData(PlayerJSON.LoginMethod.Facebook, "FACEBOOK:", false)]
    public void The_recovery_line_shows_the_address_the_social_account_or_NONE_with_a_pulse(PlayerJSON.LoginMethod method, string shown, bool pulsing)
    {
        using var run = new GameRun();
        run.Player().loginMethod = method;
        // The address is stored in all rows, so the NONE of the Custom row shows that the login
        // method decides and not the stored address.
        run.Driver.Storage.SetString(EmailManager.EmailKey, Email);
        run.OpenMenus();
        MainUiManager.SetToScreen(MainUiScreen.Settings);
        run.Driver.StepFrame();

        Assert.Equal(shown, run.Driver.TextOf("Canvas/Screens/Settings/Recovery/Label"));
        Assert.Equal(pulsing, run.Driver.Find("Canvas/Screens/Settings/Recovery/Label").GetComponent<AttentionPulse>()!.Enabled);
        run.Driver.Click("Canvas/Screens/Settings/Recovery");
        Assert.Equal(MainUiScreen.Account, MainUiManager.currentScreen);
    }

    /// <summary>
    /// The dot needs both conditions: 24 wins are not enough, 25 are, and an e-mail login does not
    /// show it even at 25.
    /// </summary>
    [Theory]
    [InlineData(PlayerJSON.LoginMethod.Custom, 24, false)]
    [InlineData(PlayerJSON.LoginMethod.Custom, 25, true)]
    [InlineData(PlayerJSON.LoginMethod.Email, 25, false)]
    public void The_warning_dot_shows_for_a_device_login_past_24_wins(PlayerJSON.LoginMethod method, int wins, bool shown)
    {
        using var run = new GameRun();
        run.Player(wins: wins).loginMethod = method;
        run.OpenMenus();
        MainUiManager.SetToScreen(MainUiScreen.Settings);
        run.Driver.StepFrame();

        Assert.Equal(shown, run.Driver.Engine.Find("Canvas/Screens/Settings/Bottom/Account/Dot") is not null);
    }

    [Fact]
    public void YES_in_the_logout_dialog_reaches_the_screen_Login_with_everything_stored_here_gone()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        a.MakeRecoveryAccount(Email, Password, 2.5);
        // Reads the stored device token before logging out, since the logout deletes the file. The
        // last assertion needs this copy.
        Assert.True(a.Manager.Credentials!.TryRead(CredentialEntries.Password, out var token));

        a.Click(Installation.AccountScreen + "Panel/Email/Buttons/Logout");
        const string dialog = "Canvas/Modals/Logout/Dialog(Clone)/Panel/";
        Assert.Equal("Are you sure you want to log out of " + LoadApp.TITLE_NAME + "?", a.Driver.TextOf(dialog + "Body"));
        // The labels sit crosswise on the dialog's objects: Cancel carries YES and Ok carries NO.
        // Clicking Cancel below therefore confirms the logout.
        Assert.Equal(["YES", "NO"], new[] { "Buttons/Cancel", "Buttons/Ok" }.Select(p => a.Driver.TextOf(dialog + p)));
        a.Click(dialog + "Buttons/Cancel");
        a.Settle();

        Assert.Equal(MainUiScreen.Login, MainUiManager.currentScreen);
        Assert.True(a.Shown("Canvas/Screens/Login/Intro"));
        // Gives null both when the modal does not exist and when it exists but is inactive, so
        // either counts as closed.
        Assert.Null(MainUiManager.Live!.GetModal(MainUiModal.Logout) is { ActiveSelf: true } ? "open" : null);
        Assert.Equal(MainUiBackButtonDest.None, MainUiManager.currentBackButtonDest);
        Assert.Empty(a.Driver.Storage.GetString(EmailManager.EmailKey));
        Assert.False(File.Exists(Path.Combine(a.Folder, FileCredentialStore.FileName)));
        Assert.Equal(PlayerJSON.LoginStatus.LoggedOut, PlayerJSON.Instance.loginStatus);
        Assert.Equal(0, PlayerJSON.Instance.totalWins);
        // Deleting the local file is not enough: the copy of the token taken earlier must be
        // refused by the backend as well.
        Assert.False(_backend.World.LoginWithEmailAddress(new EmailLoginRequest { TitleId = BackendWorldFixture.TitleId, Email = Email, DeviceToken = token }).IsSuccess);
    }

    [Fact]
    public void NO_in_the_logout_dialog_only_closes_it()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        a.OpenAccountScreen();
        // Opens the logout dialog through the manager; nothing is unlinked until YES is clicked.
        EmailManager.Instance.Unlink();
        a.Settle(0.2);

        // Ok is the object labelled NO, so the screen, the record and its wins must stay as they
        // were.
        a.Click("Canvas/Modals/Logout/Dialog(Clone)/Panel/Buttons/Ok");

        Assert.Null(a.Driver.Engine.Find("Canvas/Modals/Logout"));
        Assert.Equal(MainUiScreen.Account, MainUiManager.currentScreen);
        Assert.Equal(3, PlayerJSON.Instance.totalWins);
    }

    [Fact]
    public void The_social_buttons_only_click_and_the_menus_reload_for_it_once_per_run()
    {
        using var run = new GameRun();
        run.Player();
        run.OpenMenus();
        // Leaves a modal open so that the reload can be seen to bring it back.
        MainUiManager.Live!.ShowModal(MainUiModal.Stats);
        var facebook = FacebookManager.Instance;
        int clicks = run.Driver.SoundsPlayed.Count;

        facebook.FacebookInit();
        facebook.FacebookInitDirect();
        // One sound for each of the two calls, and the next line shows that neither leaves Home.
        Assert.Equal(clicks + 2, run.Driver.SoundsPlayed.Count);
        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);

        // The first reset leaves through the transit scene and returns to the menus, where the
        // open modal must be restored.
        facebook.FacebookReset();
        run.RunUntilScene(SceneLoader.TransitScene, 1);
        run.RunUntilScene(MainUiManager.SceneName);
        run.Driver.StepFrames(2);
        Assert.True(run.Driver.Find("Canvas/Modals/Stats").ActiveSelf);

        // The second reset in the same run must not reload: after two frames the scene is still
        // the menus and hasReset remains set.
        facebook.FacebookReset();
        run.Driver.StepFrames(2);
        Assert.Equal(MainUiManager.SceneName, run.Scene);
        Assert.True(facebook.hasReset);
    }

    [Fact]
    public void After_a_refused_device_login_the_login_page_offers_the_team_found_without_any_login_id()
    {
        string account;
        string deviceId;
        // The block closes the first installation before the second one starts; only the account
        // id and the device id are carried over.
        using (var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 12))
        {
            account = a.Manager.PlayFabID;
            deviceId = PlayerJSON.Instance.playFabLoginId;
            a.Driver.StepSeconds(31);
            a.MakeRecoveryAccount(Email, Password, 2.5);
            RewardReveals.TapThrough(a.Driver);
            // Links this device to the recovery account, which is what lets the backend recognise
            // it later although it refuses the login.
            a.Click(Installation.AccountScreen + "Panel/Email/Buttons/Link");
            a.Settle(2.5);
        }

        // This computer starts over with its stored records gone but its device still linked to the recovery account.
        using var again = new Installation(_backend, "fresh-records");
        again.Driver.Storage.SetString("unused", "x");
        var player = again.Run.Player("Kim", 0);
        // Gives the empty record the old device id, and saving it makes Restart log in with that
        // linked id.
        player.playFabRootId = deviceId;
        player.SaveToPlayerPrefs(false, false, false);
        again.Restart();

        Assert.Equal(PlayFabManager.NeedToLogInAgainText, again.Manager.loginError);
        Assert.Equal(MainUiScreen.Login, MainUiManager.currentScreen);
        const string box = Installation.LoginPage + "Existing/";
        Assert.True(again.Shown(box));
        Assert.Equal("Kim", again.Driver.TextOf(box + "TeamName/Value"));
        // The local record was made with 0 wins, so the 12 can only come from what the backend
        // told about the account.
        Assert.Equal("12", again.Driver.TextOf(box + "Wins/Value"));
        Assert.Equal(account, again.Driver.TextOf(box + "SupportId/Value"));
        // The device id is used for logging in and so must not appear in any text on screen; the
        // player sees the support id instead.
        Assert.DoesNotContain(again.Driver.TextsShown(), text => text.Contains(deviceId, StringComparison.Ordinal));
        Assert.Equal(PlayFabManager.NeedToLogInAgainText, again.Driver.TextOf(Installation.LoginPage + "Panel/Error"));

        // Loading the offered team asks for no address or password here. It has to end on Home
        // with the backend's 12 wins and with WritesHeld off.
        again.Click(box + "Load");
        again.Settle();

        Assert.Equal(MainUiScreen.Home, MainUiManager.currentScreen);
        Assert.Equal(12, PlayerJSON.Instance.totalWins);
        Assert.False(again.Manager.WritesHeld);
    }
}
