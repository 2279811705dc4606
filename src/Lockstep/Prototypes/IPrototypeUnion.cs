namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// A union record whose prototype names its member as text. Selecting a member that was not selected
/// clears the shared storage, as the union's own accessors do.
/// </summary>
public interface IPrototypeUnion<T> where T : unmanaged
{
    /// <summary>Selects the member called <paramref name="member"/>; false (and no change) for a name the union does not have.</summary>
    static abstract bool SelectMember(ref T value, string member);
}
