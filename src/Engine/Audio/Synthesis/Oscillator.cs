using System.Runtime.CompilerServices;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>
/// One cycle of each waveform at a phase 0..1. Square and saw are smoothed at their jumps (polyBLEP), so
/// high notes do not fold back into harsh, out-of-tune overtones.
/// </summary>
public static class Oscillator
{
    // A table read with linear interpolation is within 3e-7 of the true sine, far below hearing, at a fraction of its cost.
    private const int TableSize = 4096;
    private static readonly double[] SineTable = MakeSineTable();

    /// <param name="phase">position in the cycle, 0..1</param>
    /// <param name="step">phase advance per sample (frequency / sample rate)</param>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sample(ToneWaveform waveform, double phase, double step) => waveform switch
    {
        ToneWaveform.Square => (phase < 0.5 ? 1.0 : -1.0) + Blep(phase, step) - Blep(Wrap(phase + 0.5), step),
        ToneWaveform.Saw => 2.0 * phase - 1.0 - Blep(phase, step),
        ToneWaveform.Triangle => 4.0 * Math.Abs(phase - 0.5) - 1.0,
        ToneWaveform.Noise => throw new ArgumentException("Oscillator.Sample: noise has no cycle; render it as a noise layer", nameof(waveform)),
        _ => Sine(phase),
    };

    /// <summary>The sine of a phase in cycles (any value; whole cycles are dropped).</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public static double Sine(double phase)
    {
        var position = Wrap(phase) * TableSize;
        var index = (int)position;
        var along = position - index;
        return SineTable[index] + (SineTable[index + 1] - SineTable[index]) * along;
    }

    public static double Wrap(double phase) => phase - Math.Floor(phase);

    private static double[] MakeSineTable()
    {
        var table = new double[TableSize + 2];
        for (var i = 0; i < table.Length; i++)
        {
            table[i] = Math.Sin(2.0 * Math.PI * i / TableSize);
        }

        return table;
    }

    private static double Blep(double phase, double step)
    {
        if (step <= 0)
        {
            return 0;
        }

        if (phase < step)
        {
            var t = phase / step;
            return t + t - t * t - 1.0;
        }

        if (phase > 1.0 - step)
        {
            var t = (phase - 1.0) / step;
            return t * t + t + t + 1.0;
        }

        return 0;
    }
}
