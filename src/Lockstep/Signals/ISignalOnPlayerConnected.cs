using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Signals;

/// <summary>Raised by the player-connection system when a player's presence changes.</summary>
public interface ISignalOnPlayerConnected : ISignal
{
    void OnPlayerConnected(Frame frame, PlayerRef player);
}
