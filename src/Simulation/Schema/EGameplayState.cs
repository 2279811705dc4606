/*
 * Phases of a match, kept as a byte in GameplayFields.StateInternal.
 */
namespace Quillon.Simulation.Schema;

public enum EGameplayState : byte
{
    None = 0,
    WaitingForPlayers = 1,
    Preparation = 2,
    Warmup = 3,
    Game = 4,
    Score = 5,
    Replay = 6,
    Finished = 7,
}
