using Quillon.Lockstep.Collections;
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
        var players = frame.FrameworkGlobals.MetaData.PlayerCount;
        if (players <= 0) players = frame.SessionConfig?.PlayerCount ?? frame.PlayerCount;
        // The connection set has room for the nine players of a match; slots beyond it are not tracked.
        if (players > BitSet9.BitsSize) players = BitSet9.BitsSize;
        for (var p = 0; p < players; p++)
        {
            var was = bits.IsSet(p);
            var now = frame.IsPlayerPresent(p);
            if (was == now) continue;
            if (now) bits.Set(p);
            else bits.Clear(p);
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
