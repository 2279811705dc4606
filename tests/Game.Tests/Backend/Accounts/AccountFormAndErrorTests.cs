/*
 * Checks which input the account forms refuse and what text the player reads when the backend
 * refuses creating, e-mail login or a reset mail. Each UI test starts an Installation on the
 * backend world of its fixture, fills in a form, lets the answer arrive with Settle and reads the
 * status text and debug label. Errors are made by telling the backend operator to fail the next
 * call of a named method. The message has to be closed with Ok before the next attempt, because
 * several cases run one after another in the same installation.
 */
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Tests.Backend.Accounts;

/// <summary>What the forms refuse and in which order, and what the player reads for each backend error of creating, logging in and the reset mail.</summary>
public sealed class AccountFormAndErrorTests : IDisposable
{
    /// <summary>
    /// RecoveryAccountOnBackend registers this address. The create tests use it without that step,
    /// so there it is still free unless an error is injected.
    /// </summary>
    private const string Known = "kim@example.com";
    private const string LoginPage = Installation.LoginPage + "Panel/Form/LoginForm/";

    /// <summary>
    /// New for each test case, so accounts, outbox and injected failures do not carry over. The
    /// installations are using locals and therefore close before Dispose ends the backend.
    /// </summary>
    private readonly BackendWorldFixture _backend = new();

    public void Dispose() => _backend.Dispose();

    /// <summary>
    /// The first failing check decides the text: "kim@example" with "abc" and "xyz" breaks all
    /// three rules and reports the address. An address needs an at sign and a dot, and the dot may
    /// stand before the sign, as in "a.b@c". Five characters are too short and six are enough. The
    /// confirmation must match exactly, including case and trailing spaces.
    /// </summary>
    [Theory]
    [InlineData("kim@example.com", "secret", "secret", null)]
    [InlineData("kim@example.com", "secre", "secre", LoginAccount.ShortPasswordText)]
    [InlineData("kim.lee@example", "secret", "secret", null)]
    [InlineData("a.b@c", "secret", "secret", null)]
    [InlineData("kim@example", "secret", "secret", LoginAccount.BadEmailText)]
    [InlineData("kim.example.com", "secret", "secret", LoginAccount.BadEmailText)]
    [InlineData("", "secret", "secret", LoginAccount.BadEmailText)]
    [InlineData("kim@example", "abc", "xyz", LoginAccount.BadEmailText)]
    [InlineData("kim@example.com", "abc", "xyz", LoginAccount.ShortPasswordText)]
    [InlineData("kim@example.com", "secret", "Secret", CreateAccount.MismatchText)]
    [InlineData("kim@example.com", "secret", "secret ", CreateAccount.MismatchText)]
    public void The_create_form_checks_the_address_then_the_length_then_the_confirmation(string email, string password, string confirmation, string? problem)
    {
        Assert.Equal(problem, CreateAccount.Check(email, password, confirmation));
        // The login form shares the first two checks but has no confirmation field, so input that
        // fails only by mismatch is acceptable there.
        Assert.Equal(problem == CreateAccount.MismatchText ? null : problem, LoginAccount.Check(email, password));
    }

    [Fact]
    public void A_refused_form_says_why_with_OK_and_sends_nothing()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        a.OpenCreateForm();
        a.Create(Known, "12345");
        a.Settle();

        Assert.Equal(LoginAccount.ShortPasswordText, a.Status);
        Assert.True(a.StatusOkEnabled);
        // The account on the backend still has no username, which shows that the refused form did
        // not reach it.
        Assert.Null(_backend.Operator.ReadAccount(a.Manager.PlayFabID).Value!.Username);

