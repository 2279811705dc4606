using System.Numerics;
using System.Text;

namespace Quillon.Engine.Input;

/// <summary>
/// Keys, pointer and typed text. Whoever owns the device (the window, or the test driver) queues events;
/// the frame's input step applies them. A press or release is seen by per-frame code in the frame it
/// happened; fixed-step code sees it in the first fixed step that runs from that frame on, exactly once,
/// however many fixed steps a frame has (none, one or several).
/// </summary>
public sealed class InputState
{
    private readonly object _gate = new();
    private readonly List<InputEvent> _queue = new();
    private readonly HashSet<Key> _held = new();
    private readonly HashSet<Key> _pressedThisFrame = new();
    private readonly HashSet<Key> _releasedThisFrame = new();
    private readonly HashSet<Key> _pressedForFixed = new();
    private readonly HashSet<Key> _releasedForFixed = new();
    private readonly StringBuilder _typed = new();
    private bool _pointerPressedForFixed;
    private bool _pointerReleasedForFixed;

    internal bool InFixedStep { get; set; }

    public Vector2 PointerPosition { get; private set; }

    public Vector2 PointerDelta { get; private set; }

    public bool IsPointerHeld { get; private set; }

    /// <summary>The pointer went down this frame (or, in a fixed step, since the last fixed step).</summary>
    public bool WasPointerPressed => InFixedStep ? _pointerPressedForFixed : PointerPressedThisFrame;

    public bool WasPointerReleased => InFixedStep ? _pointerReleasedForFixed : PointerReleasedThisFrame;

    public bool PointerPressedThisFrame { get; private set; }

    public bool PointerReleasedThisFrame { get; private set; }

    /// <summary>Where the pointer was when it last went down.</summary>
    public Vector2 PointerPressPosition { get; private set; }

    /// <summary>Wheel notches turned this frame, positive away from the player (scrolling up).</summary>
    public float ScrollAmount { get; private set; }

    /// <summary>Characters typed this frame, in order.</summary>
    public string TypedText { get; private set; } = "";

    /// <summary>The pointer events of this frame, in order, for the widget router.</summary>
    internal List<InputEvent> FramePointerEvents { get; } = new();

    public bool IsKeyHeld(Key key) => _held.Contains(key);

    public bool WasKeyPressed(Key key) => InFixedStep ? _pressedForFixed.Contains(key) : _pressedThisFrame.Contains(key);

    public bool WasKeyReleased(Key key) => InFixedStep ? _releasedForFixed.Contains(key) : _releasedThisFrame.Contains(key);

    public bool IsKeyHeld(string name) => IsKeyHeld(KeyNames.Parse(name));

    public bool WasKeyPressed(string name) => WasKeyPressed(KeyNames.Parse(name));

    public bool WasKeyReleased(string name) => WasKeyReleased(KeyNames.Parse(name));

    public bool AnyKeyHeld => _held.Count > 0 || IsPointerHeld;

    // Queueing side: any thread.

    public void QueueKeyDown(Key key) => Queue(new InputEvent(InputEventKind.KeyDown, key, default, '\0'));

    public void QueueKeyUp(Key key) => Queue(new InputEvent(InputEventKind.KeyUp, key, default, '\0'));

    public void QueuePointerMove(Vector2 position) => Queue(new InputEvent(InputEventKind.PointerMove, Key.None, position, '\0'));

    public void QueuePointerDown(Vector2 position) => Queue(new InputEvent(InputEventKind.PointerDown, Key.None, position, '\0'));

    public void QueuePointerUp(Vector2 position) => Queue(new InputEvent(InputEventKind.PointerUp, Key.None, position, '\0'));

    /// <summary>The wheel turned by <paramref name="notches"/> (positive away from the player) with the pointer at a point.</summary>
    public void QueueScroll(Vector2 position, float notches) => Queue(new InputEvent(InputEventKind.Scroll, Key.None, position, '\0', notches));

    public void QueueCharacter(char character) => Queue(new InputEvent(InputEventKind.Character, Key.None, default, character));

    public void QueueText(string text)
    {
        foreach (var c in text ?? "") QueueCharacter(c);
    }

    private void Queue(InputEvent e)
    {
        lock (_gate) _queue.Add(e);
    }

    /// <summary>The frame's input step: last frame's edges end and the queued events apply.</summary>
    internal void BeginFrame()
    {
        _pressedThisFrame.Clear();
        _releasedThisFrame.Clear();
        PointerPressedThisFrame = false;
        PointerReleasedThisFrame = false;
        FramePointerEvents.Clear();
        ScrollAmount = 0f;
        _typed.Clear();
        var start = PointerPosition;
        InputEvent[] events;
        lock (_gate)
        {
            events = _queue.ToArray();
            _queue.Clear();
        }
        foreach (var e in events)
        {
            switch (e.Kind)
            {
                case InputEventKind.KeyDown:
                    if (_held.Add(e.Key))
                    {
                        _pressedThisFrame.Add(e.Key);
                        _pressedForFixed.Add(e.Key);
                    }
                    break;
                case InputEventKind.KeyUp:
                    if (_held.Remove(e.Key))
                    {
                        _releasedThisFrame.Add(e.Key);
                        _releasedForFixed.Add(e.Key);
                    }
                    break;
                case InputEventKind.PointerMove:
                    PointerPosition = e.Position;
                    FramePointerEvents.Add(e);
                    break;
                case InputEventKind.PointerDown:
                    PointerPosition = e.Position;
                    if (!IsPointerHeld)
                    {
                        IsPointerHeld = true;
                        PointerPressedThisFrame = true;
                        _pointerPressedForFixed = true;
                        PointerPressPosition = e.Position;
                        FramePointerEvents.Add(e);
                    }
                    break;
                case InputEventKind.PointerUp:
                    PointerPosition = e.Position;
                    if (IsPointerHeld)
                    {
                        IsPointerHeld = false;
                        PointerReleasedThisFrame = true;
                        _pointerReleasedForFixed = true;
                        FramePointerEvents.Add(e);
                    }
                    break;
                case InputEventKind.Scroll:
                    PointerPosition = e.Position;
                    if (e.Amount != 0f && float.IsFinite(e.Amount))
                    {
                        ScrollAmount += e.Amount;
                        FramePointerEvents.Add(e);
                    }
                    break;
                case InputEventKind.Character:
                    _typed.Append(e.Character);
                    break;
            }
        }
        PointerDelta = PointerPosition - start;
        TypedText = _typed.ToString();
    }

    /// <summary>After a fixed step: its edges have been seen and are not seen again.</summary>
    internal void EndFixedStep()
    {
        _pressedForFixed.Clear();
        _releasedForFixed.Clear();
        _pointerPressedForFixed = false;
        _pointerReleasedForFixed = false;
    }
}
