using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// A widget the player operates; when not interactable it ignores the pointer and keys. It knows its
/// <see cref="State"/> (hovered, pressed, disabled) and tints its graphic and caption for it; a pressed
/// panel's shadow draws in close, so the button reads as pushed down, and a disabled one loses its sheen.
/// </summary>
public abstract class Selectable : Component, IPointerArea, IPointerEnterHandler, IPointerExitHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>How much of its shadow offset a pressed panel keeps.</summary>
    public const float PressedShadowShare = 0.35f;

    private bool _interactable = true;
    private bool _hovered;
    private bool _pressed;
    private Vector2? _restingShadow;
    private float? _restingSheen;

    public bool Interactable
    {
        get => _interactable;
        set
        {
            _interactable = value;
            Refresh();
        }
    }

    public RectTransform RectTransform => SceneObject.RectTransform
        ?? throw new InvalidOperationException(GetType().Name + " on \"" + Name + "\" needs a widget object (created with SceneObject.CreateWidget)");

    /// <summary>Interactable, enabled and on an active object.</summary>
    public bool IsOperable => Interactable && IsActiveAndEnabled;

    public SelectionState State =>
        !_interactable ? SelectionState.Disabled
        : _pressed && _hovered ? SelectionState.Pressed
        : _hovered ? SelectionState.Highlighted
        : SelectionState.Normal;

    private Graphic? _targetGraphic;
    private StateColors? _colors;
    private Label? _caption;
    private StateColors? _captionColors;

    /// <summary>The graphic tinted by <see cref="Colors"/>.</summary>
    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set { _targetGraphic = value; _restingShadow = null; _restingSheen = null; Refresh(); }
    }

    public StateColors? Colors
    {
        get => _colors;
        set { _colors = value; Refresh(); }
    }

    /// <summary>The label tinted by <see cref="CaptionColors"/>.</summary>
    public Label? Caption
    {
        get => _caption;
        set { _caption = value; Refresh(); }
    }

    public StateColors? CaptionColors
    {
        get => _captionColors;
        set { _captionColors = value; Refresh(); }
    }

    private void Refresh()
    {
        if (SceneObject != null) ApplyState();
    }

    public virtual void OnPointerEnter(PointerEvent pointer)
    {
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerExit(PointerEvent pointer)
    {
        _hovered = false;
        ApplyState();
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        _pressed = true;
        _hovered = true;
        ApplyState();
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        _pressed = false;
        ApplyState();
    }

    /// <summary>Shows the current state on the tinted graphics.</summary>
    public void ApplyState()
    {
        var state = State;
        if (TargetGraphic != null && Colors is { } colors) TargetGraphic.Color = colors.For(state);
        if (Caption != null && CaptionColors is { } captionColors) Caption.Color = captionColors.For(state);
        if (TargetGraphic is Image image)
        {
            if (image.HasShadow)
            {
                _restingShadow ??= image.ShadowOffset;
                image.ShadowOffset = state == SelectionState.Pressed ? _restingShadow.Value * PressedShadowShare : _restingShadow.Value;
            }

            // A switched-off button loses its lit band too, so it reads as flat and out of play.
            _restingSheen ??= image.Sheen;
            image.Sheen = state == SelectionState.Disabled ? 0f : _restingSheen.Value;
        }
    }

    protected override void OnEnable() => ApplyState();

    protected override void OnDisable()
    {
        _hovered = false;
        _pressed = false;
        ApplyState();
    }
}
