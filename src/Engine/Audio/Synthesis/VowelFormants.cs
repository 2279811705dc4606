namespace Quillon.Engine.Audio.Synthesis;

/// <summary>The first three resonances of the five plain vowels of an adult voice, in hertz.</summary>
public static class VowelFormants
{
    public const string Vowels = "aeiou";

    private static readonly (double F1, double F2, double F3)[] Table =
    [
        (730, 1090, 2440),
        (530, 1840, 2480),
        (300, 2250, 3000),
        (570, 840, 2410),
        (320, 800, 2240),
    ];

    public static (double F1, double F2, double F3) Of(char vowel)
    {
        var index = Vowels.IndexOf(char.ToLowerInvariant(vowel));
        return index >= 0
            ? Table[index]
            : throw new ArgumentException($"VowelFormants.Of: \"{vowel}\" is not one of the vowels {Vowels}");
    }
}
