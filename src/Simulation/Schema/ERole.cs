/*
 * Roles backed by int; an unset role is None.
 */
namespace Quillon.Simulation.Schema;

public enum ERole : int
{
    None = 0,
    GoalKeeper = 1,
    Defender = 2,
    Attacker = 3,
}
