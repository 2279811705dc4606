using Quillon.Engine.Resources;

namespace Quillon.Engine.Widgets;

/// <summary>A picture (or a flat colour when there is none) over the widget's rectangle, tinted by its colour.</summary>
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
}
