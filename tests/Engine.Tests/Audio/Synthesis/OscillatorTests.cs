/*
 * Checks the raw sound sources and filters by measuring their output. Oscillator phases count in
 * cycles, so 1.0 is one full turn. The sine is compared with Math.Sin, each waveform is run for
 * one second to find its average and extremes, and each filter kind is fed a pure tone to compare
 * the power going in and coming out.
 */
using Quillon.Engine.Audio;
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class OscillatorTests
{
    [Fact]
    public void The_table_sine_is_the_sine_to_well_below_what_anyone_hears()
    {
        // The range from -1 to 2 includes phases outside a single cycle, which Sine has to wrap by
        // itself.
        for (var phase = -1.0; phase < 2.0; phase += 0.000731)
        {
            Assert.InRange(Oscillator.Sine(phase) - Math.Sin(2 * Math.PI * phase), -1e-6, 1e-6);
        }
    }

    [Theory]
    [InlineData(ToneWaveform.Sine)]
    [InlineData(ToneWaveform.Square)]
    [InlineData(ToneWaveform.Saw)]
    [InlineData(ToneWaveform.Triangle)]
    public void Every_waveform_swings_evenly_about_zero_within_full_scale(ToneWaveform waveform)
    {
        // The step is the part of a cycle that passes per sample. One second holds 440 whole
        // cycles, so no partial cycle pulls the average away from zero.
        const double step = 440.0 / 44100;
        var values = new List<double>();
        var phase = 0.0;
        for (var i = 0; i < 44100; i++)
        {
            values.Add(Oscillator.Sample(waveform, phase, step));
            phase = Oscillator.Wrap(phase + step);
        }

        Assert.InRange(values.Average(), -0.01, 0.01);
        // The limits leave room for a waveform that falls slightly short of full scale or
        // overshoots it.
        Assert.InRange(values.Max(), 0.9, 1.1);
        Assert.InRange(values.Min(), -1.1, -0.9);
    }

    [Theory]
    [InlineData(FilterKind.LowPass, 200, true)]
    [InlineData(FilterKind.LowPass, 8000, false)]
    [InlineData(FilterKind.HighPass, 200, false)]
    [InlineData(FilterKind.HighPass, 8000, true)]
    [InlineData(FilterKind.BandPass, 1000, true)]
    [InlineData(FilterKind.BandPass, 8000, false)]
    public void Filters_let_through_what_their_kind_names_and_hold_back_the_rest(FilterKind kind, double tone, bool passes)
    {
        // The cutoffs lie well away from the low-pass and high-pass test tones of 200 and 8000,
        // while the band-pass is centred on its passing tone.
        var cutoff = kind == FilterKind.BandPass ? 1000 : kind == FilterKind.LowPass ? 800 : 3000;
        var filter = new BiquadFilter(kind, cutoff, kind == FilterKind.BandPass ? 2 : 0.707, 44100);
        double inPower = 0, outPower = 0;
        for (var i = 0; i < 44100; i++)
        {
            var input = Math.Sin(2 * Math.PI * tone * i / 44100);
            var output = filter.Process(input);
            // The first tenth of a second is left out, so the filter's settling does not distort
            // the measured power.
            if (i > 4410)
            {
                inPower += input * input;
                outPower += output * output;
            }
        }

        var gain = Math.Sqrt(outPower / inPower);
        if (passes)
        {
            Assert.InRange(gain, 0.7, 1.05);
        }
        else
        {
            // The band-pass is the closest case: with a Q of 2, a tone three octaves above the
            // centre still comes through at roughly 0.06.
            Assert.InRange(gain, 0, 0.1);
        }
    }
}
