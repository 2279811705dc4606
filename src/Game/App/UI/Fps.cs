/*
 * Turns frame times into a whole frames-per-second figure and a short-term average, both held in
 * run-wide static state that other code can read without a reference to the component.
 * StartMeasuring must come first, because it loads the countdown that Measure then runs down on
 * each update. When the countdown ends, Measure publishes the interval's mean rate, adds it to the
 * average's window and clears the interval's sums.
 */
using System.Globalization;
using Quillon.Engine.Objects;
using Quillon.Engine.Widgets;
using Quillon.Engine;

namespace Quillon.Game.App.UI;

/// <summary>
/// Frame-rate meter: measures each interval's rate, keeps a running average that restarts every few
/// seconds (read elsewhere to thin out decoration on slow devices), and buckets it for analytics.
/// </summary>
public class Fps : Component
{
    public static ref float TotSecondsPlayed => ref TotSecondsPlayedRun.Value;
    private static readonly RunLocal<float> TotSecondsPlayedRun = new();
    public static ref int CurrentFps => ref CurrentFpsRun.Value;
    private static readonly RunLocal<int> CurrentFpsRun = new();
    public static ref float lastFpsTotAverage => ref lastFpsTotAverageRun.Value;
    private static readonly RunLocal<float> lastFpsTotAverageRun = new();

    public Label? text;
    public float updateInterval = 1f;
    public float accum;
    public int frames;
    public float timeleft;
    public int totIntervals;
    public float totCumFPSs;
    public float lastUIUpdate;
    public float secBetweenUpdate = 1f;
    public float lastAvgReset;
    public float secBetweenAvgReset = 5f;

    public static float GetFpsAverageForAnalytics()
    {
        // The average is tested from the highest bucket down, so the first match is the nearest
        // bucket at or below it: 57 gives 55 and 12 gives 10. Below 10 the result is capped at 5,
        // so 9 gives 5 and 3 stays 3.
        float average = lastFpsTotAverage;
        ReadOnlySpan<int> buckets = [60, 55, 50, 40, 30, 20, 10];
        foreach (int bucket in buckets)
        {
            if (average >= bucket)
            {
                return bucket;
            }
        }

        return MathF.Min(average, 5f);
    }

    protected override void OnCreate() => text ??= GetComponent<Label>();

    protected override void OnStart() => StartMeasuring();

    protected override void OnUpdate() => Measure(Time.DeltaTime, Time.TimeScale, (float)Time.UnscaledElapsed);

    public void StartMeasuring()
    {
        timeleft = updateInterval;
        TotSecondsPlayed = 0f;
    }

    /// <summary>One frame: its length, the time scale and the engine time at the frame.</summary>
    public void Measure(float frameTime, float timeScale, float now)
    {
        timeleft -= frameTime;
        accum += MathF.Round(timeScale / frameTime, MidpointRounding.ToEven);
        frames++;
        if (timeleft <= 0f)
        {
            // A zero frame time makes the sum infinite or NaN, and a time scale of zero leaves it
            // at 0; such intervals, and those of a single frame, are dropped without touching the
            // published figures.
            if (float.IsFinite(accum) && accum > 1f && frames > 1)
            {
                // The mean of the per-frame rates: frames of 50, 60 and 40 give 150 / 3 = 50.
                int rate = (int)MathF.Round(accum / frames, MidpointRounding.ToEven);
                CurrentFps = rate;
                if (now - lastAvgReset > secBetweenAvgReset)
                {
                    lastAvgReset = now;
                    // The interval just measured opens the new window, so the average never
                    // restarts from nothing.
                    totIntervals = 1;
                    totCumFPSs = rate;
                }
                else
                {
                    totIntervals++;
                    totCumFPSs += rate;
                }

                if (now - lastUIUpdate > secBetweenUpdate)
                {
                    lastUIUpdate = now;
                    string shown = "fps:" + rate.ToString(CultureInfo.InvariantCulture) + " avg:" + GetFpsTotAverage().ToString(CultureInfo.InvariantCulture);
                    if (text is not null)
                    {
                        text.Text = shown;
                    }
                }
            }

            accum = 0f;
            frames = 0;
            timeleft = updateInterval;
        }

        TotSecondsPlayed += frameTime;
    }

    public virtual float GetFpsTotAverage()
    {
        // This refreshes the shared average, which the analytics bucket and GetLastFpsAverage only
        // read; Measure gets here when it builds the label text, even with no label set.
        lastFpsTotAverage = totIntervals > 0 ? MathF.Round(totCumFPSs / totIntervals, MidpointRounding.ToEven) : 0f;
        return lastFpsTotAverage;
    }

    public float GetLastFpsAverage() => lastFpsTotAverage;
}
