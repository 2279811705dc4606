using System.Collections;
using System.Globalization;
using Quillon.Engine;
using Quillon.Engine.Layouts;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Audio;
using Quillon.Game.App.Records;
using Quillon.Game.App.UI;
using Quillon.Game.App.UI.Components;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;
using Quillon.Game.Progression;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The start-up component of the scene "LoadApp": it counts the session, starts analytics, prepares a first
/// launch, migrates records of old builds, applies the stored language and frame rate, starts the menu music,
/// and then shows the terms screen or, once the terms are accepted, starts the login and hands the player on.
/// </summary>
public partial class LoadApp : Component
{
    public const string SceneName = "LoadApp";
    public const string TermsLayout = "loadapp-terms";
    public const string LoadingLayout = "loadapp-loading";
    public const int DefaultFrameRate = 60;

    /// <summary>Records of builds up to this one are cut back to what they could have earned.</summary>
    public const int LastMigratedBuild = 1021800;
    public const int MigratedCashCeiling = 12935;
    public const int MigratedPointsCeiling = 1000;
    public const int MigratedLevel = 8;
    public const int MigratedChampions = 6;

    public const float MenuMusicVolume = 0.15f;

    /// <summary>The terms-and-privacy screen.</summary>
    public SceneObject? canvas;

    /// <summary>The loading screen.</summary>
    public SceneObject? canvasLoading;

    public Label? acceptButtonText;

    public bool clickedAccept;

    private static readonly int[] SessionMilestones = [5, 10, 20, 40, 80];

