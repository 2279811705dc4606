/*
 * Mode tags; Free and Duel match GameplayData.FREE and GameplayData.DUEL in value.
 */
namespace Quillon.Simulation.Schema;

public enum EGameplay : byte
{
    None = 0,
    Free = 1,
    Duel = 2,
}
