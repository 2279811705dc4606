/*
 * Kinds of seat occupant; GhostFields visits it through Enum32, so it stays int-backed.
 */
namespace Quillon.Simulation.Schema;

public enum ERuntimePlayer : int
{
    None = 0,
    Player = 1,
    AI = 2,
}
