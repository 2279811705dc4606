using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Signals;
using Quillon.Lockstep.Systems;

namespace Quillon.Lockstep.Tests.Fixture;

/// <summary>Fails on the first player's data, to show the others still arrive.</summary>
public sealed class ThrowingSignalSystem : SystemBase, ISignalOnPlayerDataSet
{
    public void OnPlayerDataSet(Frame frame, PlayerRef player)
    {
        if (player.Index == 0) throw new InvalidOperationException("fixture handler failure");
    }
}
