/*
 * Builds the menu screens: a builder takes the parent, builds a layout from GameHost.Layouts under
 * it, adds components to nodes found by path, connects their buttons and returns the root. The
 * paths are plain strings that must match the layout files, so renaming a node means changing
 * both. ScreenButtonAt, ModalButtonAt, GameBagAt, SupportMailAt, Switch and Stepper do the
 * repeated wiring; the top bar and the placeholder modals borrow the first two. Nothing here hides
 * a screen, which is left to the caller.
 */
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.App.UI.Debug;
using Quillon.Game.App.UI.Flags;
using Quillon.Game.App.UI.Home;
using Quillon.Game.App.UI.Languages;
using Quillon.Game.App.UI.Names;
using Quillon.Game.App.UI.Settings;
using Quillon.Game.App.UI.Widgets;
using Quillon.Game.Backend;
using Quillon.Game.Online.Parties;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI;

/// <summary>
/// The menus' own screens, each a layout under "ui/screens" with its behaviour attached by node path: the home
/// screen, settings, the user-name editor, the login intro, the damaged-save screen, the news page, the credits, the
/// language grid and the tournaments' beta gate; every other screen is a themed placeholder with its title and the
/// way home until its own part of the game fills it.
/// </summary>
public static class MainUiScreens
{
    /// <summary>
    /// Serves both as the path of the layout to build and as the name handed to the placeholder
    /// check.
    /// </summary>
    public const string LanguageLayout = "screens/language";

    /// <summary>The title term of each screen, as the placeholders show it.</summary>
    public static readonly IReadOnlyDictionary<MainUiScreen, string> Titles = new Dictionary<MainUiScreen, string>
    {
        [MainUiScreen.Home] = "Home",
        [MainUiScreen.Shop] = "Shop",
        [MainUiScreen.GameResults] = "Results",
        [MainUiScreen.LoadingGameplay] = "Loading",
        [MainUiScreen.EditUsername] = "Change Username?",
        [MainUiScreen.Modes] = "Game Modes",
        [MainUiScreen.PlayPracticeGame] = "Practice",
        [MainUiScreen.GameResultsPrizes] = "Prizes",
        [MainUiScreen.Credits] = "Credits",
        [MainUiScreen.TrophyRoad] = "Trophy Road",
        [MainUiScreen.Characters] = "Champions",
        [MainUiScreen.CharacterDetails] = "Champion",
        [MainUiScreen.Leaderboards] = "Leaderboards",
        [MainUiScreen.Settings] = "Settings",
        [MainUiScreen.News] = "News",
        [MainUiScreen.Stats] = "Stats",
        [MainUiScreen.Tournaments] = "Tournaments",
        [MainUiScreen.ChatConfig] = "Quick Chat",
        [MainUiScreen.Jobs] = "Jobs",
        [MainUiScreen.Language] = "Language",
        [MainUiScreen.Friends] = "Friends",
        [MainUiScreen.Account] = "Account",
        [MainUiScreen.Login] = "Welcome",
        [MainUiScreen.MatchHistory] = "Match History",
        [MainUiScreen.Corrupted] = "Save problem",
        [MainUiScreen.Ad] = "Advert",
    };

    /// <summary>A button of a built layout that opens a screen, with the back button leading to the previous screen.</summary>
    public static SceneObject ScreenButtonAt(SceneObject root, string path, MainUiScreen screen)
    {
        var node = LayoutLibrary.Node(root, path);
        var opener = node.AddComponent<ScreenButton>();
        opener.screen = screen;
        // Going home leaves no back step: Beta/Home gets None, while Right/Settings gets
        // PrevScreen.
        opener.backButtonDest = screen == MainUiScreen.Home ? MainUiBackButtonDest.None : MainUiBackButtonDest.PrevScreen;
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(opener.OnClick);
        return node;
    }

