using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Resources;

namespace Quillon.Engine.Widgets;

/// <summary>
/// A picture (or a flat colour when there is none) over the widget's rectangle, tinted by its colour.
/// A flat image can be a panel: rounded corners, an outline, a soft shadow and a sheen on its upper half;
/// all lengths are in the widget's own units, so they scale with the canvas.
/// </summary>
public sealed class Image : Graphic
{
    private float _fillAmount = 1f;

    public Picture? Picture { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.Whole;

    public float FillAmount
    {
        get => _fillAmount;
        set => _fillAmount = Math.Clamp(value, 0f, 1f);
    }

    public bool PreserveAspect { get; set; }

    /// <summary>Radius of the corners; half the shorter side or more makes a pill or a disc.</summary>
    public float CornerRadius { get; set; }

    /// <summary>Width of the outline drawn inside the edge; 0 for none.</summary>
    public float OutlineWidth { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>The shadow's colour; fully transparent for none.</summary>
    public Color ShadowColor { get; set; } = Color.Clear;

    /// <summary>Where the shadow sits from the rectangle (y up, so a negative y drops it below).</summary>
    public Vector2 ShadowOffset { get; set; }

    /// <summary>How far the shadow fades out beyond the rectangle's edge.</summary>
    public float ShadowSoftness { get; set; }

    /// <summary>Strength 0..1 of a light band over the upper half, the lit look of a raised button.</summary>
    public float Sheen { get; set; }

    public bool HasShadow => ShadowColor.A > 0f;
}
