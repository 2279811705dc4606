using System.Numerics;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Cameras;

/// <summary>
/// A physical camera: a perspective view from its object's pose. The main camera is the enabled one
/// tagged "MainCamera" (or the first enabled one when none is tagged).
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClip { get; set; } = 0.3f;

    public float FarClip { get; set; } = 1000f;

    public Color Background { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>Width over height; the screen's unless set.</summary>
    public float? AspectOverride { get; set; }

    public float Aspect => AspectOverride ?? (float)Engine.ScreenWidth / Engine.ScreenHeight;

    public Vector3 Position => Transform.Position;

    public Quaternion Rotation => Transform.Rotation;

    /// <summary>The main camera of the current engine, or nothing.</summary>
    public static Camera? Main => GameEngine.Current.Cameras.Main;

    /// <summary>
    /// Screen point of a world position: x and y in pixels from the bottom-left corner, z the depth in
    /// front of the camera (negative behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Position, Quaternion.Inverse(Rotation));
        float depth = local.Z;
        float tanHalf = MathF.Tan(FieldOfView * MathF.PI / 360f);
        if (depth == 0f) return new Vector3(float.NaN, float.NaN, 0f);
        float ndcX = local.X / (depth * tanHalf * Aspect);
        float ndcY = local.Y / (depth * tanHalf);
        return new Vector3((ndcX + 1f) * 0.5f * Engine.ScreenWidth, (ndcY + 1f) * 0.5f * Engine.ScreenHeight, depth);
    }

    /// <summary>The view matrix the drawing layer renders with (row vectors, +z forward).</summary>
    public Matrix4x4 WorldToCamera => Matrix4x4.CreateTranslation(-Position) * Matrix4x4.CreateFromQuaternion(Quaternion.Inverse(Rotation));

    protected override void OnEnable() => Engine.Cameras.Add(this);

    protected override void OnDisable() => Engine.Cameras.Remove(this);
}
