using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>
/// A one-player relay link that reports a clock the test sets: <see cref="Arrival"/> null means the relay has not
/// started. With <see cref="ConfirmAtOnce"/> every sent input is confirmed as soon as it is sent, as a relay with
/// no round trip would.
/// </summary>
public sealed class PacedRelay : IOnlineInputSource, IRelayClock
{
    private readonly Dictionary<int, byte[]> _sent = new();

    public int? Arrival { get; set; }

    public bool ConfirmAtOnce { get; set; }

    /// <summary>The ticks inputs were sent for, in sending order.</summary>
    public List<int> SentTicks { get; } = new();

    public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
    {
        SentTicks.Add(tick);
        _sent[tick] = input.ToArray();
    }

    public bool TryGetConfirmed(int tick, TickInput into)
    {
        if (!ConfirmAtOnce || !_sent.TryGetValue(tick, out var input)) return false;
        into.Tick = tick;
        input.CopyTo(into.InputOf(0));
        into.Flags[0] = InputFlags.Repeatable;
        into.Present[0] = true;
        return true;
    }

    public bool TryGetArrivalTick(out int tick)
    {
        tick = Arrival ?? 0;
        return Arrival != null;
    }
}