    /// <summary>
    /// Wires home in passes: its own component and popups, the player block, the game bag, the
    /// edition's texts and ball, then the navigation. Champions, tournaments and the party attach
    /// their own parts to the root last.
    /// </summary>
    public static SceneObject Home(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/home", parent, parent.Engine);
        var home = root.AddComponent<HomeScreen>();
        home.newsPopupPrefab = parent.Engine.Resources.LoadTemplate(MenuTemplates.NewsPopupTemplate);
        home.earnGoldPopup = parent.Engine.Resources.LoadTemplate(MenuTemplates.EarnGoldPopupTemplate);
        var summary = root.AddComponent<PlayerSummary>();
        LayoutLibrary.Node(root, "Player/Identity/Name").AddComponent<UsernameText>();
        var flag = LayoutLibrary.Node(root, "Player/Identity/Flag").AddComponent<FlagIcon>();
        flag.playerIcon = true;
        flag.icon = LayoutLibrary.Get<Image>(root, "Player/Identity/Flag/Icon");
        // The same node shows the flag and opens the chooser, so it carries both a FlagIcon and a
        // ModalButton.
        ModalButtonAt(root, "Player/Identity/Flag", MainUiModal.ChooseCountry);
        summary.trophies = LayoutLibrary.Get<Label>(root, "Player/Stats/Trophies/Value");
        summary.wins = LayoutLibrary.Get<Label>(root, "Player/Stats/Wins/Value");
        summary.tokens = LayoutLibrary.Get<Label>(root, "Play/Tokens/Value");
        GameBagAt(root, "GameBag");
        var edition = GameEdition.Of(parent.Engine);
        // Mode and title are written once, from the edition at build time; no component is added
        // here to refresh them.
        LayoutLibrary.Get<Label>(root, "Play/Mode").Text = GamePlaySetup.GetGameModeSubtitle(edition.DefaultMode, edition.TotalPlayersDefault);
        // Invariant casing keeps the title the same in every device language: under Turkish rules
        // an i would become a dotted capital.
        LayoutLibrary.Get<Label>(root, "Showcase/Title").Text = edition.TitleName.ToUpperInvariant();
        // The showcase holds the edition's own ball.
        LayoutLibrary.Node(root, "Showcase/Ball").SetActive(edition.IsBasketball);
        // The opposite test of the line above, so exactly one of the two balls is active.
        LayoutLibrary.Node(root, "Showcase/SoccerBall").SetActive(!edition.IsBasketball);
        // Pairs each node with the screen it opens. Player/Stats is the parent of the trophy and
        // win labels set above, so the block itself is the button.
        foreach (var (path, screen) in new[]
                 {
                     ("Nav/TrophyRoad", MainUiScreen.TrophyRoad), ("Nav/Leaderboards", MainUiScreen.Leaderboards),
                     ("Nav/Tournaments", MainUiScreen.Tournaments), ("Nav/Friends", MainUiScreen.Friends),
                     ("Nav/News", MainUiScreen.News), ("Nav/MatchHistory", MainUiScreen.MatchHistory),
                     ("Player/Rename", MainUiScreen.EditUsername), ("Player/Stats", MainUiScreen.Stats),
                 })
        {
            ScreenButtonAt(root, path, screen);
        }

        // This node already has its ScreenButton from the loop; the icon component is added beside
        // it and holds the dot.
        LayoutLibrary.Node(root, "Nav/News").AddComponent<NewNewsIcon>().icon = LayoutLibrary.Node(root, "Nav/News/Dot");
        Quillon.Game.Progression.Screens.ChampionScreens.AttachHomeButton(root, "Champions");
        // Runs after the loop, so the node already opens the Tournaments screen when the
        // tournaments' own code attaches to it.
        Quillon.Game.Tournaments.UI.Entry.TournamentEntry.AttachHomeButton(root, "Nav/Tournaments");
        PartyScreens.AttachHome(root);
        return root;
    }

    /// <summary>The game-bag box of a built layout: its bar, its count out of 100, the badge of bags ready and, on a button, its tap.</summary>
    public static BagBox GameBagAt(SceneObject root, string path)
    {
        // Child paths are made from the given path, so the box can sit anywhere in a layout: with
        // "GameBag" the bar is looked up at GameBag/Bar/Fill.
        var node = LayoutLibrary.Node(root, path);
        var box = node.AddComponent<BagBox>();
        // One node serves three fields: the BarFillBox added to it, its RectTransform and its
        // Image.
        var fill = LayoutLibrary.Node(root, path + "/Bar/Fill");
        box.barFillBox = fill.AddComponent<BarFillBox>();
        box.barFillBox.fill = fill.GetComponent<RectTransform>();
        box.levelBarFill = fill.GetComponent<Image>();
        box.bg = node.GetComponent<Image>();
        box.tokenText = LayoutLibrary.Get<Label>(root, path + "/Tokens");
        box.quantityBadge = LayoutLibrary.Node(root, path + "/Badge");
        box.quantityText = LayoutLibrary.Get<Label>(root, path + "/Badge/Count");
        box.tokenIcon = LayoutLibrary.Node(root, path + "/Icon").Transform;
        // Only a layout with a Button on this node gets the tap; elsewhere the box just displays.
        node.GetComponent<Button>()?.OnClick.AddListener(box.OnClick);
        return box;
    }

