/*
 * Filters a signal one sample at a time with a recursive two-pole section. Tune turns kind,
 * frequency and Q into five coefficients; Process applies them to the current input and the last
 * two inputs and outputs, then updates that memory. The struct is mutable and a copy carries its
 * own memory, so one signal should stay with one instance.
 */
using System.Runtime.CompilerServices;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>A two-pole filter (the audio cookbook's low-pass, high-pass and constant-peak band-pass); retune it as often as a sweep needs.</summary>
public struct BiquadFilter
{
    private double _b0, _b1, _b2, _a1, _a2;
    private double _x1, _x2, _y1, _y2;

    public BiquadFilter(FilterKind kind, double frequency, double q, int sampleRate)
    {
        Tune(kind, frequency, q, sampleRate);
    }

    /// <summary>New coefficients; the filter's memory is kept, so a sweep stays continuous.</summary>
    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public void Tune(FilterKind kind, double frequency, double q, int sampleRate)
    {
        // Holds the frequency between 10 Hz and 45% of the sample rate (21600 Hz at 48000), short
        // of half the rate, where the sine in alpha would reach zero.
        var nyquistSafe = sampleRate * 0.45;
        var w0 = 2 * Math.PI * Math.Clamp(frequency, 10, nyquistSafe) / sampleRate;
        var cos = Math.Cos(w0);
        var alpha = Math.Sin(w0) / (2 * Math.Max(q, 0.05));
        double b0, b1, b2;
        switch (kind)
        {
            case FilterKind.HighPass:
                b0 = (1 + cos) / 2;
                b1 = -(1 + cos);
                b2 = b0;
                break;
            case FilterKind.BandPass:
                b0 = alpha;
                b1 = 0;
                b2 = -alpha;
                break;
            default:
                b0 = (1 - cos) / 2;
                b1 = 1 - cos;
                b2 = b0;
                break;
        }

        var a0 = 1 + alpha;
        _b0 = b0 / a0;
        _b1 = b1 / a0;
        _b2 = b2 / a0;
        _a1 = -2 * cos / a0;
        _a2 = (1 - alpha) / a0;
    }

    [MethodImpl(MethodImplOptions.AggressiveOptimization)]
    public double Process(double input)
    {
        var output = _b0 * input + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // The older values move first; the other way round, _x2 and _y2 would receive this sample
        // instead of the previous one.
        _x2 = _x1;
        _x1 = input;
        _y2 = _y1;
        _y1 = output;
        return output;
    }
}
