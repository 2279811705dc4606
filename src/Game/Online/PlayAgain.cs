namespace Quillon.Game.Online;

/// <summary>The rematch offer after a match. No offer runs until online matches exist, so every value here stays idle.</summary>
public static partial class PlayAgain
{
    public const float TimeoutSeconds = 15f;

    /// <summary>Whether a rematch offer is running.</summary>
    public static bool Initialized;

    /// <summary>The party id to rejoin after the match; empty for none.</summary>
    public static string FormerTeam = string.Empty;

    /// <summary>When the offer started, in seconds of the engine's real time.</summary>
    public static double StartedAt;

    /// <summary>The time-out minus the seconds since the offer started; negative once it has run out.</summary>
    public static float CalculateTimeLeft() =>
        TimeoutSeconds - (float)(Quillon.Game.App.Startup.GameHost.Engine.Time.UnscaledElapsed - StartedAt);

    public static void UnInitialize(bool init)
    {
        Initialized = init;
        if (!init)
        {
            FormerTeam = string.Empty;
        }
    }
}
