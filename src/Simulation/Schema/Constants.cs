/*
 * Sizes for the simulation's arrays; PLAYERS equals TEAMS * MAX_TEAM_SIZE, 2 * 4.
 */
namespace Quillon.Simulation.Schema;

public static class Constants
{
    public const int PLAYERS = 8;
    public const int TEAMS = 2;
    public const int MAX_TEAM_SIZE = 4;
    public const int MAX_PLAN_SIZE = 6;
    public const int UNIQUE = 1;
}
