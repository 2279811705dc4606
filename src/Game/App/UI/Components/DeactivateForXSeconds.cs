using Quillon.Engine.Objects;

namespace Quillon.Game.App.UI.Components;

/// <summary>Hides another object for a number of seconds, then shows it again.</summary>
public class DeactivateForXSeconds : Component
{
    public SceneObject? objectToDeactivate;
    public float secondsInactivate;

    /// <summary>When the object was hidden, in seconds of game time; below 0 while nothing waits.</summary>
    public double timeDeactivated = -1;

    public void Deactivate(float seconds)
    {
        objectToDeactivate?.SetActive(false);
        secondsInactivate = seconds;
        timeDeactivated = Time.Elapsed;
    }

    protected override void OnUpdate()
    {
        if (timeDeactivated < 0 || Time.Elapsed <= timeDeactivated + secondsInactivate)
        {
            return;
        }

        objectToDeactivate?.SetActive(true);
        timeDeactivated = -1;
    }
}
