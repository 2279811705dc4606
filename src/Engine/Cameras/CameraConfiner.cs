using System.Numerics;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Cameras;

/// <summary>A box, centred on its object, that a virtual camera's position is kept inside.</summary>
public sealed class CameraConfiner : Component
{
    public Vector3 Size { get; set; } = new(10, 10, 10);

    public Vector3 Clamp(Vector3 position)
    {
        var centre = Transform.Position;
        var half = Size * 0.5f;
        return Vector3.Clamp(position, centre - half, centre + half);
    }
}
