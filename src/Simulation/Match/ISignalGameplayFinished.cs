using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Signals;

namespace Quillon.Simulation.Match;

/// <summary>Raised with <see cref="Events.EventGameplayFinished"/> when the match ends; no system of the game implements it.</summary>
public interface ISignalGameplayFinished : ISignal
{
    void GameplayFinished(Frame frame);
}
