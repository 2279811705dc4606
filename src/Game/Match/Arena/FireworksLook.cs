using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>The fireworks at a goal's end: shells in a row above it, each a burst in the scoring side's two colours.</summary>
public sealed class FireworksLook
{
    public EmitterLook Burst { get; set; } = new();

    public int Shells { get; set; } = 4;

    public float Height { get; set; } = 4f;

    /// <summary>How far apart the shells stand across the end.</summary>
    public float Spread { get; set; } = 1.6f;

    /// <summary>How far behind the goal line the shells stand.</summary>
    public float Behind { get; set; } = 1f;

    /// <summary>The colours when the local player's side scored, and when the other side did.</summary>
    public List<Color> LocalSide { get; set; } = new();

    public List<Color> OtherSide { get; set; } = new();
}
