using System.Text.Json;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Backend;

/// <summary>
/// The analytics facade. Parameters arrive as "key:value" texts and are split at the first colon; a text
/// without one carries no key and is dropped. Events are kept in memory and appended to an events file
/// in the data folder.
/// </summary>
public class AnalyticsManager
{
    public const string EventsFileName = "analytics-events.jsonl";

    private static AnalyticsManager? _instance;
    private readonly List<AnalyticsEvent> _events = new();

    public static AnalyticsManager Instance
    {
        get => _instance ??= new AnalyticsManager();
        set => _instance = value;
    }

    public bool Initialized { get; private set; }

    public IReadOnlyList<AnalyticsEvent> Events => _events;

    public void Initialize() => Initialized = true;

    public void LogEvent(string eventName, IEnumerable<string>? parameters = null)
    {
        var pairs = new List<KeyValuePair<string, string>>();
        foreach (var text in parameters ?? Array.Empty<string>())
        {
            int colon = text?.IndexOf(':') ?? -1;
            if (colon < 0)
            {
                continue;
            }

            pairs.Add(new KeyValuePair<string, string>(text![..colon], text[(colon + 1)..]));
        }

        var analyticsEvent = new AnalyticsEvent(eventName, pairs);
        _events.Add(analyticsEvent);
        AppendToFile(analyticsEvent);
    }

    private static void AppendToFile(AnalyticsEvent analyticsEvent)
    {
        var folder = GameHost.DataFolder;
        if (folder is null)
        {
            return;
        }

        try
        {
            var line = JsonSerializer.Serialize(new
            {
                name = analyticsEvent.Name,
                parameters = analyticsEvent.Parameters.ToDictionary(p => p.Key, p => p.Value),
            });
            File.AppendAllText(folder.Combine(EventsFileName), line + "\n");
        }
        catch (Exception error)
        {
            GameLog.Error("AnalyticsManager: could not write the events file: " + error.Message);
        }
    }
}
