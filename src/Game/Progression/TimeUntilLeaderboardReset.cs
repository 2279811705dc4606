using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

public static class TimeUntilLeaderboardReset
{
    /// <summary>The next leaderboard reset on the backend's clock, once the leaderboard reader knows it.</summary>
    public static DateTime? NextReset { get; set; }

    public static TimeSpan GetTimeUntilNextReset()
    {
        if (NextReset is not { } reset)
        {
            throw new InvalidOperationException("TimeUntilLeaderboardReset.GetTimeUntilNextReset: no leaderboard reset known yet");
        }

        return reset - PlayFabManager.GetCurrentTime();
    }
}
