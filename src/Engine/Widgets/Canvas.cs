using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// The root of a widget tree drawn over the screen. Widgets are laid out in reference units
/// (1920x1080 unless told otherwise) and scaled to the screen, matching width and height half each.
/// Canvases draw in <see cref="SortOrder"/>, widgets inside one in tree order (later on top).
/// </summary>
public sealed class Canvas : Component
{
    private Vector2 _referenceResolution = new(1920f, 1080f);
    private float _match = 0.5f;
    private int _sortOrder;

    public Vector2 ReferenceResolution
    {
        get => _referenceResolution;
        set
        {
            if (!(value.X > 0 && value.Y > 0))
                throw new ArgumentOutOfRangeException(nameof(value), value, "Canvas.ReferenceResolution must be above 0 on both axes");
            _referenceResolution = value;
            Touch();
        }
    }

    /// <summary>0 scales by width only, 1 by height only, between them a logarithmic blend.</summary>
    public float MatchWidthOrHeight
    {
        get => _match;
        set { _match = Math.Clamp(value, 0f, 1f); Touch(); }
    }

    public int SortOrder
    {
        get => _sortOrder;
        set
        {
            _sortOrder = value;
            if (SceneObject != null) Engine.Widgets.CanvasOrderChanged();
        }
    }

    public Vector2 ScreenSize => new(Engine.ScreenWidth, Engine.ScreenHeight);

    /// <summary>Screen pixels per reference unit.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = ScreenSize;
            double logWidth = Math.Log2(screen.X / _referenceResolution.X);
            double logHeight = Math.Log2(screen.Y / _referenceResolution.Y);
            return (float)Math.Pow(2, logWidth + (logHeight - logWidth) * _match);
        }
    }

    /// <summary>The screen's size in reference units.</summary>
    public Vector2 CanvasSize => ScreenSize / ScaleFactor;

    protected override void OnEnable() => Engine.Widgets.AddCanvas(this);

    protected override void OnDisable() => Engine.Widgets.RemoveCanvas(this);

    private void Touch()
    {
        if (SceneObject != null) Engine.LayoutVersion++;
    }
}
