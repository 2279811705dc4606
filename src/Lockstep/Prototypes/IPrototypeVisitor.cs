using Quillon.Lockstep.Schema;

namespace Quillon.Lockstep.Prototypes;

/// <summary>Called by <see cref="ComponentPrototype.Dispatch"/> with the prototype's own record type.</summary>
public interface IPrototypeVisitor
{
    void Visit<T>(Prototype<T> prototype) where T : unmanaged, ISchemaType<T>;
}
