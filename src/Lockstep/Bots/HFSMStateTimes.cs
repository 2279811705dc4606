using System.Runtime.CompilerServices;
using Quillon.Lockstep.Numerics;

namespace Quillon.Lockstep.Bots;

/// <summary>Seconds spent in the active state of each level, outermost first.</summary>
[InlineArray(HFSMAgent.MaxDepth)]
public struct HFSMStateTimes
{
    private FP _element0;
}
