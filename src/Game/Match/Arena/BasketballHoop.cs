using System.Numerics;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// Sways a hoop's net when the ball drops through it: while the sway timer runs the net moves out and back by
/// small steps, then settles to where it hangs. It asks the match's orb for the ball, at most every 2 s.
/// </summary>
public sealed class BasketballHoop : Component
{
    public const string BallName = "BallVisual";

    public Transform? net;
    public Transform? trigger;
    public Vector3 origPos;
    public float netSwayTimer;
    public float netSwayTimeLength = 0.25f;
    public float netSwaySpeed = 0.01f;
    public float checkBallFreq = 2f;
    public float checkBallLastCheckTime = float.NegativeInfinity;
    public Transform? ball;

    protected override void OnCreate()
    {
        if (net != null) origPos = net.LocalPosition;
    }

    protected override void OnUpdate()
    {
        float now = (float)Time.Elapsed;
        if (now - checkBallLastCheckTime >= checkBallFreq)
        {
            checkBallLastCheckTime = now;
            // The match's ball (the replay's while one plays) is known to its orb; searching the scene by name
            // walked every object each time.
            if (ball == null || !ball.Owner.IsAlive || !ball.Owner.ActiveInHierarchy) ball = Orb.Instance?.BallVisual?.Transform;
        }

        if (ball == null || net == null) return;
        bool ballIn = trigger != null && Vector3.Distance(ball.Position, trigger.Position) < 0.25f;
        if (netSwayTimer <= 0f && ballIn) netSwayTimer = netSwayTimeLength;
        var step = new Vector3(netSwaySpeed);
        if (netSwayTimer >= 0.2f) net.LocalPosition += step;
        else if (netSwayTimer >= 0.05f) net.LocalPosition -= step;
        else
        {
            var gap = origPos - net.LocalPosition;
            net.LocalPosition = gap.Length() <= netSwaySpeed ? origPos : net.LocalPosition + Vector3.Normalize(gap) * netSwaySpeed;
        }

        netSwayTimer -= Time.DeltaTime;
    }
}
