using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Online;
using static Quillon.Game.App.Records.GamePlaySetup;

namespace Zozaz;

/// <summary>
/// The menus' way into a match: the loading screen (which makes the match setup and opens the match scene), the
/// practice screen and the game modes screen, each a layout under "ui/screens" filled into the menus' table of
/// screens, with the home screen's button to the modes; and the practice page of the name scene, which has no
/// menus to go through.
/// </summary>
public static class MatchScreens
{
    public const string LoadingLayout = "screens/loading-gameplay";
    public const string PracticeLayout = "screens/practice";
    public const string ModesLayout = "screens/modes";

    public static void Register(GameEngine engine)
    {
        var content = MainUiContent.Of(engine);
        content.Screens[MainUiScreen.LoadingGameplay] = Loading;
        content.Screens[MainUiScreen.PlayPracticeGame] = Practice;
        content.Screens[MainUiScreen.Modes] = Modes;
        var home = content.Screens[MainUiScreen.Home];
        content.Screens[MainUiScreen.Home] = parent => HomeModes(home(parent));
    }

    /// <summary>The home screen's way to the game modes, showing the current match setup.</summary>
    public static SceneObject HomeModes(SceneObject home)
    {
        Selector(home, "Modes").displaySelected = true;
        MainUiScreens.ScreenButtonAt(home, "Modes", MainUiScreen.Modes);
        return home;
    }

    /// <summary>The loading screen: the match it opens, shown by a selector of the current setup; its component starts the match when the screen shows.</summary>
    public static SceneObject Loading(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(LoadingLayout, parent, parent.Engine);
        Selector(root, "Mode").displaySelected = true;
        root.AddComponent<LoadingGameplayScreen>();
        return root;
    }

    /// <summary>The practice screen: the edition's practice, which opens the loading screen, and the way home.</summary>
    public static SceneObject Practice(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(PracticeLayout, parent, parent.Engine);
        var practice = Option(root, "Panel/Option", ScreenButtonOf(root, "Panel/Open", MainUiScreen.LoadingGameplay));
        practice.SetPractice();
        MainUiScreens.ScreenButtonAt(root, "Panel/Home", MainUiScreen.Home);
        return root;
    }

    /// <summary>The game modes: the current one, and the edition's match and its practice to choose from; a choice goes back.</summary>
    public static SceneObject Modes(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(ModesLayout, parent, parent.Engine);
        Selector(root, "Panel/Current").displaySelected = true;
        var back = MainUiScreens.ScreenButtonAt(root, "Panel/Back", MainUiScreen.Home).GetComponent<Button>();
        var match = Option(root, "Panel/Options/Match", back);
        var edition = GameEdition.Of(parent.Engine);
        match.currentGameMode = edition.DefaultMode;
        match.currentMap = edition.DefaultMap;
        match.currentBotMode = BotMode.BotsOn;
        match.totalPlayers = edition.TotalPlayersDefault;
        Option(root, "Panel/Options/Practice", back).SetPractice();
        return root;
    }

    /// <summary>
    /// The practice page of the name scene, hidden until a new player has a name: its practice opens a loading screen
    /// of its own, as the scene has no menus to show one; "Not now" opens the menus on their practice screen.
    /// </summary>
    public static SceneObject PracticePage(SceneObject canvas)
    {
        var root = GameHost.Layouts.Build(PracticeLayout, canvas, canvas.Engine);
        LayoutLibrary.Node(root, "Panel/Home").SetActive(false);
        LayoutLibrary.Node(root, "Panel/Later").SetActive(true);
        LayoutLibrary.Get<Button>(root, "Panel/Later").OnClick.AddListener(() =>
        {
            MainUiManager.currentScreen = MainUiScreen.PlayPracticeGame;
            SceneLoader.LoadSceneLoader();
        });
        var loading = Loading(canvas);
        loading.SetActive(false);
        var open = LayoutLibrary.Node(root, "Panel/Open").AddComponent<Button>();
        open.OnClick.AddListener(() => loading.SetActive(true));
        Option(root, "Panel/Option", open).SetPractice();
        root.SetActive(false);
        return root;
    }

    // An option's button: the selector on it sets the match up, then presses the button that moves the menus on.
    private static ModeSelector Option(SceneObject root, string path, Button? next)
    {
        var selector = Selector(root, path);
        selector.screenButtonToClick = next;
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(selector.OnClick);
        return selector;
    }

    private static ModeSelector Selector(SceneObject root, string path)
    {
        var node = LayoutLibrary.Node(root, path);
        var selector = node.AddComponent<ModeSelector>();
        selector.title = LayoutLibrary.Get<Label>(root, path + "/Title");
        selector.subtitle = LayoutLibrary.Get<Label>(root, path + "/Subtitle");
        return selector;
    }

    private static Button ScreenButtonOf(SceneObject root, string path, MainUiScreen screen)
    {
        var node = LayoutLibrary.Node(root, path);
        var button = node.AddComponent<Button>();
        var opener = node.AddComponent<ScreenButton>();
        opener.screen = screen;
        opener.backButtonDest = MainUiBackButtonDest.PrevScreen;
        button.OnClick.AddListener(opener.OnClick);
        return button;
    }
}
