namespace Quillon.Lockstep.Systems;

/// <summary>Prototypes are materialised when the rules ask; it holds its place in the list.</summary>
public sealed class EntityPrototypeSystem : SystemBase
{
}
