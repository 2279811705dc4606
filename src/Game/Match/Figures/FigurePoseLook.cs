namespace Zozaz;

/// <summary>How a figure's body follows its animator: lean with speed, the slide, the fall when tackled, the stride and the dribble.</summary>
public sealed class FigurePoseLook
{
    /// <summary>Degrees of forward lean per unit of the animator's "MoveSpeed".</summary>
    public float LeanPerSpeed { get; set; } = 40f;

    public float MaxLean { get; set; } = 16f;

    public float SlideLean { get; set; } = 65f;

    public float TackledLean { get; set; } = 80f;

    /// <summary>How far legs and arms swing, in degrees, at full stride.</summary>
    public float StrideDegrees { get; set; } = 40f;

    /// <summary>Strides per second at a "MoveSpeed" of 1.</summary>
    public float StrideRate { get; set; } = 18f;

    /// <summary>How high a dribbled ball bounces and how often, in bounces per second.</summary>
    public float DribbleHeight { get; set; } = 0.7f;

    public float DribbleRate { get; set; } = 2.4f;

    /// <summary>How fast the body turns into a new pose, per second.</summary>
    public float Blend { get; set; } = 12f;
}
