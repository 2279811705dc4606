using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The season label ("SEASON 4") and the countdown to the season's end on the backend's clock, refreshed every
/// second while shown. The season ends for the player five minutes before the backend resets its statistic, so
/// no match is started that the reset would cut.
/// </summary>
public class TimeUntilLeaderboardReset : Component
{
    public const string SeasonTerm = "Season 123";
    public const string EndsInTerm = "Ends in";

    /// <summary>How long before the backend's reset the countdown reaches zero.</summary>
    public const int SecondsEndedBeforeReset = 300;

    /// <summary>Shown once the countdown has run out; optional.</summary>
    public SceneObject? objectToShowWhenLeaderboardIsOver;
    public float updateTime = 1f;
    public float updateTimer;
    public Label? seasonLabel;
    public Label? timeUntilNextReset;

    /// <summary>"SEASON 123" with the current season's number plus the given seasons.</summary>
    public static string GetCurrentSeasonNum(int plusSeasons)
    {
        int season = PlayFabLeaderboard.CurrentSeason + plusSeasons;
        return GameHost.Localization.Translate(SeasonTerm).Replace("123", season.ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal).ToUpperInvariant();
    }

    /// <summary>The next reset on the backend's clock; the zero date until an answer has told it.</summary>
    public static DateTime GetNextReset() => PlayFabLeaderboard.leaderboardNextReset ?? DateTime.MinValue;

    public static DateTime GetCurrentTime() => PlayFabManager.GetCurrentTime();

    /// <summary>The time from the backend's clock to the next reset; below zero while no reset is known.</summary>
    public static TimeSpan GetTimeUntilNextReset() => GetNextReset() - GetCurrentTime();

    protected override void OnEnable()
    {
        updateTimer = 0f;
        UpdateDisplay();
    }

    protected override void OnFixedUpdate()
    {
        updateTimer += Time.DeltaTime;
        if (updateTimer >= updateTime)
        {
            updateTimer = 0f;
            UpdateDisplay();
        }
    }

    protected override void OnApplicationPause(bool paused)
    {
        // Back from the background the clock is not to be trusted until the next refresh.
        if (!paused && timeUntilNextReset is not null)
        {
            timeUntilNextReset.Text = string.Empty;
        }
    }

    public void UpdateDisplay()
    {
        if (seasonLabel is not null)
        {
            // Before the first answer there is no season to name.
            seasonLabel.Text = PlayFabLeaderboard.leaderBoardVersion > 0 ? GetCurrentSeasonNum(0) : string.Empty;
        }

        if (PlayFabLeaderboard.leaderboardNextReset is not { } reset)
        {
            if (timeUntilNextReset is not null) timeUntilNextReset.Text = string.Empty;
            return;
        }

        var remaining = reset.AddSeconds(-SecondsEndedBeforeReset) - GetCurrentTime();
        int seconds = (int)Math.Round((float)remaining.TotalSeconds, MidpointRounding.ToEven);
        objectToShowWhenLeaderboardIsOver?.SetActive(remaining.TotalSeconds < 0);
        if (timeUntilNextReset is not null)
        {
            string left = VxUtils.GetTimeFromSeconds(seconds, true);
            timeUntilNextReset.Text = left.Length == 0 ? string.Empty : GameHost.Localization.Translate(EndsInTerm) + ":" + left;
        }
    }
}
