using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// Runs the brains. One update of a figure, in this order:
/// 1. The first update after <see cref="Init"/> runs the enter actions of the start states, outermost first.
/// 2. Every active level's time in state grows by Δt, so a decision in the first tick after entering sees Δt.
/// 3. Transitions are tried level by level from the outermost active state inwards, each state's list in
///    authored order; the first decision that answers true is taken and no further decision is asked this
///    tick. A parent's transitions therefore win over its children's, and within a list the earlier one wins.
/// 4. Taking a transition exits the active states from the innermost up to the state that owns it (exit
///    actions, innermost first), enters the target and then its start children down to a leaf (enter actions,
///    outermost first) and sets the entered levels' time to 0. A transition to its own state restarts it.
/// 5. The actions of every active state run, outermost state first, each state's list in authored order.
/// So a state entered by a transition runs its actions in the same tick.
/// </summary>
public static class HFSMManager
{
    /// <summary>Points the figure's brain at the start of <paramref name="root"/>, with all times at 0; no action runs until the next update.</summary>
    public static void Init(Frame frame, EntityRef entity, HFSMRoot root)
    {
        ArgumentNullException.ThrowIfNull(root);
        if (!frame.Has<HFSMAgent>(entity))
        {
            throw new InvalidOperationException($"HFSMManager.Init: {entity} has no HFSMAgent");
        }

        ref HFSMAgent agent = ref frame.Get<HFSMAgent>(entity);
        agent.Root = root.Ref;
        agent.State = StartLeaf(root, root.StartState);
        agent.Started = false;
        agent.TimeInState = default;
    }

    /// <summary>One tick of the figure's brain; nothing happens without an agent, without a root, or when the root names no loaded graph.</summary>
    public static void Update(Frame frame, EntityRef entity, FP deltaTime)
    {
        if (!frame.Has<HFSMAgent>(entity))
        {
            return;
        }

        ref HFSMAgent agent = ref frame.Get<HFSMAgent>(entity);
        if (!agent.Root.IsValid)
        {
            return;
        }

        HFSMRoot? root = frame.Assets?.Find<HFSMRoot>(agent.Root);
        if (root is null)
        {
            return;
        }

        frame.FrameworkGlobals.BotData.AgentUpdates++;
        HFSMState[] states = root.StateArray;
        if ((uint)agent.State >= (uint)states.Length || !states[agent.State].IsLeaf)
        {
            // A state index from another version of the graph: start over rather than run a wrong state.
            agent.State = StartLeaf(root, root.StartState);
            agent.Started = false;
            agent.TimeInState = default;
        }

        Span<int> path = stackalloc int[HFSMAgent.MaxDepth];
        if (!agent.Started)
        {
            agent.Started = true;
            int depth = FillPath(states, agent.State, path);
            for (int d = 0; d < depth; d++)
            {
                RunList(frame, entity, states[path[d]].EnterActions);
            }

            // An enter action may have restarted or removed the brain.
            if (!Reload(frame, entity, root))
            {
                return;
            }

            agent = ref frame.Get<HFSMAgent>(entity);
        }

        int levels = FillPath(states, agent.State, path);
        for (int d = 0; d < levels; d++)
        {
            agent.TimeInState[d] += deltaTime;
        }

        if (TryTransition(frame, entity, root, path, levels))
        {
            if (!Reload(frame, entity, root))
            {
                return;
            }

            agent = ref frame.Get<HFSMAgent>(entity);
        }

        levels = FillPath(states, agent.State, path);
        for (int d = 0; d < levels; d++)
        {
            RunList(frame, entity, states[path[d]].Actions);
        }
    }

    /// <summary>The innermost active state of the figure's brain, or null when it has none.</summary>
    public static HFSMState? GetActiveState(Frame frame, EntityRef entity)
    {
        if (!frame.TryGet(entity, out HFSMAgent agent) || !agent.Root.IsValid)
        {
            return null;
        }

        HFSMRoot? root = frame.Assets?.Find<HFSMRoot>(agent.Root);
        return root is not null && (uint)agent.State < (uint)root.StateArray.Length ? root.StateArray[agent.State] : null;
    }

    private static bool TryTransition(Frame frame, EntityRef entity, HFSMRoot root, Span<int> path, int levels)
    {
        HFSMState[] states = root.StateArray;
        for (int d = 0; d < levels; d++)
        {
            HFSMState owner = states[path[d]];
            HFSMTransition[] transitions = owner.Transitions;
            for (int t = 0; t < transitions.Length; t++)
            {
                if (!transitions[t].Decision.Decide(frame, entity))
                {
                    continue;
                }

                // A decision may itself have changed the frame; read the agent afresh before leaving.
                if (!Reload(frame, entity, root))
                {
                    return true;
                }

                for (int x = levels - 1; x >= d; x--)
                {
                    RunList(frame, entity, states[path[x]].ExitActions);
                }

                if (!Reload(frame, entity, root))
                {
                    return true;
                }

                ref HFSMAgent agent = ref frame.Get<HFSMAgent>(entity);
                int target = transitions[t].Target;
                agent.State = StartLeaf(root, target);
                for (int x = d; x < HFSMAgent.MaxDepth; x++)
                {
                    agent.TimeInState[x] = FP.Zero;
                }

                int newLevels = FillPath(states, agent.State, path);
                for (int x = d; x < newLevels; x++)
                {
                    RunList(frame, entity, states[path[x]].EnterActions);
                }

                return true;
            }
        }

        return false;
    }

    /// <summary>
    /// After game code ran: false when the brain is gone or now runs another graph. Game code may have moved the
    /// component storage, so the caller takes the agent afresh when this answers true.
    /// </summary>
    private static bool Reload(Frame frame, EntityRef entity, HFSMRoot root)
    {
        if (!frame.Has<HFSMAgent>(entity))
        {
            return false;
        }

        ref HFSMAgent agent = ref frame.Get<HFSMAgent>(entity);
        return agent.Root == root.Ref && (uint)agent.State < (uint)root.StateArray.Length;
    }

    private static void RunList(Frame frame, EntityRef entity, AIAction[] actions)
    {
        for (int i = 0; i < actions.Length; i++)
        {
            actions[i].Update(frame, entity);
            int next = actions[i].NextAction(frame);
            if (next > i)
            {
                i = next - 1;
            }
        }
    }

    private static int StartLeaf(HFSMRoot root, int state)
    {
        HFSMState[] states = root.StateArray;
        while (!states[state].IsLeaf)
        {
            state = states[state].StartChild;
        }

        return state;
    }

    private static int FillPath(HFSMState[] states, int leaf, Span<int> path)
    {
        int depth = states[leaf].Depth + 1;
        for (int s = leaf; s >= 0; s = states[s].Parent)
        {
            path[states[s].Depth] = s;
        }

        return depth;
    }
}
