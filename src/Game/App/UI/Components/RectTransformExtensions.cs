using Quillon.Engine.Widgets;

namespace Quillon.Game.App.UI.Components;

public static class RectTransformExtensions
{
    /// <summary>Sets the width relative to the anchors, keeping the height.</summary>
    public static void SetWidth(RectTransform rect, float width)
    {
        ArgumentNullException.ThrowIfNull(rect);
        rect.SetWidth(width);
    }
}
