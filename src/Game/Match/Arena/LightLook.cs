using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Lighting;

namespace Zozaz;

/// <summary>The match scene's light: a warm key along <see cref="Direction"/>, a cool fill from above, a dim bounce from the floor.</summary>
public sealed class LightLook
{
    public Vector3 Direction { get; set; } = LightSettings.Default.Direction;

    public Color Key { get; set; } = LightSettings.Default.Key;

    public Color Ambient { get; set; } = LightSettings.Default.Ambient;

    public Color GroundFill { get; set; } = LightSettings.Default.GroundFill;

    public LightSettings ToSettings() => new(Direction, Key, Ambient, GroundFill);
}
