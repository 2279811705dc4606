using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Timer = Quillon.Game.App.UI.Components.Timer;

namespace Quillon.Game.Online;

/// <summary>
/// The countdown of a match search, on the menus' countdown widget. The shown time is a guess, not the real wait;
/// when it runs out the countdown goes, and 22 seconds later a red line says the connection has issues, until the
/// box is hidden.
/// </summary>
public sealed class MatchmakingTimeRemaining : Component
{
    /// <summary>Seconds after the countdown ran out before the connection warning shows.</summary>
    public const float IssuesDelaySeconds = 22f;

    public Label? label;
    public Timer? timer;

    /// <summary>Starts the countdown at that many whole seconds.</summary>
    public void Setup(int seconds)
    {
        CancelCalls();
        if (label != null) label.Text = string.Empty;
        if (timer == null) return;
        timer.notifyObject = SceneObject;
        timer.SceneObject.SetActive(true);
        timer.SetSecondsToWait(Math.Max(0, seconds), 0);
    }

    /// <summary>The countdown reached 0 (its widget says so): it goes, and the connection warning follows later.</summary>
    public void TimerComplete()
    {
        timer?.SceneObject.SetActive(false);
        if (label != null) label.Text = string.Empty;
        CallLater(() =>
        {
            if (label != null) label.Text = "<color=red>" + GameHost.Localization.Translate("Connection issues").ToUpperInvariant() + "</color>";
        }, IssuesDelaySeconds);
    }
}
