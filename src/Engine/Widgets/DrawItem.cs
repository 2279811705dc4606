using Quillon.Engine.Geometry;

namespace Quillon.Engine.Widgets;

/// <summary>
/// One graphic to draw: its rectangle on the screen and the clip it is drawn within (pixels, y up), and the
/// opacity its groups give it on top of its own colour.
/// </summary>
public readonly record struct DrawItem(Graphic Graphic, Rect Rect, Rect Clip, float Alpha = 1f);
