/*
 * Compares each player's presence in this tick with bit p of a mask in the frame's globals and
 * raises a signal where they differ. The mask is part of the frame, so ticks simulated again from
 * a saved frame compare against that frame's own mask.
 */
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Signals;

namespace Quillon.Lockstep.Systems;

/// <summary>Keeps each player's presence bit in the globals and signals when it changes.</summary>
public sealed class PlayerConnectedSystem : SystemBase
{
    public override void Update(Frame frame)
    {
        ref var bits = ref frame.FrameworkGlobals.PlayerConnections;
        var players = frame.SessionConfig?.PlayerCount ?? frame.PlayerCount;
        for (var p = 0; p < players; p++)
        {
            var was = (bits & (1UL << p)) != 0;
            var now = frame.IsPlayerPresent(p);
            if (was == now) continue;
            // The bit changes before the signal, so handlers see the new state: player 2 joining
            // turns mask 001 into 101.
            if (now) bits |= 1UL << p;
            else bits &= ~(1UL << p);
            if (now)
            {
                foreach (var s in frame.Signals.Of<ISignalOnPlayerConnected>()) s.OnPlayerConnected(frame, PlayerRef.FromIndex(p));
            }
            else
            {
                foreach (var s in frame.Signals.Of<ISignalOnPlayerDisconnected>()) s.OnPlayerDisconnected(frame, PlayerRef.FromIndex(p));
            }
        }
    }
}
