using Quillon.Lockstep.Assets;

namespace Quillon.Simulation.Schema;

/// <summary>The bots' brains: one root for normal matches (also the idle takeover), one for practice, one for the tutorial.</summary>
public sealed class AISettings
{
    public AssetRef HFSMRoot;
    public AssetRef HFSMRootPractice;
    public AssetRef HFSMRootTutorial;
}
