/*
 * Selects the axis LayoutGroup places children along; grids need Vertical.
 */
namespace Quillon.Engine.Widgets;

public enum LayoutDirection
{
    Vertical,
    Horizontal,
}