    public static void Register(GameEngine engine)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Scenes.Register(SceneName, Build);
    }

    /// <summary>The engine's frame rate becomes the settings' one, or the default when the settings hold none.</summary>
    public static void SetGameFramerateFromSettings()
    {
        int fps = PlayerSettingsJSON.Instance.fps;
        GameHost.Engine.Time.TargetFrameRate = fps > 0 ? fps : DefaultFrameRate;
    }

    protected override void OnStart()
    {
        Log.Info("LoadApp.Start()");
        Engine.Audio.ListenerVolume = 1f;
        var player = PlayerJSON.Instance;
        player.sessions++;
        var analytics = AnalyticsManager.Instance;
        analytics.Initialize();
        analytics.LogEvent("NEW_SESSION", WinsLossesTies(player));
        if (player.sessions == 1)
        {
            analytics.LogEvent("FAL");
            analytics.LogEvent("FALevent");
        }
        else if (SessionMilestones.Contains(player.sessions))
        {
            analytics.LogEvent("SESSION_" + player.sessions.ToString(CultureInfo.InvariantCulture), WinsLossesTies(player));
        }

        if (player.sessions == 1)
        {
            // The build number goes in at once, so only records written by older builds are ever migrated.
            player.buildNumAtFirstLaunch = BUILD_VERSION;
            player.availableTokens = TokenManager.MAX_TOKENS;
            player.lastOpenedVersion = BUILD_VERSION;
            player.SaveToPlayerPrefs(true, false, false);
        }
        else if (player.lastOpenedVersion < BUILD_VERSION)
        {
            if (player.lastOpenedVersion <= LastMigratedBuild)
            {
                MigrateOldRecord(player);
            }

            player.lastOpenedVersion = BUILD_VERSION;
        }

        Log.Info("GetLowGraphics(): " + (RemoteConfigSoccer.Instance.GetLowGraphics() ? "True" : "False"));
        player.SaveToPlayerPrefs(true, false, false);
        var settings = PlayerSettingsJSON.Instance;
        if (!string.IsNullOrEmpty(settings.language))
        {
            Engine.Localization.CurrentLanguage = settings.language;
        }

        analytics.LogEvent("LOADAPP_SAVED_JSON");
        StartMenuMusic(player, settings);
        SetGameFramerateFromSettings();
        if (player.acceptedTosAndPp)
        {
            Show(loading: true);
            StartRoutine(LoadLogin(false));
        }
        else
        {
            analytics.LogEvent("LOADAPP_SHOW_TOS");
            Show(loading: false);
            Engine.RelocalizeAllTexts();
        }
    }

    /// <summary>The longest wait after the terms are accepted for the remote values the first run's settings come from.</summary>
    public const float RemoteValuesWaitSeconds = 5f;

    /// <summary>The accept button of the terms screen; only its first click counts.</summary>
    public void AcceptTosAndPpOnClick()
    {
        if (clickedAccept)
        {
            return;
        }

        clickedAccept = true;
        AnalyticsManager.Instance.LogEvent("ACCEPTED_TOS");
        PlayerJSON.Instance.acceptedTosAndPp = true;
        StartRoutine(ApplyDefaultsThenLogIn());
    }

    // The first run's settings are the remote values: a player who accepts before their fetch has answered would
    // otherwise start on the bare defaults (the basketball edition's new player then lands on the welcome page
    // instead of the practice, without aiming along the run). A fetch that never answers holds the start up only
    // a few seconds.
    private IEnumerator ApplyDefaultsThenLogIn()
    {
        float waited = 0f;
        while (RemoteConfig.Instance is { Activated: false } && waited < RemoteValuesWaitSeconds)
        {
            yield return null;
            waited += Time.UnscaledDeltaTime;
        }

        SetDefaults();
        PlayerJSON.Instance.SaveToPlayerPrefs(true, false, false);
        StartRoutine(LoadLogin(true));
    }

    /// <summary>A first run's settings and tutorial values, from remote configuration.</summary>
    public void SetDefaults()
    {
        try
        {
            var remote = RemoteConfigSoccer.Instance;
            var settings = PlayerSettingsJSON.Instance;
            var player = PlayerJSON.Instance;
            settings.lockedMovementControl = remote.GetLockedMovementControl() == 1;
            settings.lockedMovementControlStartPos = remote.GetLockedMovementControlStartPos() == 1;
            settings.lockedShootControlStartPos = remote.GetLockedShootControlStartPos() == 1;
            settings.autoAimShootAtMoveDirection = remote.GetAutoAimShootAtMoveDirection() == 1;
            settings.cameraThirdPerson = remote.GetCameraThirdPerson() == 1;
            settings.joystickSize = remote.GetJoystickSize();
            settings.joystickDistanceFromCorner = remote.GetJoystickDistanceFromCorner();
            settings.oldMoveIndicator = remote.GetOldMoveIndicator() == 1;
            settings.lowGraphics = remote.GetLowGraphics();
            settings.fps = settings.lowGraphics ? 30 : 60;
            player.completedTutorial = remote.GetStartupTutorialDisabled() == 1;
            player.totalPractices = remote.GetStartupPracticeGameDisabled();
            settings.SaveToPlayerPrefs(true, false, false);
            SetGameFramerateFromSettings();
        }
        catch (Exception error)
        {
            Log.Error("LoadApp.SetDefaults() error: " + error.Message);
        }
    }

    /// <summary>
    /// Starts the login by the stored method and, without waiting for its answer, hands the player on: to the
    /// user-name scene, the menus or (soccer, tutorial not done) the tutorial match.
    /// </summary>
    public IEnumerator LoadLogin(bool isFirstLogin)
    {
        var manager = PlayFabManager.Instance;
        if (manager is null)
        {
            Log.Error("LoadApp.LoadLogin: no PlayFabManager in the scene \"" + SceneName + "\", so no login starts");
        }
        else
        {
            manager.LoginWithMethod();
        }

        if (isFirstLogin)
        {
            if (acceptButtonText is not null)
            {
                acceptButtonText.Text = Engine.Localization.Translate("Loading").ToUpperInvariant();
            }

            AnalyticsManager.Instance.LogEvent("LOADAPP_PLAYFAB_LOGIN_WITH_METHOD");
        }

        yield return new WaitSeconds(0.05f);
        var player = PlayerJSON.Instance;
        if (player.completedTutorial || IS_BBALL)
        {
            if (string.IsNullOrEmpty(player.username))
            {
                Engine.Scenes.LoadScene(SetUsernameScreen.SceneName);
            }
            else
            {
                SceneLoader.LoadSceneLoader();
            }
        }
        else
        {
            PlayTutorialButton.PlayTutorial();
        }
    }

    private static IEnumerable<string> WinsLossesTies(PlayerJSON player) =>
    [
        "totalWins:" + player.totalWins.ToString(CultureInfo.InvariantCulture),
        "totalLosses:" + player.totalLosses.ToString(CultureInfo.InvariantCulture),
        "totalTies:" + player.totalTies.ToString(CultureInfo.InvariantCulture),
    ];

    // Old builds let cash and upgrade points grow past what play can earn; such records are cut back once.
    private static void MigrateOldRecord(PlayerJSON player)
    {
        if (player.cash > MigratedCashCeiling)
        {
            player.cash = MigratedCashCeiling;
        }

        for (int champion = 0; champion < MigratedChampions; champion++)
        {
            int points = player.GetUpgradePoints(champion);
            int storedLevel = player.GetUpgradeLevelRaw(champion) - 1;
            if (points > MigratedPointsCeiling || storedLevel == MigratedLevel)
            {
                player.AddUpgradePoints(champion, -points);
            }
        }
    }

    private void StartMenuMusic(PlayerJSON player, PlayerSettingsJSON settings)
    {
        var analytics = AnalyticsManager.Instance;
        try
        {
            if (player.sessions == 1)
            {
                analytics.LogEvent(settings.musicOff ? "LOADAPP_MUSIC_OFF" : "LOADAPP_MUSIC_ON");
            }

            if (!settings.musicOff)
            {
                var sounds = Sounds.Instance;
                sounds.PlayMusic(sounds.GM?.menuMusic, MenuMusicVolume);
            }

            analytics.LogEvent("LOADAPP_PLAYED_MUSIC");
        }
        catch (Exception error)
        {
            analytics.LogEvent("LOADAPP_MUSIC_ERROR", ["error:" + error.Message]);
        }
    }

    private void Show(bool loading)
    {
        canvas?.SetActive(!loading);
        canvasLoading?.SetActive(loading);
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        BackendSceneObjects.AddTo(scene);
        ProcessDeepLinkMngr.AddTo(scene);
        TokenManager.AddTo(scene);
        var loadApp = new SceneObject(SceneName, engine).AddComponent<LoadApp>();

        var root = SceneObject.CreateWidget("Canvas", null, engine);
        root.AddComponent<Canvas>();
        MenuBackground.Build(root);
        var layouts = GameHost.Layouts;

        var terms = layouts.Build(TermsLayout, root, engine);
        var accept = LayoutLibrary.Get<Button>(terms, "Panel/Accept");
        accept.OnClick.AddListener(loadApp.AcceptTosAndPpOnClick);
        loadApp.acceptButtonText = LayoutLibrary.Get<Label>(terms, "Panel/Accept/Label");
        var links = MenuSettings.Current;
        LinkButton(terms, "Panel/Links/Terms", links.TermsUrl);
        LinkButton(terms, "Panel/Links/Privacy", links.PrivacyUrl);
        LayoutLibrary.Get<Label>(terms, "Version").Text = VERSION_NAME;
        LayoutLibrary.Get<Label>(terms, "Title").Text = TITLE_NAME.ToUpperInvariant();
        terms.SetActive(false);
        loadApp.canvas = terms;

        var loading = layouts.Build(LoadingLayout, root, engine);
        LayoutLibrary.Node(loading, "Status").AddComponent<LoginStatus>();
        LayoutLibrary.Node(loading, "Tip/Text").AddComponent<HintDisplayer>();
        LayoutLibrary.Get<Label>(loading, "Version").Text = VERSION_NAME;
        LayoutLibrary.Get<Label>(loading, "Title").Text = TITLE_NAME.ToUpperInvariant();
        loading.SetActive(false);
        loadApp.canvasLoading = loading;

        // Over both screens: a store or record that had to start afresh is told to the player here.
        StartupNotice.AddTo(root);
    }

    private static void LinkButton(SceneObject root, string path, string address)
    {
        var href = LayoutLibrary.Node(root, path).AddComponent<HrefButton>();
        href.addressAndroid = address;
        href.addressIOS = address;
        LayoutLibrary.Get<Button>(root, path).OnClick.AddListener(href.OnClick);
    }
}
