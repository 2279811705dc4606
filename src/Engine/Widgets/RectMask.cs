using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>Clips everything below it to its rectangle, for drawing and for the pointer.</summary>
public sealed class RectMask : Component
{
}
