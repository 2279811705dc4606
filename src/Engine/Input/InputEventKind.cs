/*
 * Tells the input step which rule to apply to a queued event.
 */
namespace Quillon.Engine.Input;

internal enum InputEventKind
{
    KeyDown,
    KeyUp,
    PointerMove,
    PointerDown,
    PointerUp,
    Scroll,
    Character,
}
