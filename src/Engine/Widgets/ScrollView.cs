using System.Numerics;

namespace Quillon.Engine.Widgets;

/// <summary>
/// Content larger than its viewport, moved by dragging or by the mouse wheel over it. Normalised positions
/// run 0..1; vertically 1 is the top of the content, horizontally 0 the left edge.
/// </summary>
public sealed class ScrollView : Selectable, IDragHandler, IScrollHandler
{
    /// <summary>How far one wheel notch moves the content when nothing else is set, in reference units.</summary>
    public const float DefaultScrollStep = 120f;

    // Less than this many pixels of movement is rounding, not a scroll.
    private const float StillPixels = 0.01f;

    private float _scrollStep = DefaultScrollStep;

    public RectTransform? Content { get; set; }

    /// <summary>How far one wheel notch moves the content, in reference units (scaled with the canvas).</summary>
    public float ScrollStep
    {
        get => _scrollStep;
        set => _scrollStep = value > 0f && float.IsFinite(value)
            ? value
            : throw new ArgumentOutOfRangeException(nameof(value), value, "ScrollView.ScrollStep: must be a positive number of reference units");
    }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; }

    public bool Vertical { get; set; } = true;

    public WidgetEvent<Vector2> OnValueChanged { get; } = new();

    public float VerticalNormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var content, out var view)) return 1f;
            float hidden = content.Height - view.Height;
            if (hidden <= 0) return 1f;
            return Math.Clamp(1f - (content.YMax - view.YMax) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryMeasure(out var content, out var view)) return;
            float hidden = MathF.Max(0, content.Height - view.Height);
            float wantedOffset = (1f - Math.Clamp(value, 0f, 1f)) * hidden;
            MoveContent(new Vector2(0, wantedOffset - (content.YMax - view.YMax)));
        }
    }

    public float HorizontalNormalizedPosition
    {
        get
        {
            if (!TryMeasure(out var content, out var view)) return 0f;
            float hidden = content.Width - view.Width;
            if (hidden <= 0) return 0f;
            return Math.Clamp((view.X - content.X) / hidden, 0f, 1f);
        }
        set
        {
            if (!TryMeasure(out var content, out var view)) return;
            float hidden = MathF.Max(0, content.Width - view.Width);
            float wantedOffset = Math.Clamp(value, 0f, 1f) * hidden;
            MoveContent(new Vector2(-(wantedOffset - (view.X - content.X)), 0));
        }
    }

    public Vector2 NormalizedPosition
    {
        get => new(HorizontalNormalizedPosition, VerticalNormalizedPosition);
        set
        {
            HorizontalNormalizedPosition = value.X;
            VerticalNormalizedPosition = value.Y;
        }
    }

    public void OnBeginDrag(PointerEvent pointer)
    {
    }

    public void OnDrag(PointerEvent pointer)
    {
        if (!IsOperable || !TryMeasure(out var content, out var view)) return;
        var delta = new Vector2(Horizontal ? pointer.Delta.X : 0, Vertical ? pointer.Delta.Y : 0);
        MoveContent(delta);
        // Keep the content over the viewport.
        if (Vertical) VerticalNormalizedPosition = VerticalNormalizedPosition;
        if (Horizontal) HorizontalNormalizedPosition = HorizontalNormalizedPosition;
        OnValueChanged.Invoke(NormalizedPosition);
    }

    public void OnEndDrag(PointerEvent pointer)
    {
    }

    public void OnScroll(PointerEvent pointer)
    {
        if (!IsOperable || !(Vertical || Horizontal) || !TryMeasure(out var content, out var view)) return;
        var scale = RectTransform.WorldScale;
        // How far the content has gone past its start, and how far the turn takes it, kept between none and
        // all that is hidden. Turning the wheel away from the player shows what lies above; a list that only
        // runs sideways takes the wheel sideways, away from the player toward its start.
        float offset = Vertical ? content.YMax - view.YMax : view.X - content.X;
        float hidden = Vertical ? content.Height - view.Height : content.Width - view.Width;
        float step = pointer.ScrollAmount * ScrollStep * (Vertical ? scale.Y : scale.X);
        float wanted = Math.Clamp(offset - step, 0f, MathF.Max(0f, hidden));
        // At either end a further turn only meets rounding: nothing moves and no one is told.
        if (MathF.Abs(wanted - offset) < StillPixels) return;
        MoveContent(Vertical ? new Vector2(0, wanted - offset) : new Vector2(offset - wanted, 0));
        OnValueChanged.Invoke(NormalizedPosition);
    }

    private bool TryMeasure(out Geometry.Rect content, out Geometry.Rect view)
    {
        content = default;
        view = default;
        if (Content == null) return false;
        content = Content.WorldRect;
        view = (Viewport ?? RectTransform).WorldRect;
        return true;
    }

    /// <summary>Moves the content by a screen-pixel offset.</summary>
    private void MoveContent(Vector2 pixels)
    {
        if (Content == null || pixels == Vector2.Zero) return;
        var p = Content.Position;
        Content.Position = new Vector3(p.X + pixels.X, p.Y + pixels.Y, p.Z);
    }
}
