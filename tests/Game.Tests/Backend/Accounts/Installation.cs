using Quillon.Engine.Testing;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.Backend;
using Quillon.Game.Tests.Backend.Support;
using Quillon.Game.Tests.Support;

namespace Quillon.Game.Tests.Backend.Accounts;

/// <summary>
/// One installation of the whole game (its own data folder) on a backend several installations share, used as a
/// player uses it: clicks and typing on the menus. The game's records are process-wide, so installations run one
/// after the other, each disposed before the next starts.
/// </summary>
public sealed class Installation : IDisposable
{
    public const string AccountScreen = "Canvas/Screens/Account/";
    public const string LoginPage = "Canvas/Screens/Login/LoginPage/";

    public Installation(BackendWorldFixture backend, string folderName)
    {
        Backend = backend;
        Folder = Path.Combine(backend.Root, folderName);
        Run = new GameRun(Folder, world: backend.World);
    }

    public BackendWorldFixture Backend { get; }

    public string Folder { get; }

    public GameRun Run { get; }

    public EngineDriver Driver => Run.Driver;

    public PlayFabManager Manager => PlayFabManager.Instance!;

    /// <summary>A first start: terms accepted, a name chosen, then the record given these wins and the home screen, as after a few matches.</summary>
    public Installation NewPlayer(string name, int wins = 0)
    {
        Run.NewPlayerToMenus(name);
        Run.RunWhile(() => Manager.PlayFabID == PlayFabManager.PlaceholderId);
        var player = PlayerJSON.Instance;
        player.completedTutorial = true;
        player.totalWins = wins;
        player.SaveToPlayerPrefs(true, false, false);
        MainUiManager.currentScreen = MainUiScreen.Home;
        Run.BackToMenus();
        return this;
    }

    /// <summary>The next start of this installation, up to the menus.</summary>
    public Installation Restart()
    {
        Run.Start();
        Run.RunUntilScene(MainUiManager.SceneName, 30);
        Driver.StepFrames(3);
        return this;
    }

    public void Click(string path) => Driver.Click(path);

    public void Type(string path, string text) => Driver.TypeInto(path, text);

    /// <summary>From the home screen (or the practice screen a player without games opens on) through the settings to the screen Account.</summary>
    public void OpenAccountScreen()
    {
        if (MainUiManager.currentScreen == MainUiScreen.PlayPracticeGame)
        {
            Click("Canvas/Screens/PlayPracticeGame/Panel/Home");
        }

        Click("Canvas/TopBar/Right/Settings");
        Click("Canvas/Screens/Settings/Bottom/Account");
    }

    /// <summary>From the home screen to the create view of the screen Account.</summary>
    public void OpenCreateForm()
    {
        OpenAccountScreen();
        Click(AccountScreen + "Panel/Intro/Create");
    }

    /// <summary>Makes a recovery account as a player does, from the home screen, and lets the answers come.</summary>
    public void MakeRecoveryAccount(string email, string password, double seconds = 0.5)
    {
        OpenCreateForm();
        Create(email, password);
        Settle(seconds);
    }

    /// <summary>Types into the create form of the screen Account and presses its button.</summary>
    public void Create(string email, string password, string? confirmation = null)
    {
        const string form = AccountScreen + "Panel/Create/Form/CreateForm/";
        Type(form + "Email", email);
        Type(form + "Password", password);
        Type(form + "Confirm", confirmation ?? password);
        Click(form + "Ok");
    }

    /// <summary>Types into a login form (its path ends in "Form/") and presses its button.</summary>
    public void LogInWith(string formPath, string email, string password)
    {
        var field = Driver.Find(formPath + "LoginForm/Email").GetComponent<InputField>()!;
        field.Text = string.Empty;
        Type(formPath + "LoginForm/Email", email);
        Type(formPath + "LoginForm/Password", password);
        Click(formPath + "LoginForm/Ok");
    }

    /// <summary>Frames until the backend's answers have come and been handled.</summary>
    public void Settle(double seconds = 0.5) => Driver.StepSeconds(seconds);

    public bool StatusShown => Driver.Engine.Find("Canvas/Status") is { ActiveInHierarchy: true };

    public string Status => Driver.TextOf("Canvas/Status/Panel/Text");

    public bool StatusOkEnabled => Driver.Find("Canvas/Status/Panel/Ok").GetComponent<Button>()!.Interactable;

    public string Debug => Driver.TextOf(AccountScreen + "Panel/Debug");

    public bool Shown(string path) => Driver.Engine.Find(path) is { ActiveInHierarchy: true };

    public void Dispose() => Run.Dispose();
}
