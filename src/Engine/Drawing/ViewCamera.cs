using System.Numerics;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Drawing;

/// <summary>Where the 3D view is seen from, in the form the renderer needs.</summary>
public readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewDegrees, Color Background)
{
    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees = 45f) =>
        new(position, target, Vector3.UnitY, fieldOfViewDegrees, new Color(0.12f, 0.14f, 0.18f));
}
