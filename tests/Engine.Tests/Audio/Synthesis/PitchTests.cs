/*
 * Checks that Pitch turns note names or plain numbers into hertz, refuses other text, and shifts
 * by semitones.
 */
using Quillon.Engine.Audio.Synthesis;

namespace Quillon.Engine.Tests.Audio.Synthesis;

public sealed class PitchTests
{
    /// <summary>
    /// A semitone is a factor of 2^(1/12), so C4, nine below A4, is 440 × 2^(-9/12) = 261.626. A
    /// leading lower-case b is the note B, not a flat.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("A5", 880.0)]
    [InlineData("C4", 261.626)]
    [InlineData("F#5", 739.989)]
    [InlineData("Bb3", 233.082)]
    [InlineData("b3", 246.942)]
    [InlineData("C0", 16.352)]
    [InlineData("1200", 1200.0)]
    [InlineData("27.5", 27.5)]
    public void Note_names_and_plain_numbers_give_their_frequency(string text, double hertz) =>
        Assert.Equal(hertz, Pitch.Parse(text), 3);

    /// <summary>
    /// "-5" and "0" are numbers, but no frequency is zero or less.
    /// </summary>
    [Theory]
    [InlineData("H4")]
    [InlineData("C")]
    [InlineData("C10")]
    [InlineData("C#")]
    [InlineData("-5")]
    [InlineData("0")]
    [InlineData("")]
    public void Anything_else_is_refused_naming_the_text(string text)
    {
        var error = Assert.Throws<FormatException>(() => Pitch.Parse(text));

        Assert.Contains("\"" + text + "\"", error.Message);
    }

    [Fact]
    public void Twelve_semitones_are_an_octave() => Assert.Equal(880.0, Pitch.Shift(440, 12), 9);
}
