using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>Sizes a layout group uses for its object instead of the object's own rectangle.</summary>
public sealed class LayoutElement : Component
{
    /// <summary>Negative values mean "use the rectangle's size".</summary>
    public float PreferredWidth { get; set; } = -1f;

    public float PreferredHeight { get; set; } = -1f;

    public bool IgnoreLayout { get; set; }
}
