using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;
using Quillon.Game.Backend;

namespace Quillon.Game.Progression;

/// <summary>
/// The season label ("Season 4") and the time left until the season statistic's next reset on the backend's
/// clock, refreshed every second while shown.
/// </summary>
public class TimeUntilLeaderboardReset : Component
{
    public const float RefreshSeconds = 1f;

    public Label? seasonText;
    public Label? timeText;

    /// <summary>Added to the season number shown; authored per label.</summary>
    public int seasonOffset;

    /// <summary>The time from the backend's clock to the next reset, once an answer told it.</summary>
    public static TimeSpan GetTimeUntilNextReset()
    {
        if (PlayFabLeaderboard.leaderboardNextReset is not { } reset)
        {
            throw new InvalidOperationException("TimeUntilLeaderboardReset.GetTimeUntilNextReset: no leaderboard reset known yet");
        }

        return reset - PlayFabManager.GetCurrentTime();
    }

    /// <summary>"Season 123" with the current season's number.</summary>
    public string SeasonLabel() =>
        Engine.Localization.Translate("Season 123").Replace("123", (PlayFabLeaderboard.CurrentSeason + seasonOffset).ToString(CultureInfo.InvariantCulture), StringComparison.Ordinal);

    public void Refresh()
    {
        if (seasonText is not null)
        {
            seasonText.Text = PlayFabLeaderboard.leaderBoardVersion > 0 ? SeasonLabel().ToUpperInvariant() : string.Empty;
        }

        if (timeText is not null)
        {
            timeText.Text = PlayFabLeaderboard.leaderboardNextReset is null
                ? string.Empty
                : Engine.Localization.Translate("Ends in 123").Replace("123", VxUtils.GetTimeFromSeconds((int)Math.Max(0, GetTimeUntilNextReset().TotalSeconds), true), StringComparison.Ordinal);
        }
    }

    protected override void OnEnable()
    {
        Refresh();
        CallRepeating(Refresh, RefreshSeconds, RefreshSeconds);
    }

    protected override void OnDisable() => CancelCalls();
}
