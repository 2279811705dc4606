using Quillon.Lockstep.Bots;

namespace Quillon.Simulation.Bots;

/// <summary>Presses nothing; how long the wait lasts is the graph's business, through the wait decisions.</summary>
public sealed class AIWaitTime : AIAction
{
}
