using Quillon.Lockstep.Physics;
using Quillon.Lockstep.Sessions;
using Quillon.Lockstep.Systems;

namespace Quillon.Simulation.Match;

public static class SystemSetup
{
    /// <summary>The systems of a match in tick order; the game's own runs last, after the framework's.</summary>
    public static IReadOnlyList<SystemBase> CreateSystems(IRuntimeConfig? runtimeConfig, SessionConfig simulationConfig) =>
        new SystemBase[] { new PhysicsSystem2D(), new GameSystem() };
}
