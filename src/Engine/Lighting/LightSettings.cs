using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Lighting;

/// <summary>
/// The light a scene's solids are shaded by: one far key light shining along <see cref="Direction"/>, a fill
/// from above (<see cref="Ambient"/>, the sky's share) and a fill bounced up from the floor
/// (<see cref="GroundFill"/>). A face gets the fills blended by how far it looks up or down, plus the key by how
/// squarely it faces it. The window's shader does the same sum per pixel; this is the one the tests read.
/// </summary>
/// <param name="Direction">The way the key light travels (down is negative y); need not be of unit length.</param>
/// <param name="Key">The key light's colour and strength.</param>
/// <param name="Ambient">The fill that reaches a face looking straight up.</param>
/// <param name="GroundFill">The fill that reaches a face looking straight down.</param>
public readonly record struct LightSettings(Vector3 Direction, Color Key, Color Ambient, Color GroundFill)
{
    /// <summary>The least light a face gets in each channel, so no authored light leaves a face black.</summary>
    public const float MinimumLight = 0.12f;

    /// <summary>The arcade look: a warm key from high up, left of and behind the main camera, a cool sky fill, a dim warm bounce.</summary>
    public static readonly LightSettings Default = new(
        new Vector3(0.45f, -1f, 0.65f),
        new Color(0.78f, 0.7f, 0.56f),
        new Color(0.5f, 0.56f, 0.7f),
        new Color(0.38f, 0.34f, 0.3f));

    /// <summary>The unit vector from a surface toward the key light (straight up for a zero direction).</summary>
    public Vector3 TowardLight => Direction.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(-Direction);

    /// <summary>The light falling on a face with this outward normal, before the surface's own colour.</summary>
    public Color LightOn(Vector3 normal)
    {
        var n = normal.LengthSquared() < 1e-12f ? Vector3.UnitY : Vector3.Normalize(normal);
        var fill = Color.Lerp(GroundFill, Ambient, n.Y * 0.5f + 0.5f);
        var facing = Math.Max(0f, Vector3.Dot(n, TowardLight));
        return new Color(
            Math.Max(MinimumLight, fill.R + Key.R * facing),
            Math.Max(MinimumLight, fill.G + Key.G * facing),
            Math.Max(MinimumLight, fill.B + Key.B * facing));
    }

    /// <summary>The colour a face of this surface colour shows under the light; its alpha stays.</summary>
    public Color Shade(Vector3 normal, Color surface)
    {
        var light = LightOn(normal);
        return new Color(
            Math.Min(1f, surface.R * light.R),
            Math.Min(1f, surface.G * light.G),
            Math.Min(1f, surface.B * light.B),
            surface.A);
    }
}
