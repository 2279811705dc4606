using System.Numerics;
using Quillon.Engine;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Scenes;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Records;
using Quillon.Game.Backend;
using Quillon.Game.Backend.Hosting;

namespace Quillon.Game.App.Startup;

/// <summary>
/// The start-up component of the scene "LoadApp": it starts analytics, applies the frame rate of the settings and
/// starts the login by the stored method. Until the menus exist, the scene's one label shows the login texts,
/// and every change of the login status goes to the log.
/// </summary>
public partial class LoadApp : Component
{
    public const string SceneName = "LoadApp";
    public const string LoginStatusObjectName = "LoginStatus";
    public const string TitleObjectName = "Title";
    public const int DefaultFrameRate = 60;

    private PlayerJSON.LoginStatus? _reportedStatus;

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

    /// <summary>Starts the login by the stored method; its answer arrives later through the backend client.</summary>
    public void LoadLogin()
    {
        var manager = PlayFabManager.Instance;
        if (manager is null)
        {
            Log.Error("LoadApp.LoadLogin: no PlayFabManager in the scene \"" + SceneName + "\", so no login starts");
            return;
        }

        manager.LoginWithMethod();
        ReportLoginStatus();
    }

    protected override void OnStart()
    {
        Log.Info("LoadApp.Start()");
        AnalyticsManager.Instance.Initialize();
        SetGameFramerateFromSettings();
        LoadLogin();
    }

    protected override void OnUpdate()
    {
        if (_reportedStatus is not null)
        {
            ReportLoginStatus();
        }
    }

    // A fresh record reads Success before any login (the status's first value), so only what the login makes of it is told.
    private void ReportLoginStatus()
    {
        var status = PlayerJSON.Instance.loginStatus;
        if (status == _reportedStatus)
        {
            return;
        }

        _reportedStatus = status;
        Log.Info("LoadApp: loginStatus " + status);
    }

    private static void Build(Scene scene)
    {
        var engine = scene.Engine;
        BackendSceneObjects.AddTo(scene);
        new SceneObject(SceneName, engine).AddComponent<LoadApp>();

        var canvas = SceneObject.CreateWidget("Canvas", null, engine);
        canvas.AddComponent<Canvas>();

        var titleObject = SceneObject.CreateWidget(TitleObjectName, canvas, engine);
        titleObject.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 0f), new Vector2(0f, 40f), new Vector2(0f, 140f));
        var title = titleObject.AddComponent<Label>();
        title.Text = "<b>" + TITLE_NAME + "</b>";
        title.FontSize = 96f;
        title.Color = new Color(1f, 0.92f, 0.02f);
        title.Alignment = TextAlignment.LowerCenter;

        var statusObject = SceneObject.CreateWidget(LoginStatusObjectName, canvas, engine);
        statusObject.RectTransform!.Place(new Vector2(0f, 0.5f), new Vector2(1f, 0.5f), new Vector2(0.5f, 1f), new Vector2(0f, -20f), new Vector2(0f, 80f));
        var status = statusObject.AddComponent<Label>();
        status.FontSize = 40f;
        status.Color = Color.White;
        status.Alignment = TextAlignment.UpperCenter;
        statusObject.AddComponent<LoginStatus>();

        var versionObject = SceneObject.CreateWidget("Version", canvas, engine);
        versionObject.RectTransform!.Place(new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(1f, 0f), new Vector2(-24f, 16f), new Vector2(400f, 40f));
        var version = versionObject.AddComponent<Label>();
        version.Text = VERSION_NAME;
        version.FontSize = 28f;
        version.Color = new Color(0.7f, 0.7f, 0.75f);
        version.Alignment = TextAlignment.LowerRight;

        StartupNotice.AddTo(canvas);
    }
}
