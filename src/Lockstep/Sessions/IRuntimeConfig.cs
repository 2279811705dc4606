using Quillon.Lockstep.Assets;

namespace Quillon.Lockstep.Sessions;

/// <summary>The framework's view of the game's start parameters.</summary>
public interface IRuntimeConfig
{
    /// <summary>The seed of the match's random generator.</summary>
    int Seed { get; }

    /// <summary>The map the framework loads (static colliders, navigation).</summary>
    AssetRef Map { get; }

    AssetRef SimulationConfig { get; }

    /// <summary>The byte form that <see cref="Frames.SimulationSetup.RuntimeConfigParser"/> reads back.</summary>
    byte[] ToByteArray();
}
