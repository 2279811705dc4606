namespace Quillon.Lockstep.Systems;

/// <summary>Culls nothing yet: every entity is simulated; it holds its place ahead of physics.</summary>
public sealed class CullingSystem2D : SystemBase
{
}
