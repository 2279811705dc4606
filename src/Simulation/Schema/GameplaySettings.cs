using Quillon.Lockstep.Assets;
namespace Quillon.Simulation.Schema;

/// <summary>The mode of a match and its team sizes; the derived asset type selects the mode.</summary>
public abstract class GameplaySettings : AssetObject
{
    public int Teams;
    public int TeamPlayers;
    public int Spectators;

    public int Players => Teams * TeamPlayers;

    public abstract EGameplay Logic { get; }
}
