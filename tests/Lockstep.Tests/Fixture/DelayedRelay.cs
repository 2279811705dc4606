/*
 * Stands in for a relay with a single local player. SendInput stores the local input with the
 * current poll count, and TryGetConfirmed refuses the tick until enough further polls have passed.
 * Fill then joins the stored input with scripted ones for the other players, so a tick must be
 * sent before it can be confirmed.
 */
using Quillon.Lockstep.Commands;
using Quillon.Lockstep.Inputs;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>
/// A test relay: the remote players' inputs are scripted, and a tick is confirmed only some
/// polls after the local input for it went out, the delay jittering from tick to tick.
/// </summary>
public sealed class DelayedRelay : IOnlineInputSource
{
    private readonly int _players;
    private readonly int _localPlayer;
    private readonly Dictionary<int, (byte[] Input, InputFlags Flags, DeterministicCommand? Command)> _local = new();
    /// <summary>
    /// Holds the value of _calls when each tick was sent; sending a tick again restarts its delay.
    /// </summary>
    private readonly Dictionary<int, int> _sentAtCall = new();
    private int _calls;

    public DelayedRelay(int players, int localPlayer)
    {
        _players = players;
        _localPlayer = localPlayer;
    }

    public int ConfirmedTicks { get; private set; }

    /// <summary>
    /// The product is cut to 32 bits and its top four bits, 0 to 15, are reduced to a delay of 1 to
    /// 6 polls. Tick 0 gives 1; tick 1 gives 8 % 6 + 1, which is 3.
    /// </summary>
    public static int Delay(int tick) => 1 + (int)((uint)(tick * 2246822519u) >> 28) % 6;

    public void SendInput(int tick, int player, ReadOnlySpan<byte> input, InputFlags flags, DeterministicCommand? command, byte[]? playerData)
    {
        // The span is valid only during the call, so its bytes are copied.
        _local[tick] = (input.ToArray(), flags, command);
        _sentAtCall[tick] = _calls;
    }

    public bool TryGetConfirmed(int tick, TickInput into)
    {
        // Polls for any tick count, refused ones too, so time passes even while the session keeps
        // asking for the same tick.
        _calls++;
        if (!_sentAtCall.TryGetValue(tick, out var sent) || _calls - sent < Delay(tick)) return false;
        Fill(tick, into, _local[tick]);
        ConfirmedTicks = tick;
        return true;
    }

    public void Fill(int tick, TickInput into, (byte[] Input, InputFlags Flags, DeterministicCommand? Command) local)
    {
        into.Tick = tick;
        for (var p = 0; p < _players; p++)
        {
            if (p == _localPlayer)
            {
                local.Input.CopyTo(into.InputOf(p));
                into.Flags[p] = local.Flags;
                into.Commands[p] = local.Command;
            }
            else
            {
                var input = FixtureSimulation.ScriptedInput(p, tick);
                System.Runtime.InteropServices.MemoryMarshal.Write(into.InputOf(p), in input);
                into.Flags[p] = InputFlags.Repeatable;
            }

            into.Present[p] = true;
        }
    }
}