    /// <summary>
    /// Each row's path is paired with a toggle or stepper class that holds the setting's own logic;
    /// the builder only hands it its nodes.
    /// </summary>
    public static SceneObject Settings(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/settings", parent, parent.Engine);
        Switch<ToggleSoundEffects>(root, "Left/SoundEffects");
        // The music toggle also gets the row's label, which the common wiring does not pass on.
        Switch<ToggleMusic>(root, "Left/Music").buttonText = LayoutLibrary.Get<Label>(root, "Left/Music/Label");
        Switch<ToggleAnnouncer>(root, "Left/Announcer");
        Switch<ToggleVibrations>(root, "Left/Vibrations");
        Switch<ToggleScoresOff>(root, "Left/ScoresOff");
        Switch<ToggleLargeDisplayNames>(root, "Left/LargeDisplayNames");
        Switch<ToggleLowGraphics>(root, "Left/LowGraphics");
        Stepper<ToggleFps>(root, "Left/Fps");
        Switch<ToggleThirdPersonCamera>(root, "Right/ThirdPersonCamera");
        Switch<ToggleOldMoveIndicator>(root, "Right/OldMoveIndicator");
        // Three rows share ToggleLockedControl and are told apart by flags: this one sets neither,
        // the next sets lockedMovementControlStartPos, and the third lockedShootControlStartPos.
        Switch<ToggleLockedControl>(root, "Right/LockedMovement");
        var movementStart = Switch<ToggleLockedControl>(root, "Right/LockedMovementStart");
        movementStart.lockedMovementControlStartPos = true;
        movementStart.lockedMovementControlObject = LayoutLibrary.Node(root, "Right/LockedMovement");
        Switch<ToggleLockedControl>(root, "Right/LockedShootStart").lockedShootControlStartPos = true;
        // The auto-aim toggle holds the LockedShootStart row itself, so this path must follow that
        // row if it is renamed.
        Switch<ToggleAutoAimShootAtMoveDirection>(root, "Right/AutoAim").lockedShootControlStartPosObject = LayoutLibrary.Node(root, "Right/LockedShootStart");
        Stepper<ToggleJoystickSize>(root, "Right/JoystickSize");
        Stepper<ToggleJoystickDistanceFromCorner>(root, "Right/JoystickDistance");
        var prizeCode = LayoutLibrary.Node(root, "PrizeCode").AddComponent<Quillon.Game.Progression.CouponButton>();
        LayoutLibrary.Get<Button>(root, "PrizeCode").OnClick.AddListener(prizeCode.OnClick);
        ScreenButtonAt(root, "Bottom/Language", MainUiScreen.Language);
        ScreenButtonAt(root, "Bottom/Account", MainUiScreen.Account);
        ScreenButtonAt(root, "Bottom/Credits", MainUiScreen.Credits);
        // The label has its own path because the id is shown outside the button; on the
        // damaged-save screen it sits inside the panel.
        SupportMailAt(root, "Bottom/Support", "SupportId");
        var site = LayoutLibrary.Node(root, "Bottom/Website").AddComponent<HrefButton>();
        site.SetUrl(Links.Current.Website);
        LayoutLibrary.Get<Button>(root, "Bottom/Website").OnClick.AddListener(site.OnClick);
        // The tutorial match again, for a soccer player who wants the lesson once more.
        var tutorial = LayoutLibrary.Node(root, "Bottom/Tutorial").AddComponent<PlayTutorialButton>();
        tutorial.buttonText = LayoutLibrary.Get<Label>(root, "Bottom/Tutorial/Label");
        LayoutLibrary.Get<Button>(root, "Bottom/Tutorial").OnClick.AddListener(tutorial.OnClick);
        LayoutLibrary.Node(root, "Bottom/Language/Current").AddComponent<CurrentLanguageText>();
        LayoutLibrary.Node(root, "Build").AddComponent<BuildNumberText>().text = LayoutLibrary.Get<Label>(root, "Build/Text");
        // The build line hides the debug panel behind its clicks, and only a debug run has the panel at all.
        if (DebugPanel.IsDebugRun(GameHost.Arguments))
        {
            DebugPanel.AddTo(root, "Build");
        }
        else
        {
            // The number stays visible, since its text component was added above for both cases;
            // only the button stops reacting.
            LayoutLibrary.Get<Button>(root, "Build").Interactable = false;
        }

        return root;
    }

