using System.Runtime.CompilerServices;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// Attack, decay, sustain and release of one note. The attack is a half cosine and the decay and release
/// are curved so they arrive with zero slope: a note never starts or stops with a click. A note is held for
/// its gate and then releases from whatever level it reached, so a short gate still fades smoothly.
/// </summary>
public readonly record struct Envelope(double Attack, double Decay, double Sustain, double Release, double Curve = 2)
{
    /// <summary>The shortest release that still fades inaudibly instead of cutting.</summary>
    public const double ShortestRelease = 0.001;

    /// <summary>A plain hit: 2 ms in, then the whole rest of the note decaying.</summary>
    public static Envelope Hit(double decay) => new(0.002, decay, 0, ShortestRelease * 5);

    /// <summary>Throws naming the owner and the first value that cannot make a smooth envelope.</summary>
    public void Check(string owner)
    {
        CheckValue(owner, "attack", Attack, 0, 60);
        CheckValue(owner, "decay", Decay, 0, 60);
        CheckValue(owner, "sustain", Sustain, 0, 1);
        CheckValue(owner, "release", Release, ShortestRelease, 60);
        CheckValue(owner, "curve", Curve, 1, 8);
    }

    /// <summary>The level 0..1 at a time into a note held for <paramref name="gate"/> seconds; 0 once the release is over.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Level(double time, double gate)
    {
        if (time < 0)
        {
            return 0;
        }

        if (time < gate)
        {
            return Held(time);
        }

        var released = time - gate;
        if (released >= Release)
        {
            return 0;
        }

        return Held(gate) * Bend(1 - released / Release);
    }

    private double Held(double time)
    {
        if (time < Attack)
        {
            return 0.5 - 0.5 * Oscillator.Sine(0.25 + 0.5 * time / Attack);
        }

        var decayed = time - Attack;
        return decayed < Decay ? Sustain + (1 - Sustain) * Bend(1 - decayed / Decay) : Sustain;
    }

    // Whole curves are the common case and cost a multiplication or two instead of a power.
    private double Bend(double share) => Curve switch
    {
        1 => share,
        2 => share * share,
        3 => share * share * share,
        4 => share * share * (share * share),
        _ => Math.Pow(share, Curve),
    };

    private static void CheckValue(string owner, string name, double value, double lowest, double highest)
    {
        if (!(value >= lowest && value <= highest))
        {
            throw new ArgumentException($"Envelope: {owner} {name} must be from {lowest} to {highest}, not {value}");
        }
    }
}
