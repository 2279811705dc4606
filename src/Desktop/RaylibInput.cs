/*
 * Polls raylib for keys, typed text, pointer, wheel and left button, and queues what changed on
 * the engine's InputState. Poll keeps only the last pointer position between calls; the key table
 * is built once and shared.
 */
using System.Numerics;
using Quillon.Engine.Input;
using Raylib_cs;

namespace Quillon.Desktop;

/// <summary>Hands the window's keyboard and mouse to the engine; the mouse acts as a single touch, its wheel scrolls.</summary>
public sealed class RaylibInput
{
    /// <summary>
    /// Only keys in this table reach the engine as key events; a new key needs a pair in BuildKeys.
    /// </summary>
    private static readonly (KeyboardKey Raylib, Key Engine)[] Keys = BuildKeys();

    /// <summary>
    /// NaN equals nothing, itself included, so the first Poll queues a move wherever the mouse is.
    /// </summary>
    private Vector2 _lastPointer = new(float.NaN, float.NaN);

    public void Poll(InputState input, int screenHeight)
    {
        foreach (var (raylibKey, key) in Keys)
        {
            if (Raylib.IsKeyPressed(raylibKey))
            {
                input.QueueKeyDown(key);
            }

            if (Raylib.IsKeyReleased(raylibKey))
            {
                input.QueueKeyUp(key);
            }
        }

        // GetCharPressed takes one character off raylib's queue and gives 0 when it is empty, so
        // this drains all text typed since the last poll.
        for (var character = Raylib.GetCharPressed(); character != 0; character = Raylib.GetCharPressed())
        {
            // Control codes are dropped, and so are code points too big for one char: 0x1F600
            // would be cut to 0xF600 by the cast.
            if (character is >= 32 and <= 0xFFFF)
            {
                input.QueueCharacter((char)character);
            }
        }

        // The window counts y down from the top; the engine's screen counts it up from the bottom.
        var mouse = Raylib.GetMousePosition();
        // With a screen height of 720, a mouse 20 below the top becomes y = 700.
        var pointer = new Vector2(mouse.X, screenHeight - mouse.Y);
        if (pointer != _lastPointer)
        {
            // Queued ahead of any scroll, press or release, so those follow the move to the same
            // position.
            input.QueuePointerMove(pointer);
            _lastPointer = pointer;
        }

        float wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.QueueScroll(pointer, wheel);
        }

        if (Raylib.IsMouseButtonPressed(MouseButton.Left))
        {
            input.QueuePointerDown(pointer);
        }

        if (Raylib.IsMouseButtonReleased(MouseButton.Left))
        {
            input.QueuePointerUp(pointer);
        }
    }

    private static (KeyboardKey, Key)[] BuildKeys()
    {
        var keys = new List<(KeyboardKey, Key)>();
        for (var i = 0; i < 26; i++)
        {
            // Counts on both enums keeping their letters in a row: i = 2 pairs C with C. The
            // digits below need the same.
            keys.Add((KeyboardKey.A + i, Key.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            keys.Add((KeyboardKey.Zero + i, Key.Digit0 + i));
        }

        keys.AddRange(new[]
        {
            (KeyboardKey.Up, Key.Up), (KeyboardKey.Down, Key.Down), (KeyboardKey.Left, Key.Left), (KeyboardKey.Right, Key.Right),
            (KeyboardKey.Space, Key.Space), (KeyboardKey.Escape, Key.Escape), (KeyboardKey.Enter, Key.Enter),
            (KeyboardKey.Backspace, Key.Backspace), (KeyboardKey.Tab, Key.Tab), (KeyboardKey.Delete, Key.Delete),
            (KeyboardKey.Home, Key.Home), (KeyboardKey.End, Key.End),
            (KeyboardKey.LeftShift, Key.LeftShift), (KeyboardKey.RightShift, Key.RightShift),
            (KeyboardKey.LeftControl, Key.LeftControl), (KeyboardKey.RightControl, Key.RightControl),
        });
        return keys.ToArray();
    }
}
