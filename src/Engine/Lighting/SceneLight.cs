using Quillon.Engine.Objects;

namespace Quillon.Engine.Lighting;

/// <summary>
/// Lights the scene's solids (<c>PrimitiveRenderer</c>s) by their surface normals. The first enabled one in
/// tree order counts; a scene without one is drawn unlit, in its flat colours. Shadows, lines, trails,
/// particles and pictures are never lit.
/// </summary>
public sealed class SceneLight : Component
{
    public LightSettings Settings { get; set; } = LightSettings.Default;
}
