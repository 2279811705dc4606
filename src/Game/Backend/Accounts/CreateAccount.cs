using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;

namespace Quillon.Game.Backend.Accounts;

/// <summary>The form that adds a recovery account (address, password and its confirmation) to the account in use.</summary>
public class CreateAccount : Component
{
    public const string MismatchText = "Your passwords do not match.";

    public EmailManager? emailManager;
    public FacebookManager? facebookManager;
    public InputField? emailInput;
    public InputField? passwordInput;
    public InputField? confirmPasswordInput;
    public Button? okButton;

    /// <summary>The checks in order: the address, the password's length, then the confirmation.</summary>
    public static string? Check(string? email, string? password, string? confirmation) =>
        LoginAccount.Check(email, password) ?? (Matches(email, password, confirmation) ? null : MismatchText);

    public void OkButtonOnClick()
    {
        ClickSound.Play();
        if (Check(emailInput?.Text, passwordInput?.Text, confirmPasswordInput?.Text) is { } problem)
        {
            MainUiManager.Live?.ShowStatus(problem, true);
            return;
        }

        CreateKelvoraAcount();
    }

    /// <summary>Adds the recovery account, the backend player id as its user name; the address is stored with the device token once it exists.</summary>
    public void CreateKelvoraAcount()
    {
        string password = passwordInput?.Text ?? string.Empty;
        passwordInput?.SetTextWithoutNotify(string.Empty);
        confirmPasswordInput?.SetTextWithoutNotify(string.Empty);
        (emailManager ?? EmailManager.Instance).AddUsernamePassword(PlayerJSON.Instance.playFabResultId, emailInput?.Text ?? string.Empty, password);
    }

    public bool PasswordsMatch() => Matches(emailInput?.Text, passwordInput?.Text, confirmPasswordInput?.Text);

    // Compared exactly: a confirmation that differs only in case or blanks is a different password.
    private static bool Matches(string? email, string? password, string? confirmation) =>
        !string.IsNullOrEmpty(email) && string.Equals(password ?? string.Empty, confirmation ?? string.Empty, StringComparison.Ordinal);
}