    /// <summary>
    /// The name goes in twice, once to find the layout and once for the placeholder check.
    /// </summary>
    public static SceneObject Language(SceneObject parent) => AttachLanguage(GameHost.Layouts.Build(LanguageLayout, parent, parent.Engine), LanguageLayout);

    /// <summary>The language grid on a built language layout; a layout with fewer than two placeholders is refused.</summary>
    public static SceneObject AttachLanguage(SceneObject root, string layout)
    {
        var display = root.AddComponent<LanguagesDisplay>();
        var content = LayoutLibrary.Node(root, "Grid/Content");
        display.scrollSize = content.RectTransform;
        display.scrollRect = LayoutLibrary.Get<ScrollView>(root, "Grid");
        // Takes only direct children with a RectTransform whose names begin with PlaceholderName,
        // compared ordinally and so with regard to case. The filter keeps the layout's child
        // order.
        display.placeholders = content.Transform.Children.OfType<RectTransform>()
            .Where(child => child.Owner.Name.StartsWith(LanguagesDisplay.PlaceholderName, StringComparison.Ordinal)).ToList();
        // Checked before the template and the confirm box are wired: a grid with one placeholder
        // is refused here, one with two passes.
        LanguagesDisplay.CheckPlaceholders(display.placeholders.Count, layout);
        display.languageButton_Prefab = root.Engine.Resources.LoadTemplate(MenuTemplates.LanguageButtonTemplate);
        display.confirmBox = LayoutLibrary.Node(root, "Confirm");
        display.confirmLanguageText = LayoutLibrary.Get<Label>(root, "Confirm/Panel/Language");
        LayoutLibrary.Get<Button>(root, "Confirm/Panel/Buttons/Yes").OnClick.AddListener(display.ConfirmOnClick);
        LayoutLibrary.Get<Button>(root, "Confirm/Panel/Buttons/Cancel").OnClick.AddListener(display.ConfirmCancelOnClick);
        return root;
    }

    /// <summary>The way to the tournaments: while they are in beta, the code box in front of them.</summary>
    public static SceneObject Tournaments(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/tournaments", parent, parent.Engine);
        var box = root.AddComponent<BetaUnlockBox>();
        box.display = LayoutLibrary.Node(root, "Beta");
        var code = LayoutLibrary.Get<InputField>(root, "Beta/Code");
        code.OnEndEdit.AddListener(box.UnlockBeta);
        // Both ways lead to the same method: the field passes its text when editing ends, while
        // the button reads it at the click, not when the screen is built.
        LayoutLibrary.Get<Button>(root, "Beta/Unlock").OnClick.AddListener(() => box.UnlockBeta(code.Text));
        ScreenButtonAt(root, "Beta/Home", MainUiScreen.Home);
        return root;
    }

    /// <summary>
    /// The layout's name and its wiring both live in SetUsernameScreen, so a change to either is
    /// made there.
    /// </summary>
    public static SceneObject EditUsername(SceneObject parent)
    {
        var root = GameHost.Layouts.Build(SetUsernameScreen.LayoutName, parent, parent.Engine);
        SetUsernameScreen.Attach(root);
        return root;
    }

    /// <summary>
    /// The intro and the login form are two nodes of one layout, and the component gets both, so it
    /// can move between them without a change of screen.
    /// </summary>
    public static SceneObject Login(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/login", parent, parent.Engine);
        var login = root.AddComponent<LoginQuickScreen>();
        login.introPage = LayoutLibrary.Node(root, "Intro");
        login.loginPage = LayoutLibrary.Node(root, "LoginPage");
        login.loginError = LayoutLibrary.Get<Label>(root, "LoginPage/Panel/Error");
        LayoutLibrary.Get<Button>(root, "Intro/PlayWithout").OnClick.AddListener(login.PlayWithout);
        LayoutLibrary.Get<Button>(root, "Intro/HaveAccount").OnClick.AddListener(login.GoToLogin);
        LayoutLibrary.Get<Button>(root, "LoginPage/Panel/Back").OnClick.AddListener(login.Back);
        return root;
    }

