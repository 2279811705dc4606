using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Bots;

public static class BotComponents
{
    /// <summary>Registers the brain's running state, so frames copy, checksum and snapshot it.</summary>
    public static SimulationSetup AddBotComponents(this SimulationSetup setup) => setup.AddComponent<HFSMAgent>();
}
