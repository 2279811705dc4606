using System.Diagnostics;

namespace Quillon.Desktop;

/// <summary>
/// Holds the loop to a frame rate by deadlines: a frame that runs late is made up by the next
/// frames' shorter waits, so the average stays on target; a long stall is not made up with a
/// burst. Sleeps most of the wait and spins the last part, since sleeping is coarse.
/// </summary>
public sealed class FramePacer
{
    private const double SpinSeconds = 0.002;
    private const int MostFramesBehind = 3;

    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private double _deadline;

    public void Restart() => _deadline = _clock.Elapsed.TotalSeconds;

    /// <summary>Waits until the next frame is due; does nothing for a rate of 0 or less (as fast as possible).</summary>
    public void WaitForNextFrame(int framesPerSecond)
    {
        if (framesPerSecond <= 0)
        {
            return;
        }

        var period = 1.0 / framesPerSecond;
        var now = _clock.Elapsed.TotalSeconds;
        _deadline += period;
        if (now > _deadline + period * MostFramesBehind)
        {
            _deadline = now;
            return;
        }

        var wait = _deadline - now;
        if (wait > SpinSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(wait - SpinSeconds));
        }

        while (_clock.Elapsed.TotalSeconds < _deadline)
        {
            Thread.SpinWait(64);
        }
    }
}
