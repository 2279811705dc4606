namespace Quillon.Engine.Tests.Audio.Synthesis;

/// <summary>Measures of rendered samples for the synthesis tests.</summary>
internal static class Signal
{
    public static double Peak(float[] samples) => samples.Max(sample => Math.Abs(sample));

    /// <summary>Frequency from upward zero crossings over a stretch of samples.</summary>
    public static double Frequency(float[] samples, int from, int count, int sampleRate)
    {
        var crossings = new List<int>();
        for (var i = from + 1; i < from + count; i++)
        {
            if (samples[i - 1] < 0 && samples[i] >= 0)
            {
                crossings.Add(i);
            }
        }

        return crossings.Count < 2 ? 0 : (crossings.Count - 1) * (double)sampleRate / (crossings[^1] - crossings[0]);
    }

    /// <summary>The largest step between neighbouring samples.</summary>
    public static double LargestStep(float[] samples) =>
        samples.Skip(1).Select((sample, i) => Math.Abs(sample - samples[i])).Max();

    public static double Rms(float[] samples, int from, int count) =>
        Math.Sqrt(samples.Skip(from).Take(count).Average(sample => (double)sample * sample));
}
