using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Widgets;

/// <summary>
/// A box of the interface that shows a piece of the 3D world: the objects under <see cref="Subject"/> seen from
/// <see cref="Eye"/> towards <see cref="Target"/>, drawn into the box's rectangle in the widgets' order, over a
/// clear ground so what lies under the box shows around them. The rest of the world is not drawn into it.
/// </summary>
public sealed class WorldViewport : Graphic
{
    public WorldViewport() => RaycastTarget = false;

    /// <summary>The root of what the box shows; nothing is drawn without one.</summary>
    public SceneObject? Subject { get; set; }

    public Vector3 Eye { get; set; } = new(0f, 1f, -4f);

    public Vector3 Target { get; set; } = new(0f, 1f, 0f);

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 30f;
}
