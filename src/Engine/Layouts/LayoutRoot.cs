using Quillon.Engine.Objects;

namespace Quillon.Engine.Layouts;

/// <summary>Marks the root object a layout built, so a failed look-up can name the layout file.</summary>
public sealed class LayoutRoot : Component
{
    public string LayoutName { get; set; } = "";
}
