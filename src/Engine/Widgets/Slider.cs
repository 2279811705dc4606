/*
 * Turns a press or drag along the widget's width into a number between two bounds. The pointer
 * handlers go through FollowPointer, which assigns NormalizedValue; that, Value and the bound
 * setters all end in Set, which clamps, rounds, moves the fill and tells listeners. Changing a
 * bound can therefore change the value and notify too.
 */
namespace Quillon.Engine.Widgets;

/// <summary>A value between a minimum and a maximum, set by pressing or dragging along the widget.</summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private float _min;
    private float _max = 1f;
    private float _value;

    public WidgetEvent<float> OnValueChanged { get; } = new();

    public bool WholeNumbers { get; set; }

    /// <summary>The fill drawn up to the value; its right anchor follows the value.</summary>
    public RectTransform? FillRect { get; set; }

    public float MinValue
    {
        get => _min;
        set { _min = value; Set(_value, true); }
    }

    public float MaxValue
    {
        get => _max;
        set { _max = value; Set(_value, true); }
    }

    public float Value
    {
        get => _value;
        set => Set(value, true);
    }

    public float NormalizedValue
    {
        // Equal bounds give 0 instead of dividing by zero. With bounds 10 and 30, a value of 15
        // reads as 0.25.
        get => _max == _min ? 0f : (_value - _min) / (_max - _min);
        set => Value = _min + (_max - _min) * Math.Clamp(value, 0f, 1f);
    }

    public void SetValueWithoutNotify(float value) => Set(value, false);

    public override void OnPointerDown(PointerEvent pointer)
    {
        base.OnPointerDown(pointer);
        FollowPointer(pointer);
    }

    public void OnBeginDrag(PointerEvent pointer) => FollowPointer(pointer);

    public void OnDrag(PointerEvent pointer) => FollowPointer(pointer);

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    private void FollowPointer(PointerEvent pointer)
    {
        if (!IsOperable) return;
        var rect = RectTransform.WorldRect;
        if (rect.Width <= 0) return;
        NormalizedValue = (pointer.Position.X - rect.X) / rect.Width;
    }

    private void Set(float value, bool notify)
    {
        // Math.Clamp throws if its lower limit exceeds its upper, which can happen while the
        // bounds are set one after the other, so they are ordered first.
        float lo = MathF.Min(_min, _max), hi = MathF.Max(_min, _max);
        value = Math.Clamp(value, lo, hi);
        if (WholeNumbers) value = MathF.Round(value);
        if (value == _value) return;
        // Stored before listeners run, so they read the new value.
        _value = value;
        if (FillRect != null) FillRect.AnchorMax = new System.Numerics.Vector2(NormalizedValue, FillRect.AnchorMax.Y);
        if (notify) OnValueChanged.Invoke(value);
    }
}