    /// <summary>
    /// Wires only the support mail; unlike the credits and the placeholders, it adds no button that
    /// leads home.
    /// </summary>
    public static SceneObject Corrupted(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/corrupted", parent, parent.Engine);
        SupportMailAt(root, "Panel/Support", "Panel/SupportId");
        return root;
    }

    /// <summary>
    /// The builder sets no text; NewsDisplay gets the label and the scroll view to work on.
    /// </summary>
    public static SceneObject News(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/news", parent, parent.Engine);
        var news = root.AddComponent<NewsDisplay>();
        news.newsText = LayoutLibrary.Get<Label>(root, "Panel/Scroll/Content/Text");
        news.scrollRect = LayoutLibrary.Get<ScrollView>(root, "Panel/Scroll");
        return root;
    }

    /// <summary>
    /// No component of its own is needed: the contents come from the layout alone, and only the way
    /// home is wired.
    /// </summary>
    public static SceneObject Credits(SceneObject parent)
    {
        var root = GameHost.Layouts.Build("screens/credits", parent, parent.Engine);
        ScreenButtonAt(root, "Panel/Home", MainUiScreen.Home);
        return root;
    }

    /// <summary>
    /// Screens that use this share one layout and differ only in their title.
    /// </summary>
    public static SceneObject Placeholder(SceneObject parent, MainUiScreen screen)
    {
        var root = GameHost.Layouts.Build("screens/placeholder", parent, parent.Engine);
        var title = LayoutLibrary.Node(root, "Panel/Title").AddComponent<LocalizedText>();
        title.UpperCase = true;
        // A screen missing from Titles throws KeyNotFoundException here.
        title.Term = Titles[screen];
        ScreenButtonAt(root, "Panel/Home", MainUiScreen.Home);
        return root;
    }

    /// <summary>A button of a built layout that shows a modal.</summary>
    public static void ModalButtonAt(SceneObject root, string path, MainUiModal modal)
    {
        // Follows the same scheme as ScreenButtonAt, without a back target; given None, the button
        // asks for no modal, as the placeholder's Close does.
        var opener = LayoutLibrary.Node(root, path).AddComponent<ModalButton>();
        opener.modal = modal;
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(opener.OnClick);
    }

    /// <summary>A button of a built layout that writes to support, with the support id shown on the label at <paramref name="idPath"/>.</summary>
    private static void SupportMailAt(SceneObject root, string path, string idPath)
    {
        // The first read loads and checks menus.json, so a file with, say, ThumbnailMaxSide at 0
        // throws here and stops the screen's build, although no thumbnail is involved.
        var settings = MenuSettings.Current;
        var mail = LayoutLibrary.Node(root, path).AddComponent<EmailButton>();
        // Android and iOS have separate fields but get the same address; the basketball pair below
        // works alike.
        mail.addressAndroid = mail.addressIOS = settings.SupportEmail;
        mail.addressAndroidBball = mail.addressIOSBball = settings.SupportEmailBasketball;
        mail.subject = settings.SupportSubject;
        mail.supportIdText = LayoutLibrary.Get<Label>(root, idPath);
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(mail.OnClick);
    }

    /// <summary>
    /// Adds the toggle to its row and returns it, so the caller can set flags or labels the common
    /// wiring does not know. The row needs a Button on itself and a node at Box/Check.
    /// </summary>
    private static T Switch<T>(SceneObject root, string path) where T : SettingsToggle, new()
    {
        var row = LayoutLibrary.Node(root, path);
        var toggle = row.AddComponent<T>();
        toggle.checkIcon = LayoutLibrary.Node(root, path + "/Box/Check");
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(toggle.OnClick);
        return toggle;
    }

    /// <summary>
    /// Works as Switch does, but hands over a Value label to show the setting as text instead of a
    /// check mark.
    /// </summary>
    private static T Stepper<T>(SceneObject root, string path) where T : SettingsStepper, new()
    {
        var row = LayoutLibrary.Node(root, path);
        var stepper = row.AddComponent<T>();
        stepper.value = LayoutLibrary.Get<Label>(root, path + "/Value");
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(stepper.OnClick);
        return stepper;
    }
}
