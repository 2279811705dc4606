using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Signals;

/// <summary>Raised after a player's data record was stored in the frame.</summary>
public interface ISignalOnPlayerDataSet : ISignal
{
    void OnPlayerDataSet(Frame frame, PlayerRef player);
}
