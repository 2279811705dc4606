using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Services.Backend;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The screen Account: one view at a time out of the intro, the create form, the login form, the Facebook
/// account and the recovery account, chosen from what the last login found linked to the account. The login
/// view keeps its state when the screen comes back, over whichever view is chosen.
/// </summary>
public class AccountScreen : Component
{
    public FacebookManager? facebookManager;
    public EmailManager? emailManager;
    public SceneObject? intro;
    public SceneObject? createKelvoraId;
    public SceneObject? loginKelvoraAccount;
    public SceneObject? facebookUnlink;
    public SceneObject? emailUnlink;
    public Label? facebookUsername;
    public Label? email;
    public Label? accountDebug;

    /// <summary>Set each time the screen comes; cleared when a switch opened an account view, so back then goes home.</summary>
    public bool quickBack;

    /// <summary>The account information of the last login.</summary>
    public UserAccountInfo? accountInfo;

    /// <summary>The create view's form, whose address field the not-found modal fills.</summary>
    public CreateAccount? CreateForm => createKelvoraId?.GetComponentInChildren<CreateAccount>(true);

    private FacebookManager Facebook => facebookManager ?? FacebookManager.Instance;

    private EmailManager Email => emailManager ?? EmailManager.Instance;

    public virtual void SwitchToFacebookUnlink()
    {
        createKelvoraId?.SetActive(false);
        loginKelvoraAccount?.SetActive(false);
        facebookUnlink?.SetActive(true);
        emailUnlink?.SetActive(false);
        quickBack = false;
        accountInfo = PlayFabManager.instance?.lastInfoResultPayload?.AccountInfo;
        if (accountInfo?.SocialLink?.FullName is { Length: > 0 } name && facebookUsername is not null)
        {
            facebookUsername.Text = name;
        }
    }

    public virtual void SwitchToEmailUnlink()
    {
        createKelvoraId?.SetActive(false);
        loginKelvoraAccount?.SetActive(false);
        facebookUnlink?.SetActive(false);
        emailUnlink?.SetActive(true);
        quickBack = false;
        ShowStoredEmail();
    }

    public virtual void SwitchToCreate()
    {
        intro?.SetActive(false);
        createKelvoraId?.SetActive(true);
        loginKelvoraAccount?.SetActive(false);
        facebookUnlink?.SetActive(false);
    }

    public virtual void SwitchToLogin()
    {
        intro?.SetActive(false);
        createKelvoraId?.SetActive(false);
        loginKelvoraAccount?.SetActive(true);
    }

    public virtual void SwitchToIntro()
    {
        intro?.SetActive(true);
        createKelvoraId?.SetActive(false);
        loginKelvoraAccount?.SetActive(false);
    }

    public void SetAccountDebug(string text)
    {
        if (accountDebug is not null)
        {
            accountDebug.Text = text ?? string.Empty;
        }
    }

    /// <summary>Back to the settings when the screen was opened from them, else home (a recovery account was just made or chosen).</summary>
    public void BackToSettings()
    {
        ClickSound.Play();
        if (quickBack)
        {
            MainUiManager.currentBackButtonDest = MainUiBackButtonDest.PrevScreen;
            MainUiManager.currentScreen = MainUiScreen.Settings;
        }
        else
        {
            MainUiManager.currentScreen = MainUiScreen.Home;
        }

        SceneLoader.LoadSceneLoader();
    }

    protected override void OnEnable()
    {
        intro?.SetActive(false);
        createKelvoraId?.SetActive(false);
        facebookUnlink?.SetActive(false);
        emailUnlink?.SetActive(false);
        accountInfo = PlayFabManager.instance?.lastInfoResultPayload?.AccountInfo;
        quickBack = true;
        if (accountInfo?.SocialLink is { } social)
        {
            facebookUnlink?.SetActive(true);
            if (facebookUsername is not null)
            {
                facebookUsername.Text = string.IsNullOrEmpty(social.FullName) ? "Facebook" : social.FullName;
            }
        }
        else if (!string.IsNullOrEmpty(accountInfo?.Username))
        {
            emailUnlink?.SetActive(true);
            ShowStoredEmail();
        }
        else
        {
            intro?.SetActive(true);
        }

        Register();
    }

    protected override void OnStart() => Register();

    private void Register()
    {
        Facebook.accountScreen = this;
        Email.accountScreen = this;
    }

    private void ShowStoredEmail()
    {
        if (email is not null)
        {
            email.Text = GameHost.Storage.GetString(EmailManager.EmailKey);
        }
    }
}
