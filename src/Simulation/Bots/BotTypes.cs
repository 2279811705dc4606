/*
 * Builds the registry that ties the bot graphs to the classes they may use. Create starts from an
 * empty BotAssetTypes and registers one class per chained call, with actions going through Action
 * and decisions through Decision.
 */
using Quillon.Lockstep.Bots;

namespace Quillon.Simulation.Bots;

/// <summary>The game's actions and decisions, the only classes its bot graphs may name.</summary>
public static class BotTypes
{
    /// <summary>
    /// A new action or decision class has to be added to this chain before a graph can name it, and
    /// a class removed here must no longer be named by a graph. Each call builds a fresh registry,
    /// so callers share no state through it.
    /// </summary>
    public static BotAssetTypes Create() => new BotAssetTypes()
        .Action<AIActionDribble>()
        .Action<AIActionGoToBall>()
        .Action<AIActionGoToScore>()
        .Action<AIActionIdle>()
        .Action<AIActionInactive>()
        .Action<AIWaitTime>()
        .Action<AIActionPass>()
        .Action<AIActionShoot>()
        .Action<AIActionShoot_Practice>()
        .Action<AIActionScort>()
        .Action<AIActionScort_Practice>()
        .Action<AIActionTackle>()
        .Action<AIActionTackle_Practice>()
        .Decision<HFSMDecisionArrivedPoint>()
        .Decision<HFSMDecisionCanPass>()
        .Decision<HFSMDecisionCanPassTutorial>()
        .Decision<HFSMDecisionCanTackle>()
        .Decision<HFSMDecisionChangeState>()
        .Decision<HFSMDecisionCloseToScore>()
        .Decision<HFSMDecisionClosestBall>()
        .Decision<HFSMDecisionGameplayActive>()
        .Decision<HFSMDecisionHasBall>()
        .Decision<HFSMDecisionIsAIActive>()
        .Decision<HFSMDecisionMateForward>()
        .Decision<HFSMDecisionMateHasBall>()
        .Decision<HFSMDecisionMateInScoringPositionTutorial>()
        .Decision<HFSMDecisionRoleSelected>()
        .Decision<HFSMDecisionRushEnds>()
        .Decision<HFSMDecisionTimeWaitPassFinish>()
        .Decision<HFSMDecisionTimeWaitScortFinish>()
        .Decision<HFSMDecisionTimeWaitTackleFinish>();
}
