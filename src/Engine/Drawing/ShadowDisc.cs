using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// A flat dark disc on the ground under the object, the cheap stand-in for a cast shadow. It
/// shrinks and fades as the object rises, so a ball in the air reads as high.
/// </summary>
public sealed class ShadowDisc : Component
{
    public float Radius { get; set; } = 0.5f;

    public Color Color { get; set; } = new(0f, 0f, 0f, 0.35f);

    /// <summary>The height of the ground the disc lies on, a hair above it so it never flickers.</summary>
    public float GroundHeight { get; set; } = 0.01f;

    /// <summary>Height above the ground at which the disc has shrunk to half its size.</summary>
    public float HalfSizeHeight { get; set; } = 4f;

    public Vector3 Centre => new(Transform.Position.X, GroundHeight, Transform.Position.Z);

    /// <summary>The disc's radius for the object's current height.</summary>
    public float CurrentRadius => Radius * HeightFactor;

    public Color CurrentColor => Color.WithAlpha(Color.A * HeightFactor);

    private float HeightFactor
    {
        get
        {
            var above = Math.Max(0f, Transform.Position.Y - GroundHeight);
            return HalfSizeHeight <= 0f ? 1f : 1f / (1f + above / HalfSizeHeight);
        }
    }
}
