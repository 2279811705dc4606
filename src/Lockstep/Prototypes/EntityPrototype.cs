using Quillon.Lockstep.Assets;
using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;

namespace Quillon.Lockstep.Prototypes;

/// <summary>An authored entity: the prototypes of its components, added in the order they were authored.</summary>
public sealed class EntityPrototype : AssetObject
{
    private readonly ComponentPrototype[] _components;

    public EntityPrototype(IReadOnlyList<ComponentPrototype> components)
    {
        ArgumentNullException.ThrowIfNull(components);
        _components = components.ToArray();
        var problems = new List<string>();
        foreach (var c in _components) problems.AddRange(c.Problems);
        Problems = problems;
    }

    public IReadOnlyList<ComponentPrototype> Components => _components;

    /// <summary>Everything the prototype validation reported for the components.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Adds every component to an existing entity; components it had are overwritten.</summary>
    public void AddTo(Frame frame, EntityRef entity, MaterializationContext context)
    {
        foreach (var c in _components)
            c.AddToEntity(frame, entity, context);
    }

    /// <summary>A new entity with the prototype's components.</summary>
    public EntityRef Create(Frame frame, MaterializationContext context)
    {
        var entity = frame.Create();
        AddTo(frame, entity, context);
        return entity;
    }
}
