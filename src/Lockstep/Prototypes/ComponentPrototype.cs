using Quillon.Lockstep.Entities;
using Quillon.Lockstep.Frames;
using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Prototypes;

/// <summary>An authored record of one schema type, seen without its type argument.</summary>
public abstract class ComponentPrototype
{
    private protected ComponentPrototype(IReadOnlyList<string> problems)
    {
        Problems = problems;
    }

    public abstract RecordType Record { get; }

    /// <summary>What the prototype validation found when it was loaded: array lengths, unknown union members, unknown fields.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>
    /// Materialises into a zero-filled record and sets it on the entity; true exactly when the
    /// component was newly added (false when the entity had one, which is overwritten, or the frame refused).
    /// </summary>
    public abstract bool AddToEntity(Frame frame, EntityRef entity, MaterializationContext context);

    public abstract void Dispatch(IPrototypeVisitor visitor);
}
