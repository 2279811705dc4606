using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine.Typesetting;

namespace Quillon.Engine.Widgets;

/// <summary>
/// The engine's side of the widgets: canvases in drawing order, pointer and wheel events routed to the widget
/// under the pointer, layout after the frame's after-frame step, keyboard focus and localised texts.
/// </summary>
public sealed class WidgetSystem
{
    /// <summary>How far the pointer moves while held before it counts as a drag.</summary>
    public const float DragThreshold = 10f;

    private readonly GameEngine _engine;
    private readonly List<Canvas> _canvases = new();
    private readonly List<LayoutGroup> _layouts = new();
    private readonly List<LayoutGroup> _rebuildOrder = new();
    private readonly List<int> _rebuildDepths = new();
    private readonly PointerEvent _pointer = new();
    private List<SceneObject> _hovered = new();
    private SceneObject? _pressTarget;
    private IDragHandler? _dragTarget;
    private bool _dragging;
    private Canvas[] _orderedCanvases = Array.Empty<Canvas>();
    private bool _canvasOrderDirty = true;

    internal WidgetSystem(GameEngine engine)
    {
        _engine = engine;
    }

    /// <summary>Measures text for layout; the drawing layer replaces it with its font's metrics.</summary>
    public IFontMetrics FontMetrics { get; set; } = FixedFontMetrics.Instance;

    public InputField? Focused { get; private set; }

    /// <summary>The enabled canvases in drawing order: lowest sort order first, then in the order they were enabled.</summary>
    public IReadOnlyList<Canvas> Canvases
    {
        get
        {
            if (_canvasOrderDirty)
            {
                _orderedCanvases = _canvases.OrderBy(c => c.SortOrder).ToArray();
                _canvasOrderDirty = false;
            }
            return _orderedCanvases;
        }
    }

    internal void CanvasOrderChanged() => _canvasOrderDirty = true;

    internal void AddCanvas(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        _canvases.Add(canvas);
        _canvasOrderDirty = true;
    }

    internal void RemoveCanvas(Canvas canvas)
    {
        if (_canvases.Remove(canvas)) _canvasOrderDirty = true;
    }

    internal void AddLayout(LayoutGroup group)
    {
        if (!_layouts.Contains(group)) _layouts.Add(group);
    }

    internal void RemoveLayout(LayoutGroup group) => _layouts.Remove(group);

    internal void SetFocus(InputField field)
    {
        if (Focused == field) return;
        var previous = Focused;
        Focused = field;
        previous?.EndEdit();
    }

    internal void ClearFocus(InputField field)
    {
        if (Focused == field) Focused = null;
    }

    /// <summary>
    /// Lays out every enabled layout group now. Inner groups go first, so a group that fits its content knows its
    /// children's sizes; then, outer first, each group its parent has since resized lays its children out again,
    /// so a row stretched across a panel places its buttons in its final width in the same pass.
    /// </summary>
    public void RebuildLayouts()
    {
        if (_layouts.Count == 0) return;
        // This runs twice every frame, so the order is kept in a list of its own rather than built anew: deepest
        // first, groups of one depth in the order they came (a stable insertion), as a snapshot that a rebuild
        // switching groups on or off cannot disturb.
        var groups = _rebuildOrder;
        var depths = _rebuildDepths;
        groups.Clear();
        depths.Clear();
        foreach (var group in _layouts)
        {
            if (!group.IsActiveAndEnabled) continue;
            int depth = group.Depth, at = groups.Count;
            while (at > 0 && depths[at - 1] < depth) at--;
            groups.Insert(at, group);
            depths.Insert(at, depth);
        }

        for (int i = 0; i < groups.Count; i++) groups[i].Rebuild();
        for (int i = groups.Count - 1; i >= 0; i--)
        {
            if (groups[i].ResizedSinceRebuild) groups[i].Rebuild();
        }

        groups.Clear();
    }

    internal void AfterLateUpdate() => RebuildLayouts();

    internal void RelocalizeAll()
    {
        foreach (var text in _engine.FindObjectsOfType<LocalizedText>())
        {
            if (text.IsActiveAndEnabled) text.Refresh();
        }
    }

    // Drawing order and what is shown.

