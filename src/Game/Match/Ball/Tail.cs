using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>Keeps this object at its parent's place, raised by <see cref="offsetY"/> (a trail that must not turn with its owner).</summary>
public sealed class Tail : Component
{
    public SceneObject? parent;
    public float offsetY;

    protected override void OnUpdate()
    {
        if (parent is { IsAlive: true } owner) Transform.Position = owner.Transform.Position + new Vector3(0f, offsetY, 0f);
    }
}
