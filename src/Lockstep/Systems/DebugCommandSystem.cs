namespace Quillon.Lockstep.Systems;

/// <summary>Acts on nothing yet; it holds the debug commands' place in the list.</summary>
public sealed class DebugCommandSystem : SystemBase
{
}
