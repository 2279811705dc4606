/*
 * Converts pitch text to hertz and shifts frequencies by semitones. Parse tries a plain number
 * first, then a letter, an optional # or b and an octave from 0 to 9; other text throws a
 * FormatException.
 */
using System.Globalization;

namespace Quillon.Engine.Audio.Synthesis;

/// <summary>Note names in equal temperament around A4 = 440 Hz: "C4", "F#5", "Bb3"; a plain number is taken as hertz.</summary>
public static class Pitch
{
    private const string Letters = "CDEFGAB";
    private static readonly int[] LetterSemitones = [0, 2, 4, 5, 7, 9, 11];

    public static double Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var trimmed = text.Trim();
        if (double.TryParse(trimmed, NumberStyles.Float, CultureInfo.InvariantCulture, out var hertz))
        {
            return hertz is > 0 and <= 20000 ? hertz : throw Bad(text);
        }

        var letter = trimmed.Length >= 2 ? Letters.IndexOf(char.ToUpperInvariant(trimmed[0])) : -1;
        if (letter < 0)
        {
            throw Bad(text);
        }

        var semitone = LetterSemitones[letter];
        var rest = trimmed[1..];
        // The two-character minimum above guarantees that rest is not empty here. After a sharp it
        // may be, as in "C#", and then the octave parse refuses it.
        if (rest[0] == '#')
        {
            semitone++;
            rest = rest[1..];
        }
        else if (rest[0] == 'b' && rest.Length > 1)
        {
            semitone--;
            rest = rest[1..];
        }

        if (!int.TryParse(rest, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var octave) || octave is < 0 or > 9)
        {
            throw Bad(text);
        }

        // Octaves start at C and A is 9 semitones above it: C4 gives -9, about 261.63 Hz, and Bb3
        // gives -12 + 10 - 9 = -11, about 233.08 Hz.
        var fromA4 = (octave - 4) * 12 + semitone - 9;
        return 440.0 * Math.Pow(2, fromA4 / 12.0);
    }

    /// <summary>The frequency moved by a number of semitones (fractions allowed).</summary>
    public static double Shift(double frequency, double semitones) => frequency * Math.Pow(2, semitones / 12.0);

    private static FormatException Bad(string text) =>
        new($"Pitch.Parse: \"{text}\" is neither a note such as C4, F#5 or Bb3 nor a frequency from 0 to 20000 Hz");
}
