using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Tests;

/// <summary>The authored data, loaded once for a test class through the game's own loader.</summary>
public sealed class AssetDatabaseHolder
{
    public AssetDatabase Assets { get; } = TestMatch.LoadAssets();
}
