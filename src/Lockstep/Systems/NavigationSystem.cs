namespace Quillon.Lockstep.Systems;

/// <summary>No navigation meshes yet; it holds its place in the list.</summary>
public sealed class NavigationSystem : SystemBase
{
}
