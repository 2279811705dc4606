using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Bots;

/// <summary>
/// The test that guards a transition. Decisions are authored assets shared by every figure that runs the
/// graph; their authored fields are read-only for the run.
/// </summary>
public abstract class HFSMDecision
{
    /// <summary>True takes the transition. A decision that does not override this never fires.</summary>
    public virtual bool Decide(Frame frame, EntityRef entity) => false;
}
