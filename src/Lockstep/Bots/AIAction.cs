using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// A step a bot takes while a state of its graph is active. Actions are authored assets shared by every figure
/// that runs the graph, so they keep no state of their own: whatever must last lives in the frame.
/// </summary>
public abstract class AIAction
{
    /// <summary>Runs once per tick of every state that lists the action.</summary>
    public virtual void Update(Frame frame, EntityRef entity)
    {
    }

    /// <summary>
    /// Where the state's action list goes on after this action: −1 (the default) carries on with the next one; an
    /// index further down the list skips to it. Indices at or before this action are ignored, so a list can never
    /// loop within a tick.
    /// </summary>
    public virtual int NextAction(Frame frame) => -1;
}
