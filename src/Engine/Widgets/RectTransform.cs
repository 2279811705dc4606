using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// A widget's placement: anchors on the parent's rectangle (0..1, y up), a pivot, the pivot's offset from
/// the anchor point, and the size beyond the anchors' span. World values are screen pixels with y up
/// from the bottom-left corner; the canvas at the root scales reference units to pixels.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100f, 100f);
    private float _z;
    private int _cacheVersion = -1;
    private Rect _cachedWorldRect;
    private Vector2 _cachedScale;
    private Vector3 _cachedPosition;

    internal RectTransform(SceneObject owner) : base(owner)
    {
    }

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set { _anchorMin = value; Changed(); }
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set { _anchorMax = value; Changed(); }
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Changed(); }
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set { _anchoredPosition = value; Changed(); }
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set { _sizeDelta = value; Changed(); }
    }

    /// <summary>Sets both anchors, the pivot, the anchored position and the size in one go.</summary>
    public void Place(Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        _anchorMin = anchorMin;
        _anchorMax = anchorMax;
        _pivot = pivot;
        _anchoredPosition = anchoredPosition;
        _sizeDelta = sizeDelta;
        Changed();
    }

    /// <summary>Stretches over the whole parent, with optional insets (left, bottom, right, top).</summary>
    public void Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _sizeDelta = new Vector2(-(left + right), -(bottom + top));
        _anchoredPosition = new Vector2((left - right) * 0.5f, (bottom - top) * 0.5f);
        Changed();
    }

    /// <summary>Sets the width relative to the anchors, keeping the height.</summary>
    public void SetWidth(float width)
    {
        var parentSize = ParentRect.Size;
        _sizeDelta = new Vector2(width - (_anchorMax.X - _anchorMin.X) * parentSize.X, _sizeDelta.Y);
        Changed();
    }

    public void SetHeight(float height)
    {
        var parentSize = ParentRect.Size;
        _sizeDelta = new Vector2(_sizeDelta.X, height - (_anchorMax.Y - _anchorMin.Y) * parentSize.Y);
        Changed();
    }

    /// <summary>The rectangle in the object's own units, relative to its pivot.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>Width and height in the object's own units.</summary>
    public Vector2 Size
    {
        get
        {
            if (Parent == null)
            {
                var canvas = Owner.GetComponent<Canvas>();
                if (canvas != null) return canvas.CanvasSize;
            }
            var parent = ParentRect;
            return (_anchorMax - _anchorMin) * parent.Size + _sizeDelta;
        }
    }

    /// <summary>The pivot's place in the parent's units, relative to the parent's pivot.</summary>
    public override Vector3 LocalPosition
    {
        get
        {
            if (Parent is not RectTransform) return base.LocalPosition;
            var parent = ParentRect;
            var aMin = parent.Min + parent.Size * _anchorMin;
            var aMax = parent.Min + parent.Size * _anchorMax;
            var reference = aMin + (aMax - aMin) * _pivot;
            var p = reference + _anchoredPosition;
            return new Vector3(p.X, p.Y, _z);
        }
        set
        {
            if (Parent is not RectTransform)
            {
                base.LocalPosition = value;
                return;
            }
            var current = LocalPosition;
            _anchoredPosition += new Vector2(value.X - current.X, value.Y - current.Y);
            _z = value.Z;
            Changed();
        }
    }

    /// <summary>For widgets on a canvas, the pivot's place on the screen in pixels.</summary>
    public override Vector3 Position
    {
        get => InCanvas ? WorldPivot : base.Position;
        set
        {
            if (Parent is RectTransform parent && InCanvas)
            {
                var current = WorldPivot;
                var scale = parent.WorldScale;
                _anchoredPosition += new Vector2(scale.X == 0 ? 0 : (value.X - current.X) / scale.X, scale.Y == 0 ? 0 : (value.Y - current.Y) / scale.Y);
                _z += value.Z - current.Z;
                Changed();
            }
            else if (!InCanvas)
            {
                base.Position = value;
            }
        }
    }

    private bool InCanvas => Parent is RectTransform || Owner.GetComponent<Canvas>() != null;

    /// <summary>The widget's rectangle on the screen, in pixels, y up.</summary>
    public Rect WorldRect
    {
        get
        {
            Refresh();
            return _cachedWorldRect;
        }
    }

    /// <summary>Pixels per own unit along each axis.</summary>
    public Vector2 WorldScale
    {
        get
        {
            Refresh();
            return _cachedScale;
        }
    }

    /// <summary>The pivot's place on the screen in pixels; the same as <see cref="Transform.Position"/> for widgets.</summary>
    public Vector3 WorldPivot
    {
        get
        {
            Refresh();
            return _cachedPosition;
        }
    }

    /// <summary>The canvas this widget belongs to, if any.</summary>
    public Canvas? Canvas => Owner.GetComponentInParent<Canvas>();

    private Rect ParentRect
    {
        get
        {
            if (Parent is RectTransform rt) return rt.Rect;
            var canvas = Owner.GetComponent<Canvas>();
            if (canvas != null)
            {
                var size = canvas.CanvasSize;
                return new Rect(0, 0, size.X, size.Y);
            }
            return new Rect(0, 0, 0, 0);
        }
    }

    private void Refresh()
    {
        int version = Owner.Engine.LayoutVersion;
        if (_cacheVersion == version) return;
        Vector2 scale;
        Vector3 position;
        var canvas = Parent == null ? Owner.GetComponent<Canvas>() : null;
        if (canvas != null)
        {
            float f = canvas.ScaleFactor;
            scale = new Vector2(f, f);
            var size = canvas.CanvasSize * f;
            position = new Vector3(size.X * _pivot.X, size.Y * _pivot.Y, 0);
        }
        else if (Parent is RectTransform parent)
        {
            var parentScale = parent.WorldScale;
            var parentPosition = parent.WorldPivot;
            var local = LocalPosition;
            scale = new Vector2(parentScale.X * LocalScale.X, parentScale.Y * LocalScale.Y);
            position = new Vector3(parentPosition.X + local.X * parentScale.X, parentPosition.Y + local.Y * parentScale.Y, parentPosition.Z + local.Z);
        }
        else
        {
            var p = Position;
            var s = LossyScale;
            scale = new Vector2(s.X, s.Y);
            position = p;
        }
        var r = Rect;
        _cachedScale = scale;
        _cachedPosition = position;
        _cachedWorldRect = new Rect(position.X + r.X * scale.X, position.Y + r.Y * scale.Y, r.Width * scale.X, r.Height * scale.Y);
        _cacheVersion = version;
    }
}
