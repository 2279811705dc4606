using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Schema;

/// <summary>An authored settings asset of the game, known to the frame by its identifier.</summary>
public abstract class GameAsset
{
    public AssetRef Identifier;
}
