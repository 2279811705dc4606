using Quillon.Lockstep.Bots;

namespace Quillon.Simulation.Bots;

/// <summary>Presses nothing: the figure stands while a state runs it.</summary>
public sealed class AIActionInactive : AIAction
{
}
