/*
 * Pairs a vertical place with a horizontal one for text.
 */
namespace Quillon.Engine.Widgets;

public enum TextAlignment
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}
