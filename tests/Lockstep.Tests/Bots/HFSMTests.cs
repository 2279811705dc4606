/*
 * Runs a small graph of nested states on a bot entity and checks entry and exit order, timed
 * transitions, action skipping and snapshot restore. The constructor loads the graph, creates the
 * bot with a marker and an agent, and calls Init; from then on a world tick reaches
 * HFSMManager.Update through BrainSystem. Tests steer the graph by writing Marker.Flag before a
 * tick, then read back the active path and Marker.Trace. Trace gains one decimal digit per
 * recorded action: 1 to 4 for entry and exit codes, Mark + 5 for a state's own action.
 */
using Quillon.Lockstep.Bots;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;
using Quillon.Lockstep.Snapshots;
using Quillon.Lockstep.Systems;
using Quillon.Lockstep.Tests.Physics;

namespace Quillon.Lockstep.Tests.Bots;

public class HFSMTests
{
    private const string GraphPath = "bots/test-switch";
    private readonly PhysicsTestWorld _world;
    private readonly HFSMRoot _root;
    private readonly EntityRef _bot;

    /// <summary>
    /// xUnit creates a new instance for each test, so every test starts with its own world at frame
    /// 0. The agent is added before Init, which points it at the graph's start state.
    /// </summary>
    public HFSMTests()
    {
        var brains = new BrainSystem();
        _world = new PhysicsTestWorld([brains]);
        _root = HFSMGraphLoader.LoadInto(_world.Assets, PhysicsTestData.DataFile(), GraphPath, BotTestTypes.Registry());
        _bot = _world.Frame.Create();
        _world.Frame.Add(_bot, new BotTestMarker());
        _world.Frame.Add(_bot, new HFSMAgent());
        HFSMManager.Init(_world.Frame, _bot, _root);
    }

    /// <summary>
    /// Looks the component up again on each use and returns a reference, so an assignment such as
    /// Marker.Flag = 1 writes straight into the frame, also after a restore.
    /// </summary>
    private ref BotTestMarker Marker => ref _world.Frame.Get<BotTestMarker>(_bot);

    private string ActiveState => HFSMManager.GetActiveState(_world.Frame, _bot)?.Path ?? "none";

    [Fact]
    public void AGraphSwitchesActionsOnADecision()
    {
        _world.Tick();
        Assert.Equal("Idle", ActiveState);
        Assert.Equal(1, Marker.LastAction);

        Marker.Flag = 1;
        Marker.Trace = 0;
        _world.Tick();
        // Entered Busy (1) then its start child Chase (3), whose action (2 → 7) ran in the same tick.
        Assert.Equal("Busy/Chase", ActiveState);
        Assert.Equal(2, Marker.LastAction);
        Assert.Equal(137, Marker.Trace);
    }

    [Fact]
    public void TimeInStateCountsFromEntryAndDrivesTimedTransitions()
    {
        Marker.Flag = 1;
        _world.Tick();
        HFSMAgent agent = _world.Frame.Get<HFSMAgent>(_bot);
        Assert.Equal(FP.Zero, agent.GetTimeInState(1));
        Assert.Equal(FP.Zero, agent.GetTimeInState(0)); // Busy too was entered in this tick

        // 0.25 s is 16384 raw; one tick is 1092, so the 16th tick after entry (17472) is the first at or above it.
        for (int i = 1; i < 15; i++)
        {
            _world.Tick();
        }

        Assert.Equal("Busy/Chase", ActiveState);
        Assert.Equal(14 * PhysicsTestWorld.DeltaTime.RawValue, _world.Frame.Get<HFSMAgent>(_bot).GetTimeInState(1).RawValue);
        // The 15th tick after entry brings the clock to 15 × 1092 = 16380 raw, still 4 short of
        // 16384, so the state must hold for one tick more.
        _world.Tick();
        Assert.Equal("Busy/Chase", ActiveState);
        _world.Tick();
        Assert.Equal("Busy/Wait", ActiveState);
        Assert.Equal(3, Marker.LastAction);
        Assert.Equal(FP.Zero, _world.Frame.Get<HFSMAgent>(_bot).GetTimeInState(1));
    }

