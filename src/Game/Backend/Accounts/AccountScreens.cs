/*
 * Wires the account layouts to their behaviour: a builder builds a layout under its parent, looks
 * nodes up by path, fills the fields of the components it adds and attaches the click handlers.
 * Register only stores these builders in the menus' table, so nothing is built until the table's
 * entries are called. State is not kept here: the handlers lead to the components or to the run's
 * EmailManager, which carries a login from the form to the restore modal. The path strings are the
 * contract with the layouts, so renaming a node means changing both.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;

namespace Quillon.Game.Backend.Accounts;

/// <summary>
/// The account pieces of "MainUI", each a layout with its behaviour attached by node path: the screen Account,
/// the login page of the screen Login (the form, and the team a refused device login found), the recovery
/// account's line and warning dot on the settings, and the modals RestoreAccount (a login form that restores at
/// once), Logout, RestoreAccountByEmail and EmailNotFound. The forms are layouts of their own, built into each
/// place that shows one.
/// </summary>
public static class AccountScreens
{
    /// <summary>
    /// LoginForm looks up fixed paths such as "Email" and "ForgotPassword/Buttons/Send" inside this
    /// layout, so one change to it reaches the account screen, the login page and the restore modal
    /// alike.
    /// </summary>
    public const string LoginFormLayout = "forms/login-account";
    public const string CreateFormLayout = "forms/create-account";

    // The password fields show one of these per character typed.
    public const char PasswordMask = '\u2022';

    /// <summary>Puts the builders into the menus' table; "MainUI" then builds them.</summary>
    public static void Register(GameEngine engine)
    {
        var content = MainUiContent.Of(engine);
        content.Screens[MainUiScreen.Account] = Account;
        // The builder already in the table is read into a local first. If the lambda looked the
        // entry up when called, it would find itself and recurse without end. The Login and
        // Settings entries must therefore exist before Register runs, and a second Register on the
        // same table would wrap them twice, putting two login forms on the page.
        var login = content.Screens[MainUiScreen.Login];
        content.Screens[MainUiScreen.Login] = parent => WithLoginPage(login(parent));
        var settings = content.Screens[MainUiScreen.Settings];
        content.Screens[MainUiScreen.Settings] = parent => WithRecoveryLine(settings(parent));
        content.Modals[MainUiModal.RestoreAccount] = RestoreAccount;
        content.Modals[MainUiModal.Logout] = Logout;
        content.Modals[MainUiModal.RestoreAccountByEmail] = RestoreAccountByEmail;
        content.Modals[MainUiModal.EmailNotFound] = EmailNotFound;
    }

    /// <summary>
    /// Builds all the views at once; AccountScreen then decides which one shows by switching the
    /// nodes assigned here on and off.
    /// </summary>
    public static SceneObject Account(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/account", parent, parent.Engine);
        var screen = root.AddComponent<AccountScreen>();
        screen.intro = LayoutLibrary.Node(root, "Panel/Intro");
        screen.createKelvoraId = LayoutLibrary.Node(root, "Panel/Create");
        screen.loginKelvoraAccount = LayoutLibrary.Node(root, "Panel/Login");
        screen.facebookUnlink = LayoutLibrary.Node(root, "Panel/Facebook");
        screen.emailUnlink = LayoutLibrary.Node(root, "Panel/Email");
        screen.facebookUsername = LayoutLibrary.Get<Label>(root, "Panel/Facebook/Name");
        screen.email = LayoutLibrary.Get<Label>(root, "Panel/Email/Address");
        screen.accountDebug = LayoutLibrary.Get<Label>(root, "Panel/Debug");
        var emails = EmailManager.Instance;
        // The click sound is played here because the SwitchTo methods are silent: EmailManager
        // also calls them after backend answers, where nobody clicked. Handlers passed directly
        // below, such as Unlink and BackToSettings, play it themselves.
        OnClick(root, "Panel/Intro/Create", () =>
        {
            ClickSound.Play();
            screen.SwitchToCreate();
        });
        OnClick(root, "Panel/Intro/Login", () =>
        {
            ClickSound.Play();
            screen.SwitchToLogin();
        });
        foreach (string view in new[] { "Panel/Create/Cancel", "Panel/Login/Cancel" })
        {
            OnClick(root, view, () =>
            {
                ClickSound.Play();
                screen.SwitchToIntro();
            });
        }

        // The form has to stay beneath "Panel/Create": AccountScreen.CreateForm searches that
        // node's children for it when the not-found modal hands over the typed address.
        CreateForm(LayoutLibrary.Node(root, "Panel/Create/Form"));
        // Without automatic restore, an accepted login holds writes and opens the
        // RestoreAccountByEmail modal, so the player chooses between restoring and overwriting.
        LoginForm(LayoutLibrary.Node(root, "Panel/Login/Form"), automaticRestore: false);
        // The Facebook view shares the e-mail view's handler. Unlink detaches nothing itself; it
        // opens the Logout modal, where the player decides.
        OnClick(root, "Panel/Facebook/Logout", emails.Unlink);
        OnClick(root, "Panel/Email/Buttons/Link", emails.LinkToDevice);
        OnClick(root, "Panel/Email/Buttons/Logout", emails.Unlink);
        OnClick(root, "Done", screen.BackToSettings);

        // A collectibles wallet is kept with the account, so its button stands on this screen.
        Quillon.Game.Progression.WalletButtonPlacement.Build(root);
        return root;
    }

    /// <summary>The login page of the screen Login: the form, and the team a refused device login found.</summary>
    public static SceneObject WithLoginPage(SceneObject root)
    {
        // Paths from here on are relative to "LoginPage", not to the screen's root.
        var page = LayoutLibrary.Node(root, "LoginPage");
        LoginForm(LayoutLibrary.Node(page, "Panel/Form"), automaticRestore: false);
        var existing = page.AddComponent<LoadExistingAccount>();
        existing.box = LayoutLibrary.Node(page, "Existing");
        existing.existingTeamName = LayoutLibrary.Get<Label>(page, "Existing/TeamName/Value");
        existing.numWins = LayoutLibrary.Get<Label>(page, "Existing/Wins/Value");
        existing.supportId = LayoutLibrary.Get<Label>(page, "Existing/SupportId/Value");
        // The component keeps both buttons as well as receiving their clicks, which is why OnClick
        // returns the button it wired.
        existing.loadExistingButton = OnClick(page, "Existing/Load", existing.LoadExisting);
        existing.createNewButton = OnClick(page, "Existing/CreateNew", existing.CreateNew);
        return root;
    }

    /// <summary>The settings' recovery-account line (it opens the screen Account) and the warning dot on the account button.</summary>
    public static SceneObject WithRecoveryLine(SceneObject root)
    {
        var line = LayoutLibrary.Node(root, "Recovery");
        var button = line.AddComponent<RecoveryAccountButton>();
        button.text = LayoutLibrary.Get<Label>(root, "Recovery/Label");
        button.anim = LayoutLibrary.Node(root, "Recovery/Label").AddComponent<AttentionPulse>();
        MainUiScreens.ScreenButtonAt(root, "Recovery", MainUiScreen.Account);
        LayoutLibrary.Node(root, "Bottom/Account").AddComponent<NoRecoveryAccountAlertIcon>().icon = LayoutLibrary.Node(root, "Bottom/Account/Dot");
        return root;
    }

    /// <summary>
    /// The modal whose login form restores at once: an accepted login goes straight to
    /// CompleteLogin with overwrite false, and no choice is offered.
    /// </summary>
    public static SceneObject RestoreAccount(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/restore-account", parent, parent.Engine);
        LoginForm(LayoutLibrary.Node(root, "Panel/Form"), automaticRestore: true);
        CloseButton(root, "Panel/Close");
        return root;
    }

    /// <summary>
    /// The layout is the blank one, so the only behaviour attached here is the LogoutPanel.
    /// </summary>
    public static SceneObject Logout(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/blank", parent, parent.Engine);
        root.AddComponent<LogoutPanel>().facebookManager = FacebookManager.Instance;
        return root;
    }

    /// <summary>
    /// Shown by EmailManager once a login without automatic restore is accepted. Restore and
    /// Overwrite both end in its Choose, which acts only while a choice is awaited, so a second
    /// click does nothing, and which closes the modal after completing the login.
    /// </summary>
    public static SceneObject RestoreAccountByEmail(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/restore-by-email", parent, parent.Engine);
        var panel = root.AddComponent<RestorePanel>();
        panel.recoveryUsername = LayoutLibrary.Get<Label>(root, "Panel/Card/Username");
        panel.recoveryRecord = LayoutLibrary.Get<Label>(root, "Panel/Card/Record");
        var emails = EmailManager.Instance;
        OnClick(root, "Panel/Buttons/Restore", emails.RestoreAccount);
        OnClick(root, "Panel/Buttons/Overwrite", emails.OverwriteAccount);
        CloseButton(root, "Panel/Close");
        return root;
    }

    public static SceneObject EmailNotFound(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("modals/email-not-found", parent, parent.Engine);
        // AutoLinkEmail closes this modal, goes to the account screen if another is showing, opens
        // the create view and fills in the address EmailManager last kept.
        OnClick(root, "Panel/Buttons/Create", EmailManager.Instance.AutoLinkEmail);
        CloseButton(root, "Panel/Buttons/Close");
        return root;
    }

    /// <summary>Builds the e-mail login form into a place, with its password-reset panel.</summary>
    public static LoginAccount LoginForm(SceneObject place, bool automaticRestore)
    {
        var root = GameHost.Layouts.Build(LoginFormLayout, place, place.Engine);
        var form = root.AddComponent<LoginAccount>();
        form.emailManager = EmailManager.Instance;
        form.facebookManager = FacebookManager.Instance;
        // Kept per form because the same layout serves both flows; EmailManager takes its own copy
        // before each e-mail login.
        form.automaticRestore = automaticRestore;
        form.emailInput = LayoutLibrary.Get<InputField>(root, "Email");
        form.passwordInput = Masked(LayoutLibrary.Get<InputField>(root, "Password"));
        form.okButton = OnClick(root, "Ok", form.OkButtonOnClick);
        OnClick(root, "Forgot", form.ForgotPassword);
        // The reset panel is a node inside the form's layout with its own address field, separate
        // from the login's "Email".
        var forgot = LayoutLibrary.Node(root, "ForgotPassword").AddComponent<ForgotPassword>();
        forgot.emailInput = LayoutLibrary.Get<InputField>(root, "ForgotPassword/Email");
        // Runs the check again on each change of the address, not just when Send is clicked.
        forgot.emailInput.OnValueChanged.AddListener(_ => forgot.ValidateEmail());
        forgot.okButton = OnClick(root, "ForgotPassword/Buttons/Send", forgot.SendResetEmail);
        OnClick(root, "ForgotPassword/Buttons/Back", forgot.Close);
        form.forgotPassword = forgot;
        return form;
    }

    /// <summary>Builds the create form into a place.</summary>
    public static CreateAccount CreateForm(SceneObject place)
    {
        var root = GameHost.Layouts.Build(CreateFormLayout, place, place.Engine);
        var form = root.AddComponent<CreateAccount>();
        form.emailManager = EmailManager.Instance;
        form.facebookManager = FacebookManager.Instance;
        form.emailInput = LayoutLibrary.Get<InputField>(root, "Email");
        form.passwordInput = Masked(LayoutLibrary.Get<InputField>(root, "Password"));
        // The confirmation is masked like the password; CreateAccount compares the two texts
        // exactly, so "Abc" and "abc" do not match.
        form.confirmPasswordInput = Masked(LayoutLibrary.Get<InputField>(root, "Confirm"));
        form.okButton = OnClick(root, "Ok", form.OkButtonOnClick);
        return form;
    }

    /// <summary>
    /// Changes the given field and returns that same field, so a lookup can be masked and assigned
    /// in one expression.
    /// </summary>
    private static InputField Masked(InputField field)
    {
        field.MaskCharacter = PasswordMask;
        return field;
    }

    /// <summary>
    /// Adds a listener without removing earlier ones, so wiring the same path twice would run both
    /// handlers on one click.
    /// </summary>
    private static Button OnClick(SceneObject root, string path, Action handler)
    {
        var button = LayoutLibrary.Get<Button>(root, path);
        button.OnClick.AddListener(handler);
        return button;
    }

    /// <summary>
    /// The node at the path must itself carry the Button, since the ModalButton is added to that
    /// node and the click is then forwarded to it.
    /// </summary>
    private static void CloseButton(SceneObject root, string path)
    {
        var close = LayoutLibrary.Node(root, path).AddComponent<ModalButton>();
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(close.OnClick);
    }
}
