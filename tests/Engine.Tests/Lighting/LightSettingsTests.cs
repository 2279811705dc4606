/*
 * Checks the shading rules of LightSettings on a few plain surface colours. Shade combines a
 * surface colour with the light that falls on a face of a given normal, and LightOn gives that
 * light alone. The tests compare directions with each other and hold results to limits, so the
 * default light can be tuned within those limits without rewriting them.
 */
using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Lighting;

namespace Quillon.Engine.Tests.Lighting;

public sealed class LightSettingsTests
{
    public static readonly TheoryData<Color> Surfaces = new()
    {
        new Color(0.9f, 0.15f, 0.15f),
        new Color(0.15f, 0.3f, 0.95f),
        new Color(0.55f, 0.36f, 0.2f),
        new Color(0.5f, 0.5f, 0.5f),
    };

    public static readonly TheoryData<Vector3, Vector3> NearerAndFurtherFromTheLight = new()
    {
        // Straight at the light against straight away from it, then steps between.
        { -LightSettings.Default.Direction, LightSettings.Default.Direction },
        { Vector3.UnitY, -Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitZ },
        { -Vector3.UnitX, Vector3.UnitX },
        { -LightSettings.Default.Direction, Vector3.UnitY },
    };

    /// <summary>
    /// The first normal of each pair points more toward the light. Direction is the way the light
    /// travels, so its negative faces the light.
    /// </summary>
    [Theory]
    [MemberData(nameof(NearerAndFurtherFromTheLight))]
    public void AFaceTowardTheLightIsBrighterThanOneTurnedFurtherAway(Vector3 nearer, Vector3 further)
    {
        foreach (var surface in Surfaces)
        {
            var lit = LightSettings.Default.Shade(nearer, surface);
            var away = LightSettings.Default.Shade(further, surface);

            Assert.True(Brightness(lit) > Brightness(away), $"{surface}: {lit} facing {nearer} against {away} facing {further}");
        }
    }

    /// <summary>
    /// The last light has no direction and no colour at all, which leaves MinimumLight as the only
    /// thing that can keep a surface visible.
    /// </summary>
    public static readonly TheoryData<LightSettings> Lights = new()
    {
        LightSettings.Default,
        // An authored light with no fill at all still leaves a face away from it visible.
        LightSettings.Default with { Ambient = Color.Black, GroundFill = Color.Black },
        new LightSettings(Vector3.Zero, Color.Black, Color.Black, Color.Black),
    };

    [Theory]
    [MemberData(nameof(Lights))]
    public void AmbientAloneIsNeverBlack(LightSettings light)
    {
        // Normalizing a zero vector gives NaN, which would fail every comparison below, so a light
        // without direction gets straight down instead.
        var away = light.Direction == Vector3.Zero ? -Vector3.UnitY : Vector3.Normalize(light.Direction);
        foreach (var normal in new[] { away, -Vector3.UnitY, Vector3.UnitY, Vector3.UnitX })
        {
            foreach (var surface in Surfaces)
            {
                var shaded = light.Shade(normal, surface);

                // The floor holds for each channel in proportion to the surface: a channel of 0.15
                // must keep at least 0.15 * MinimumLight. The small allowance covers float
                // rounding.
                Assert.True(shaded.R >= surface.R * LightSettings.MinimumLight - 1e-6f, $"{shaded} for {surface} facing {normal}");
                Assert.True(shaded.G >= surface.G * LightSettings.MinimumLight - 1e-6f, $"{shaded} for {surface} facing {normal}");
                Assert.True(shaded.B >= surface.B * LightSettings.MinimumLight - 1e-6f, $"{shaded} for {surface} facing {normal}");
                Assert.True(Brightness(shaded) > 0.05f, $"{shaded} for {surface} facing {normal}");
            }
        }
    }

    /// <summary>
    /// Warm means more red than blue, and cool the opposite. The grey floor's channels add up to
    /// 1.5, so its shaded sum must lie between 1.425 and 1.8.
    /// </summary>
    [Fact]
    public void TheDefaultLookIsAWarmKeyAndACoolFill()
    {
        var light = LightSettings.Default;
        var inTheKey = light.LightOn(light.TowardLight);
        // Dropping Y from the light's direction gives a level normal that points away from the
        // light, so the key adds nothing and the fill shows alone.
        var inTheFillOnly = light.LightOn(Vector3.Normalize(new Vector3(light.Direction.X, 0f, light.Direction.Z)));

        Assert.True(inTheKey.R > inTheKey.B, $"the key side {inTheKey} is warm");
        Assert.True(inTheFillOnly.B > inTheFillOnly.R, $"the side away from the key {inTheFillOnly} is cool");
        // A white floor under the default light stays about white: authored colours read as authored.
        Assert.InRange(Brightness(light.Shade(Vector3.UnitY, new Color(0.5f, 0.5f, 0.5f))), 1.5f * 0.95f, 1.5f * 1.2f);
    }

    [Fact]
    public void ShadingKeepsAlphaAndNeverGoesPastFull()
    {
        // A key this strong would push the colour channels past 1, so each must stop at exactly 1,
        // while the alpha of 0.4 comes back unchanged.
        var shaded = (LightSettings.Default with { Key = new Color(5f, 5f, 5f) }).Shade(Vector3.UnitY, new Color(0.9f, 0.8f, 0.7f, 0.4f));

        Assert.Equal(new Color(1f, 1f, 1f, 0.4f), shaded);
    }

    /// <summary>
    /// A plain sum of the channels without alpha, so white counts as 3. It serves only to compare
    /// and to set limits.
    /// </summary>
    private static float Brightness(Color color) => color.R + color.G + color.B;
}
