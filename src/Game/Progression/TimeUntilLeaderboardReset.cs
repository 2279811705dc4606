namespace Quillon.Game.Progression;

public static class TimeUntilLeaderboardReset
{
    /// <summary>Time to the next leaderboard reset; unknown until the leaderboard reader has one.</summary>
    public static TimeSpan GetTimeUntilNextReset()
        => throw new InvalidOperationException("TimeUntilLeaderboardReset.GetTimeUntilNextReset: no leaderboard reset known yet");
}
