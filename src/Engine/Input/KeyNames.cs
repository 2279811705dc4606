/*
 * Turns key names written as text into Key values, ignoring case and surrounding spaces. TryParse
 * does the matching and reports failure through its result; Parse wraps it and throws instead.
 */
namespace Quillon.Engine.Input;

/// <summary>The key names the game's code uses ("w", "space", "up", "escape", ...).</summary>
public static class KeyNames
{
    public static bool TryParse(string name, out Key key)
    {
        key = Key.None;
        if (string.IsNullOrEmpty(name)) return false;
        var n = name.Trim().ToLowerInvariant();
        if (n.Length == 1 && n[0] >= 'a' && n[0] <= 'z')
        {
            // Relies on A to Z being declared in one unbroken run in Key: "c" gives offset 2, and
            // Key.A + 2 is Key.C. The digits below work the same way.
            key = Key.A + (n[0] - 'a');
            return true;
        }
        if (n.Length == 1 && n[0] >= '0' && n[0] <= '9')
        {
            key = Key.Digit0 + (n[0] - '0');
            return true;
        }
        key = n switch
        {
            "up" or "up arrow" => Key.Up,
            "down" or "down arrow" => Key.Down,
            "left" or "left arrow" => Key.Left,
            "right" or "right arrow" => Key.Right,
            "space" => Key.Space,
            "escape" or "back" => Key.Escape,
            "enter" or "return" => Key.Enter,
            "backspace" => Key.Backspace,
            "tab" => Key.Tab,
            "delete" => Key.Delete,
            "home" => Key.Home,
            "end" => Key.End,
            "left shift" => Key.LeftShift,
            "right shift" => Key.RightShift,
            "left ctrl" => Key.LeftControl,
            "right ctrl" => Key.RightControl,
            _ => Key.None,
        };
        // Key.None doubles as the no-match result, so no name can stand for it; a name of spaces
        // alone also ends here.
        return key != Key.None;
    }

    public static Key Parse(string name) =>
        TryParse(name, out var key) ? key : throw new ArgumentException("KeyNames.Parse: unknown key name \"" + name + "\"", nameof(name));
}
