/*
 * Tells sessions how a match is driven; under Spectating, OnlineSession predicts nothing.
 */
namespace Quillon.Lockstep.Sessions;

public enum DeterministicGameMode
{
    Online = 0,
    Local = 1,
    Replay = 2,
    Spectating = 3,
}