    [Fact]
    public void AParentsTransitionWinsOverItsChildsAndExitsInnermostFirst()
    {
        Marker.Flag = 1;
        // Seventeen ticks reach Wait: one to enter Chase, then the sixteen its timer needs.
        for (int i = 0; i < 17; i++)
        {
            _world.Tick();
        }

        Assert.Equal("Busy/Wait", ActiveState);
        // Flag 0 makes both Busy → Idle and Wait → Chase true; the parent is asked first.
        Marker.Flag = 0;
        Marker.Trace = 0;
        _world.Tick();
        Assert.Equal("Idle", ActiveState);
        Assert.Equal(26, Marker.Trace); // exit Busy (2; Wait has no exit action), then Idle's action (1 → 6)

        // Goes back to Busy/Chase, so that this time the child being left has an exit action of
        // its own.
        Marker.Flag = 1;
        _world.Tick();
        Marker.Flag = 0;
        Marker.Trace = 0;
        _world.Tick();
        Assert.Equal(426, Marker.Trace); // exit Chase (4) before Busy (2), then Idle's action
    }

    [Fact]
    public void AChildTransitionTakesEffectWhenTheParentsDoNot()
    {
        Marker.Flag = 1;
        for (int i = 0; i < 17; i++)
        {
            _world.Tick();
        }

        // Flag 2 makes Wait → Chase true but leaves Busy → Idle false, so the parent has nothing
        // to put in front of its child's transition.
        Marker.Flag = 2;
        Marker.Trace = 0;
        _world.Tick();
        Assert.Equal("Busy/Chase", ActiveState);
        Assert.Equal(37, Marker.Trace); // enter Chase (3) only: Busy stays, then Chase's action
    }

    [Fact]
    public void InitRestartsAtTheGraphsStart()
    {
        Marker.Flag = 1;
        _world.Tick();
        // The bot is in Busy/Chase at this point, so the checks below show that Init resets a
        // running agent and not just a fresh one.
        HFSMManager.Init(_world.Frame, _bot, _root);
        HFSMAgent agent = _world.Frame.Get<HFSMAgent>(_bot);
        Assert.Equal(_root.FindState("Idle"), agent.State);
        Assert.False(agent.Started);
        Assert.Equal(FP.Zero, agent.GetTimeInState(0));
    }

    /// <summary>
    /// The first entity has no HFSMAgent, and the second has one that Init never gave a graph.
    /// Update must run no action for either, which the Ticks of 0 show.
    /// </summary>
    [Fact]
    public void UpdateIsSkippedWithoutAnAgentOrARoot()
    {
        EntityRef plain = _world.Frame.Create();
        _world.Frame.Add(plain, new BotTestMarker());
        HFSMManager.Update(_world.Frame, plain, PhysicsTestWorld.DeltaTime);
        EntityRef idle = _world.Frame.Create();
        _world.Frame.Add(idle, new BotTestMarker());
        _world.Frame.Add(idle, new HFSMAgent());
        HFSMManager.Update(_world.Frame, idle, PhysicsTestWorld.DeltaTime);

        Assert.Equal(0, _world.Frame.Get<BotTestMarker>(plain).Ticks);
        Assert.Equal(0, _world.Frame.Get<BotTestMarker>(idle).Ticks);
        Assert.Null(HFSMManager.GetActiveState(_world.Frame, idle));
    }

