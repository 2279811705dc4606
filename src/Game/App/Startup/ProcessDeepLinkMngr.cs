using Quillon.Game.App.UI;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.Startup;

/// <summary>
/// Keeps the launch link the app was opened with, or the last one that arrived while it runs, and
/// hands out its parameters. The home screen acts on it.
/// </summary>
public class ProcessDeepLinkMngr
{
    public const string PARAM_ID = "id";
    public const string PARAM_TYPE = "t";
    public const string NoLink = "[none]";

    public static ProcessDeepLinkMngr? Instance { get; private set; }

    /// <summary>The base address of the game's invite website.</summary>
    public static string WEBSITE => Links.Current.Website;

    public string? DeeplinkURL { get; set; }

    /// <summary>Makes the one manager of the run; a second one is not made and the first is answered.</summary>
    public static ProcessDeepLinkMngr Create(string? launchUrl)
    {
        if (Instance is not null)
        {
            return Instance;
        }

        var manager = new ProcessDeepLinkMngr();
        Instance = manager;
        if (!string.IsNullOrEmpty(launchUrl))
        {
            manager.onDeepLinkActivated(launchUrl);
        }
        else
        {
            manager.DeeplinkURL = NoLink;
        }

        return manager;
    }

    /// <summary>Forgets the manager of this run (a new run, or a test).</summary>
    public static void ResetForNewRun() => Instance = null;

    public void onDeepLinkActivated(string url)
    {
        GameLog.Info("ProcessDeepLinkMngr.onDeepLinkActivated() url: " + url);
        DeeplinkURL = url;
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
