using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Quillon.Engine.Drawing;

/// <summary>
/// A ribbon behind a moving object (the ball's trails, slide streaks). While emitting it notes the
/// object's position after every frame; a point fades out over <see cref="Lifetime"/> seconds.
/// </summary>
public sealed class Trail : Component
{
    private readonly List<TrailPoint> _points = new();

    public float Lifetime { get; set; } = 0.4f;

    public float Width { get; set; } = 0.2f;

    public Color Color { get; set; } = Color.White;

    /// <summary>Whether new points are added; old ones still fade out when switched off.</summary>
    public bool Emitting { get; set; } = true;

    /// <summary>Points closer than this to the last one are not added, so a still object leaves no pile.</summary>
    public float MinimumSpacing { get; set; } = 0.05f;

    public IReadOnlyList<TrailPoint> Points => _points;

    public double Now => Time.Elapsed;

    /// <summary>How visible a point still is, from 1 when new to 0 when it expires.</summary>
    public float Strength(TrailPoint point) =>
        Lifetime <= 0f ? 0f : (float)Math.Clamp(1.0 - (Now - point.Time) / Lifetime, 0.0, 1.0);

    public void Clear() => _points.Clear();

    protected override void OnLateUpdate()
    {
        var now = Now;
        // Points are noted in time order, so the expired ones are the oldest, at the front.
        var expired = 0;
        while (expired < _points.Count && now - _points[expired].Time > Lifetime)
        {
            expired++;
        }

        _points.RemoveRange(0, expired);
        if (!Emitting)
        {
            return;
        }

        var position = Transform.Position;
        if (_points.Count == 0 || (position - _points[^1].Position).Length() >= MinimumSpacing)
        {
            _points.Add(new TrailPoint(position, now));
        }
    }

    protected override void OnDisable() => _points.Clear();
}
