using System.Numerics;
using Quillon.Engine.Geometry;

namespace Zozaz;

/// <summary>How the fans look: shirts and skins to pick from, the referees' shirts, their bodies and their poses' sizes.</summary>
public sealed class CrowdLook
{
    public List<Color> Shirts { get; set; } = new();

    public List<Color> Skins { get; set; } = new();

    /// <summary>The looks of the figures that always stay (the referees and stewards).</summary>
    public List<Color> RefShirts { get; set; } = new();

    /// <summary>Diameter and height of a fan's body.</summary>
    public Vector2 Body { get; set; } = new(0.42f, 0.8f);

    public float Head { get; set; } = 0.3f;

    public float ShadowRadius { get; set; } = 0.3f;

    /// <summary>Chance in percent that a fan is there before the device's memory decides.</summary>
    public int PercentChanceOfExisting { get; set; } = 100;

    public float JumpHeight { get; set; } = 0.25f;

    public float ShoutLean { get; set; } = 14f;
}
