using Quillon.Engine;
using Quillon.Game.Backend;

namespace Darevev;

/// <summary>
/// The online services of the run: created once from their templates by whichever caller comes first (the party
/// controller or the home screen), kept across scene changes, and reached by everyone through these four
/// properties. Each creation step is guarded and reported to analytics; nothing here throws into the caller.
/// </summary>
public static class Services
{
    private static List<IService> _services => _servicesRun.Value;
    private static readonly RunLocal<List<IService>> _servicesRun = new(() => []);
    private static ref bool _isInitialized => ref _isInitializedRun.Value;
    private static readonly RunLocal<bool> _isInitializedRun = new();

    /// <summary>Set by <see cref="Initialize"/>; tests may put stand-ins in.</summary>
    public static Realtime? Realtime { get => RealtimeRun.Value; set => RealtimeRun.Value = value; }
    private static readonly RunLocal<Realtime?> RealtimeRun = new();

    public static Chat? Chat { get => ChatRun.Value; set => ChatRun.Value = value; }
    private static readonly RunLocal<Chat?> ChatRun = new();

    public static Team? Team { get => TeamRun.Value; set => TeamRun.Value = value; }
    private static readonly RunLocal<Team?> TeamRun = new();

    public static Matchmaking? Matchmaking { get => MatchmakingRun.Value; set => MatchmakingRun.Value = value; }
    private static readonly RunLocal<Matchmaking?> MatchmakingRun = new();

    public static bool IsInitialized => _isInitialized;

    public static void Initialize()
    {
        if (_isInitialized)
        {
            return;
        }

        // A retry after a failed start replaces what that start made: two live copies of a service would both be
        // serviced every frame and both hold a connection.
        DropMade();
        Step("Realtime", "LOADAPP_PHOTON_REALTIME", ServiceTemplates.Realtime, () => Realtime, made => Realtime = made);
        Step("Chat", "LOADAPP_PHOTON_CHAT", ServiceTemplates.Chat, () => Chat, made => Chat = made);
        Step("Team", "LOADAPP_PHOTON_TEAM", ServiceTemplates.Team, () => Team, made => Team = made);
        Step("Matchmaking", "LOADAPP_PHOTON_MATCHMAKING", ServiceTemplates.Matchmaking, () => Matchmaking, made => Matchmaking = made);

        // Without the chat, party and room services there is nothing to wire: the gap is logged and the next call tries again.
        var missing = new[] { ("Chat", Chat is null), ("Team", Team is null), ("Matchmaking", Matchmaking is null) }.Where(entry => entry.Item2).Select(entry => entry.Item1).ToList();
        if (missing.Count > 0)
        {
            Log.Error(ELogGroup.Core, "Services.Initialize(): cannot wire the services, missing {0}", string.Join(", ", missing));
            return;
        }

        var log = Log.Instance;
        Chat!.SetServices(log);
        Team!.SetServices(log, Chat);
        Matchmaking!.SetServices(log, Chat);
        AnalyticsManager.Instance.LogEvent("LOADAPP_PHOTON_SETSERVICES");
        _isInitialized = true;
    }

    /// <summary>Takes every service down, the last made first, and forgets them.</summary>
    public static void Deinitialize()
    {
        _isInitialized = false;
        for (var i = _services.Count - 1; i >= 0; i--)
        {
            if (_services[i] is CoreBehaviour { IsAlive: true } component)
            {
                _services[i].Deinitialize();
                Quillon.Engine.Objects.SceneObject.Destroy(component.SceneObject);
            }
        }

        _services.Clear();
    }

    /// <summary>Takes down the services an unfinished start made and forgets them; stand-ins put in from outside stay.</summary>
    private static void DropMade()
    {
        if (_services.Count == 0)
        {
            return;
        }

        Deinitialize();
        if (Realtime is { IsAlive: false }) Realtime = null;
        if (Chat is { IsAlive: false }) Chat = null;
        if (Team is { IsAlive: false }) Team = null;
        if (Matchmaking is { IsAlive: false }) Matchmaking = null;
    }

    /// <summary>Forgets the services of an earlier run without touching them (their engine is gone).</summary>
    public static void ResetForNewRun()
    {
        _isInitialized = false;
        _services.Clear();
        Realtime = null;
        Chat = null;
        Team = null;
        Matchmaking = null;
    }

    /// <summary>
    /// One creation step: the made service takes the slot (a stand-in put in from outside stays when none could be
    /// made); success is reported only when the service started.
    /// </summary>
    private static void Step<T>(string service, string successEvent, string path, Func<T?> current, Action<T?> set)
        where T : CoreBehaviour, IService
    {
        try
        {
            var made = InitializeService<T>(path);
            set(made ?? current());
            if (made is not null)
            {
                AnalyticsManager.Instance.LogEvent(successEvent);
            }
        }
        catch (Exception error)
        {
            AnalyticsManager.Instance.LogEvent("SERVICES_" + service + "_ERROR", ["error:" + error]);
        }
    }

    private static T? InitializeService<T>(string path)
        where T : CoreBehaviour, IService
    {
        var engine = GameEngine.Current;
        var template = engine.Resources.LoadTemplate(path);
        if (template is null)
        {
            Log.Error(ELogGroup.Core, "Missing service {0} at {1}!", typeof(T).Name, path);
            return null;
        }

        var copy = engine.Resources.Instantiate(template);
        var service = copy.GetComponent<T>();
        if (service is null)
        {
            Log.Error(ELogGroup.Core, "Missing service {0} at {1}!", typeof(T).Name, path);
            Quillon.Engine.Objects.SceneObject.Destroy(copy);
            return null;
        }

        try
        {
            service.Initialize();
        }
        catch
        {
            // A service that could not start leaves no half-made copy behind.
            Quillon.Engine.Objects.SceneObject.Destroy(copy);
            throw;
        }

        copy.SurviveSceneLoads();
        _services.Add(service);
        Log.Info(ELogGroup.Core, "Initialized service {0}", typeof(T).Name);
        return service;
    }
}
