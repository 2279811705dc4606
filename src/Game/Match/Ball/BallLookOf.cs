using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>One ball's look: its colours, its size per unit of the simulated radius and its trails.</summary>
public sealed class BallLookOf
{
    public Color Color { get; set; } = new(1f, 0.5f, 0.1f);

    /// <summary>The seams' or patches' colour: a band round the ball that shows it rolling.</summary>
    public Color Seam { get; set; } = Color.Black;

    /// <summary>Model size per unit of ball radius (2 draws the ball at its simulated size).</summary>
    public float Scale { get; set; } = 2f;

    /// <summary>Height of the model's centre in units of its size (0.5 rests it on its bottom).</summary>
    public float HeightOffset { get; set; } = 0.5f;

    public float ShadowRadius { get; set; } = 0.3f;

    public Color Trail { get; set; } = new(1f, 1f, 1f, 0.35f);

    public Color InAirTrail { get; set; } = new(1f, 0.9f, 0.5f, 0.5f);

    public Color PowerfulTrail { get; set; } = new(1f, 0.6f, 0.1f, 0.8f);

    public float TrailWidth { get; set; } = 0.25f;
}
