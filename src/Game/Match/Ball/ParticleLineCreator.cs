using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// An emitter that shuttles between a figure and the drawn ball, streaming only on its way back from the ball:
/// a line of sparks that pulls the ball in. Its step is a share of the figure-to-ball distance each frame, not
/// scaled by the frame's time.
/// </summary>
public sealed class ParticleLineCreator : Component
{
    public Transform? baseObject;
    public bool followBall = true;
    public ParticleEmitter? trailRenderer;
    public float speed = 0.06f;
    public Transform? trans;
    public float minDist = 0.3f;
    public bool onWayToBall = true;
    public BallVisual? ballVisual;

    public bool Visible { get; set; }

    public ParticleEmitter? TrailRenderer => trailRenderer;

    protected override void OnStart()
    {
        trans ??= Transform;
        trans.SetParent(null, true);
    }

    protected override void OnUpdate()
    {
        if (!followBall || trans == null) return;
        ballVisual ??= Orb.Instance?.BallVisual;
        if (ballVisual == null || !ballVisual.IsAlive || baseObject == null) return;
        Vector3 ball = ballVisual.Transform.Position;
        Vector3 home = baseObject.Position;
        bool wasOnWay = onWayToBall;
        if (onWayToBall && Vector3.Distance(trans.Position, ball) < minDist) onWayToBall = false;
        else if (!onWayToBall && Vector3.Distance(trans.Position, home) < minDist) onWayToBall = true;
        Vector3 goal = wasOnWay ? ball : home;
        if (trailRenderer != null) trailRenderer.Emitting = !onWayToBall && Visible;
        float step = Vector3.Distance(ball, home) * speed;
        Vector3 gap = goal - trans.Position;
        float distance = gap.Length();
        trans.Position = distance <= step ? goal : trans.Position + gap / distance * step;
    }
}
