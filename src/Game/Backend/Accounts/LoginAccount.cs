using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The e-mail login form of a recovery account, placed on the login page, the account screen and the restore
/// modal; each placement says whether the account found is restored at once or the player is asked first.
/// </summary>
public class LoginAccount : Component
{
    public const string BadEmailText = "Your email is not correctly formatted.";
    public const string ShortPasswordText = "Your password must be at least 6 characters long.";

    // "More than 5": six characters is the shortest password the forms take.
    public const int ShortestPassword = 6;

    public EmailManager? emailManager;
    public FacebookManager? facebookManager;
    public InputField? emailInput;
    public InputField? passwordInput;
    public Button? okButton;
    public ForgotPassword? forgotPassword;

    /// <summary>Set per placement: restore the account found without asking.</summary>
    public bool automaticRestore;

    /// <summary>An address with an at sign and a dot anywhere, in either order.</summary>
    public static bool IsWellFormed(string? email) =>
        email is not null && email.Contains('@', StringComparison.Ordinal) && email.Contains('.', StringComparison.Ordinal);

    public static bool IsLongEnough(string? password) => (password?.Length ?? 0) >= ShortestPassword;

    /// <summary>What the form says is wrong, in the order it checks; none when the login may go.</summary>
    public static string? Check(string? email, string? password) =>
        !IsWellFormed(email) ? BadEmailText : !IsLongEnough(password) ? ShortPasswordText : null;

    public void OkButtonOnClick()
    {
        ClickSound.Play();
        if (Check(emailInput?.Text, passwordInput?.Text) is { } problem)
        {
            MainUiManager.Live?.ShowStatus(problem, true);
            return;
        }

        LoginWithEmail();
    }

    /// <summary>
    /// Hands the address and password to the recovery accounts and logs in. Neither is stored here: once the
    /// player has chosen the account, its address is stored with the device token the login was issued.
    /// </summary>
    public void LoginWithEmail()
    {
        ClickSound.Play();
        var manager = emailManager ?? EmailManager.Instance;
        manager.SetEmailAndPassword(emailInput?.Text ?? string.Empty, passwordInput?.Text ?? string.Empty);
        passwordInput?.SetTextWithoutNotify(string.Empty);
        manager.automaticRestore = automaticRestore;
        manager.LoginWithEmailPassword();
    }

    public void ForgotPassword()
    {
        ClickSound.Play();
        if (forgotPassword is null)
        {
            return;
        }

        forgotPassword.SceneObject.SetActive(true);
        forgotPassword.Open(emailInput?.Text);
    }

    // No social login exists in this build.
    public void LoginWithFacebook()
    {
    }

    protected override void OnEnable()
    {
        // The address this machine already uses, so logging in again needs only the password.
        string stored = App.Startup.GameHost.Storage.GetString(EmailManager.EmailKey);
        if (emailInput is { Text.Length: 0 } field && stored.Length > 0)
        {
            field.SetTextWithoutNotify(stored);
        }
    }
}
