/*
 * Registers the main menu scene with the engine and supplies the callback that builds its object
 * tree. Build first prepares the flag pictures and scene-wide helpers, then hangs the background,
 * screens, top bar, status line and modals on one canvas, and near the end creates the manager and
 * fills its fields with what was built. The screen and modal lists are indexed by enum value,
 * which works only while those values run from 0 without gaps.
 */
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend.Friends;
using Quillon.Game.Backend.Menus;
using Quillon.Game.Progression;

namespace Quillon.Game.App.UI;

/// <summary>
/// The scene "MainUI": the menu background, the 26 screens and 18 modals by index (from <see cref="MainUiContent"/>),
/// the top bar, the status line, the anchors of floating messages and the controller, built last so it finds
/// everything in place. Screens and modals are built hidden; the controller shows the ones it chooses.
/// </summary>
public static class MainUiScene
{
    public const string TopBarLayout = "top-bar";
    public const string StatusLayout = "status-line";

    /// <summary>The top bar's height, which the screens leave free.</summary>
    public const float TopBarHeight = 120f;

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(MainUiManager.SceneName, Build);
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        var layouts = GameHost.Layouts;
        var content = MainUiContent.Of(engine);
        FlagHolder.Shared.RegisterPictures(engine);
        ProcessDeepLinkMngr.AddTo(scene);
        TokenManager.AddTo(scene);

        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();
        var background = MenuBackground.Build(canvas);

        var screensRoot = SceneObject.CreateWidget("Screens", canvas, engine);
        // Keeps 120 units clear for the top bar; the modals' root is stretched without this
        // margin.
        screensRoot.RectTransform!.Stretch(0f, 0f, 0f, TopBarHeight);
        var screens = new List<SceneObject?>();
        // Sorting by value makes the list position equal the enum number; NotSet is left out so
        // that it takes no slot.
        foreach (var screen in Enum.GetValues<MainUiScreen>().Where(s => s != MainUiScreen.NotSet).Order())
        {
            // A screen without a builder still adds a null, since skipping it would shift the
            // later screens down by one index.
            screens.Add(Hidden(content.Screens.TryGetValue(screen, out var build) ? build(screensRoot) : null, screen.ToString()));
        }

        var topBar = BuildTopBar(layouts.Build(TopBarLayout, canvas, engine));
        var status = layouts.Build(StatusLayout, canvas, engine);
        var statusOk = LayoutLibrary.Get<Button>(status, "Panel/Ok");
        // The manager does not exist yet, so the click looks up the live one when it happens and
        // does nothing if there is none.
        statusOk.OnClick.AddListener(() => MainUiManager.Live?.HideStatus());
        status.SetActive(false);

        var modalsRoot = SceneObject.CreateWidget("Modals", canvas, engine);
        modalsRoot.RectTransform!.Stretch();
        var modals = new List<SceneObject?>();
        foreach (var modal in Enum.GetValues<MainUiModal>().Where(m => m != MainUiModal.None).Order())
        {
            // Were BagOdds to have no builder, index 4 would hold null and NewChamp would still
            // sit at 5.
            modals.Add(Hidden(content.Modals.TryGetValue(modal, out var build) ? build(modalsRoot) : null, modal.ToString()));
        }

        MainUiIcons.Build(canvas);
        SocialShowcase.AddTo(scene);
        Quillon.Game.Progression.AdvertShowcase.AddTo(scene);
        Quillon.Game.Match.Results.History.MatchShowcase.AddTo(scene);

        // The fields are set only after the component is added, so the manager cannot use them
        // while it is being constructed.
        var manager = new SceneObject(MainUiManager.SceneName + "Manager", engine).AddComponent<MainUiManager>();
        manager.background = background.GetComponent<Image>();
        manager.screens = screens;
        manager.modals = modals;
        manager.topNavBar = topBar;
        manager.flagHolder = FlagHolder.Shared;
        manager.MainUiPrefabs = MainUiPrefabs.From(engine);
        manager.status = status;
        manager.statusText = LayoutLibrary.Get<Label>(status, "Panel/Text");
        manager.statusOkay = statusOk;
        manager.cusItems = CusItemsCatalogue.Load();
        // An empty slot gives null here, so friends may stay unset.
        manager.friends = screens[(int)MainUiScreen.Friends]?.GetComponent<FriendDisplay>();
        manager.characterDetailsMain = Quillon.Game.Progression.Screens.ChampionScreens.MainDetails(screens[(int)MainUiScreen.CharacterDetails]);
        // Needs the catalogue and the modal list from above; the bag is null when the modal is
        // missing or carries no OpenBag.
        RewardOpener.Create(canvas, manager.cusItems, modals[(int)MainUiModal.OpenBag]?.GetComponent<OpenBag>());
    }

    /// <summary>
    /// Names the object after its enum member and switches it off; null passes through so that the
    /// slot stays empty.
    /// </summary>
    private static SceneObject? Hidden(SceneObject? built, string name)
    {
        if (built is null)
        {
            return null;
        }

        built.Name = name;
        built.SetActive(false);
        return built;
    }

    private static TopNavBar BuildTopBar(SceneObject bar)
    {
        var top = bar.AddComponent<TopNavBar>();
        top.settingsButton = MainUiScreens.ScreenButtonAt(bar, "Right/Settings", MainUiScreen.Settings).GetComponent<Button>();
        var back = LayoutLibrary.Node(bar, "Back").AddComponent<BackButton>();
        top.backButton = LayoutLibrary.Get<Button>(bar, "Back");
        top.backButton.OnClick.AddListener(back.OnClick);
        top.shopButton = MainUiScreens.ScreenButtonAt(bar, "Right/Shop", MainUiScreen.Shop);
        top.shopNotifIcon = LayoutLibrary.Node(bar, "Right/Shop/Dot");
        top.currencyBar = LayoutLibrary.Node(bar, "Currency");
        // The home screen adds the same component for trophies, wins and tokens; here only the
        // three currency labels are set.
        var currency = top.currencyBar.AddComponent<PlayerSummary>();
        currency.cash = LayoutLibrary.Get<Label>(bar, "Currency/Cash/Value");
        currency.gold = LayoutLibrary.Get<Label>(bar, "Currency/Gold/Value");
        currency.tokens = LayoutLibrary.Get<Label>(bar, "Currency/Tokens/Value");
        return top;
    }
}
