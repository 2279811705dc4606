using Quillon.Engine.Audio.Synthesis;
using Quillon.Engine.Platform;
using Quillon.Game.App.Audio;

namespace Quillon.Tools.Bench;

/// <summary>
/// What each clip of data/sounds measures, for tuning recipes without listening: length, peak, loudness (RMS in
/// dB below full scale), brightness (spectral centroid), the level of the first and last samples (a clip that
/// starts or stops away from zero clicks) and, for loops, the jump across the seam against a typical step.
/// </summary>
public static class SoundReport
{
    public const string Name = "sound-report";

    public static int Run()
    {
        var folder = Path.Combine(AuthoredData.FindRoot(), GameSoundBank.Folder);
        const int rate = GameSoundBank.SampleRate;
        Console.WriteLine($"{"clip",-26} {"s",6} {"peak",5} {"rms dB",7} {"centroid",8} {"first",6} {"last",6} {"seam",6}");
        foreach (var path in Directory.EnumerateFiles(folder, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var take = 0;
            foreach (var recipe in SoundRecipeReader.Read(File.ReadAllText(path), path))
            {
                var samples = recipe.Render(rate);
                var peak = samples.Max(Math.Abs);
                var rms = Math.Sqrt(samples.Average(s => (double)s * s));
                var seam = recipe.Loops ? Math.Abs(samples[0] - samples[^1]) / MedianStep(samples) : double.NaN;
                var name = Path.GetFileNameWithoutExtension(path) + (take++ > 0 ? "_" + take : "");
                Console.WriteLine($"{name,-26} {samples.Length / (double)rate,6:F3} {peak,5:F2} {20 * Math.Log10(rms + 1e-12),7:F1} {Centroid(samples, rate),8:F0} {Math.Abs(samples[0]),6:F3} {Math.Abs(samples[^1]),6:F3} {seam,6:F2}");
            }
        }

        return 0;
    }

    private static double MedianStep(float[] samples)
    {
        var steps = new double[samples.Length - 1];
        for (var i = 1; i < samples.Length; i++)
        {
            steps[i - 1] = Math.Abs(samples[i] - samples[i - 1]);
        }

        Array.Sort(steps);
        return Math.Max(1e-9, steps[steps.Length / 2]);
    }

    // Power-weighted mean frequency over 2048-sample windows, by a plain DFT on a coarse grid of bins.
    private static double Centroid(float[] samples, int rate)
    {
        const int window = 2048;
        double weighted = 0, total = 0;
        for (var start = 0; start + window <= samples.Length || start == 0; start += window)
        {
            var length = Math.Min(window, samples.Length - start);
            for (var bin = 1; bin < window / 2; bin += 4)
            {
                double re = 0, im = 0;
                for (var i = 0; i < length; i++)
                {
                    var angle = 2 * Math.PI * bin * i / window;
                    var hann = 0.5 - 0.5 * Math.Cos(2 * Math.PI * i / length);
                    re += samples[start + i] * hann * Math.Cos(angle);
                    im -= samples[start + i] * hann * Math.Sin(angle);
                }

                var power = re * re + im * im;
                weighted += power * bin * rate / (double)window;
                total += power;
            }

            if (start + window >= samples.Length)
            {
                break;
            }
        }

        return total > 0 ? weighted / total : 0;
    }
}
