using System.Collections;
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Routines;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Startup;
using Quillon.Game.App.Util;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>
/// A countdown written into a text once a second while shown. It counts on the device's UTC clock, not the
/// service's, so a card reads the same to every player of one time zone whatever the service answers.
/// </summary>
public class GUITimer : Component
{
    public DateTime countdownTimeTarget = DateTime.MinValue;
    public string countdownMergeText = "{0}";

    private readonly WaitSeconds waitOneSec = new(1f);

    public Label? CountdownTextTarget { get; set; }

    public TimeSpan Countdown { get; private set; }

    public void StartCountdown(string mergeText, DateTime targetDateTime, Label? targetTextComponent)
    {
        countdownMergeText = mergeText;
        countdownTimeTarget = targetDateTime;
        CountdownTextTarget = targetTextComponent;
        ProcessCountdown();
    }

    public void StopCountdown() => CountdownTextTarget = null;

    public void ProcessCountdown()
    {
        var now = GameHost.Clock.GetUtcNow().UtcDateTime;
        var left = DateTime.SpecifyKind(countdownTimeTarget, DateTimeKind.Utc) - now;
        Countdown = left > TimeSpan.Zero ? left : TimeSpan.Zero;
        if (CountdownTextTarget is { } target)
        {
            int seconds = (int)MathF.Round((float)Countdown.TotalSeconds, MidpointRounding.ToEven);
            target.Text = string.Format(CultureInfo.InvariantCulture, countdownMergeText, VxUtils.GetTimeFromSeconds(seconds, true));
        }
    }

    protected override void OnEnable() => StartRoutine(Tick());

    private IEnumerator Tick()
    {
        while (true)
        {
            ProcessCountdown();
            yield return waitOneSec;
        }
    }
}
