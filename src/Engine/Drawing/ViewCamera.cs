using System.Numerics;
using Quillon.Engine.Cameras;
using Quillon.Engine.Geometry;

namespace Quillon.Engine.Drawing;

/// <summary>Where the 3D view is seen from, in the form the renderer needs.</summary>
public readonly record struct ViewCamera(Vector3 Position, Vector3 Target, Vector3 Up, float FieldOfViewDegrees, Color Background)
{
    public static ViewCamera LookAt(Vector3 position, Vector3 target, float fieldOfViewDegrees = 45f) =>
        new(position, target, Vector3.UnitY, fieldOfViewDegrees, new Color(0.12f, 0.14f, 0.18f));

    public Vector3 Forward => (Target - Position).LengthSquared() < 1e-12f ? Vector3.UnitZ : Vector3.Normalize(Target - Position);

    /// <summary>The screen's right and up directions in the world, for pictures turned to the camera.</summary>
    public (Vector3 Right, Vector3 Up) RightAndUp
    {
        get
        {
            var forward = Forward;
            var right = Vector3.Cross(Up, forward);
            right = right.LengthSquared() < 1e-12f ? Vector3.UnitX : Vector3.Normalize(right);
            return (right, Vector3.Cross(forward, right));
        }
    }

    /// <summary>The view of a scene camera: its position, looking along its forward axis.</summary>
    public static ViewCamera Of(Camera camera) =>
        new(camera.Position, camera.Position + Rotations.Forward(camera.Rotation), Rotations.Up(camera.Rotation), camera.FieldOfView, camera.Background);

    /// <summary>The main camera of the running scenes, or none when no scene has one.</summary>
    public static ViewCamera? MainOf(GameEngine engine) => engine.Cameras.Main is { } main ? Of(main) : null;
}
