using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;
using Quillon.Engine;

namespace Zozaz;

/// <summary>A launch pad: a hit flashes it and lifts it a little, for a quarter second after the last hit.</summary>
public sealed class BallLaunch : Component
{
    public const float HitHeight = 0.15f;

    public static ref BallLaunch? Instance => ref InstanceRun.Value;
    private static readonly RunLocal<BallLaunch?> InstanceRun = new();

    public PrimitiveRenderer? spriteRenderer;
    public Color spriteRendererOrigColor;
    public Color spriteRendererHitColor = Color.White;
    public float seconds = 0.25f;
    public float hitTime;
    public float origY;

    public void BallHitLaunch()
    {
        hitTime = (float)Time.Elapsed;
        if (spriteRenderer != null) spriteRenderer.Color = spriteRendererHitColor;
        SetHeight(HitHeight);
    }

    // Only the switched-on pitch's pad answers; the others are built and kept off.
    protected override void OnEnable() => Instance = this;

    protected override void OnDisable()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    protected override void OnStart()
    {
        if (spriteRenderer != null) spriteRendererOrigColor = spriteRenderer.Color;
        origY = Transform.Position.Y;
    }

    protected override void OnFixedUpdate()
    {
        if (hitTime <= 0f || (float)Time.Elapsed <= hitTime + seconds) return;
        if (spriteRenderer != null) spriteRenderer.Color = spriteRendererOrigColor;
        hitTime = 0f;
        SetHeight(origY);
    }

    private void SetHeight(float y)
    {
        var at = Transform.Position;
        Transform.Position = new Vector3(at.X, y, at.Z);
    }
}
