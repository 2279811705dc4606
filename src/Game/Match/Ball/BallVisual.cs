using System.Numerics;
using Quillon.Engine.Drawing;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// The drawn ball, outside the ball view's hierarchy: it goes with its target (the ball view, or the holder's
/// hand) and closes the gap it had when the target changed at the given speed, so a collected ball glides into
/// the hand and then stays there. It carries the ball's model, its shadow, its three trails and the point a
/// spectator's camera follows.
/// </summary>
public sealed class BallVisual : Component
{
    private Transform? _target;
    private float _speed = 15f;
    private Vector3 _offset;

    public Transform? model;
    public Trail? BallTail;
    public Trail? BallTailInAir;
    public Trail? BallTailPowerful;

    /// <summary>The point a spectator's camera follows: the ball on the ground.</summary>
    public SceneObject? spectate;

    public Transform? Target => _target;

    /// <summary>Goes with a new target; the gap between the ball and it closes at <paramref name="speed"/> per second.</summary>
    public void FollowTransform(Transform? target, float speed)
    {
        _speed = speed;
        if (target == _target) return;
        _target = target;
        if (target != null) _offset = Transform.Position - target.Position;
    }

    protected override void OnLateUpdate()
    {
        if (_target == null || !_target.Owner.IsAlive) return;
        _offset *= MathF.Exp(-_speed * Time.DeltaTime);
        Transform.Position = _target.Position + _offset;
        if (spectate != null)
        {
            var at = Transform.Position;
            spectate.Transform.Position = new Vector3(at.X, 0f, at.Z);
        }
    }
}
