using Quillon.Lockstep.Entities;

namespace Quillon.Lockstep.Prototypes;

/// <summary>
/// Maps the entity links authored in prototypes (the index of a map entity in its group) to the
/// entities created for them. A link that was never set, or none (−1), resolves to no entity.
/// </summary>
public sealed class MaterializationContext
{
    public const int MaxLinks = 1024;

    private readonly EntityRef[] _links;

    public MaterializationContext(int capacity = 64)
    {
        if (capacity < 1 || capacity > MaxLinks)
            throw new ArgumentOutOfRangeException(nameof(capacity), capacity, $"MaterializationContext: capacity outside 1..{MaxLinks}");
        _links = new EntityRef[capacity];
    }

    public int Capacity => _links.Length;

    public void SetLink(int link, EntityRef entity)
    {
        if ((uint)link >= (uint)_links.Length)
            throw new ArgumentOutOfRangeException(nameof(link), link, $"MaterializationContext.SetLink: link outside 0..{_links.Length - 1}");
        _links[link] = entity;
    }

    public EntityRef Resolve(int link) => (uint)link < (uint)_links.Length ? _links[link] : EntityRef.None;

    public void Clear() => Array.Clear(_links);
}
