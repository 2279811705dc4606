namespace Quillon.Lockstep.Frames;

/// <summary>
/// A process-wide small number per component type, used only to find the type's slot in a
/// layout quickly. It never reaches a frame, a checksum or a file: the order in which types
/// are registered with a <see cref="SimulationSetup"/> is what those use.
/// </summary>
internal static class ComponentTypeId<T> where T : unmanaged
{
    public static readonly int Value = ComponentTypeIds.Next();
}
