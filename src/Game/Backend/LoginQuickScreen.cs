using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Progression;
using Quillon.Services.Credentials;

namespace Quillon.Game.Backend;

/// <summary>
/// The screen Login: an intro page that offers to play without an account (a fresh record on this machine) and a
/// login page for a recovery account.
/// </summary>
public class LoginQuickScreen : Component
{
    public SceneObject? introPage;
    public SceneObject? loginPage;
    public Label? loginError;

    public void GoToLogin()
    {
        loginPage?.SetActive(true);
        introPage?.SetActive(false);
    }

    public void Back()
    {
        ClickSound.Play();
        loginPage?.SetActive(false);
        introPage?.SetActive(true);
    }

    /// <summary>Starts over on this machine: everything stored is wiped, a fresh record logs in by device id.</summary>
    public void PlayWithout()
    {
        ClickSound.Play();
        GameHost.Storage.DeleteAll();
        PlayFabManager.instance?.Credentials?.Remove(CredentialEntries.Password);
        var player = new PlayerJSON();
        PlayerJSON.Instance = player;
        player.loginStatus = PlayerJSON.LoginStatus.LoggedOut;
        player.sessions++;
        player.availableTokens = TokenManager.MAX_TOKENS;
        player.acceptedTosAndPp = true;
        player.SaveToPlayerPrefs(true, false, false);
        PlayFabManager.instance?.LoginWithMethod();
        if (!GameEdition.Of(Engine).IsBasketball)
        {
            PlayTutorialButton.PlayTutorial();
            return;
        }

        player.completedTutorial = true;
        MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
        Engine.Scenes.LoadScene(MainUiManager.SceneName);
    }

    protected override void OnEnable()
    {
        if (!PlayerJSON.Instance.completedTutorial)
        {
            loginPage?.SetActive(false);
            introPage?.SetActive(true);
        }

        string error = PlayFabManager.instance?.loginError ?? string.Empty;
        if (loginError is not null && error.Length > 0)
        {
            loginError.Text = error;
        }

        // The team a refused device login found waits on the login page. A failed e-mail login (an expired or
        // revoked device token) asks for the password again, and the account this machine already uses comes
        // back at once.
        var player = PlayerJSON.Instance;
        if (LoadExistingAccount.Offered() is not null)
        {
            GoToLogin();
        }
        else if (player.loginMethod == PlayerJSON.LoginMethod.Email && player.loginStatus == PlayerJSON.LoginStatus.Failed)
        {
            GoToLogin();
            MainUiManager.Live?.ShowModal(MainUiModal.RestoreAccount);
        }
    }
}
