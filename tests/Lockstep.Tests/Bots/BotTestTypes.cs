/*
 * Supplies small actions and decisions for the bot state machine tests, and the registry through
 * which a JSON graph names them. The actions record what ran in the entity's BotTestMarker, while
 * the decisions read that marker or the entity's HFSMAgent, so a test steers and checks a graph
 * through components alone.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Tests.Physics;

namespace Quillon.Lockstep.Tests.Bots;

internal static class BotTestTypes
{
    public static BotAssetTypes Registry() => new BotAssetTypes()
        .Action<TestActionMark>()
        .Action<TestActionTrace>()
        .Action<TestActionSkip>()
        .Decision<TestDecisionFlag>()
        .Decision<TestDecisionTimeInState>();
}

public sealed class TestActionMark : AIAction
{
    public int Mark;

    public override void Update(Frame frame, EntityRef entity)
    {
        ref BotTestMarker marker = ref frame.Get<BotTestMarker>(entity);
        marker.LastAction = Mark;
        marker.Ticks++;
        // Appends one decimal digit, offset by 5 to keep it apart from the low codes of
        // TestActionTrace: 13 with Mark 2 becomes 137. A Mark above 4 would carry into the digit
        // before it.
        marker.Trace = marker.Trace * 10 + Mark + 5;
    }
}

public sealed class TestActionTrace : AIAction
{
    public int Code;

    public override void Update(Frame frame, EntityRef entity)
    {
        ref BotTestMarker marker = ref frame.Get<BotTestMarker>(entity);
        marker.Trace = marker.Trace * 10 + Code;
    }
}

public sealed class TestActionSkip : AIAction
{
    public int SkipTo = -1;

    public override int NextAction(Frame frame) => SkipTo;
}

public sealed class TestDecisionFlag : HFSMDecision
{
    public int Flag;
    public bool negateDecision;

    /// <summary>
    /// The inequality flips the answer: Flag 1 with negateDecision set holds whenever the marker's
    /// flag is not 1.
    /// </summary>
    public override bool Decide(Frame frame, EntityRef entity) => (frame.Get<BotTestMarker>(entity).Flag == Flag) != negateDecision;
}

public sealed class TestDecisionTimeInState : HFSMDecision
{
    public int Level;
    public FP Seconds;

    public override bool Decide(Frame frame, EntityRef entity) => frame.Get<HFSMAgent>(entity).GetTimeInState(Level) >= Seconds;
}
