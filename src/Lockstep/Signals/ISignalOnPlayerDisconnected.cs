using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Signals;

/// <summary>Raised by the player-connection system when a present player stops sending input.</summary>
public interface ISignalOnPlayerDisconnected : ISignal
{
    void OnPlayerDisconnected(Frame frame, PlayerRef player);
}
