using Quillon.Game.App.Startup;
using Quillon.Game.Backend;

namespace Darevev;

/// <summary>
/// The online services of this run. <see cref="Initialize"/> makes them once per run from their templates;
/// until online play registers those templates each one is reported missing and stays absent, so no party,
/// chat or room exists and every caller takes its offline path.
/// </summary>
public static class Services
{
    public const string RealtimeTemplate = "Services/Realtime";
    public const string ChatTemplate = "Services/Chat";
    public const string TeamTemplate = "Services/Team";
    public const string MatchmakingTemplate = "Services/Matchmaking";

    public static Team? Team { get; set; }

    public static Realtime? Realtime { get; set; }

    public static Chat? Chat { get; set; }

    public static Matchmaking? Matchmaking { get; set; }

    public static bool Initialized { get; private set; }

    /// <summary>Forgets the services and the once-per-run mark (a new run, or a test).</summary>
    public static void ResetForNewRun()
    {
        Team = null;
        Realtime = null;
        Chat = null;
        Matchmaking = null;
        Initialized = false;
    }

    /// <summary>Makes the four services once per run; a failure of one is reported and leaves the others to try.</summary>
    public static void Initialize()
    {
        if (Initialized)
        {
            return;
        }

        Initialized = true;
        Create("Realtime", RealtimeTemplate);
        Create("Chat", ChatTemplate);
        Create("Team", TeamTemplate);
        Create("Matchmaking", MatchmakingTemplate);
    }

    private static void Create(string name, string template)
    {
        try
        {
            var engine = GameHost.Engine;
            if (engine.Resources.LoadTemplate(template) is null)
            {
                throw new InvalidOperationException("no template \"" + template + "\" in this build");
            }

            var made = engine.Resources.Instantiate(template);
            made?.SurviveSceneLoads();
        }
        catch (Exception error)
        {
            AnalyticsManager.Instance.LogEvent("SERVICES_" + name + "_ERROR", ["error:" + error.Message]);
        }
    }
}