    /// <summary>Every graphic to draw this frame, back to front.</summary>
    public List<DrawItem> CollectDrawList(List<DrawItem>? into = null)
    {
        var list = into ?? new List<DrawItem>();
        list.Clear();
        var screen = new Rect(0, 0, _engine.ScreenWidth, _engine.ScreenHeight);
        var canvases = Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (!canvases[i].IsActiveAndEnabled) continue;
            Collect(canvases[i].SceneObject, screen, list);
        }
        return list;
    }

    private static void Collect(SceneObject obj, Rect clip, List<DrawItem> list) => Collect(obj, clip, 1f, Vector2.Zero, list);

    // Groups fade and shift what lies below them for drawing only; alpha and offset accumulate down the tree.
    private static void Collect(SceneObject obj, Rect clip, float alpha, Vector2 shift, List<DrawItem> list)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return;
        var rt = obj.RectTransform;
        if (rt == null) return;
        var components = obj.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is WidgetGroup group && group.Enabled && !group.IsDestroyed)
            {
                alpha *= group.Alpha;
                var scale = rt.WorldScale;
                shift += new Vector2(group.Offset.X * scale.X, group.Offset.Y * scale.Y);
            }
        }
        var rect = rt.WorldRect;
        if (shift != Vector2.Zero) rect = new Rect(rect.X + shift.X, rect.Y + shift.Y, rect.Width, rect.Height);
        bool masked = false;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            if (c is Graphic g && g.Enabled && !g.IsDestroyed) list.Add(new DrawItem(g, rect, clip, alpha));
            else if (c is RectMask m && m.Enabled) masked = true;
        }
        if (masked) clip = clip.Intersect(rect);
        var children = rt.Children;
        for (int i = 0; i < children.Count; i++) Collect(children[i].Owner, clip, alpha, shift, list);
    }

    /// <summary>
    /// Whether a draw item can be seen: inside its clip with some size, and not fully transparent (an image with a
    /// clear fill still shows its outline or its shadow).
    /// </summary>
    public static bool IsShown(DrawItem item)
    {
        var visible = item.Rect.Intersect(item.Clip);
        if (visible.Width <= 0 || visible.Height <= 0 || item.Alpha <= 0) return false;
        return item.Graphic.Color.A > 0 || item.Graphic is Image { HasShadow: true } or Image { OutlineWidth: > 0f, OutlineColor.A: > 0f };
    }

    public List<Label> LabelsShown() => CollectDrawList().Where(IsShown).Select(d => d.Graphic).OfType<Label>().ToList();

    public List<Image> ImagesShown() => CollectDrawList().Where(IsShown).Select(d => d.Graphic).OfType<Image>().ToList();

    // Pointer.

    /// <summary>The top widget at a screen point (pixels, y up): a graphic that takes the pointer, or a pointer area.</summary>
    public SceneObject? HitTest(Vector2 point)
    {
        var canvases = Canvases;
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var canvas = canvases[i];
            if (!canvas.IsActiveAndEnabled) continue;
            var hit = HitTest(canvas.SceneObject, point);
            if (hit != null) return hit;
        }
        return null;
    }

    private static SceneObject? HitTest(SceneObject obj, Vector2 point)
    {
        if (!obj.ActiveSelf || obj.IsDestroyed) return null;
        var rt = obj.RectTransform;
        if (rt == null) return null;
        var rect = rt.WorldRect;
        bool inside = rect.Contains(point);
        bool masked = false, target = false;
        foreach (var c in obj.Components)
        {
            if (!c.Enabled || c.IsDestroyed) continue;
            if (c is RectMask) masked = true;
            else if (c is Graphic g && g.RaycastTarget) target = true;
            else if (c is IPointerArea) target = true;
        }
        if (masked && !inside) return null;
        var children = rt.Children;
        for (int i = children.Count - 1; i >= 0; i--)
        {
            var hit = HitTest(children[i].Owner, point);
            if (hit != null) return hit;
        }
        return target && inside ? obj : null;
    }

    internal void RoutePointerEvents()
    {
        var events = _engine.Input.FramePointerEvents;
        if (events.Count == 0) return;
        // What changed since the last frame's layout (a scene put in place this frame, a panel shown between
        // frames, a new screen size) is laid out first, so the pointer finds widgets where they will be drawn.
        RebuildLayouts();
        foreach (var e in events)
        {
            var hit = HitTest(e.Position);
            _pointer.Delta = e.Position - _pointer.Position;
            _pointer.Position = e.Position;
            _pointer.Hit = hit;
            _pointer.ScrollAmount = e.Kind == Input.InputEventKind.Scroll ? e.Amount : 0f;
            UpdateHover(hit);
            switch (e.Kind)
            {
                case Input.InputEventKind.PointerDown:
                    PointerDown(hit);
                    break;
                case Input.InputEventKind.PointerMove:
                    PointerMoved();
                    break;
                case Input.InputEventKind.PointerUp:
                    PointerUp(hit);
                    break;
                case Input.InputEventKind.Scroll:
                    if (hit != null && NearestHandler<IScrollHandler>(hit) is { } scroller) Call(() => scroller.OnScroll(_pointer));
                    break;
            }
        }
    }

    private void PointerDown(SceneObject? hit)
    {
        _pointer.PressPosition = _pointer.Position;
        _pointer.IsDragging = false;
        _dragging = false;
        _pressTarget = hit == null ? null : Nearest<IPointerDownHandler, IPointerClickHandler>(hit);
        _dragTarget = hit == null ? null : NearestHandler<IDragHandler>(hit);
        if (Focused != null && (hit == null || !hit.Transform.IsChildOf(Focused.Transform))) Focused.EndEdit();
        if (_pressTarget != null)
        {
            foreach (var handler in Handlers<IPointerDownHandler>(_pressTarget)) Call(() => handler.OnPointerDown(_pointer));
        }
    }

    private void PointerMoved()
    {
        if (!_engine.Input.IsPointerHeld || _dragTarget == null) return;
        if (!_dragging && Vector2.Distance(_pointer.Position, _pointer.PressPosition) >= DragThreshold)
        {
            _dragging = true;
            _pointer.IsDragging = true;
            if (_pressTarget != null && !(_dragTarget is Component dc && dc.SceneObject == _pressTarget))
            {
                // A drag that starts on a button inside a scroll view scrolls and does not click.
                foreach (var handler in Handlers<IPointerUpHandler>(_pressTarget)) Call(() => handler.OnPointerUp(_pointer));
                _pressTarget = null;
            }
            var target = _dragTarget;
            Call(() => target.OnBeginDrag(_pointer));
        }
        if (_dragging)
        {
            var target = _dragTarget;
            Call(() => target.OnDrag(_pointer));
        }
    }

    private void PointerUp(SceneObject? hit)
    {
        var press = _pressTarget;
        _pressTarget = null;
        if (press != null)
        {
            foreach (var handler in Handlers<IPointerUpHandler>(press)) Call(() => handler.OnPointerUp(_pointer));
            if (hit != null && press.IsAlive && hit.Transform.IsChildOf(press.Transform))
            {
                foreach (var handler in Handlers<IPointerClickHandler>(press)) Call(() => handler.OnPointerClick(_pointer));
            }
        }
        if (_dragging && _dragTarget != null)
        {
            var target = _dragTarget;
            Call(() => target.OnEndDrag(_pointer));
        }
        _dragging = false;
        _pointer.IsDragging = false;
        _dragTarget = null;
    }

    private void UpdateHover(SceneObject? hit)
    {
        var chain = new List<SceneObject>();
        for (var t = hit?.Transform; t != null; t = t.Parent) chain.Add(t.Owner);
        foreach (var old in _hovered)
        {
            if (!chain.Contains(old) && old.IsAlive)
            {
                foreach (var handler in Handlers<IPointerExitHandler>(old)) Call(() => handler.OnPointerExit(_pointer));
            }
        }
        foreach (var now in chain)
        {
            if (!_hovered.Contains(now))
            {
                foreach (var handler in Handlers<IPointerEnterHandler>(now)) Call(() => handler.OnPointerEnter(_pointer));
            }
        }
        _hovered = chain;
    }

    private static SceneObject? Nearest<TA, TB>(SceneObject from) where TA : class where TB : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Owner.Components)
            {
                if (c.IsActiveAndEnabled && (c is TA || c is TB)) return t.Owner;
            }
        }
        return null;
    }

    private static T? NearestHandler<T>(SceneObject from) where T : class
    {
        for (var t = from.Transform; t != null; t = t.Parent)
        {
            foreach (var c in t.Owner.Components)
            {
                if (c.IsActiveAndEnabled && c is T handler) return handler;
            }
        }
        return null;
    }

    private static List<T> Handlers<T>(SceneObject obj) where T : class =>
        obj.Components.Where(c => c.IsActiveAndEnabled).OfType<T>().ToList();

    private void Call(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            _engine.Log.Exception(e, e.GetType().Name + ": " + e.Message + " (in a pointer handler)");
        }
    }
}
