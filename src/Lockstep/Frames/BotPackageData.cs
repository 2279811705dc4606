using System.Runtime.InteropServices;

namespace Quillon.Lockstep.Frames;

/// <summary>
/// The bot package's place in the globals. Its brains keep their state per figure (<see cref="Bots.HFSMAgent"/>);
/// what is shared between them is the count of brain updates, which tells a frame dump whether bots ran.
/// </summary>
[StructLayout(LayoutKind.Sequential)]
public struct BotPackageData
{
    public int AgentUpdates;
}
