using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

/// <summary>Brings a scroll view back to its top each time it is shown.</summary>
public class ScrollRectHelper : Component
{
    public ScrollView? scrollRect;
    public bool scrollToTopOnEnable;

    protected override void OnEnable()
    {
        if (scrollToTopOnEnable && scrollRect is not null)
        {
            scrollRect.VerticalNormalizedPosition = 1f;
        }
    }
}
