using Quillon.Lockstep.Assets;
namespace Quillon.Simulation.Schema;

/// <summary>Timings, replays and bot brains of a match.</summary>
public sealed class GameSettings : AssetObject
{
    public TimeSettings Time = new();
    public ReplaySettings Replay = new();
    public AISettings AI = new();
}
