using Quillon.Engine.Objects;
using Quillon.Game.App.UI;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.Startup;

/// <summary>
/// Keeps the launch link the app was opened with, or the last one that arrived while it runs, and
/// hands out its parameters; the home screen acts on it. One manager lives for the whole run.
/// </summary>
public class ProcessDeepLinkMngr : Component
{
    public const string PARAM_ID = "id";
    public const string PARAM_TYPE = "t";
    public const string NoLink = "[none]";

    private Engine.Platform.LaunchLink? _source;

    public static ProcessDeepLinkMngr? Instance { get; private set; }

    /// <summary>The base address of the game's invite website.</summary>
    public static string WEBSITE => Links.Current.Website;

    public string? DeeplinkURL { get; set; }

    /// <summary>Counts the links that arrived in this run, so a link is acted on once even when the same address comes again later.</summary>
    public int LinkNumber { get; private set; }

    /// <summary>Adds the run's manager to a scene being built; a second one gives way to the first.</summary>
    public static void AddTo(Quillon.Engine.Scenes.Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        new SceneObject(nameof(ProcessDeepLinkMngr), scene.Engine).AddComponent<ProcessDeepLinkMngr>();
    }

    /// <summary>Forgets the manager of this run (a new run, or a test).</summary>
    public static void ResetForNewRun() => Instance = null;

    protected override void OnCreate()
    {
        if (Instance is not null && Instance.IsAlive && Instance != this)
        {
            SceneObject.Destroy(SceneObject);
            return;
        }

        Instance = this;
        SceneObject.SurviveSceneLoads();
        _source = GameHost.LaunchLink;
        if (_source is not null)
        {
            _source.LinkArrived += onDeepLinkActivated;
        }

        string launchUrl = _source?.LaunchUrl ?? string.Empty;
        if (!string.IsNullOrEmpty(launchUrl))
        {
            onDeepLinkActivated(launchUrl);
        }
        else
        {
            DeeplinkURL = NoLink;
        }
    }

    protected override void OnDestroy()
    {
        if (_source is not null)
        {
            _source.LinkArrived -= onDeepLinkActivated;
        }

        if (Instance == this)
        {
            Instance = null;
        }
    }

    public void onDeepLinkActivated(string url)
    {
        GameLog.Info("ProcessDeepLinkMngr.onDeepLinkActivated() url: " + url);
        DeeplinkURL = url;
        LinkNumber++;
        switch (GameHost.ActiveSceneName)
        {
            case "MainUI":
                MainUiManager.SetToScreen(MainUiScreen.Settings);
                MainUiManager.SetToScreen(MainUiScreen.Home);
                break;
            case "Tournaments":
                MainUiManager.SetToScreen(MainUiScreen.Home);
                SceneLoader.LoadSceneLoader();
                break;
        }
    }

    public string? GetUrlParameter(string name)
    {
        if (string.IsNullOrEmpty(DeeplinkURL))
        {
            return null;
        }

        foreach (var piece in DeeplinkURL.Replace('?', '&').Split('&'))
        {
            var parts = piece.Split('=');
            if (parts[0] == name)
            {
                return parts.Length > 1 ? parts[1] : null;
            }
        }

        return null;
    }

    public void ClearDeepLink() => DeeplinkURL = null;
}
