namespace Zozaz;

/// <summary>
/// How the four jubilations move the body: "Jubilate1" jumps, "Jubilate2" spins, "Jubilate3" throws the arms up
/// and "Jubilate4" dances (a sway with small hops).
/// </summary>
public sealed class JubilationPoseLook
{
    public float JumpHeight { get; set; } = 0.6f;

    /// <summary>Jumps, spins and dance steps per second.</summary>
    public float Rate { get; set; } = 1.6f;

    public float SpinDegreesPerSecond { get; set; } = 540f;

    public float ArmsUpDegrees { get; set; } = 165f;

    public float DanceSway { get; set; } = 14f;

    public float DanceHop { get; set; } = 0.15f;
}
