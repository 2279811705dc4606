/*
 * Checks the volume curve of a note, given by attack, decay, sustain, release and curve, plus the
 * gate: the time at which the note is let go. One test samples whole envelopes at audio rate and
 * looks for jumps and for levels outside 0 to 1. The other checks that Check refuses unusable
 * values and names them.
 */
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class EnvelopeTests
{
    public static TheoryData<double, double, double, double, double, double> Shapes => new()
    {
        // attack, decay, sustain, release, curve, gate
        { 0.01, 0.1, 0.5, 0.05, 2, 0.3 },
        { 0.002, 0.2, 0, 0.01, 3, 0.25 },
        { 0.3, 0.4, 0.75, 0.5, 2, 2.5 },
        { 0.2, 0.1, 0.8, 0.05, 2, 0.05 },   // released in the middle of its attack
        { 0, 0.05, 0, 0.001, 1, 0.05 },
    };

    [Theory]
    [MemberData(nameof(Shapes))]
    public void A_note_rises_from_silence_holds_its_sustain_and_fades_back_to_silence_without_a_jump(double attack, double decay, double sustain, double release, double curve, double gate)
    {
        var envelope = new Envelope(attack, decay, sustain, release, curve);
        const int rate = 44100;
        var end = gate + release;
        // Two extra samples carry the series up to or past the end, so the return to silence is
        // part of the jump check.
        var levels = Enumerable.Range(0, (int)(end * rate) + 2).Select(i => envelope.Level(i / (double)rate, gate)).ToArray();

        // With no attack time the note starts at full level instead of rising from 0.
        Assert.Equal(attack > 0 ? 0 : 1, levels[0], 6);
        Assert.Equal(0, envelope.Level(end, gate), 9);
        Assert.Equal(0, envelope.Level(-0.01, gate));
        Assert.All(levels, level => Assert.InRange(level, 0, 1));
        // A note released during its attack never reaches its sustain: in the fourth shape the
        // gate of 0.05 comes before 0.2 + 0.1.
        if (gate >= attack + decay)
        {
            Assert.Equal(sustain, envelope.Level(gate - 1e-9, gate), 6);
        }

        // The largest step from one sample to the next stays small: no click anywhere but a deliberate zero attack.
        var largest = levels.Skip(1).Select((level, i) => Math.Abs(level - levels[i])).Skip(attack > 0 ? 0 : 1).Max();
        // The shortest attack above zero, 0.002 seconds, spans about 88 samples, so an even rise
        // takes steps near 0.011, well below the limit.
        Assert.True(largest < 0.05, $"a jump of {largest} between two samples");
    }

    /// <summary>
    /// Each row breaks a single value, so the name in the message can only come from that one.
    /// </summary>
    [Theory]
    [InlineData(-0.1, 0.1, 0.5, 0.1, 2, "attack")]
    [InlineData(0.01, 0.1, 1.5, 0.1, 2, "sustain")]
    [InlineData(0.01, 0.1, 0.5, 0, 2, "release")]
    [InlineData(0.01, 0.1, 0.5, 0.1, 0.5, "curve")]
    public void A_value_that_cannot_make_a_smooth_envelope_is_refused_by_name(double attack, double decay, double sustain, double release, double curve, string name)
    {
        // Assert.Throws accepts exactly ArgumentException; a derived type such as
        // ArgumentOutOfRangeException would fail the test.
        var error = Assert.Throws<ArgumentException>(() => new Envelope(attack, decay, sustain, release, curve).Check("pad"));

        Assert.Contains("pad " + name, error.Message);
    }
}