        a.Click("Canvas/Status/Panel/Ok");
        a.Create(Known, "123456", "123457");
        // Read without a Settle, since the form refuses by itself and there is no backend answer
        // to wait for.
        Assert.Equal(CreateAccount.MismatchText, a.Status);
    }

    /// <summary>
    /// Several codes share one text: a bad address and a bad password read alike, as do a taken
    /// address and an account already linked. Codes without a text of their own, here 1007 and
    /// InternalServerError, fall back to the general failure.
    /// </summary>
    public static TheoryData<int, string> CreateErrors => new()
    {
        { ServiceErrorCode.InvalidEmailAddress, EmailManager.InvalidEmailOrPasswordText },
        { ServiceErrorCode.InvalidPassword, EmailManager.InvalidEmailOrPasswordText },
        { ServiceErrorCode.EmailAddressNotAvailable, EmailManager.AccountExistsText },
        { ServiceErrorCode.AccountAlreadyLinked, EmailManager.AccountExistsText },
        { 1007, EmailManager.CreateFailedText },
        { ServiceErrorCode.InternalServerError, EmailManager.CreateFailedText },
    };

    [Fact]
    public void Each_error_of_creating_reads_as_its_text_with_OK_and_the_debug_label_names_the_code()
    {
        using var a = new Installation(_backend, "a").NewPlayer("Kim", wins: 3);
        a.OpenCreateForm();
        // The rows run in one installation, so anything a failed attempt leaves behind would show
        // up in the next row.
        foreach (var row in CreateErrors)
        {
            int code = (int)row[0];
            // Fails one call of this method only; the backend works normally again for the next
            // row.
            _backend.Operator.FailNextCalls(code, 1, nameof(IBackendClient.AddUsernamePassword));
            a.Create(Known, "secret-1");
            a.Settle();

            Assert.True(row[1].Equals(a.Status), code + " reads \"" + a.Status + "\"");
            Assert.True(a.StatusOkEnabled);
            Assert.EndsWith(", code: " + ServiceErrorCode.NameOf(code), a.Debug);
            // The password must not stay in memory after a failure, and the login method stays
            // Custom because no recovery account came into being.
            Assert.Empty(EmailManager.Instance.password);
            Assert.Equal(PlayerJSON.LoginMethod.Custom, PlayerJSON.Instance.loginMethod);
            a.Click("Canvas/Status/Panel/Ok");
        }
    }

    [Fact]
    public void Each_error_of_the_e_mail_login_reads_as_its_text_and_an_unknown_address_reads_as_a_wrong_password()
    {
        // The account has to exist first, or the row with the wrong password would test an unknown
        // address a second time.
        RecoveryAccountOnBackend();
        using var b = new Installation(_backend, "b").NewPlayer("Lee", wins: 1);
        b.OpenAccountScreen();
        b.Click(Installation.AccountScreen + "Panel/Intro/Login");
        const string form = Installation.AccountScreen + "Panel/Login/Form/";

        // An unknown address reads as a wrong password does: the backend answers both alike, so the game cannot tell them apart either.
        foreach (var (email, password, inject, text) in new (string, string, int?, string)[]
                 {
                     ("nobody@example.com", "secret-1", null, EmailManager.InvalidEmailOrPasswordText),
                     (Known, "wrong-password", null, EmailManager.InvalidEmailOrPasswordText),
                     (Known, "secret-1", ServiceErrorCode.InternalServerError, EmailManager.InvalidEmailOrPasswordText),
                     (Known, "secret-1", ServiceErrorCode.RateLimited, EmailManager.TooManyTriesText),
                 })
        {
            // Rows without a code are refused by the backend's own check. Rows with a code use the
            // right password, so the injected error alone decides the text: a server error still
            // reads as wrong details, and only the rate limit has its own text.
            if (inject is { } code)
            {
                _backend.Operator.FailNextCalls(code, 1, nameof(IBackendClient.LoginWithEmailAddress));
            }

            b.LogInWith(form, email, password);
            b.Settle();
            Assert.False(b.Shown("Canvas/Modals/EmailNotFound"));
            Assert.Equal(text, b.Status);
            Assert.True(b.StatusOkEnabled);
            Assert.Contains(", code: ", b.Debug);
            Assert.Empty(EmailManager.Instance.password);
            b.Click("Canvas/Status/Panel/Ok");
        }

        // The restore modal's form restores at once, so an unknown address there is just a wrong login.
        EmailManager.Instance.automaticRestore = true;
        // Calls the manager directly with automaticRestore set, which takes the restore path
        // without opening its modal.
        EmailManager.Instance.SetEmailAndPassword("nobody@example.com", "secret-1");
        EmailManager.Instance.LoginWithEmailPassword();
        b.Settle();
        Assert.Equal(EmailManager.InvalidEmailOrPasswordText, b.Status);
        Assert.EndsWith(", code: InvalidEmailOrPassword", b.Debug);
    }

    [Fact]
    public void The_reset_mail_reads_as_sent_or_as_its_error_and_the_panel_takes_only_an_address_with_an_at_sign_and_a_dot()
    {
        RecoveryAccountOnBackend();
        using var b = new Installation(_backend, "b").NewPlayer("Lee", wins: 1);
        b.Run.Player().completedTutorial = false;
        Quillon.Game.App.UI.MainUiManager.SetToScreen(Quillon.Game.App.UI.MainUiScreen.Login);
        b.Settle();
        b.Click("Canvas/Screens/Login/Intro/HaveAccount");
        const string panel = LoginPage + "ForgotPassword/";

        foreach (var (address, inject, expected) in new (string, int?, string)[]
                 {
                     (Known, null, ForgotPassword.SentText),
                     ("stranger@example.com", null, ForgotPassword.SentText),
                     (Known, ServiceErrorCode.InvalidEmailAddress, ForgotPassword.NoAccountText),
                     (Known, ServiceErrorCode.EmailRecipientBlocked, ForgotPassword.BlockedText),
                     (Known, ServiceErrorCode.InternalServerError, ForgotPassword.FailedText),
                     (Known, ServiceErrorCode.RateLimited, EmailManager.TooManyTriesText),
                 })
        {
            // Spaces the requests six minutes apart in backend time, so that the rows are not a
            // burst and the only rate limit expected is the injected one.
            _backend.Clock.Advance(TimeSpan.FromMinutes(6));
            if (inject is { } code)
            {
                _backend.Operator.FailNextCalls(code, 1, nameof(IBackendClient.SendAccountRecoveryEmail));
            }

            b.Click(LoginPage + "Forgot");
            b.Settle(0.2);
            var field = b.Driver.Find(panel + "Email").GetComponent<InputField>()!;
            // An address without a dot keeps Send disabled; the full address set afterwards has to
            // enable it again, or the click would do nothing.
            field.Text = "kim@example";
            Assert.False(b.Driver.Find(panel + "Buttons/Send").GetComponent<Button>()!.Interactable);
            field.Text = address;
            b.Click(panel + "Buttons/Send");
            b.Settle();

            // Compares the beginning only, because the sent text and the no-account text are
            // followed by the address. The next assertion checks that the other texts do not end
            // with it.
            Assert.StartsWith(expected, b.Status);
            Assert.Equal(expected is ForgotPassword.SentText or ForgotPassword.NoAccountText, b.Status.EndsWith(address, StringComparison.Ordinal));
            Assert.True(b.StatusOkEnabled);
            Assert.False(b.Shown(panel));
            b.Click("Canvas/Status/Panel/Ok");
        }

        // Known is used in five rows, but the four with an injected error must leave no mail, so
        // one remains.
        Assert.Single(_backend.Operator.ReadOutbox().Value!, mail => mail.To == Known);
    }

    [Fact]
    public void Every_text_the_recovery_accounts_show_has_an_english_and_a_spanish_text()
    {
        // Loads the localization folder of the game's own data, so a text constant changed in code
        // without its table entry fails here.
        var table = Quillon.Engine.Localization.LocalizationTable.LoadFolder(Path.Combine(Quillon.Game.App.Startup.GameHost.DataRoot(), "localization"));
        string[] texts =
        [
            EmailManager.CreatingText, EmailManager.InvalidEmailOrPasswordText, EmailManager.AccountExistsText, EmailManager.CreateFailedText,
            EmailManager.LoadingText, EmailManager.SuccessText, EmailManager.UnlinkFailedText, EmailManager.LinkedText, EmailManager.LinkFailedText,
            ForgotPassword.SendingText, ForgotPassword.SentText, ForgotPassword.NoAccountText, ForgotPassword.BlockedText, ForgotPassword.FailedText,
            LoginAccount.BadEmailText, LoginAccount.ShortPasswordText, CreateAccount.MismatchText,
            LogoutPanel.HeadingTerm, LogoutPanel.BodyTerm, "Yes", "No", "none", Quillon.Game.Backend.PlayFabManager.NeedToLogInAgainText,
        ];

        // Gathers each gap as "language: text", so one failing run lists them all instead of
        // stopping at the first.
        var missing = texts.SelectMany(text => new[] { "English", "Spanish" }.Where(language => !table.TryTranslate(text, language, out _)).Select(language => language + ": " + text));

        Assert.Empty(missing);
        // Pins the English entry letter for letter, so the table and this line have to change
        // together.
        Assert.True(table.TryTranslate(EmailManager.LinkedText, "English", out var english) && english == "Successfuly logged into recovery account!");
    }

    /// <summary>
    /// Builds the account straight on the backend without running a game: a device login creates
    /// it, and its session ticket then permits adding the address and password. The password has to
    /// match the one that the login rows type.
    /// </summary>
    private void RecoveryAccountOnBackend()
    {
        var login = _backend.World.LoginWithCustomId(new DeviceLoginRequest { TitleId = BackendWorldFixture.TitleId, Id = "device-of-kim", CreateAccount = true }).Value!;
        Assert.True(_backend.World.AddUsernamePassword(login.SessionTicket, new AddUsernamePasswordRequest { Username = login.PlayFabId, Email = Known, Password = "secret-1" }).IsSuccess);
    }
}
