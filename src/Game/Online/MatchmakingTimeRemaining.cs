using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Online;

/// <summary>
/// The countdown of a match search. The shown time is a guess, not the real wait; when it runs out the countdown
/// goes, and 22 seconds later a red line says the connection has issues, until the box is hidden.
/// </summary>
public sealed class MatchmakingTimeRemaining : Component
{
    /// <summary>Seconds after the countdown ran out before the connection warning shows.</summary>
    public const float IssuesDelaySeconds = 22f;

    public Label? label;
    private int _left;

    public int SecondsLeft => _left;

    /// <summary>Starts the countdown at that many whole seconds.</summary>
    public void Setup(int seconds)
    {
        _left = Math.Max(0, seconds);
        CancelCalls();
        Show();
        CallRepeating(Count, 1f, 1f);
    }

    /// <summary>The countdown reached 0: it goes, and the connection warning follows later.</summary>
    public void TimerComplete()
    {
        CancelCalls();
        if (label != null) label.Text = string.Empty;
        CallLater(() =>
        {
            if (label != null) label.Text = "<color=red>" + GameHost.Localization.Translate("Connection issues").ToUpperInvariant() + "</color>";
        }, IssuesDelaySeconds);
    }

    private void Count()
    {
        _left--;
        if (_left > 0) Show();
        else TimerComplete();
    }

    private void Show()
    {
        if (label != null) label.Text = VxUtils.GetTimeFromSeconds(_left, false);
    }
}
