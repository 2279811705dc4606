using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.Tournaments.UI.Widgets;

/// <summary>Switches a panel's look before, during and after one stage of a tournament; the panel calls the one that matches.</summary>
public abstract class GUIProgressHandlerComponent : Component
{
    public abstract void OnPreProgress();

    public abstract void OnInProgress();

    public abstract void OnPostProgress();
}

/// <summary>
/// A step of a timeline: its objects for the state are shown, the others hidden, and once the stage is over its
/// captions shrink and its groups fade. An object listed for several states stays shown in each of them.
/// </summary>
public class GUITimelineProgressHandler : GUIProgressHandlerComponent
{
    public readonly HashSet<SceneObject> activated = [];
    public Label title = null!;
    public Label status = null!;
    public int normalFontSize;
    public int postProgressFontSize;
    public WidgetGroup?[] timelineCanvasGroups = [];
    public float postProgressAlpha;
    public SceneObject?[] activateOnPreProgress = [];
    public SceneObject?[] activateOnInProgress = [];
    public SceneObject?[] activateOnPostProgress = [];

    public override void OnPreProgress() => Apply(activateOnPreProgress, normalFontSize, 1f);

    public override void OnInProgress() => Apply(activateOnInProgress, normalFontSize, 1f);

    public override void OnPostProgress() => Apply(activateOnPostProgress, postProgressFontSize, postProgressAlpha);

    private void Apply(SceneObject?[] shown, int fontSize, float alpha)
    {
        title.FontSize = fontSize;
        status.FontSize = fontSize;
        foreach (var group in timelineCanvasGroups)
        {
            if (group is not null)
            {
                group.Alpha = alpha;
            }
        }

        activated.Clear();
        foreach (var target in shown)
        {
            if (target is not null)
            {
                target.SetActive(true);
                activated.Add(target);
            }
        }

        foreach (var target in activateOnPreProgress.Concat(activateOnInProgress).Concat(activateOnPostProgress))
        {
            if (target is not null && !activated.Contains(target))
            {
                target.SetActive(false);
            }
        }
    }
}
