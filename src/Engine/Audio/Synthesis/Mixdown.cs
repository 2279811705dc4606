using System.Runtime.CompilerServices;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>Turns a mix into clip samples at a chosen peak: loud enough, never clipped, however many layers were stacked.</summary>
public static class Mixdown
{
    public const double LoudestPeak = 0.98;

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static float[] ToPeak(double[] mix, double peak)
    {
        ArgumentNullException.ThrowIfNull(mix);
        if (!(peak > 0 && peak <= LoudestPeak))
        {
            throw new ArgumentException($"Mixdown.ToPeak: the peak must be above 0 and at most {LoudestPeak}, not {peak}");
        }

        var loudest = 0.0;
        foreach (var value in mix)
        {
            loudest = Math.Max(loudest, Math.Abs(value));
        }

        var scale = loudest > 0 ? peak / loudest : 0;
        var samples = new float[mix.Length];
        for (var i = 0; i < mix.Length; i++)
        {
            samples[i] = (float)(mix[i] * scale);
        }

        return samples;
    }

    /// <summary>Adds a sound into a mix from an offset, scaled; with wrapping the overhang comes back at the start.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static void AddInto(double[] mix, double[] sound, int offset, double scale, bool wrap)
    {
        ArgumentNullException.ThrowIfNull(mix);
        ArgumentNullException.ThrowIfNull(sound);
        for (var i = 0; i < sound.Length; i++)
        {
            var index = offset + i;
            if (index >= mix.Length)
            {
                if (!wrap || mix.Length == 0)
                {
                    return;
                }

                index %= mix.Length;
            }

            mix[index] += sound[i] * scale;
        }
    }
}
