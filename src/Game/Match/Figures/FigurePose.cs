using System.Numerics;
using Quillon.Engine.Animation;
using Quillon.Engine.Geometry;
using Quillon.Engine.Objects;

namespace Zozaz;

/// <summary>
/// Poses a figure's body from its animator after every frame: it leans into its run, strides, dives into a slide,
/// falls when tackled, and bounces a held basketball. The amounts are the figure look's; the view sets only the
/// animator's parameters.
/// </summary>
public sealed class FigurePose : Component
{
    private float _lean;
    private float _fall;
    private float _stride;
    private float _dribble;
    private float _jubilation;
    private Vector3 _liftRest;
    private bool _hasLiftRest;

    public Animator? animator;
    public FigureModel? model;
    public Transform? body;
    public Transform? ballPlaceholder;
    public Vector3 ballRest;
    public bool dribbles;

    /// <summary>What a jubilation lifts and turns: the visible body under the holder (capsule or champion).</summary>
    public Transform? lift;

    protected override void OnLateUpdate()
    {
        if (animator is not { IsPlaying: true } || body == null) return;
        FigurePoseLook look = FigureViewTemplate.Look.Pose;
        float dt = Time.DeltaTime;
        float speed = animator.GetFloat("MoveSpeed");
        bool sliding = animator.GetBool("Slide") || animator.GetBool("SlideCatchup") || animator.GetBool("SlideStart");
        bool tackled = animator.GetBool("Tackled") || animator.GetBool("TackledStart");
        float lean = sliding ? look.SlideLean : Math.Min(look.MaxLean, speed * look.LeanPerSpeed);
        float blend = 1f - MathF.Exp(-look.Blend * dt);
        _lean += (lean - _lean) * blend;
        _fall += ((tackled ? look.TackledLean : 0f) - _fall) * blend;
        body.LocalRotation = Rotations.FromEuler(_lean, 0f, _fall);
        float armsUp = Jubilate(dt);

        _stride += speed * look.StrideRate * dt * 2f * MathF.PI;
        float swing = MathF.Sin(_stride) * look.StrideDegrees * Math.Min(1f, speed * 4f);
        if (sliding) swing = 0f;
        if (model != null)
        {
            Swing(model.legLeft, swing);
            Swing(model.legRight, -swing);
            Swing(model.armLeft, armsUp != 0f ? armsUp : -swing * 0.8f);
            Swing(model.armRight, armsUp != 0f ? armsUp : swing * 0.8f);
        }

        if (ballPlaceholder == null) return;
        bool bouncing = dribbles && animator.GetBool("HasBall") && !sliding;
        _dribble = bouncing ? _dribble + dt * look.DribbleRate : 0f;
        float height = bouncing ? MathF.Abs(MathF.Cos(_dribble * MathF.PI)) : 1f;
        ballPlaceholder.LocalPosition = new Vector3(ballRest.X, look.DribbleHeight * (height - 1f) + ballRest.Y, ballRest.Z);
    }

    // The four jubilations: a jump, a spin, the arms thrown up with a bounce, and a dance; the arms' angle is returned.
    private float Jubilate(float dt)
    {
        if (lift == null) return 0f;
        if (!_hasLiftRest)
        {
            _liftRest = lift.LocalPosition;
            _hasLiftRest = true;
        }

        var look = FigureViewTemplate.Look.Jubilation;
        bool jump = animator!.GetBool("Jubilate1"), spin = animator.GetBool("Jubilate2"), arms = animator.GetBool("Jubilate3"), dance = animator.GetBool("Jubilate4");
        _jubilation = jump || spin || arms || dance ? _jubilation + dt : 0f;
        float beat = _jubilation * look.Rate * 2f * MathF.PI;
        float hop = jump ? MathF.Abs(MathF.Sin(beat / 2f)) * look.JumpHeight
            : arms ? MathF.Abs(MathF.Sin(beat)) * look.DanceHop
            : dance ? MathF.Abs(MathF.Sin(beat)) * look.DanceHop : 0f;
        float yaw = spin ? _jubilation * look.SpinDegreesPerSecond : 0f;
        float sway = dance ? MathF.Sin(beat / 2f) * look.DanceSway : 0f;
        lift.LocalPosition = _liftRest + new Vector3(0f, hop, 0f);
        lift.LocalRotation = Rotations.FromEuler(0f, yaw, sway);
        return arms || jump ? -look.ArmsUpDegrees : 0f;
    }

    private static void Swing(Transform? joint, float degrees)
    {
        if (joint != null) joint.LocalRotation = Rotations.FromEuler(degrees, 0f, 0f);
    }
}
