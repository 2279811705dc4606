using Quillon.Game.App.Logging;
using Quillon.Game.App.Startup;
using Quillon.Game.Backend.Hosting;
using Quillon.Services.Analytics;
using Quillon.Services.Calls;
using Quillon.Engine;

namespace Quillon.Game.Backend;

/// <summary>
/// The one way every subsystem reports analytics. Each event goes to three services, each guarded on its own,
/// so a failing one loses only its own copy. Parameters are "key:value" texts.
/// </summary>
public class AnalyticsManager
{
    /// <summary>The events-analytics stand-in's file in the data folder.</summary>
    public const string EventsFileName = BackendServices.EventsFileName;

    public const string EventsName = "events analytics";
    public const string EngineName = "engine analytics";
    public const string AppPlatformName = "app-platform analytics";

    // The journal is for looking back at what was sent (tests, the debug screens); it must not grow without end.
    private const int JournalLimit = 4096;

    private static ref AnalyticsManager? _instance => ref _instanceRun.Value;
    private static readonly RunLocal<AnalyticsManager?> _instanceRun = new();

    private readonly IEventsAnalytics? _events;
    private readonly IEngineAnalytics? _engine;
    private readonly IAppPlatformAnalytics? _appPlatform;
    private readonly bool _fixedSinks;
    private readonly List<AnalyticsEvent> _journal = new();

    /// <summary>A facade that sends to the services of the running engine, whichever they are when an event is sent.</summary>
    public AnalyticsManager()
    {
    }

    /// <summary>A facade bound to these three services (any may be missing).</summary>
    public AnalyticsManager(IEventsAnalytics? events, IEngineAnalytics? engine, IAppPlatformAnalytics? appPlatform)
    {
        _events = events;
        _engine = engine;
        _appPlatform = appPlatform;
        _fixedSinks = true;
    }

    public static AnalyticsManager Instance
    {
        get
        {
            if (_instance is null)
            {
                GameLog.Info("create new AnalyticsManager()");
                _instance = new AnalyticsManager();
            }

            return _instance;
        }
        set => _instance = value;
    }

    public bool Initialized { get; private set; }

    /// <summary>The events sent so far in this run (the newest few thousand), with the parameters as delivered.</summary>
    public IReadOnlyList<AnalyticsEvent> Events => _journal;

    private IEventsAnalytics? EventsSink => _fixedSinks ? _events : BackendServices.Current?.EventsAnalytics;

    private IEngineAnalytics? EngineSink => _fixedSinks ? _engine : BackendServices.Current?.EngineAnalytics;

    private IAppPlatformAnalytics? AppPlatformSink => _fixedSinks ? _appPlatform : BackendServices.Current?.AppPlatformAnalytics;

    /// <summary>Starts the events-analytics session; the start-up component calls it once, before its first event.</summary>
    public void Initialize()
    {
        GameLog.Info("AnalyticsManager.Initialize()");
        Initialized = true;
        var sink = EventsSink;
        if (sink is null)
        {
            return;
        }

        try
        {
            sink.SetVersionName("V_" + LoadApp.BUILD_VERSION.ToString(System.Globalization.CultureInfo.InvariantCulture));
            string apiKey = (BackendServices.Current?.Settings ?? Quillon.Services.Settings.ServiceSettings.Default).AnalyticsApiKeyFor(LoadApp.IS_BBALL);
            sink.StartSession(new EventsAnalyticsSession
            {
                Logging = true,
                LogLevel = EventsAnalyticsLogLevel.Verbose,
                CrashReporting = true,
                IncludeBackgroundSessionsInMetrics = true,
                ContinueSessionMillis = 6000,
                ApiKey = apiKey,
            });
        }
        catch (Exception error)
        {
            GameLog.Error("AnalyticsManager.Initialize() " + EventsName + " failed: " + error.Message);
        }
    }

    public void LogEvent(string eventName, IEnumerable<string>? parameters = null)
    {
        // Said as an event, so a short event name ("FAL") does not read as a stray tag in the log.
        GameLog.Info("AnalyticsManager: event " + eventName);
        var pairs = ParseParameters(eventName, parameters);
        Remember(new AnalyticsEvent(eventName, pairs));

        Guarded(EventsName, eventName, () =>
        {
            var map = new Dictionary<string, string>(StringComparer.Ordinal);
            foreach (var (key, value) in pairs)
            {
                map[key] = value;
            }

            EventsSink?.LogEvent(new EventsAnalyticsEvent(eventName, map), null, error => SinkFailed(EventsName, eventName, error));
        });

        Guarded(EngineName, eventName, () =>
        {
            var map = new Dictionary<string, object?>(StringComparer.Ordinal);
            foreach (var (key, value) in pairs)
            {
                map[key] = value;
            }

            EngineSink?.SendCustomEvent(new EngineAnalyticsEvent(eventName, map), null, error => SinkFailed(EngineName, eventName, error));
        });

        Guarded(AppPlatformName, eventName, () =>
            AppPlatformSink?.LogEvent(new AppPlatformAnalyticsEvent(eventName, [new AnalyticsParameter("value", 0.00001)]), null,
                error => SinkFailed(AppPlatformName, eventName, error)));
    }

    /// <summary>
    /// Splits each "key:value" text at every colon: the first piece is the key, the second the value, the rest is
    /// dropped; a text without a colon adds nothing. A repeated key keeps the later value, with a warning,
    /// so a caller's slip costs a parameter rather than the whole event.
    /// </summary>
    public static List<KeyValuePair<string, string>> ParseParameters(string eventName, IEnumerable<string>? parameters)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        if (parameters is null)
        {
            return pairs;
        }

        foreach (string? text in parameters)
        {
            if (text is null)
            {
                GameLog.Warning("AnalyticsManager.LogEvent(" + eventName + "): a parameter is missing and was left out");
                continue;
            }

            string[] pieces = text.Split(':');
            if (pieces.Length < 2)
            {
                continue;
            }

            var pair = new KeyValuePair<string, string>(pieces[0], pieces[1]);
            int existing = pairs.FindIndex(p => p.Key == pair.Key);
            if (existing >= 0)
            {
                GameLog.Warning("AnalyticsManager.LogEvent(" + eventName + "): the parameter \"" + pair.Key + "\" is given twice; the later value is sent");
                pairs[existing] = pair;
            }
            else
            {
                pairs.Add(pair);
            }
        }

        return pairs;
    }

    private static void Guarded(string service, string eventName, Action send)
    {
        try
        {
            send();
        }
        catch (Exception error)
        {
            GameLog.Error("AnalyticsManager.LogEvent(" + eventName + ") " + service + " failed: " + error.Message);
        }
    }

    private static void SinkFailed(string service, string eventName, ServiceError error)
        => GameLog.Error("AnalyticsManager.LogEvent(" + eventName + ") " + service + " failed: " + error);

    private void Remember(AnalyticsEvent analyticsEvent)
    {
        if (_journal.Count >= JournalLimit)
        {
            _journal.RemoveRange(0, JournalLimit / 4);
        }

        _journal.Add(analyticsEvent);
    }
}
