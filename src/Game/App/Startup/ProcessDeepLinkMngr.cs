using Quillon.Engine.Objects;
using Quillon.Game.App.Logging;
using Quillon.Game.App.UI;
using Quillon.Engine;

namespace Quillon.Game.App.Startup;

/// <summary>
/// Keeps the launch link the app was opened with, or the last one that arrived while it runs, and
/// hands out its parameters; the home screen acts on it. One manager lives for the whole run.
/// A link that arrives from outside while the game runs is taken only when it is one of the game's own or an
/// address of its web site (<see cref="IsAccepted"/>); anything else is logged as refused and ignored. The
/// program checks the launch link the same way before it hands it on.
/// </summary>
public class ProcessDeepLinkMngr : Component
{
    public const string PARAM_ID = "id";
    public const string PARAM_TYPE = "t";
    public const string NoLink = "[none]";

    /// <summary>The longest link taken; the game's own are far shorter.</summary>
    public const int MaxLinkLength = 2048;

    /// <summary>How much of a refused link the log quotes.</summary>
    public const int QuotedPrefixLength = 40;

    private Engine.Platform.LaunchLink? _source;

    public static ProcessDeepLinkMngr? Instance { get => InstanceRun.Value; private set => InstanceRun.Value = value; }
    private static readonly RunLocal<ProcessDeepLinkMngr?> InstanceRun = new();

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
            _source.LinkArrived += OnLinkArrived;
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
            _source.LinkArrived -= OnLinkArrived;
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

    /// <summary>
    /// Whether a link from outside may reach the game: a link of the game's own scheme, or an http(s) address on
    /// the host of its web site; no control characters or blanks, at most <see cref="MaxLinkLength"/> characters.
    /// </summary>
    public static bool IsAccepted(string? url, out string reason)
    {
        string scheme = Links.Current.LinkScheme;
        reason = url switch
        {
            null or "" => "it is empty",
            { Length: > MaxLinkLength } => $"it is longer than {MaxLinkLength} characters",
            _ when url.Any(c => char.IsControl(c) || char.IsWhiteSpace(c)) => "it holds blanks or control characters",
            _ => string.Empty,
        };
        if (reason.Length > 0)
        {
            return false;
        }

        if (Uri.TryCreate(url, UriKind.Absolute, out var address) && !address.IsFile && !address.IsUnc)
        {
            if (scheme.Length > 0 && string.Equals(address.Scheme, scheme, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }

            if (Uri.TryCreate(WEBSITE, UriKind.Absolute, out var site) && address.Scheme is "http" or "https"
                && string.Equals(address.Host, site.Host, StringComparison.OrdinalIgnoreCase))
            {
                return true;
            }
        }

        reason = $"it is neither a {scheme}: link nor an address of {WEBSITE}";
        return false;
    }

    /// <summary>The start of a refused link for the log: short, with quotes, backslashes and anything outside printable ASCII escaped.</summary>
    public static string QuotePrefix(string url)
    {
        var quoted = new System.Text.StringBuilder("\"");
        foreach (char c in url.Take(QuotedPrefixLength))
        {
            if (c is '"' or '\\')
            {
                quoted.Append('\\').Append(c);
            }
            else if (c is < ' ' or > '~')
            {
                quoted.Append("\\u").Append(((int)c).ToString("x4", System.Globalization.CultureInfo.InvariantCulture));
            }
            else
            {
                quoted.Append(c);
            }
        }

        quoted.Append('"');
        return url.Length > QuotedPrefixLength ? quoted.Append("... (").Append(url.Length).Append(" characters)").ToString() : quoted.ToString();
    }

    /// <summary>True when the link is accepted; a refused one is logged and goes no further.</summary>
    public static bool TakeOrRefuse(string url)
    {
        if (IsAccepted(url, out string reason))
        {
            return true;
        }

        GameLog.Warning("ProcessDeepLinkMngr: refused the link " + QuotePrefix(url) + ": " + reason);
        return false;
    }

    private void OnLinkArrived(string url)
    {
        if (TakeOrRefuse(url))
        {
            onDeepLinkActivated(url);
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
