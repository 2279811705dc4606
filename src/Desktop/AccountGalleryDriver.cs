/*
 * Brings the account menus into one requested state, to be looked at or pictured. OnStart seeds
 * the player record and loads the menus' scene; OnUpdate then waits for the menus to be live and
 * drives them once. The component has to outlive that scene load, so its holder is set to survive
 * it. For the Restore view an account is made before the load, because the later login uses the
 * same e-mail and password.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Accounts;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Backend;

namespace Quillon.Desktop;

/// <summary>Opens the menus for one view of <see cref="AccountGalleryScene"/> and, once they run, puts them in that state.</summary>
public sealed class AccountGalleryDriver : Component
{
    public const string SampleEmail = "quinn.hoops@example.com";
    public const string SamplePassword = "hoops4ever";

    /// <summary>
    /// Has to be set before OnStart, which reads it to decide on the recovery account. Matching is
    /// by exact case, and an unknown name leaves the menus as they open.
    /// </summary>
    public string view = "Login";

    private bool _done;

    protected override void OnStart()
    {
        AnalyticsManager.Instance.Initialize();
        var player = PlayerJSON.Instance;
        player.username = "Quinn Hoops";
        player.completedTutorial = true;
        player.acceptedTosAndPp = true;
        player.totalWins = 7;
        SceneLoader.FirstScene = false;
        if (view == "Restore")
        {
            MakeRecoveryAccount();
        }

        Engine.Scenes.LoadScene(MainUiManager.SceneName);
    }

    protected override void OnUpdate()
    {
        // Tried again each frame until the menus exist and are active, since the screens below are
        // reached through them.
        if (_done || MainUiManager.Live is not { } menus || !menus.IsActiveAndEnabled)
        {
            return;
        }

        // Set before the switch so the steps run once; otherwise each frame would retype the
        // fields or log in again.
        _done = true;
        var emails = EmailManager.Instance;
        switch (view)
        {
            case "Login":
                MainUiManager.SetToScreen(MainUiScreen.Login);
                menus.GetScreen(MainUiScreen.Login)?.GetComponent<LoginQuickScreen>()?.GoToLogin();
                break;
            case "Create":
                MainUiManager.SetToScreen(MainUiScreen.Account);
                emails.accountScreen?.SwitchToCreate();
                if (emails.accountScreen?.CreateForm is { } form)
                {
                    Type(form.emailInput, SampleEmail);
                    Type(form.passwordInput, SamplePassword);
                    Type(form.confirmPasswordInput, SamplePassword);
                }

                break;
            case "Email":
                GameHost.Storage.SetString(EmailManager.EmailKey, SampleEmail);
                // The road a player takes: the create form, whose answer switches to the recovery account's view.
                MainUiManager.SetToScreen(MainUiScreen.Account);
                emails.accountScreen?.SwitchToCreate();
                emails.accountScreen?.SwitchToEmailUnlink();
                break;
            case "Restore":
                MainUiManager.SetToScreen(MainUiScreen.Login);
                menus.GetScreen(MainUiScreen.Login)?.GetComponent<LoginQuickScreen>()?.GoToLogin();
                emails.SetEmailAndPassword(SampleEmail, SamplePassword);
                // Has to come before the login, which is meant to end on the restore modal.
                emails.automaticRestore = false;
                emails.LoginWithEmailPassword();
                break;
        }
    }

    private static void Type(InputField? field, string text)
    {
        if (field is not null)
        {
            field.Text = text;
        }
    }

    // Another player's recovery account in this data folder's backend: a team with a record to restore.
    private static void MakeRecoveryAccount()
    {
        // Without a backend world in this process no account is made, and the menus still open.
        if (BackendServices.Current is not { World: { } world } services)
        {
            return;
        }

        // The fresh GUID gives each run an id of its own, so the login creates an account instead
        // of reopening an earlier one.
        var login = world.LoginWithCustomId(new DeviceLoginRequest { TitleId = services.Settings.TitleIdFor(LoadApp.IS_BBALL), Id = "gallery-" + Guid.NewGuid().ToString("N"), CreateAccount = true });
        if (login.Value is not { } session)
        {
            return;
        }

        // Differs from the record seeded in OnStart (12 wins against 7, and another name), so the
        // two can be told apart on screen.
        var record = new PlayerJSON { username = "Ann Rebounds", totalWins = 12, totalLosses = 4, totalTies = 1, completedTutorial = true };
        world.UpdateUserData(session.SessionTicket, new UpdateUserDataRequest
        {
            Data = new Dictionary<string, string?> { [PlayerJSON.playerPref] = record.ToJson() },
            Permission = UserDataPermission.Public,
        });
        // Needs the ticket from the login above, and attaches the credentials that OnUpdate later
        // logs in with.
        world.AddUsernamePassword(session.SessionTicket, new AddUsernamePasswordRequest { Username = session.PlayFabId, Email = SampleEmail, Password = SamplePassword });
    }
}