    [Fact]
    public void ABrainsStateSurvivesSnapshotRestoreAndResimulation()
    {
        // Chase is entered at index 2, so its timed move to Wait falls at index 18, after the
        // snapshot taken ahead of index 10. The running clock has to survive the restore for the
        // second run to match the first.
        int[] flags = [0, 0, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 2, 2, 0, 0, 1, 1, 1];
        for (int i = 0; i < 10; i++)
        {
            Marker.Flag = flags[i];
            _world.Tick();
        }

        byte[] snapshot = FrameSnapshot.Serialize(_world.Frame);
        var firstRun = new List<(string State, long Time, int Action)>();
        for (int i = 10; i < flags.Length; i++)
        {
            Marker.Flag = flags[i];
            _world.Tick();
            firstRun.Add((ActiveState, _world.Frame.Get<HFSMAgent>(_bot).GetTimeInState(1).RawValue, Marker.LastAction));
        }

        // Copied now, because Restore below writes the old state over this same frame.
        byte[] end = _world.Frame.Block.ToArray();
        FrameSnapshot.Restore(snapshot, _world.Frame);
        Assert.Equal(10, _world.Frame.Number);
        var secondRun = new List<(string State, long Time, int Action)>();
        for (int i = 10; i < flags.Length; i++)
        {
            Marker.Flag = flags[i];
            _world.Tick();
            secondRun.Add((ActiveState, _world.Frame.Get<HFSMAgent>(_bot).GetTimeInState(1).RawValue, Marker.LastAction));
        }

        Assert.Equal(firstRun, secondRun);
        // Makes sure the replayed part really crosses the timed transition; two equal runs that
        // stayed in Chase would prove little about the clock.
        Assert.Contains(firstRun, step => step.State == "Busy/Wait");
        // Comparing the whole block also catches differences in frame data that the recorded
        // tuples leave out.
        Assert.True(end.AsSpan().SequenceEqual(_world.Frame.Block));
    }

    [Fact]
    public void NextActionSkipsForwardOnly()
    {
        var types = BotTestTypes.Registry();
        // The first skip goes from index 0 to 2, past mark 1. The second, at index 3, asks for
        // index 0; obeying it would run the list round without end. Marks 2 and 3 then leave the
        // digits 7 and 8.
        string json = """
            { "Name": "Skip", "Start": "A", "States": [ { "Name": "A", "Actions": [
                { "Type": "TestActionSkip", "Fields": { "SkipTo": 2 } },
                { "Type": "TestActionMark", "Fields": { "Mark": 1 } },
                { "Type": "TestActionMark", "Fields": { "Mark": 2 } },
                { "Type": "TestActionSkip", "Fields": { "SkipTo": 0 } },
                { "Type": "TestActionMark", "Fields": { "Mark": 3 } } ] } ] }
            """;
        HFSMRoot skip = HFSMGraphLoader.Parse(json, "skip", types);
        // Parse is not given the asset store, unlike LoadInto, so the graph is added by hand
        // before Init.
        _world.Assets.Add("bots/skip", skip);
        HFSMManager.Init(_world.Frame, _bot, skip);
        Marker.Trace = 0;
        _world.Tick();
        Assert.Equal(78, Marker.Trace); // marks 2 and 3 ran; mark 1 was skipped, the backward skip ignored
    }

    /// <summary>
    /// The two probe classes override nothing, so the answers come from the base classes: a
    /// decision that is never true, and an action that lets the next one in the list run.
    /// </summary>
    [Fact]
    public void TheBaseClassesAnswerFalseAndMinusOne()
    {
        Assert.False(new PlainDecision().Decide(_world.Frame, _bot));
        Assert.Equal(-1, new PlainAction().NextAction(_world.Frame));
    }

    private sealed class PlainDecision : HFSMDecision;

    private sealed class PlainAction : AIAction;

    private sealed class BrainSystem : SystemBase
    {
        /// <summary>
        /// Updates each entity that has an HFSMAgent once per tick, with the frame's own time step,
        /// so state clocks advance by exactly the tick length that the timing tests count in.
        /// </summary>
        public override void Update(Frame frame)
        {
            ComponentFilter<HFSMAgent> agents = frame.Filter<HFSMAgent>();
            while (agents.Next(out EntityRef entity))
            {
                HFSMManager.Update(frame, entity, frame.FrameworkGlobals.DeltaTime);
            }
        }
    }
}
