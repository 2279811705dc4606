using System.Diagnostics;
using Quillon.Lockstep.Sessions;

namespace Quillon.Game.Online;

/// <summary>
/// What a relay match measures of its link: how long each local input took from its poll to the arrival of its tick's
/// confirmation (stamped where the confirmation came in, not when a frame next looked), and after each look how many
/// predicted ticks lay beyond the verified one (what a rollback may redo).
/// </summary>
public sealed class ConfirmTimes
{
    private readonly Dictionary<int, long> _polledAt = [];
    private readonly List<double> _confirmMilliseconds = [];
    private readonly List<int> _windowTicks = [];
    private int _measuredThrough;

    public IReadOnlyList<double> ConfirmMilliseconds => _confirmMilliseconds;

    public IReadOnlyList<int> WindowTicks => _windowTicks;

    public void Polled(int tick) => _polledAt[tick] = Stopwatch.GetTimestamp();

    public void Measure(RelayInputSource relay, SessionBase session)
    {
        var confirmed = relay.ConfirmedTick;
        for (var tick = _measuredThrough + 1; tick <= confirmed; tick++)
        {
            if (_polledAt.Remove(tick, out var polled))
            {
                _confirmMilliseconds.Add(Math.Max(0, relay.ArrivedAt(tick) - polled) * 1000.0 / Stopwatch.Frequency);
            }
        }

        _measuredThrough = Math.Max(_measuredThrough, confirmed);
        _windowTicks.Add(session.PredictedFrame.Number - session.VerifiedFrame.Number);
    }
}
