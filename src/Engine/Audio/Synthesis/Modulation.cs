namespace Quillon.Engine.Audio.Synthesis;

/// <summary>A slow sine wobble: vibrato (depth in semitones) or tremolo (depth as a share 0..1 of the level).</summary>
public readonly record struct Modulation(double Rate, double Depth)
{
    public static readonly Modulation None = new(0, 0);

    public bool IsActive => Rate > 0 && Depth > 0;

    /// <summary>-1..1 at a time.</summary>
    public double At(double time) => Oscillator.Sine(Rate * time);
}
