using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Services.Backend;
using Quillon.Services.Calls;

namespace Quillon.Game.Backend.Accounts;

/// <summary>The login form's password-reset panel: the backend mails a reset link to the address typed.</summary>
public class ForgotPassword : Component
{
    public const string SendingText = "Sending account recovery email";
    public const string SentText = "Password reset email sent!";
    public const string NoAccountText = "There is no account connected to that email.";
    public const string BlockedText = "Email Recipient is Blacklisted";
    public const string FailedText = "Failed";

    // The address in small print under the message, at our 1920x1080 reference (twice a phone's type sizes).
    public const int SentAddressSize = 24;
    public const int NoAccountAddressSize = 20;

    public InputField? emailInput;
    public Button? okButton;

    /// <summary>
    /// The status after the backend's answer (no error code for a sent mail): the sent and no-account lines
    /// translated here with the address in small print, the others as terms the status line translates.
    /// </summary>
    public static string ResultText(int? errorCode, string address, Func<string, string> translate) => errorCode switch
    {
        null => WithAddress(translate(SentText), address, SentAddressSize),
        ServiceErrorCode.NoContactEmailAddressFound or ServiceErrorCode.InvalidEmailAddress => WithAddress(translate(NoAccountText), address, NoAccountAddressSize),
        ServiceErrorCode.EmailRecipientBlocked => BlockedText,
        ServiceErrorCode.RateLimited => EmailManager.TooManyTriesText,
        _ => FailedText,
    };

    /// <summary>Shows the panel with the address of the login form, if one was typed.</summary>
    public void Open(string? email)
    {
        if (emailInput is not null && !string.IsNullOrEmpty(email))
        {
            emailInput.Text = email;
        }

        ValidateEmail();
    }

    /// <summary>Called on every edit: the OK button works only for an address with an at sign and a dot.</summary>
    public void ValidateEmail()
    {
        if (okButton is not null)
        {
            okButton.Interactable = LoginAccount.IsWellFormed(emailInput?.Text);
        }
    }

    public void SendResetEmail()
    {
        ClickSound.Play();
        string address = emailInput?.Text ?? string.Empty;
        MainUiManager.Live?.ShowStatus(SendingText, false);
        var manager = PlayFabManager.instance;
        if (manager?.Client is not { } client)
        {
            Answer(ServiceErrorCode.ServiceUnavailable, address);
            return;
        }

        client.SendAccountRecoveryEmail(new SendAccountRecoveryEmailRequest { TitleId = manager.TitleId, Email = address },
            _ => Answer(null, address), error => Answer(error.Code, address));
    }

    public void Close()
    {
        ClickSound.Play();
        SceneObject.SetActive(false);
    }

    protected override void OnEnable() => ValidateEmail();

    // A typed address is shown as typed, never read as markup.
    private static string WithAddress(string line, string address, int size) =>
        line + "\n\n<size=" + size.ToString(CultureInfo.InvariantCulture) + ">"
        + address.Replace("<", string.Empty, StringComparison.Ordinal).Replace(">", string.Empty, StringComparison.Ordinal) + "</size>";

    private void Answer(int? errorCode, string address)
    {
        MainUiManager.Live?.ShowStatus(ResultText(errorCode, address, GameHost.Localization.Translate), true);
        if (IsAlive)
        {
            SceneObject.SetActive(false);
        }
    }
}
