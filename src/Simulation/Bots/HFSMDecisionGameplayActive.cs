/*
 * Answers from the match state alone, whichever entity asks; without the gameplay singleton the
 * state reads None and the answer is false.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Simulation.Match;
using Quillon.Simulation.Schema;

namespace Quillon.Simulation.Bots;

/// <summary>The ball is in play.</summary>
public sealed class HFSMDecisionGameplayActive : HFSMDecision
{
    public override bool Decide(Frame frame, EntityRef entity) => BotQueries.State(frame) == EGameplayState.Game;
}
