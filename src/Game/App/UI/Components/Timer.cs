/*
 * Counts whole seconds down on a label and then notifies an object. SetSecondsToWait sets the
 * count, and OnEnable starts a repeating call to CountSeconds, which redraws the label or, at the
 * end, sends the message and deactivates the object. Disabling cancels the calls but keeps
 * secondsWaited, so a count that is enabled again goes on from where it stopped.
 */
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Game.App.Util;

namespace Quillon.Game.App.UI.Components;

/// <summary>A countdown label that tells an object "TimerComplete" when its seconds are up, then hides itself.</summary>
public class Timer : Component
{
    public SceneObject? notifyObject;
    public Label? timeText;
    public int waitSeconds;
    public int intValPassed;
    public int secondsWaited;
    public bool useLetters;

    public virtual void SetSecondsToWait(int seconds, int intVal)
    {
        // Looked up here too, as this may be called before OnStart.
        timeText ??= GetComponent<Label>();
        waitSeconds = seconds;
        intValPassed = intVal;
        secondsWaited = 0;
        Show(VxUtils.GetTimeFromSeconds(seconds, useLetters));
    }

    public virtual void CountSeconds()
    {
        // 0 means no countdown is set, so nothing is shown or sent.
        if (waitSeconds == 0)
        {
            return;
        }

        secondsWaited++;
        // With a wait of 3 the calls leave 2, 1 and 0, and the third ends the countdown.
        int left = waitSeconds - secondsWaited;
        if (left > 0)
        {
            Show(VxUtils.GetTimeFromSeconds(left, useLetters));
            return;
        }

        if (notifyObject is not null)
        {
            // A receiver that throws is only logged, so the timer still hides itself.
            try
            {
                notifyObject.SendMessage("TimerComplete", intValPassed);
            }
            catch (Exception error)
            {
                Log.Error("Could not send TimerComplete notification. Error: " + error.Message);
            }
        }

        SceneObject.SetActive(false);
    }

    protected override void OnStart() => timeText ??= GetComponent<Label>();

    protected override void OnEnable() => CallRepeating(CountSeconds, 1f, 1f);

    protected override void OnDisable() => CancelCalls();

    private void Show(string time)
    {
        if (timeText is not null)
        {
            timeText.Text = time;
        }
    }
}
